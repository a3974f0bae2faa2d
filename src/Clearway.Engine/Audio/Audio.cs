using Clearway.Engine.Core;

namespace Clearway.Engine.Audio;

/// <summary>
/// Mono PCM, kept as signed 16-bit samples: what the sound device plays, at half the memory of floats (the game's
/// loops are tens of seconds long).
/// </summary>
public sealed class AudioClip
{
    /// <summary>A clip of samples from -1 to 1, rounded to 16 bits.</summary>
    public AudioClip(string name, float[] samples, int sampleRate) : this(name, ToPcm16(samples), sampleRate) { }

    public AudioClip(string name, short[] samples, int sampleRate)
    {
        Name = name; _samples = samples; SampleCount = samples.Length; SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip whose samples come from <paramref name="source"/> when first played (a cache file), so a loop that is
    /// not playing holds none; <see cref="Source"/> gives them again after they are let go.
    /// </summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<short[]> source)
    {
        Name = name; SampleCount = sampleCount; SampleRate = sampleRate; Source = source;
    }

    private short[]? _samples;

    public string Name { get; }
    /// <summary>The samples; a clip that let them go (<see cref="ReleaseSamples"/>) has them again from <see cref="Source"/>.</summary>
    public short[] Samples => _samples ?? Restore();
    public int SampleCount { get; }
    public int SampleRate { get; }
    public float Length => SampleCount / (float)SampleRate;
    /// <summary>Where the samples can be had again once let go; without one they are always kept.</summary>
    public Func<short[]>? Source { get; }
    /// <summary>False while the samples are let go.</summary>
    public bool HoldsSamples => _samples != null;

    /// <summary>Lets go of the samples when a <see cref="Source"/> can give them again (the sound device stopped playing them).</summary>
    public void ReleaseSamples()
    {
        if (Source != null) _samples = null;
    }

    private short[] Restore()
    {
        var samples = Source!();
        if (samples.Length != SampleCount)
            throw new InvalidOperationException($"The source of clip '{Name}' gave {samples.Length} samples for {SampleCount}.");
        return _samples = samples;
    }
    public override string ToString() => $"AudioClip '{Name}' ({Length:F2} s)";

    /// <summary>Samples from -1 to 1 as 16-bit PCM, rounded to nearest; anything louder is held at full scale.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        ToPcm16(samples, pcm);
        return pcm;
    }

    public static void ToPcm16(ReadOnlySpan<float> samples, Span<short> pcm)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i];
            pcm[i] = v >= 1f ? short.MaxValue : v <= -1f ? (short)-short.MaxValue : float.IsNaN(v) ? (short)0 : (short)MathF.Round(v * short.MaxValue);
        }
    }

    /// <summary>A sample back on the scale from -1 to 1.</summary>
    public static float ToFloat(short sample) => sample / (float)short.MaxValue;
}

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

    public bool IsPlaying { get; private set; }
    public float Position { get; private set; }
    /// <summary>Raised by every <see cref="Play"/>, so the backend can restart the sound.</summary>
    public int PlayCount { get; private set; }

    protected internal override void Awake()
    {
        Runtime.Current.AddAudioSource(this);
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (Clip == null) { IsPlaying = false; return; }
        IsPlaying = true;
        Position = 0f;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        Position = 0f;
    }

    internal void Advance(float delta)
    {
        if (!IsPlaying || Clip == null) return;
        Position += delta;
        if (Position < Clip.Length) return;
        if (Loop) Position %= Math.Max(Clip.Length, 1e-4f);
        else { IsPlaying = false; Position = Clip.Length; }
    }
}

public static class Audio
{
    /// <summary>Global output volume: 0 silences everything.</summary>
    public static float MasterVolume { get => Runtime.Current.MasterVolume; set => Runtime.Current.MasterVolume = Math.Clamp(value, 0f, 1f); }
}
