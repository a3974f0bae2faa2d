using System.Buffers.Binary;

namespace Clearway.Engine.Raylib;

/// <summary>
/// Checks a TrueType font file before the native rasteriser reads it. The rasteriser trusts every offset it
/// finds, so a file cut short or damaged makes it read outside the file and take the process down. Checked
/// here: the table directory and every table inside the file; the tables the rasteriser reads (head, maxp,
/// hhea, hmtx, loca, glyf, cmap) long enough for what it reads of them; every glyph offset inside the glyph
/// table; every character mapping the rasteriser may follow inside its table; and each glyph the game draws
/// (reached through the mapping it uses, components included) whole within its bounds. Only TrueType outlines
/// are read: the rasteriser's PostScript (CFF) reader knows no table length, so such fonts are refused.
/// </summary>
internal static class FontFile
{
    /// <summary>No face the game could use is near this size; a larger file is not read.</summary>
    public const long MaxBytes = 64L << 20;
    private const int MaxComponentDepth = 8;
    /// <summary>
    /// The largest atlas size the text renderer asks for, and the room the window library's atlas leaves above it
    /// (its glyph padding): a glyph taller than the size once scaled is copied past the atlas's end.
    /// </summary>
    internal const int LargestSize = 256, AtlasPadding = 4;

    private readonly ref struct Font(ReadOnlySpan<byte> data)
    {
        public readonly ReadOnlySpan<byte> Data = data;
        public ushort U16(long at) => BinaryPrimitives.ReadUInt16BigEndian(Data.Slice((int)at, 2));
        public short I16(long at) => BinaryPrimitives.ReadInt16BigEndian(Data.Slice((int)at, 2));
        public uint U32(long at) => BinaryPrimitives.ReadUInt32BigEndian(Data.Slice((int)at, 4));
    }

    private readonly record struct Table(long Offset, long Length);

    /// <summary>Null when the rasteriser may be given <paramref name="data"/> for <paramref name="codepoints"/>; otherwise what is wrong.</summary>
    public static string? Problem(ReadOnlySpan<byte> data, IReadOnlyList<int> codepoints)
    {
        var f = new Font(data);
        if (data.Length < 12) return $"it is {data.Length} bytes long, too short for a font";
        uint version = f.U32(0);
        if (version == 0x4F54544F /* OTTO */) return "it has PostScript (CFF) outlines; only TrueType outlines are read";
        if (version == 0x74746366 /* ttcf */) return "it is a font collection; only single fonts are read";
        if (version != 0x00010000 && version != 0x74727565 /* true */) return "it is not a TrueType or OpenType font";
        int count = f.U16(4);
        if (count == 0) return "its table directory is empty";
        if (12 + 16L * count > data.Length) return $"it is cut short: its table directory of {count} tables does not fit in {data.Length} bytes";

        var tables = new Dictionary<string, Table>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            long record = 12 + 16L * i;
            string tag = string.Create(4, data.Slice((int)record, 4).ToArray(), (chars, bytes) =>
            {
                for (int c = 0; c < 4; c++) chars[c] = bytes[c] is >= 0x20 and < 0x7F ? (char)bytes[c] : '?';
            });
            long offset = f.U32(record + 8), length = f.U32(record + 12);
            if (offset + length > data.Length)
                return $"it is cut short or damaged: its table '{tag.TrimEnd()}' ({length} bytes at {offset}) lies beyond its end ({data.Length} bytes)";
            tables.TryAdd(tag, new Table(offset, length));
        }
        foreach (var needed in new[] { "head", "maxp", "hhea", "hmtx", "cmap", "loca", "glyf" })
            if (!tables.ContainsKey(needed)) return $"it has no '{needed}' table";

        var head = tables["head"];
        if (head.Length < 54) return "its 'head' table is too short";
        if (f.U32(head.Offset + 12) != 0x5F0F3CF5) return "its 'head' table is damaged";
        int locaFormat = f.I16(head.Offset + 50);
        if (locaFormat is not (0 or 1)) return "its 'head' table names no glyph index format";

        var maxp = tables["maxp"];
        if (maxp.Length < 6) return "its 'maxp' table is too short";
        int glyphs = f.U16(maxp.Offset + 4);
        if (glyphs == 0) return "it holds no glyph";

        var hhea = tables["hhea"];
        if (hhea.Length < 36) return "its 'hhea' table is too short";
        int lineHeight = f.I16(hhea.Offset + 4) - f.I16(hhea.Offset + 6);
        if (lineHeight <= 0) return "its 'hhea' table gives the lines no height";
        int metrics = f.U16(hhea.Offset + 34);
        if (metrics == 0 || metrics > glyphs) return "its 'hhea' table counts its metrics wrongly";
        if (tables["hmtx"].Length < 4L * metrics + 2L * (glyphs - metrics)) return "its 'hmtx' table is too short for its glyphs";

        var loca = tables["loca"];
        var glyf = tables["glyf"];
        int entry = locaFormat == 0 ? 2 : 4;
        if (loca.Length < (glyphs + 1L) * entry) return "its 'loca' table is too short for its glyphs";
        long previous = 0;
        for (int g = 0; g <= glyphs; g++)
        {
            long at = locaFormat == 0 ? 2L * f.U16(loca.Offset + 2L * g) : f.U32(loca.Offset + 4L * g);
            if (at < previous || at > glyf.Length) return $"it is damaged: glyph {g} lies outside its 'glyf' table";
            previous = at;
        }

        if (CheckMappings(f, tables["cmap"], out long map) is string mapProblem) return mapProblem;
        var checkedGlyphs = new HashSet<int>();
        foreach (int cp in codepoints)
        {
            int glyph = GlyphOf(f, map, cp);
            if (glyph >= glyphs) return $"it is damaged: character U+{cp:X4} maps to glyph {glyph} of {glyphs}";
            if (CheckGlyph(f, loca, glyf, locaFormat, glyphs, glyph, 0, checkedGlyphs, lineHeight) is string glyphProblem)
                return $"it is damaged: glyph {glyph} (for U+{cp:X4}) {glyphProblem}";
        }
        return null;
    }

    /// <summary>
    /// Every mapping subtable inside the 'cmap' table, and the one the rasteriser will use (the last Unicode one,
    /// as it picks) in <paramref name="chosen"/>, as an offset into the file.
    /// </summary>
    private static string? CheckMappings(Font f, Table cmap, out long chosen)
    {
        chosen = 0;
        if (cmap.Length < 4) return "its 'cmap' table is too short";
        int count = f.U16(cmap.Offset + 2);
        if (4 + 8L * count > cmap.Length) return "its 'cmap' table is cut short";
        long end = cmap.Offset + cmap.Length;
        for (int i = 0; i < count; i++)
        {
            long record = cmap.Offset + 4 + 8L * i;
            int platform = f.U16(record), encoding = f.U16(record + 2);
            long at = cmap.Offset + f.U32(record + 4);
            if (at + 8 > end) return "its 'cmap' table points outside itself";
            int format = f.U16(at);
            long length = format >= 8 ? f.U32(at + 4) : f.U16(at + 2);
            if (at + length > end) return $"its 'cmap' subtable of format {format} lies outside the table";
            if (format == 4 && CheckSegments(f, at, length) is string p) return p;
            if (format == 6 && 10 + 2L * f.U16(at + 8) > length) return "its 'cmap' subtable of format 6 is too short";
            if (format is 12 or 13 && (length < 16 || 16 + 12L * f.U32(at + 12) > length)) return $"its 'cmap' subtable of format {format} is too short";
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) chosen = at;
        }
        return chosen == 0 ? "it maps no Unicode characters" : null;
    }

    /// <summary>A format 4 subtable: its search fields as the format defines them (the rasteriser steps by them), and every glyph array it points into inside the subtable.</summary>
    private static string? CheckSegments(Font f, long at, long length)
    {
        int segX2 = f.U16(at + 6), segs = segX2 / 2;
        if (segs == 0 || segX2 % 2 != 0 || 16 + 4L * segX2 > length) return "its 'cmap' subtable of format 4 is damaged";
        int power = 1, log = 0;
        while (power * 2 <= segs) { power *= 2; log++; }
        if (f.U16(at + 8) != 2 * power || f.U16(at + 10) != log || f.U16(at + 12) != segX2 - 2 * power)
            return "its 'cmap' subtable of format 4 has wrong search fields";
        for (int i = 0; i < segs; i++)
        {
            int endCode = f.U16(at + 14 + 2L * i), startCode = f.U16(at + 16 + segX2 + 2L * i);
            long rangeAt = at + 16 + 3L * segX2 + 2L * i;
            int rangeOffset = f.U16(rangeAt);
            if (rangeOffset == 0 || endCode < startCode) continue;
            if (rangeAt + rangeOffset + 2L * (endCode - startCode) + 2 > at + length) return "its 'cmap' subtable of format 4 points outside itself";
        }
        return null;
    }

    /// <summary>The glyph the rasteriser finds for <paramref name="cp"/> in the subtable at <paramref name="map"/> (0 where none), read as it reads it.</summary>
    private static int GlyphOf(Font f, long map, int cp)
    {
        int format = f.U16(map);
        switch (format)
        {
            case 0:
                return cp < f.U16(map + 2) - 6 ? f.Data[(int)(map + 6 + cp)] : 0;
            case 6:
            {
                int first = f.U16(map + 6), count = f.U16(map + 8);
                return cp >= first && cp < first + count ? f.U16(map + 10 + 2L * (cp - first)) : 0;
            }
            case 4:
            {
                if (cp > 0xFFFF) return 0;
                int segX2 = f.U16(map + 6);
                for (int i = 0; i < segX2 / 2; i++)
                {
                    int endCode = f.U16(map + 14 + 2L * i);
                    if (cp > endCode) continue;
                    int startCode = f.U16(map + 16 + segX2 + 2L * i);
                    if (cp < startCode) return 0;
                    int delta = f.I16(map + 16 + 2L * segX2 + 2L * i);
                    long rangeAt = map + 16 + 3L * segX2 + 2L * i;
                    int rangeOffset = f.U16(rangeAt);
                    if (rangeOffset == 0) return (ushort)(cp + delta);
                    return f.U16(rangeAt + rangeOffset + 2L * (cp - startCode));
                }
                return 0;
            }
            case 12 or 13:
            {
                long groups = f.U32(map + 12);
                for (long i = 0; i < groups; i++)
                {
                    long g = map + 16 + 12 * i;
                    long start = f.U32(g), stop = f.U32(g + 4), first = f.U32(g + 8);
                    if (cp < start || cp > stop) continue;
                    long glyph = format == 12 ? first + (cp - start) : first;
                    return glyph > int.MaxValue ? int.MaxValue : (int)glyph;
                }
                return 0;
            }
            default:
                return 0;
        }
    }

    /// <summary>Null when the glyph's outline lies whole within its bounds (a composite's parts too, without loops); otherwise what is wrong.</summary>
    private static string? CheckGlyph(Font f, Table loca, Table glyf, int locaFormat, int glyphs, int glyph, int depth, HashSet<int> done, int lineHeight)
    {
        if (done.Contains(glyph)) return null;
        long start = locaFormat == 0 ? 2L * f.U16(loca.Offset + 2L * glyph) : f.U32(loca.Offset + 4L * glyph);
        long stop = locaFormat == 0 ? 2L * f.U16(loca.Offset + 2L * glyph + 2) : f.U32(loca.Offset + 4L * glyph + 4);
        if (start == stop)
        {
            done.Add(glyph);
            return null;
        }
        long at = glyf.Offset + start, end = glyf.Offset + stop;
        if (end - at < 10) return "is shorter than its header";
        int contours = f.I16(at);
        int width = f.I16(at + 6) - f.I16(at + 2), height = f.I16(at + 8) - f.I16(at + 4);
        if (width < 0 || height < 0) return "has an inverted box";
        // Scaled so that a line is the size asked for, the rasteriser's picture of the glyph (its box, rounded
        // out by a pixel each way) must fit the atlas row made for that size; and no sound glyph is four lines wide.
        if ((long)height * LargestSize + 2L * lineHeight > (long)(LargestSize + AtlasPadding) * lineHeight) return "is taller than the font's lines";
        if (width > 4L * lineHeight) return "is wider than four of the font's lines";
        long p = at + 10;
        if (contours > 0)
        {
            if (p + 2L * contours + 2 > end) return "is cut short in its contours";
            int last = -1;
            for (int c = 0; c < contours; c++)
            {
                int endPoint = f.U16(p + 2L * c);
                if (endPoint < last) return "has contours out of order";
                last = endPoint;
            }
            int points = last + 1;
            p += 2L * contours;
            p += 2 + f.U16(p);
            long xBytes = 0, yBytes = 0;
            for (int i = 0; i < points;)
            {
                if (p >= end) return "is cut short in its flags";
                int flags = f.Data[(int)p++];
                int repeat = 1;
                if ((flags & 8) != 0)
                {
                    if (p >= end) return "is cut short in its flags";
                    repeat += f.Data[(int)p++];
                }
                repeat = Math.Min(repeat, points - i);
                xBytes += repeat * ((flags & 2) != 0 ? 1 : (flags & 16) != 0 ? 0 : 2);
                yBytes += repeat * ((flags & 4) != 0 ? 1 : (flags & 32) != 0 ? 0 : 2);
                i += repeat;
            }
            if (p + xBytes + yBytes > end) return "is cut short in its points";
        }
        else if (contours < 0)
        {
            if (depth >= MaxComponentDepth) return "nests its parts too deep, or in a loop";
            bool more = true;
            while (more)
            {
                if (p + 4 > end) return "is cut short in its parts";
                int flags = f.U16(p), part = f.U16(p + 2);
                p += 4;
                // Parts placed by matching points the rasteriser does not read: it would stop the process.
                if ((flags & 2) == 0) return "places a part by matching points";
                p += (flags & 1) != 0 ? 4 : 2;
                p += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
                if (p > end) return "is cut short in its parts";
                if (part >= glyphs) return $"uses glyph {part} of {glyphs} as a part";
                if (CheckGlyph(f, loca, glyf, locaFormat, glyphs, part, depth + 1, done, lineHeight) is string partProblem) return $"has a part that {partProblem}";
                more = (flags & 0x20) != 0;
            }
        }
        done.Add(glyph);
        return null;
    }
}
