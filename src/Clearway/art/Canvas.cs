using System.Numerics;
using System.Runtime.CompilerServices;
using Clearway.Engine;

/// <summary>A colour with straight (not premultiplied) float channels, for painting.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(uint rgb, float a = 1f) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);
    public static Rgba From(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public Rgba WithAlpha(float a) => this with { A = a };
    /// <summary>Mixes towards white (t &gt; 0) or black (t &lt; 0), keeping alpha.</summary>
    public Rgba Shade(float t) => t >= 0 ? Mix(this, new Rgba(1, 1, 1, A), t) : Mix(this, new Rgba(0, 0, 0, A), -t);

    public static Rgba Mix(Rgba x, Rgba y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(x.R + (y.R - x.R) * t, x.G + (y.G - x.G) * t, x.B + (y.B - x.B) * t, x.A + (y.A - x.A) * t);
    }
}

/// <summary>Signed distance in pixels to a shape's edge at a point: negative inside.</summary>
public delegate float Shape(float x, float y);

/// <summary>The colour a fill lays down at a point.</summary>
public delegate Rgba Paint(float x, float y);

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

/// <summary>Shapes as signed distances, and the paints the painters share.</summary>
public static class Shapes
{
    public static Shape RoundRect(float x0, float y0, float x1, float y1, float radius)
    {
        float cx = (x0 + x1) / 2f, cy = (y0 + y1) / 2f, hw = (x1 - x0) / 2f, hh = (y1 - y0) / 2f;
        radius = MathF.Min(radius, MathF.Min(hw, hh));
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float qx = MathF.Abs(x - cx) - hw + radius, qy = MathF.Abs(y - cy) - hh + radius;
            float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        };
    }

    public static Shape Circle(float cx, float cy, float r) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        float dx = x - cx, dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    };

    public static Shape Ring(float cx, float cy, float r, float thickness) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        float dx = x - cx, dy = y - cy;
        return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r) - thickness / 2f;
    };

    /// <summary>A stroke along the segment a–b with round ends.</summary>
    public static Shape Line(Vector2 a, Vector2 b, float width) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        var p = new Vector2(x, y);
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - width / 2f;
    };

    /// <summary>A closed polygon (any winding, even-odd inside test).</summary>
    public static Shape Polygon(params Vector2[] pts) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        var p = new Vector2(x, y);
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[j];
            var b = pts[i];
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + ab * t));
            if ((a.Y > y) != (b.Y > y) && x < a.X + (y - a.Y) * ab.X / ab.Y) inside = !inside;
        }
        float d = MathF.Sqrt(best);
        return inside ? -d : d;
    };

    /// <summary>A five-pointed star, point up.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float ang = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + r * MathF.Cos(ang), cy + r * MathF.Sin(ang));
        }
        return Polygon(pts);
    }

    public static Shape Union(Shape a, Shape b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Min(a(x, y), b(x, y));
    public static Shape Union(params Shape[] s) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        float d = float.MaxValue;
        foreach (var f in s) d = MathF.Min(d, f(x, y));
        return d;
    };
    public static Shape Subtract(Shape a, Shape b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Max(a(x, y), -b(x, y));
    public static Shape Intersect(Shape a, Shape b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Max(a(x, y), b(x, y));
    /// <summary>Grows (positive) or shrinks (negative) a shape.</summary>
    public static Shape Offset(Shape a, float by) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => a(x, y) - by;

    /// <summary>A straight gradient from c0 at y0 to c1 at y1.</summary>
    public static Paint Vertical(float y0, Rgba c0, float y1, Rgba c1) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (_, y) => Rgba.Mix(c0, c1, (y - y0) / (y1 - y0));

    public static Paint Radial(float cx, float cy, float r, Rgba inner, Rgba outer) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        float dx = x - cx, dy = y - cy;
        return Rgba.Mix(inner, outer, MathF.Sqrt(dx * dx + dy * dy) / r);
    };
}
