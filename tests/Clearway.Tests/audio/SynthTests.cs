/*
 * Checks the game's synthesized sounds, both as finished clips from Sounds.All and as fresh output
 * of the Synth methods. Clips are looked up by name and their 16-bit samples turned back into
 * floats for measuring. Loops must join smoothly and last whole bars, one-shots must begin and end
 * near silence, and synthesizing again must round to the same stored samples.
 */
using Clearway.Engine;

public class SynthTests
{
    public static TheoryData<string, float, float> Clips => new()
    {
        { "click", 0.01f, 0.2f },
        { "car-away", 0.8f, 1.3f },
        { "menu-loop", 15f, 30f },
        { "game-loop", 15f, 30f },
    };

    /// <summary>
    /// Single throws when the name is missing or repeated, so each clip name must occur exactly
    /// once.
    /// </summary>
    private static AudioClip Clip(string name) => Sounds.All().Single(c => c.Name == name);
    private static float[] Samples(string name) => Clip(name).Samples.Select(AudioClip.ToFloat).ToArray();

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clips_are_mono_44k_of_the_right_length_audible_and_never_clip(string name, float minSeconds, float maxSeconds)
    {
        var clip = Clip(name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        var samples = Samples(name);
        Assert.True(samples.Max(MathF.Abs) < 0.9f, "peak must stay below 0.9");
        // The square is taken in double to keep precision when averaging hundreds of thousands of
        // samples in the long loops.
        double rms = Math.Sqrt(samples.Average(s => (double)s * s));
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:F4})");
    }

    [Theory]
    [InlineData("menu-loop")]
    [InlineData("game-loop")]
    public void Loops_join_without_a_jump(string name)
    {
        var s = Samples(name);
        // The step from the last sample to the first is no bigger than steps inside the music.
        float join = MathF.Abs(s[0] - s[^1]);
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // After sorting, this index is the 99th percentile: with 1000 steps it is steps[990].
        // Comparing with the clip's own steps avoids a fixed limit that would depend on loudness.
        Assert.True(join <= steps[(int)(steps.Length * 0.99)], $"join step {join} is larger than 99% of the steps inside");
        // The music is still going across the join, not faded to silence on both sides.
        double edge = 0;
        // 4410 samples are 0.1 seconds at 44100 Hz. Taking that much from each end gives the 8820
        // squares averaged below.
        for (int i = 0; i < 4410; i++) edge += s[i] * s[i] + s[^(i + 1)] * s[^(i + 1)];
        Assert.True(Math.Sqrt(edge / 8820) > 0.01, "the loop fades out at its ends instead of joining");
    }

    [Theory]
    [InlineData("menu-loop", 96f)]
    [InlineData("game-loop", 72f)]
    public void Loops_last_whole_bars(string name, float bpm)
    {
        int bar = Synth.SamplesPerBar(bpm);
        // A remainder would make the beat stumble at each repeat, even if the samples joined
        // smoothly.
        Assert.Equal(0, Clip(name).Samples.Length % bar);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("car-away")]
    public void One_shots_start_and_end_quietly(string name)
    {
        var s = Samples(name);
        Assert.True(MathF.Abs(s[0]) < 0.05f);
        Assert.True(MathF.Abs(s[^1]) < 0.01f);
    }

    /// <summary>
    /// Keyed by clip name; a name added to the test below needs an entry here or the lookup throws.
    /// </summary>
    private static readonly Dictionary<string, Func<float[]>> Synthesizers = new()
    {
        ["click"] = Synth.Click, ["car-away"] = Synth.RunOff, ["menu-loop"] = Synth.MenuLoop, ["game-loop"] = Synth.GameLoop,
    };

    [Theory]
    [InlineData("click")]
    [InlineData("car-away")]
    [InlineData("menu-loop")]
    [InlineData("game-loop")]
    public void Synthesizing_again_gives_finite_samples_that_round_to_the_clip(string name)
    {
        var fresh = Synthesizers[name]();
        // Rounding to 16 bits would hide a NaN as silence; the synthesizer itself must not make one.
        Assert.All(fresh, s => Assert.True(float.IsFinite(s)));
        // Exact equality, so the synthesizers must be deterministic, including any noise they use.
        Assert.Equal(AudioClip.ToPcm16(fresh), Clip(name).Samples);
    }
}
