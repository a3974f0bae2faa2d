namespace Clearway.Engine.Core;

/// <summary>What a host needs to know to let a still screen rest between frames instead of drawing it again.</summary>
public sealed partial class Runtime
{
    private long _awakeFrame = -1;

    /// <summary>Asks the host to run and draw every frame at the frame rate, for this frame (a frame counter measuring frames calls it in each of its own).</summary>
    public void KeepAwake() => _awakeFrame = FrameCount;

    /// <summary>True when a component asked in the last frame to keep every frame coming.</summary>
    public bool AwakeRequested => _awakeFrame == FrameCount;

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

    /// <summary>Game time of the earliest delayed or repeating call still to come; infinity when there is none.</summary>
    public double NextDueCall => Invocations.NextDue();
}
