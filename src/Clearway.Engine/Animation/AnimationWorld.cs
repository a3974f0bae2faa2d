using Clearway.Engine.Core;

namespace Clearway.Engine.Animation;

/// <summary>A world's animators, in the order they woke, advanced once a frame after the due calls.</summary>
public sealed class AnimationWorld : WorldPart
{
    private readonly World _world;
    private readonly List<Animator> _animators = new();

    public AnimationWorld(World world) => _world = world;

    /// <summary>True while an animator on an active object plays a clip.</summary>
    public bool IsAnimating
    {
        get
        {
            foreach (var a in _animators)
                if (a.IsPlaying && !a.IsDestroyed && a.SceneObject.ActiveInHierarchy) return true;
            return false;
        }
    }

    internal void Add(Animator a) => _animators.Add(a);

    /// <summary>Moves every animator on by <paramref name="delta"/>; one that keeps failing is switched off as a failing every-frame step is.</summary>
    internal void Advance(float delta)
    {
        int n = _animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a.IsDestroyed || _world.IsSwitchedOff(a, "animation")) continue;
            try { a.Advance(delta); }
            catch (Exception e) { _world.ReportFailure(a, "animation", e, everyFrame: true); }
        }
    }

    protected internal override void RemoveDestroyed() => _animators.RemoveAll(static a => a.IsDestroyed);
}
