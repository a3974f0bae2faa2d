using System.Numerics;
using Clearway.Engine.Core;
using Clearway.Engine.Rendering;

namespace Clearway.Engine.Physics;

/// <summary>
/// A world's colliders, in the order they woke, the queries over them, and the pointer's notifications to the
/// collider under it. Which collider is on top follows the renderers' sorting (<see cref="RenderWorld"/>).
/// </summary>
public sealed class PhysicsWorld : WorldPart
{
    private readonly RenderWorld _render;
    private readonly List<BoxCollider2D> _colliders = new();

    public PhysicsWorld(RenderWorld render)
    {
        _render = render;
        Pointer = new PointerRouter(this, render);
    }

    public IReadOnlyList<BoxCollider2D> Colliders => _colliders;

    internal PointerRouter Pointer { get; }

    internal void Add(BoxCollider2D c) => _colliders.Add(c);

    protected internal override void RemoveDestroyed()
    {
        _colliders.RemoveAll(static c => c.IsDestroyed);
        Pointer.ForgetDestroyed();
    }

    /// <summary>
    /// Every enabled collider on an active object hit by the ray, nearest first (ties in creation order).
    /// A zero direction gives the colliders that contain the origin.
    /// </summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction)
    {
        var hits = new List<RaycastHit2D>();
        bool zero = direction.LengthSquared() < 1e-12f;
        var dir = zero ? Vector2.Zero : Vector2.Normalize(direction);
        foreach (var c in _colliders)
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
    public BoxCollider2D? TopmostAt(Vector2 point)
    {
        BoxCollider2D? best = null;
        long bestKey = long.MinValue;
        var layers = _render.SortingLayers;
        // Runs every frame the pointer is over the world: indexing keeps the list's enumerator from being boxed.
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsDestroyed || !c.Enabled || !c.SceneObject.ActiveInHierarchy || !c.Contains(point)) continue;
            var r = c.SceneObject.GetComponent<Renderer>();
            long key = r == null ? 0 : ((long)layers.IndexOf(r.SortingLayerName) << 40) + ((long)(r.SortingOrder + 1_000_000) << 8);
            if (best == null || key >= bestKey) { best = c; bestKey = key; }
        }
        return best;
    }
}
