using System.Runtime.CompilerServices;
using Clearway.Engine;

/// <summary>
/// The painters' drawing surface: premultiplied float pixels, origin top-left, y down, pixel centres at
/// half coordinates. Edges are anti-aliased by coverage (signed distance through a one-pixel ramp); soft
/// shapes (shadows, glows) widen the ramp.
/// </summary>
public sealed class Canvas
{
    private readonly float[] _px; // r, g, b, a premultiplied

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Composites <paramref name="paint"/> over the canvas where <paramref name="shape"/> covers it.</summary>
    /// <param name="soft">Width of the edge ramp in pixels: 1 is a crisp anti-aliased edge, more is a blur.</param>
    /// <param name="bounds">Where the shape can be (its soft edge is added); by default the whole canvas.</param>
    public void Fill(Shape shape, Paint paint, float soft = 1f, (float X0, float Y0, float X1, float Y1)? bounds = null)
    {
        var (bx0, by0, bx1, by1) = bounds ?? (0, 0, Width, Height);
        int x0 = Math.Max(0, (int)MathF.Floor(bx0 - soft)), y0 = Math.Max(0, (int)MathF.Floor(by0 - soft));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(bx1 + soft)), y1 = Math.Min(Height, (int)MathF.Ceiling(by1 + soft));
        if (x1 <= x0 || y1 <= y0) return;
        // Large fills (the board, the panel) are split into bands of rows painted side by side; every pixel
        // is blended once by one band, so the result is the same as one pass.
        int bands = (long)(x1 - x0) * (y1 - y0) >= ParallelPixels ? Math.Min(Math.Min(8, Environment.ProcessorCount), (y1 - y0 + Tile - 1) / Tile) : 1;
        if (bands <= 1)
        {
            FillRows(shape, paint, soft, x0, x1, y0, y1);
            return;
        }
        int rowsPerBand = ((y1 - y0 + bands - 1) / bands + Tile - 1) / Tile * Tile;
        Parallel.For(0, bands, b =>
        {
            int ya = y0 + b * rowsPerBand, yb = Math.Min(y1, ya + rowsPerBand);
            if (ya < yb) FillRows(shape, paint, soft, x0, x1, ya, yb);
        });
    }

    /// <summary>Looks at every pixel's distance, without the tile test: the plain pass that the tile test must equal.</summary>
    internal bool EveryPixel { get; init; }

    /// <summary>Side of the square tiles a fill is checked by before its pixels are.</summary>
    private const int Tile = 4;
    /// <summary>Slack for the distance test of a tile (pixels), well above float rounding and the shapes' small deviations from true distances.</summary>
    private const float TileSlack = 2f;
    private const long ParallelPixels = 60_000;

    // Shapes are distances (a step of one pixel changes them by at most about one), so one distance at a
    // tile's centre tells whether the whole tile is clear of the edge ramp: wholly outside (nothing to blend)
    // or wholly inside (full coverage). Only tiles on the edge look at every pixel's distance; the pixels that
    // are blended get exactly the coverage a pixel-by-pixel pass would give them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillRows(Shape shape, Paint paint, float soft, int x0, int x1, int y0, int y1)
    {
        float inv = 1f / MathF.Max(soft, 1e-3f);
        for (int ty = y0; ty < y1; ty += Tile)
        {
            int ty1 = Math.Min(ty + Tile, y1);
            for (int tx = x0; tx < x1; tx += Tile)
            {
                int tx1 = Math.Min(tx + Tile, x1);
                float hw = (tx1 - tx) / 2f, hh = (ty1 - ty) / 2f;
                float reach = MathF.Sqrt(hw * hw + hh * hh) + soft + TileSlack;
                float dc = EveryPixel ? 0f : shape(tx + hw, ty + hh);
                if (dc > reach) continue;
                bool inside = dc < -reach;
                for (int y = ty; y < ty1; y++)
                {
                    float py = y + 0.5f;
                    int row = y * Width;
                    for (int x = tx; x < tx1; x++)
                    {
                        float px = x + 0.5f;
                        float cov;
                        if (inside) cov = 1f;
                        else
                        {
                            float d = shape(px, py);
                            cov = soft <= 1f ? Math.Clamp(0.5f - d, 0f, 1f) : Smooth(0.5f - d * inv);
                            if (cov <= 0f) continue;
                        }
                        Blend(row + x, paint(px, py), cov);
                    }
                }
            }
        }
    }

    public void Fill(Shape shape, Rgba color, float soft = 1f, (float, float, float, float)? bounds = null) =>
        Fill(shape, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (_, _) => color, soft, bounds);

    private void Blend(int i, Rgba c, float cov)
    {
        float a = Math.Clamp(c.A * cov, 0f, 1f);
        if (a <= 0f) return;
        int j = i * 4;
        float k = 1f - a;
        _px[j] = c.R * a + _px[j] * k;
        _px[j + 1] = c.G * a + _px[j + 1] * k;
        _px[j + 2] = c.B * a + _px[j + 2] * k;
        _px[j + 3] = a + _px[j + 3] * k;
    }

    /// <summary>Smoothstep of a ramp value; soft edges fall off without a visible rim.</summary>
    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Opacity at a pixel (0..1), for checks.</summary>
    public float AlphaAt(int x, int y) => _px[(y * Width + x) * 4 + 3];

    /// <summary>The pixels as a texture: straight alpha, bottom row first, as the engine keeps them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Texture2D ToTexture()
    {
        var t = new Texture2D(Width, Height, new Color32(0, 0, 0, 0));
        for (int y = 0; y < Height; y++)
        {
            int dst = (Height - 1 - y) * Width;
            for (int x = 0; x < Width; x++)
            {
                int j = (y * Width + x) * 4;
                float a = _px[j + 3];
                if (a <= 0f) continue;
                float inv = 1f / a;
                t.Pixels[dst + x] = new Color32(ToByte(_px[j] * inv), ToByte(_px[j + 1] * inv), ToByte(_px[j + 2] * inv), ToByte(a));
            }
        }
        return t;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
