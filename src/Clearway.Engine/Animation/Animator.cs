/*
 * Plays one clip at a time on its scene object. SetTrigger makes the clip bound to a name current
 * and poses the object at progress 0. AnimationWorld, joined in Awake, then drives Advance, which
 * moves the time on, poses the object, and for a non-looping clip sends the events passed and
 * drops it at its end.
 */
using Clearway.Engine.Core;

namespace Clearway.Engine.Animation;

/// <summary>Plays the clip bound to a trigger when the trigger is set.</summary>
public sealed class Animator : Component
{
    public readonly Dictionary<string, AnimClip> Clips = new(StringComparer.Ordinal);
    public float Speed = 1f;

    private AnimClip? _clip;
    private float _time;
    private readonly List<string> _triggers = new();

    public string? CurrentTrigger { get; private set; }
    public bool IsPlaying => _clip != null;
    /// <summary>Every trigger set so far, oldest first (kept short).</summary>
    public IReadOnlyList<string> TriggerHistory => _triggers;
    public string? LastTrigger => _triggers.Count > 0 ? _triggers[^1] : null;

    protected internal override void Awake() => SceneObject.World.Part<AnimationWorld>().Add(this);

    public void SetTrigger(string name)
    {
        if (_triggers.Count >= 64) _triggers.RemoveAt(0);
        _triggers.Add(name);
        // A name with no clip stays in the history but leaves the playing clip and CurrentTrigger
        // as they were.
        if (!Clips.TryGetValue(name, out var clip)) return;
        _clip = clip;
        _time = 0f;
        CurrentTrigger = name;
        clip.Apply?.Invoke(SceneObject, 0f);
    }

    internal void Advance(float delta)
    {
        var clip = _clip;
        if (clip == null || !SceneObject.ActiveInHierarchy) return;
        float before = _time;
        _time += delta * Speed;
        float p0 = before / clip.Duration, p1 = _time / clip.Duration;
        if (clip.Loop)
        {
            clip.Apply?.Invoke(SceneObject, p1 - MathF.Floor(p1));
            return;
        }
        float p = Math.Min(p1, 1f);
        clip.Apply?.Invoke(SceneObject, p);
        foreach (var (at, message) in clip.Events)
        {
            // The start is excluded and the end included: a step from 0 to 0.25 fires an event at
            // 0.25, and the next step does not repeat it.
            if (at > p0 && at <= p1 || at <= 0f && before == 0f)
            {
                // A pose or message may have set another trigger; the replaced clip's remaining
                // events are then dropped.
                if (_clip != clip) break;
                SceneObject.SendMessage(message);
            }
        }
        if (p1 >= 1f && _clip == clip) _clip = null;
    }
}
