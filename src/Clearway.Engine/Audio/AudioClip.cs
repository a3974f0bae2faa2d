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
    /// A clip whose samples come from <paramref name="source"/> when first played (a cache file), so a clip that never
    /// plays costs no memory.
    /// </summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<short[]> source)
    {
        Name = name; SampleCount = sampleCount; SampleRate = sampleRate; Source = source;
    }

    /// <summary>
    /// A clip made while it plays (music composed bar by bar): it holds no samples and never ends; every play opens a
    /// fresh stream from <paramref name="open"/>.
    /// </summary>
    public AudioClip(string name, int sampleRate, Func<ISampleStream> open)
    {
        Name = name; SampleRate = sampleRate; OpenStream = open; _samples = Array.Empty<short>();
    }

    private short[]? _samples;

    public string Name { get; }
    /// <summary>The samples, read from <see cref="Source"/> the first time they are asked for.</summary>
    public short[] Samples => _samples ?? Restore();
    public int SampleCount { get; }
    public int SampleRate { get; }
    /// <summary>Seconds; infinite for a clip made while it plays.</summary>
    public float Length => OpenStream != null ? float.PositiveInfinity : SampleCount / (float)SampleRate;
    /// <summary>Opens the stream of a clip made while it plays; null for a clip of samples.</summary>
    public Func<ISampleStream>? OpenStream { get; }
    /// <summary>Where the samples come from when first asked for; null when they were given at once.</summary>
    public Func<short[]>? Source { get; }
    /// <summary>False until the samples of a clip with a <see cref="Source"/> are first asked for.</summary>
    public bool HoldsSamples => _samples != null;

    private short[] Restore()
    {
        var samples = Source!();
        if (samples.Length != SampleCount)
            throw new InvalidOperationException($"The source of clip '{Name}' gave {samples.Length} samples for {SampleCount}.");
        return _samples = samples;
    }
    public override string ToString() => OpenStream != null ? $"AudioClip '{Name}' (made as it plays)" : $"AudioClip '{Name}' ({Length:F2} s)";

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
