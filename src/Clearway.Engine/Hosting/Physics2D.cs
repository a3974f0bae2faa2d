using System.Numerics;
using Clearway.Engine.Physics;

namespace Clearway.Engine.Hosting;

/// <summary>The running engine's 2D queries (<see cref="PhysicsWorld"/>).</summary>
public static class Physics2D
{
    /// <summary>
    /// Every enabled collider on an active object hit by the ray, nearest first (ties in creation order).
    /// A zero direction gives the colliders that contain the origin.
    /// </summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction) => Runtime.Current.Physics.RaycastAll(origin, direction);

    /// <summary>The collider under a point that is drawn on top: highest sorting of a renderer on its object, then the newest.</summary>
    public static BoxCollider2D? TopmostAt(Vector2 point) => Runtime.Current.Physics.TopmostAt(point);
}
