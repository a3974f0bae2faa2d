using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Clearway.Engine.Raylib;

/// <summary>
/// Draws text with a TrueType font found on the system, or with Raylib's built-in font where there is none.
/// The atlas is rasterised near the size the window shows, so text stays sharp in a large window, and is
/// rasterised again when the window's scale changes a lot.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    /// <summary>Line height (virtual pixels) the atlas is made for; smaller and larger texts are filtered from it.</summary>
    private const float AtlasVirtualSize = 48f;
    private const float ReloadRatio = 1.35f;

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Task<(string? Regular, string? Bold)> _files;
    private Font _regular, _bold;
    private bool _loaded, _haveRegular, _haveBold, _reported;
    private int _atlasSize;

    public TextRenderer(Task<(string? Regular, string? Bold)> files) => _files = files;

    /// <summary>Starts the fontconfig look-ups at once, so they overlap the window's creation.</summary>
    public static Task<(string? Regular, string? Bold)> StartLookup() => Task.Run(() =>
    {
        var bold = FontLocator.Find("sans-serif:bold");
        var regular = FontLocator.Find("sans-serif");
        return (regular ?? bold, bold ?? regular);
    });

    /// <summary>Makes sure the atlas suits the window's scale; call once per frame before drawing text.</summary>
    public void Prepare(float windowScale)
    {
        int wanted = Math.Clamp((int)MathF.Round(AtlasVirtualSize * windowScale), 24, 256);
        if (_loaded && wanted <= _atlasSize * ReloadRatio && wanted >= _atlasSize / ReloadRatio) return;
        Unload();
        _loaded = true;
        _atlasSize = wanted;
        (string? regular, string? bold) = (null, null);
        try { (regular, bold) = _files.Wait(3000) ? _files.Result : (null, null); }
        catch (AggregateException) { }
        _haveRegular = TryLoad(regular, wanted, out _regular);
        _haveBold = TryLoad(bold, wanted, out _bold);
        if (!_reported)
        {
            _reported = true;
            Log.Info(_haveRegular
                ? $"Text font: {Path.GetFileName(regular)}{(_haveBold ? ", bold " + Path.GetFileName(bold) : "")}."
                : "No TrueType font found through fontconfig; text uses the built-in font.");
        }
    }

    private static bool TryLoad(string? file, int size, out Font font)
    {
        font = default;
        if (file == null) return false;
        font = Rl.LoadFontEx(file, size, Codepoints, Codepoints.Length);
        if (!Rl.IsFontValid(font) || font.Texture.Id == 0) return false;
        Rl.GenTextureMipmaps(ref font.Texture);
        Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }

    private Font Pick(bool bold) => bold && _haveBold ? _bold : _haveRegular ? _regular : Rl.GetFontDefault();

    private static float Spacing(Font f, float size, bool builtIn) => builtIn ? size / 10f : size * 0.01f;

    public float Measure(string line, float size, bool bold)
    {
        var f = Pick(bold);
        return Rl.MeasureTextEx(f, line, size, Spacing(f, size, !_haveRegular)).X;
    }

    /// <summary>Draws lines of text, in window pixels, centred vertically on <paramref name="middleY"/> and placed horizontally by the alignment at <paramref name="x"/>.</summary>
    public void Draw(string text, float x, float middleY, float size, TextAlign align, bool bold, Raylib_cs.Color color)
    {
        if (size < 1f) return;
        var f = Pick(bold);
        bool builtIn = !_haveRegular;
        float spacing = Spacing(f, size, builtIn);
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
        if (_haveRegular) Rl.UnloadFont(_regular);
        if (_haveBold) Rl.UnloadFont(_bold);
        _haveRegular = _haveBold = false;
    }

    public void Dispose() => Unload();

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2605, 0x2606, 0x00D7, 0x2713 });
        return list.Distinct().ToArray();
    }
}
