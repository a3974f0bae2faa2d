using Clearway.Engine.Core;

namespace Clearway.Engine.Audio;

/// <summary>
/// Plays a clip. The engine keeps the playback position on the game clock, so headless runs see the same
/// "is playing" answers as the desktop, where the backend makes the sound.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Spread;
    public bool Loop;
    public bool PlayOnAwake;
    /// <summary>The mix the source plays in.</summary>
    public AudioBus Bus;

    public bool IsPlaying { get; private set; }
    /// <summary>Held where it is by <see cref="Pause"/>: still playing, not advancing, not heard.</summary>
    public bool IsPaused { get; private set; }
    public float Position { get; private set; }
    /// <summary>Raised by every <see cref="Play"/>, so the backend can restart the sound.</summary>
    public int PlayCount { get; private set; }

    protected internal override void Awake()
    {
        SceneObject.World.Part<AudioWorld>().Add(this);
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (Clip == null) { IsPlaying = false; return; }
        IsPlaying = true;
        IsPaused = false;
        Position = 0f;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Position = 0f;
    }

    /// <summary>Holds a playing clip where it is; <see cref="UnPause"/> goes on from there (the backend fades it out and in).</summary>
    public void Pause()
    {
        if (IsPlaying) IsPaused = true;
    }

    public void UnPause() => IsPaused = false;

    internal void Advance(float delta)
    {
        if (!IsPlaying || IsPaused || Clip == null) return;
        Position += delta;
        if (Position < Clip.Length) return;
        if (Loop) Position %= Math.Max(Clip.Length, 1e-4f);
        else { IsPlaying = false; Position = Clip.Length; }
    }
}
