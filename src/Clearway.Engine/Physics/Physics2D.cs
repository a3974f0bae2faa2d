using System.Numerics;
using Clearway.Engine.Core;
using Clearway.Engine.Rendering;

namespace Clearway.Engine.Physics;

/// <summary>A box in the object's local XY plane; its world shape follows the transform, tilt included.</summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 Size = Vector2.One;
    public Vector2 Offset;
    /// <summary>Takes part in ray queries and pointer notifications.</summary>
    public bool Enabled = true;

    protected internal override void Awake() => Runtime.Current.AddCollider(this);

    /// <summary>The four corners in world space, projected on the XY plane, counter-clockwise in local space.</summary>
    public void WorldCorners(Span<Vector2> corners)
    {
        var m = Transform.LocalToWorld;
        var h = Size * 0.5f;
        Span<Vector2> local = stackalloc Vector2[4]
        {
            Offset + new Vector2(-h.X, -h.Y), Offset + new Vector2(h.X, -h.Y),
            Offset + new Vector2(h.X, h.Y), Offset + new Vector2(-h.X, h.Y),
        };
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(new Vector3(local[i], 0), m);
            corners[i] = new Vector2(p.X, p.Y);
        }
    }

    public bool Contains(Vector2 point)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        WorldCorners(c);
        return Geometry.ConvexContains(c, point);
    }

    /// <summary>Distance along the ray to the shape, or -1 when the ray misses it.</summary>
    public float Raycast(Vector2 origin, Vector2 direction)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        WorldCorners(c);
        if (Geometry.ConvexContains(c, origin)) return 0f;
        float best = float.PositiveInfinity;
        for (int i = 0; i < 4; i++)
        {
            float t = Geometry.RaySegment(origin, direction, c[i], c[(i + 1) % 4]);
            if (t >= 0 && t < best) best = t;
        }
        return float.IsPositiveInfinity(best) ? -1f : best;
    }
}

public readonly struct RaycastHit2D
{
    public RaycastHit2D(BoxCollider2D collider, Vector2 point, float distance)
    {
        Collider = collider; Point = point; Distance = distance;
    }

    public BoxCollider2D Collider { get; }
    public Vector2 Point { get; }
    public float Distance { get; }
}

public static class Physics2D
{
    /// <summary>
    /// Every enabled collider on an active object hit by the ray, nearest first (ties in creation order).
    /// A zero direction gives the colliders that contain the origin.
    /// </summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction)
    {
        var rt = Runtime.Current;
        var hits = new List<RaycastHit2D>();
        bool zero = direction.LengthSquared() < 1e-12f;
        var dir = zero ? Vector2.Zero : Vector2.Normalize(direction);
        foreach (var c in rt.Colliders)
        {
            if (c.IsDestroyed || !c.Enabled || !c.SceneObject.ActiveInHierarchy) continue;
            if (zero)
            {
                if (c.Contains(origin)) hits.Add(new RaycastHit2D(c, origin, 0f));
            }
            else
            {
                float t = c.Raycast(origin, dir);
                if (t >= 0) hits.Add(new RaycastHit2D(c, origin + dir * t, t));
            }
        }
        // A stable sort keeps creation order among equal distances.
        return hits.Select((h, i) => (h, i)).OrderBy(x => x.h.Distance).ThenBy(x => x.i).Select(x => x.h).ToArray();
    }

    /// <summary>The collider under a point that is drawn on top: highest sorting of a renderer on its object, then the newest.</summary>
    public static BoxCollider2D? TopmostAt(Vector2 point)
    {
        var rt = Runtime.Current;
        BoxCollider2D? best = null;
        long bestKey = long.MinValue;
        // Runs every frame the pointer is over the world: indexing keeps the list's enumerator from being boxed.
        var colliders = rt.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsDestroyed || !c.Enabled || !c.SceneObject.ActiveInHierarchy || !c.Contains(point)) continue;
            var r = c.SceneObject.GetComponent<Renderer>();
            long key = r == null ? 0 : ((long)rt.SortingLayers.IndexOf(r.SortingLayerName) << 40) + ((long)(r.SortingOrder + 1_000_000) << 8);
            if (best == null || key >= bestKey) { best = c; bestKey = key; }
        }
        return best;
    }
}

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
        float u = (ao.X * d.Y - ao.Y * d.X) / denom;
        return t >= 0 && u >= 0 && u <= 1 ? t : -1f;
    }
}
