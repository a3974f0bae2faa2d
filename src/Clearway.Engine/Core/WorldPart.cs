namespace Clearway.Engine.Core;

/// <summary>
/// A subsystem's state in one world: its renderers, its colliders, its volumes. Whoever composes the world adds
/// the parts (<see cref="World.AddPart"/>); the subsystem's components find theirs through their scene object
/// (<see cref="World.Part{T}"/>), so no subsystem reaches for a runtime of its own.
/// </summary>
public abstract class WorldPart
{
    /// <summary>Lets go of what belongs to destroyed objects; the world calls it at the end of a frame in which objects went.</summary>
    protected internal virtual void RemoveDestroyed() { }
}
