/*
 * Carries one ray hit; distance is measured along the normalized direction, and is 0 when the
 * origin lies inside.
 */
using System.Numerics;

namespace Clearway.Engine.Physics;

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
