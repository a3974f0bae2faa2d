using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Clearway.Engine.Raylib;

/// <summary>
/// Draws text with the TrueType faces shipped with the game (see <see cref="FontLocator"/>), or with Raylib's
/// built-in font where none can be read. The atlas is rasterised near the size the window shows, so text stays
/// sharp in a large window, and is rasterised again when the window's scale changes a lot. The faces are found
/// and first rasterised on worker threads while the window opens; only their upload waits for the window. Every
/// problem met on the way is logged once, with its cause, and a fault in that work is logged with its stack.
/// Atlases are premultiplied by alpha, like every texture the painter draws, and mipmapped.
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    /// <summary>Line height (virtual pixels) the atlas is made for; smaller and larger texts are filtered from it.</summary>
    private const float AtlasVirtualSize = 48f;
    private const float ReloadRatio = 1.35f;
    /// <summary>Raylib's padding around each glyph in the atlas.</summary>
    private const int GlyphPadding = 4;
    /// <summary>How long the first frame waits for the faces before it draws with the built-in font for a while.</summary>
    private const int FirstWaitMs = 3000;

    private static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>A font rasterised into CPU memory, not yet on the GPU.</summary>
    internal sealed class Rasterised
    {
        public string File = "";
        public int Size, Count;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
    }

    /// <summary>What the lookup found: the first candidate that could be rasterised, and the problems met before it.</summary>
    internal sealed class Lookup
    {
        public FontCandidate? Chosen;
        public Rasterised? Regular, Bold;
        public readonly List<string> Problems = new();
    }

    private Task<Lookup>? _lookup;
    private FontCandidate? _chosen;
    /// <summary>Problems met when the atlas is made again at another size, each logged the first time only.</summary>
    private readonly HashSet<string> _reloadProblems = new();
    private Font _regular, _bold, _builtIn;
    private bool _loaded, _haveRegular, _haveBold, _haveBuiltIn, _waitedForLookup;
    private int _atlasSize;

    /// <summary>The first frame waits for the faces however long they take, never drawing with the built-in font meanwhile.</summary>
    public bool WaitForFaces { get; init; }

    /// <summary>Raised whenever the atlases are made again.</summary>
    public int Generation { get; private set; }

    /// <summary>
    /// Starts finding and rasterising the faces at once, for a window expected at <paramref name="expectedScale"/>;
    /// <paramref name="settledScale"/>, where given, is the scale the window will really be drawn at, known only
    /// later (a remembered size it takes once open): the faces are rasterised again at it on the worker if it
    /// needs another atlas size, so the first frame does not.
    /// </summary>
    public TextRenderer(float expectedScale, string fontFolder, Func<float>? settledScale = null)
        : this(expectedScale, () => FontLocator.Candidates(fontFolder), settledScale) { }

    internal TextRenderer(float expectedScale, Func<IEnumerable<FontCandidate>> candidates, Func<float>? settledScale = null)
    {
        int size = AtlasSize(expectedScale);
        _lookup = Task.Run(() =>
        {
            var found = Find(candidates(), size);
            if (settledScale != null && found.Chosen != null) Resize(found, AtlasSize(settledScale()));
            return found;
        });
    }

    /// <summary>The faces of <paramref name="found"/> rasterised again at <paramref name="size"/>; as they were when that fails.</summary>
    internal static void Resize(Lookup found, int size)
    {
        if (found.Regular == null || found.Regular.Size == size) return;
        var (regular, bold) = RasteriseBoth(found.Chosen!, size, found.Problems);
        if (regular == null)
        {
            Free(bold);
            return;
        }
        Free(found.Regular, found.Bold);
        (found.Regular, found.Bold) = (regular, bold);
    }

    internal static Lookup Find(IEnumerable<FontCandidate> candidates, int size)
    {
        var found = new Lookup();
        foreach (var candidate in candidates)
        {
            if (candidate.Problem != null) found.Problems.Add($"{candidate.Origin}: {candidate.Problem}");
            if (candidate.Regular == null) continue;
            var (regular, bold) = RasteriseBoth(candidate, size, found.Problems);
            if (regular == null)
            {
                Free(bold);
                continue;
            }
            (found.Chosen, found.Regular, found.Bold) = (candidate, regular, bold);
            break;
        }
        return found;
    }

    /// <summary>Both faces side by side; one file serves both when there is no separate bold face.</summary>
    private static (Rasterised?, Rasterised?) RasteriseBoth(FontCandidate candidate, int size, List<string> problems)
    {
        if (candidate.Bold == null || candidate.Bold == candidate.Regular)
        {
            var one = Rasterise(candidate.Regular!, size, out var problem);
            if (problem != null) problems.Add($"{candidate.Origin}: {problem}");
            return (one, one);
        }
        string? boldProblem = null;
        var bold = Task.Run(() => Rasterise(candidate.Bold, size, out boldProblem));
        var regular = Rasterise(candidate.Regular!, size, out var regularProblem);
        var boldFace = bold.GetAwaiter().GetResult();
        if (regularProblem != null) problems.Add($"{candidate.Origin}: {regularProblem}");
        if (boldProblem != null) problems.Add($"{candidate.Origin}: {boldProblem}");
        return (regular, boldFace);
    }

    private static int AtlasSize(float windowScale) => Math.Clamp((int)MathF.Round(AtlasVirtualSize * windowScale), 24, 256);

    /// <summary>Makes sure the atlas suits the window's scale; call once per frame before drawing text.</summary>
    public void Prepare(float windowScale)
    {
        int wanted = AtlasSize(windowScale);
        var found = TakeLookup();
        if (found == null && _loaded && wanted <= _atlasSize * ReloadRatio && wanted >= _atlasSize / ReloadRatio) return;
        Unload();
        _loaded = true;
        _atlasSize = wanted;
        Generation++;

        Rasterised? regular = null, bold = null;
        if (found != null)
        {
            (regular, bold) = (found.Regular, found.Bold);
            if ((regular != null && regular.Size != wanted) || (bold != null && bold.Size != wanted))
            {
                Free(regular, bold);
                (regular, bold) = (null, null);
            }
        }
        if (regular == null && _chosen != null)
        {
            var problems = new List<string>();
            (regular, bold) = RasteriseBoth(_chosen, wanted, problems);
            foreach (var problem in problems)
                if (_reloadProblems.Add(problem)) Log.Error("Text font: " + problem + ".");
            if (regular == null)
            {
                Free(bold);
                bold = null;
                _chosen = null;
                Log.Error("Text font: the faces cannot be rasterised again; text uses the built-in font.");
            }
        }
        StartupTrace.Mark("text: fonts rasterised");
        _haveRegular = Upload(regular, out _regular);
        if (ReferenceEquals(regular, bold)) (_bold, _haveBold) = (_regular, _haveRegular);
        else _haveBold = Upload(bold, out _bold);
        StartupTrace.Mark("text: fonts loaded");
        if (!_haveRegular) LoadBuiltIn();
    }

    /// <summary>
    /// The lookup's result once it is there, reported in the log; null while it runs and ever after. The first
    /// frame waits for it a while, later frames only look.
    /// </summary>
    private Lookup? TakeLookup()
    {
        var lookup = _lookup;
        if (lookup == null) return null;
        if (!lookup.IsCompleted)
        {
            if (_waitedForLookup) return null;
            _waitedForLookup = true;
            if (!Settled(lookup, WaitForFaces ? Timeout.Infinite : FirstWaitMs))
            {
                Log.Error($"Text font: the faces were not ready after {FirstWaitMs} ms; text uses the built-in font until they are.");
                return null;
            }
        }
        _lookup = null;
        var found = Report(lookup);
        _chosen = found.Chosen;
        return found;
    }

    /// <summary>
    /// Logs what a finished lookup met: each problem once, then the faces in use or the fallback; a fault with its
    /// stack, since it is a fault of the game's own and not of the player's files.
    /// </summary>
    internal static Lookup Report(Task<Lookup> lookup)
    {
        if (!lookup.IsCompletedSuccessfully)
        {
            Log.Error("Text font: looking for the faces failed; text uses the built-in font.\n" + lookup.Exception?.GetBaseException());
            return new Lookup();
        }
        var found = lookup.Result;
        foreach (var problem in found.Problems) Log.Error("Text font: " + problem + ".");
        if (found.Regular == null || found.Chosen == null) Log.Error("Text font: no face could be read; text uses the built-in font.");
        else
        {
            string bold = found.Bold != null && !ReferenceEquals(found.Bold, found.Regular) ? ", bold " + Path.GetFileName(found.Bold.File) : "";
            Log.Info($"Text font: {Path.GetFileName(found.Regular.File)}{bold} ({found.Chosen.Origin}).");
        }
        return found;
    }

    /// <summary>Waits a bounded time for a task; its fault, if any, stays on the task for the caller to report.</summary>
    private static bool Settled(Task task, int timeoutMs)
    {
        try { task.Wait(timeoutMs); }
        catch (AggregateException) { }
        return task.IsCompleted;
    }

    /// <summary>
    /// Rasterises a font file into a premultiplied atlas in CPU memory; safe on any thread. A file that cannot be
    /// read or is no font gives null and the reason.
    /// </summary>
    private static Rasterised? Rasterise(string file, int size, out string? problem)
    {
        var data = FileCheck.ReadAllBytes(file, FontFile.MaxBytes, out problem);
        if (data == null)
        {
            problem = $"'{file}' cannot be read ({problem ?? "it is gone"})";
            FileCheck.Tell($"The font {problem}; another face is used.");
            return null;
        }
        // The rasteriser trusts every offset in the file: one that is cut short or damaged is not handed to it.
        if (FontFile.Problem(data, Codepoints) is string damage)
        {
            problem = $"'{file}' is refused: {damage}";
            // The screen gets the gist ("it is cut short or damaged"); the log has where.
            FileCheck.Tell($"The font '{Path.GetFileName(file)}' is refused: {damage.Split(':')[0]}; another face is used.");
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = Codepoints)
            glyphs = Rl.LoadFontData(d, data.Length, size, cps, Codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            problem = $"'{file}' could not be rasterised";
            return null;
        }
        Rectangle* recs = null;
        var atlas = Rl.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, GlyphPadding, 0);
        // The glyphs' own bitmaps are only for drawing into images, which the game never does.
        for (int i = 0; i < Codepoints.Length; i++)
        {
            Rl.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        if (atlas.Data == null || recs == null)
        {
            Rl.UnloadImage(atlas);
            Rl.UnloadFontData(glyphs, Codepoints.Length);
            if (recs != null) Rl.MemFree(recs);
            problem = $"no glyph atlas could be made from '{file}'";
            return null;
        }
        PremultiplyGrayAlpha((byte*)atlas.Data, atlas.Width * atlas.Height, atlas.Format);
        AddMipmaps(ref atlas);
        return new Rasterised { File = file, Size = size, Count = Codepoints.Length, Glyphs = glyphs, Recs = recs, Atlas = atlas };
    }

    /// <summary>The atlas is white ink with coverage in alpha; premultiplied, the grey channel equals the alpha.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PremultiplyGrayAlpha(byte* p, int pixels, PixelFormat format)
    {
        if (format != PixelFormat.UncompressedGrayAlpha) return;
        for (int i = 0; i < pixels; i++) p[2 * i] = (byte)((p[2 * i] * p[2 * i + 1] + 127) / 255);
    }

    /// <summary>
    /// Adds the atlas's mipmap chain (a 2 × 2 box per level, as the GPU would make it) on this worker thread:
    /// a software renderer takes tens of milliseconds of the first frame to make it itself.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddMipmaps(ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps > 1 || image.Data == null) return;
        int w = image.Width, h = image.Height, levels = 1;
        long total = (long)w * h * 2;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2);
            lh = Math.Max(1, lh / 2);
            total += (long)lw * lh * 2;
        }
        byte* all = (byte*)Rl.MemAlloc((uint)total);
        if (all == null) return;
        Buffer.MemoryCopy(image.Data, all, total, (long)w * h * 2);
        byte* src = all, next = all + (long)w * h * 2;
        int sw = w, sh = h;
        for (int level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, sw / 2), nh = Math.Max(1, sh / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1) * sw, y1 = Math.Min(2 * y + 1, sh - 1) * sw;
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    for (int c = 0; c < 2; c++)
                        next[(y * nw + x) * 2 + c] = (byte)((src[(y0 + x0) * 2 + c] + src[(y0 + x1) * 2 + c] + src[(y1 + x0) * 2 + c] + src[(y1 + x1) * 2 + c] + 2) / 4);
                }
            }
            src = next;
            next += (long)nw * nh * 2;
            sw = nw;
            sh = nh;
        }
        Rl.MemFree(image.Data);
        image.Data = all;
        image.Mipmaps = levels;
    }

    private static bool Upload(Rasterised? r, out Font font)
    {
        font = default;
        if (r == null) return false;
        var texture = Rl.LoadTextureFromImage(r.Atlas);
        Rl.UnloadImage(r.Atlas);
        r.Atlas = default;
        if (texture.Id == 0)
        {
            Rl.UnloadFontData(r.Glyphs, r.Count);
            Rl.MemFree(r.Recs);
            return false;
        }
        // Text is mostly drawn at a third to a half of the atlas size; without mipmaps its strokes would alias.
        if (texture.Mipmaps <= 1) Rl.GenTextureMipmaps(ref texture);
        Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        font = new Font { BaseSize = r.Size, GlyphCount = r.Count, GlyphPadding = GlyphPadding, Texture = texture, Recs = r.Recs, Glyphs = r.Glyphs };
        return true;
    }

    internal static void Free(Rasterised? regular, Rasterised? bold)
    {
        Free(regular);
        if (!ReferenceEquals(regular, bold)) Free(bold);
    }

    private static void Free(Rasterised? r)
    {
        if (r == null) return;
        Rl.UnloadImage(r.Atlas);
        Rl.UnloadFontData(r.Glyphs, r.Count);
        Rl.MemFree(r.Recs);
    }

    /// <summary>
    /// Raylib's built-in font keeps white in its transparent pixels; a premultiplied copy of its texture lets it
    /// share the one blend mode. Its glyph tables stay Raylib's.
    /// </summary>
    private void LoadBuiltIn()
    {
        if (_haveBuiltIn) return;
        var font = Rl.GetFontDefault();
        var image = Rl.LoadImageFromTexture(font.Texture);
        Rl.ImageAlphaPremultiply(ref image);
        var texture = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        font.Texture = texture;
        _builtIn = font;
        _haveBuiltIn = texture.Id != 0;
    }

    private Font Pick(bool bold) => bold && _haveBold ? _bold : _haveRegular ? _regular : _haveBuiltIn ? _builtIn : Rl.GetFontDefault();

    private static float Spacing(float size, bool builtIn) => builtIn ? size / 10f : size * 0.01f;

    public float Measure(string line, float size, bool bold) => Rl.MeasureTextEx(Pick(bold), line, size, Spacing(size, !_haveRegular)).X;

    /// <summary>
    /// The window pixels <see cref="Draw"/> may touch with the same arguments: each line's measured width and its
    /// line height, with room round them for glyphs that reach past their advance and for the bold face's second pass.
    /// </summary>
    public (Vector2 Lo, Vector2 Hi) Bounds(string text, float x, float middleY, float size, TextAlign align, bool bold)
    {
        if (size < 1f || text.Length == 0) return (Vector2.Zero, Vector2.Zero);
        var f = Pick(bold);
        float spacing = Spacing(size, !_haveRegular), lineHeight = size * 1.15f;
        int lines = 1;
        float widest = 0f;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            widest = MathF.Max(widest, Rl.MeasureTextEx(f, lines == 1 && end == text.Length ? text : text.Substring(start, end - start), size, spacing).X);
            if (end < text.Length) lines++;
            start = end + 1;
        }
        float top = middleY - (lines * lineHeight - (lineHeight - size)) / 2f;
        float left = align switch { TextAlign.Left => x, TextAlign.Right => x - widest, _ => x - widest / 2f };
        float room = size * 0.3f + 2f;
        return (new Vector2(left - room, top - room), new Vector2(left + widest + room, top + lines * lineHeight + room));
    }

    /// <summary>Draws lines of text, in window pixels, centred vertically on <paramref name="middleY"/> and placed horizontally by the alignment at <paramref name="x"/>.</summary>
    public void Draw(string text, float x, float middleY, float size, TextAlign align, bool bold, Raylib_cs.Color color)
    {
        if (size < 1f) return;
        var f = Pick(bold);
        bool builtIn = !_haveRegular;
        float spacing = Spacing(size, builtIn);
        float lineHeight = size * 1.15f;
        int lines = 1;
        foreach (char ch in text) if (ch == '\n') lines++;
        float y = middleY - (lines * lineHeight - (lineHeight - size)) / 2f;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            string line = lines == 1 ? text : text.Substring(start, end - start);
            float w = Rl.MeasureTextEx(f, line, size, spacing).X;
            float lx = align switch { TextAlign.Left => x, TextAlign.Right => x - w, _ => x - w / 2f };
            var pos = new Vector2(MathF.Round(lx), MathF.Round(y));
            Rl.DrawTextEx(f, line, pos, size, spacing, color);
            // The built-in font has no bold face; a second pass one pixel over thickens the strokes.
            if (bold && !_haveBold) Rl.DrawTextEx(f, line, pos + new Vector2(MathF.Max(1f, size / 28f), 0), size, spacing, color);
            y += lineHeight;
            start = end + 1;
        }
    }

    private void Unload()
    {
        bool sameFace = _haveBold && _haveRegular && _bold.Texture.Id == _regular.Texture.Id;
        if (_haveRegular) Rl.UnloadFont(_regular);
        if (_haveBold && !sameFace) Rl.UnloadFont(_bold);
        _haveRegular = _haveBold = false;
        _regular = _bold = default;
    }

    public void Dispose()
    {
        Unload();
        // A lookup still running owns native memory once it ends; wait for it a bounded time and free that.
        var lookup = _lookup;
        _lookup = null;
        if (lookup != null && Settled(lookup, FirstWaitMs))
        {
            if (lookup.IsCompletedSuccessfully) Free(lookup.Result.Regular, lookup.Result.Bold);
            else Report(lookup);
        }
        if (_haveBuiltIn) Rl.UnloadTexture(_builtIn.Texture);
        _haveBuiltIn = false;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // Punctuation, arrows and signs the shipped face has; it has no stars or ticks, which the game draws as sprites.
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x00D7 });
        return list.Distinct().ToArray();
    }
}
