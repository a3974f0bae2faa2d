using Clearway.Engine;

/// <summary>Every sound effect's shape: length, loudness, no offset, quiet edges, and the pitches that tell them apart.</summary>
public class SynthTests
{
    /// <summary>Name, shortest and longest length in seconds.</summary>
    public static TheoryData<string, float, float> Effects => new()
    {
        { "click", 0.03f, 0.12f },
        { "car-away", 0.8f, 1.3f },
        { "drop-2", 0.1f, 0.35f },
        { "drop-3", 0.1f, 0.35f },
        { "bump", 0.05f, 0.2f },
        { "undo", 0.2f, 0.6f },
        { "restart", 0.3f, 0.8f },
        { "hint", 0.4f, 1.0f },
        { "locked", 0.2f, 0.5f },
        { "star-1", 0.8f, 2f },
        { "star-2", 0.8f, 2f },
        { "star-3", 0.8f, 2f },
        { "region-complete", 1.5f, 3f },
        { "best-streak", 0.6f, 1.5f },
    };

    /// <summary>
    /// Single throws when the name is missing or repeated, so each clip name must occur exactly
    /// once.
    /// </summary>
    private static AudioClip Clip(string name) => Sounds.All().Single(c => c.Name == name);
    private static float[] Samples(string name) => Clip(name).Samples.Select(AudioClip.ToFloat).ToArray();

    [Fact]
    public void The_table_names_every_effect_the_game_has()
    {
        Assert.Equal(Effects.Select(row => (string)row[0]).Order(), Sounds.All().Select(c => c.Name).Order());
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effects_are_short_audible_below_minus_6_dBFS_centred_and_silent_at_both_ends(string name, float minSeconds, float maxSeconds)
    {
        var clip = Clip(name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        var s = Samples(name);
        float peak = s.Max(MathF.Abs);
        Assert.True(20 * MathF.Log10(peak) <= -6f, $"{name} peaks at {20 * MathF.Log10(peak):F1} dBFS");
        Assert.True(peak > 0.2f, $"{name} is too quiet to hear beside the music (peak {peak:F3})");
        double mean = s.Average(v => (double)v);
        Assert.True(Math.Abs(mean) < 1e-3, $"{name} is off centre by {mean:F5}");
        // A jump at either end is a click: the clip starts and ends at zero and moves off it by small steps.
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"{name} starts at {s[0]:F4} and ends at {s[^1]:F4}");
        float step = Steps(s.Take(44)).Concat(Steps(s.TakeLast(44))).Max();
        Assert.True(step < 0.1f, $"{name} jumps by {step:F3} in a millisecond at an end");
    }

    private static IEnumerable<float> Steps(IEnumerable<float> s) => s.Zip(s.Skip(1), (a, b) => MathF.Abs(b - a));

    public static TheoryData<string> Names()
    {
        var names = new TheoryData<string>();
        foreach (var r in Synth.Effects) names.Add(r.Name);
        return names;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Synthesizing_again_gives_finite_samples_that_round_to_the_clip(string name)
    {
        var fresh = Synth.Effects.Single(r => r.Name == name).Make();
        // Rounding to 16 bits would hide a NaN as silence; the synthesizer itself must not make one.
        Assert.All(fresh, s => Assert.True(float.IsFinite(s)));
        Assert.Equal(AudioClip.ToPcm16(fresh), Clip(name).Samples);
    }

    /// <summary>The louder of two frequencies in the clip's first <paramref name="seconds"/>: which one the ear hears as its pitch.</summary>
    private static float Louder(string name, float a, float b, float seconds)
    {
        var s = Samples(name).Take((int)(seconds * 44100)).ToArray();
        return Power(s, a) > Power(s, b) ? a : b;
    }

    private static double Power(float[] s, float hz)
    {
        double w = 2 * Math.PI * hz / 44100, re = 0, im = 0;
        for (int i = 0; i < s.Length; i++) { re += s[i] * Math.Cos(w * i); im += s[i] * Math.Sin(w * i); }
        return re * re + im * im;
    }

    [Theory]
    [InlineData("drop-2", 430f, 318f)] // a two-cell block rings higher than a three-cell one
    [InlineData("drop-3", 318f, 430f)]
    [InlineData("star-1", 698.46f, 880f)] // the stars' chime climbs F, A, C
    [InlineData("star-2", 880f, 1046.5f)]
    [InlineData("star-3", 1046.5f, 880f)]
    public void Each_clip_sounds_at_its_own_pitch(string name, float pitch, float other)
    {
        Assert.Equal(pitch, Louder(name, pitch, other, 0.1f));
    }
}
