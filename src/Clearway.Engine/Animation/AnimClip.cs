using Clearway.Engine.Core;

namespace Clearway.Engine.Animation;

/// <summary>
/// A small procedural clip: <see cref="Apply"/> poses the object at a progress from 0 to 1; events fire when
/// playback passes their point (a fraction of the clip) by sending a message to the object.
/// </summary>
public sealed class AnimClip
{
    public AnimClip(float duration, Action<SceneObject, float>? apply = null, bool loop = false)
    {
        Duration = Math.Max(duration, 1e-4f);
        Apply = apply;
        Loop = loop;
    }

    public float Duration { get; }
    public Action<SceneObject, float>? Apply { get; }
    public bool Loop { get; }
    public List<(float At, string Message)> Events { get; } = new();

    public AnimClip WithEvent(float at, string message)
    {
        Events.Add((at, message));
        return this;
    }
}
