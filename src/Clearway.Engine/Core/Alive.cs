namespace Clearway.Engine.Core;

/// <summary>True when the reference is set and its object has not been removed.</summary>
public static class Alive
{
    public static bool Is(Component? c) => c is not null && !c.Destroyed;
    public static bool Is(SceneObject? o) => o is not null && !o.IsDestroyed;
    public static bool IsAlive(this Component? c) => Is(c);
    public static bool IsAlive(this SceneObject? o) => Is(o);
}
