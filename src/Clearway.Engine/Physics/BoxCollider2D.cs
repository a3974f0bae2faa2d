using System.Numerics;
using Clearway.Engine.Core;

namespace Clearway.Engine.Physics;

/// <summary>A box in the object's local XY plane; its world shape follows the transform, tilt included.</summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 Size = Vector2.One;
    public Vector2 Offset;
    /// <summary>Takes part in ray queries and pointer notifications.</summary>
    public bool Enabled = true;

    protected internal override void Awake() => SceneObject.World.Part<PhysicsWorld>().Add(this);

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
