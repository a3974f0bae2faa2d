using System.Buffers.Binary;
using System.IO.Compression;
using Clearway.Engine;
using Clearway.Engine.Rendering;

namespace Clearway.Release;

/// <summary>Straight-alpha RGBA pixels, top row first, as image files keep them.</summary>
internal sealed record Rgba8(int Width, int Height, byte[] Pixels);

/// <summary>The game's icon and the image files each platform wants it in: PNG, macOS's icns, Windows's ico.</summary>
internal static class Images
{
    /// <summary>The emblem the game paints for its title: the main block leaving through the exit.</summary>
    public static Rgba8 PaintIcon()
    {
        var job = Art.Table().Single(p => p.Name == "title");
        return FromTexture(job.Paint());
    }

    public static Rgba8 FromTexture(Texture2D t)
    {
        var px = new byte[t.Width * t.Height * 4];
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                var c = t.Pixels[(t.Height - 1 - y) * t.Width + x];
                int i = (y * t.Width + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = (c.r, c.g, c.b, c.a);
            }
        }
        return new Rgba8(t.Width, t.Height, px);
    }

    /// <summary>A smaller copy by whole-pixel box averaging, weighted by alpha so transparent pixels lend no colour.</summary>
    public static Rgba8 Shrink(Rgba8 image, int size)
    {
        if (image.Width % size != 0 || image.Height != image.Width) throw new ArgumentException($"{image.Width} x {image.Height} does not shrink evenly to {size}.");
        int k = image.Width / size;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                double r = 0, g = 0, b = 0, a = 0;
                for (int sy = y * k; sy < (y + 1) * k; sy++)
                {
                    for (int sx = x * k; sx < (x + 1) * k; sx++)
                    {
                        int i = (sy * image.Width + sx) * 4;
                        double al = image.Pixels[i + 3];
                        r += image.Pixels[i] * al; g += image.Pixels[i + 1] * al; b += image.Pixels[i + 2] * al; a += al;
                    }
                }
                int o = (y * size + x) * 4;
                if (a > 0)
                {
                    px[o] = (byte)Math.Round(r / a);
                    px[o + 1] = (byte)Math.Round(g / a);
                    px[o + 2] = (byte)Math.Round(b / a);
                }
                px[o + 3] = (byte)Math.Round(a / (k * k));
            }
        }
        return new Rgba8(size, size, px);
    }

    /// <summary>An 8-bit RGBA PNG. Nothing in it depends on the time or the machine.</summary>
    public static byte[] Png(Rgba8 image)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < image.Height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(image.Pixels, y * image.Width * 4, image.Width * 4);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(typed));
        s.Write(four);
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>The CRC-32 of PNG chunks and zip entries.</summary>
    internal static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Sizes of macOS's icon types that hold a PNG, each with its four-letter type. The icon is painted at 256
    /// pixels, so the largest are 256 (and 128 at double density).
    /// </summary>
    private static readonly (string Type, int Size)[] IcnsTypes =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic11", 32), ("ic12", 64), ("ic13", 256),
    ];

    /// <summary>An icns file: "icns", its length, then each entry's type, length and PNG, all lengths big-endian.</summary>
    public static byte[] Icns(Rgba8 icon)
    {
        var pngs = new Dictionary<int, byte[]>();
        byte[] PngOf(int size) => pngs.TryGetValue(size, out var p) ? p : pngs[size] = Png(size == icon.Width ? icon : Shrink(icon, size));
        using var body = new MemoryStream();
        Span<byte> four = stackalloc byte[4];
        foreach (var (type, size) in IcnsTypes)
        {
            var png = PngOf(size);
            body.Write(type.Select(ch => (byte)ch).ToArray());
            BinaryPrimitives.WriteInt32BigEndian(four, 8 + png.Length);
            body.Write(four);
            body.Write(png);
        }
        using var file = new MemoryStream();
        file.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(four, 8 + (int)body.Length);
        file.Write(four);
        body.WriteTo(file);
        return file.ToArray();
    }

    /// <summary>A Windows icon holding PNG images of 16 to 256 pixels (a size of 256 is written as 0).</summary>
    public static byte[] Ico(Rgba8 icon)
    {
        int[] sizes = [16, 32, 48, 64, 128, 256];
        var images = sizes.Where(s => icon.Width % s == 0).Select(s => (Size: s, Png: Png(s == icon.Width ? icon : Shrink(icon, s)))).ToList();
        using var file = new MemoryStream();
        var w = new BinaryWriter(file);
        w.Write((ushort)0);
        w.Write((ushort)1); // icon
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return file.ToArray();
    }
}
