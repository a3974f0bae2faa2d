/*
 * Does the point-in-polygon and ray-against-segment arithmetic behind the box collider's queries,
 * using signs and ratios of 2D cross products.
 */
using System.Numerics;

namespace Clearway.Engine.Physics;

internal static class Geometry
{
    public static bool ConvexContains(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        int sign = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            // A point on an edge's line has no side, so the border counts as inside.
            if (MathF.Abs(cross) < 1e-7f) continue;
            int s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>Distance along a unit ray to a segment, or -1.</summary>
    public static float RaySegment(Vector2 o, Vector2 d, Vector2 a, Vector2 b)
    {
        var e = b - a;
        float denom = d.X * e.Y - d.Y * e.X;
        if (MathF.Abs(denom) < 1e-9f) return -1f;
        var ao = a - o;
        float t = (ao.X * e.Y - ao.Y * e.X) / denom;
        // Solves o + t·d = a + u·e: u runs from 0 at a to 1 at b.
        float u = (ao.X * d.Y - ao.Y * d.X) / denom;
        return t >= 0 && u >= 0 && u <= 1 ? t : -1f;
    }
}
