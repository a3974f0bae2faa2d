/*
 * Builds drawing geometry as closures: each shape factory captures its parameters and returns a
 * function giving the signed distance at a point, negative inside. Combinators wrap those
 * functions in new ones, so a nested shape calls down through its parts for every point sampled.
 * Nothing is cached or shared between calls. Vertical and Radial work the same way but return a
 * colour, and rely on Rgba.Mix clamping to hold the end colours beyond their range.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Clearway.Engine;

/// <summary>Shapes as signed distances, and the paints the painters share.</summary>
public static class Shapes
{
    public static Shape RoundRect(float x0, float y0, float x1, float y1, float radius)
    {
        float cx = (x0 + x1) / 2f, cy = (y0 + y1) / 2f, hw = (x1 - x0) / 2f, hh = (y1 - y0) / 2f;
        // A radius above half the shorter side would break the corner maths, so it is capped: a
        // 100 × 40 box asked for 50 gets 20 and becomes a capsule.
        radius = MathF.Min(radius, MathF.Min(hw, hh));
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float qx = MathF.Abs(x - cx) - hw + radius, qy = MathF.Abs(y - cy) - hh + radius;
            float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
            // The first term measures outside the inner, radius-shrunk box and the second is
            // negative only within it; subtracting the radius rounds the corners.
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
        // The floor on the squared length avoids dividing by zero when a equals b, which then
        // draws a round dot.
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
            // Each edge crossed to the right of the point flips the flag. The strict test on both
            // ends counts a shared vertex once and skips horizontal edges, so ab.Y is never zero
            // here.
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
            // Starts at -90 degrees, which is up since y grows downwards, then steps 36 degrees,
            // alternating outer and inner radii.
            float ang = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + r * MathF.Cos(ang), cy + r * MathF.Sin(ang));
        }
        return Polygon(pts);
    }

    public static Shape Union(Shape a, Shape b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Min(a(x, y), b(x, y));
    /// <summary>
    /// With no shapes the result stays at float.MaxValue, so every point is outside.
    /// </summary>
    public static Shape Union(params Shape[] s) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        float d = float.MaxValue;
        foreach (var f in s) d = MathF.Min(d, f(x, y));
        return d;
    };
    /// <summary>
    /// Negating b swaps its inside and outside. Near corners the result can be smaller than the
    /// true distance, so a later Offset or soft edge is approximate there.
    /// </summary>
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
