using Clearway.Engine.Audio;
using Clearway.Engine.Hosting;

/// <summary>
/// The output mix, sample by sample: every change of level reaches the speaker as a ramp of at least 20 ms, never a
/// step; the music crosses over; a pause fades out and goes on from where it fell silent; a one-shot plays to its end.
/// </summary>
public class MixerTests
{
    private const int Rate = 44100;
    /// <summary>The shortest ramp any change may take: 20 ms.</summary>
    private const int Ramp20 = Rate / 50;

    /// <summary>A clip holding one level throughout, so any change in the output is the mix's own doing.</summary>
    private static short[] Level(float v, int length = Rate) => Enumerable.Repeat((short)MathF.Round(v * 32767), length).ToArray();

    private static float[] Render(Mixer mixer, int samples)
    {
        var out_ = new float[samples];
        // In pieces of the size a device asks for, so block edges are crossed as they are in play.
        for (int at = 0; at < samples; at += 441) mixer.Render(out_.AsSpan(at, Math.Min(441, samples - at)));
        return out_;
    }

    private static float LargestStep(float[] s) => s.Zip(s.Skip(1), (a, b) => MathF.Abs(b - a)).Max();

    /// <summary>Samples from the first that has moved off <paramref name="from"/> to the first at <paramref name="to"/>.</summary>
    private static int Span(float[] s, float from, float to)
    {
        int start = Array.FindIndex(s, v => MathF.Abs(v - from) > 1e-4f);
        int end = Array.FindIndex(s, v => MathF.Abs(v - to) < 1e-4f);
        return end - start;
    }

    public enum Change { SwitchOff, SwitchOn, MusicVolume, EffectsVolume, SourceVolume, Stop }

    [Theory]
    [InlineData(Change.SwitchOff, AudioBus.Music, 0.5f, 0f)]
    [InlineData(Change.SwitchOff, AudioBus.Effects, 0.5f, 0f)]
    [InlineData(Change.SwitchOn, AudioBus.Music, 0f, 0.5f)]
    [InlineData(Change.MusicVolume, AudioBus.Music, 0.5f, 0.125f)]
    [InlineData(Change.EffectsVolume, AudioBus.Effects, 0.5f, 0.05f)]
    [InlineData(Change.SourceVolume, AudioBus.Effects, 0.5f, 0.3f)]
    [InlineData(Change.Stop, AudioBus.Music, 0.5f, 0f)]
    public void Every_change_of_level_walks_there_over_at_least_20_ms(Change change, AudioBus bus, float before, float after)
    {
        var mixer = new Mixer(Rate);
        if (change == Change.SwitchOn) mixer.SetLevels(0f, 1f, 1f);
        var voice = mixer.Play(Level(0.5f), bus, loop: true, volume: 1f);
        var settled = Render(mixer, 2000);
        Assert.Equal(before, settled[^1], 3);

        switch (change)
        {
            case Change.SwitchOff: mixer.SetLevels(0f, 1f, 1f); break;
            case Change.SwitchOn: mixer.SetLevels(1f, 1f, 1f); break;
            case Change.MusicVolume: mixer.SetLevels(1f, 0.25f, 1f); break;
            case Change.EffectsVolume: mixer.SetLevels(1f, 1f, 0.1f); break;
            case Change.SourceVolume: mixer.SetVolume(voice, 0.6f); break;
            case Change.Stop: mixer.Stop(voice); break;
        }
        var s = Render(mixer, 4000);
        Assert.Equal(after, s[^1], 3);
        Assert.True(Span(s, before, after) >= Ramp20, $"the change took {Span(s, before, after)} samples");
        // No step larger than the whole change spread over 20 ms: the switch's old one-sample cut would be the whole of it.
        Assert.True(LargestStep(s) <= MathF.Abs(after - before) / Ramp20 + 1e-5f, $"a step of {LargestStep(s):F5}");
    }

    [Fact]
    public void A_stopped_voice_is_gone_once_silent()
    {
        var mixer = new Mixer(Rate);
        var voice = mixer.Play(Level(0.5f), AudioBus.Effects, loop: true, volume: 1f);
        mixer.Stop(voice);
        Render(mixer, 2 * (int)(Mixer.RampSeconds * Rate));
        Assert.True(voice.Finished);
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void The_music_crosses_from_one_scene_to_the_next_in_about_three_tenths_of_a_second()
    {
        var mixer = new Mixer(Rate);
        var menu = mixer.Play(Level(0.4f), AudioBus.Music, loop: true, volume: 1f);
        Render(mixer, 1000);
        mixer.Stop(menu, Mixer.CrossFadeSeconds);
        mixer.Play(Level(-0.4f), AudioBus.Music, loop: true, volume: 1f, fadeIn: Mixer.CrossFadeSeconds);
        var s = Render(mixer, Rate / 2);
        // Half way the two cancel; at the end only the new one is left; never a step.
        int half = (int)(Mixer.CrossFadeSeconds * Rate / 2);
        Assert.InRange(s[half], -0.01f, 0.01f);
        Assert.Equal(-0.4f, s[^1], 3);
        Assert.InRange(Span(s, 0.4f, -0.4f), 0.25 * Rate, 0.35 * Rate);
        Assert.True(LargestStep(s) <= 0.8f / (0.25f * Rate), $"a step of {LargestStep(s)}");
        Assert.True(menu.Finished, "the old music is still playing");
    }

    [Fact]
    public void A_paused_voice_fades_out_waits_and_goes_on_from_where_it_fell_silent()
    {
        // A rising ramp: each sample says where in the clip it is.
        var ramp = Enumerable.Range(0, Rate * 4).Select(i => (short)(i * 32767L / (Rate * 4))).ToArray();
        var mixer = new Mixer(Rate);
        var voice = mixer.Play(ramp, AudioBus.Music, loop: false, volume: 1f);
        Render(mixer, Rate / 4);
        mixer.Pause(voice, true);
        var fading = Render(mixer, Rate);
        Assert.True(LargestStep(fading) < 1e-3f);
        Assert.Equal(0f, fading[^1]);
        Assert.InRange(Span(fading, fading[0], 0f), 0.45 * Rate, 0.55 * Rate);
        // Silent now: the clip stands still however long the wait.
        Render(mixer, Rate);
        mixer.Pause(voice, false);
        var back = Render(mixer, Rate);
        // A quarter second before the pause, the fade out, then the second since: no more, no less.
        float expected = (Rate / 4 + Mixer.PauseFadeSeconds * Rate + Rate) / (Rate * 4f);
        Assert.Equal(expected, back[^1], 2);
        Assert.True(LargestStep(back) < 1e-3f);
    }

    [Fact]
    public void A_one_shot_plays_to_its_end_and_leaves_no_trace()
    {
        var mixer = new Mixer(Rate);
        var voice = mixer.Play(Level(0.25f, 1000), AudioBus.Effects, loop: false, volume: 1f);
        var s = Render(mixer, 3000);
        Assert.All(s.Take(1000), v => Assert.Equal(0.25f, v, 3));
        Assert.All(s.Skip(1000), v => Assert.Equal(0f, v));
        Assert.True(voice.Finished);
    }

    [Fact]
    public void A_loud_sum_is_held_at_full_scale()
    {
        var mixer = new Mixer(Rate);
        for (int i = 0; i < 4; i++) mixer.Play(Level(0.45f), AudioBus.Effects, loop: true, volume: 1f);
        Assert.All(Render(mixer, 500), v => Assert.Equal(1f, v));
    }

    /// <summary>A stream that has its samples only after a while, as a worker making music would.</summary>
    private sealed class LateStream : ISampleStream
    {
        public int Ready;
        public bool Disposed;
        public int Read(Span<float> into)
        {
            int n = Math.Min(Ready, into.Length);
            into[..n].Fill(0.3f);
            Ready -= n;
            return n;
        }
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void A_stream_that_falls_behind_is_heard_as_silence_and_is_closed_by_the_main_thread_when_done()
    {
        var mixer = new Mixer(Rate);
        var stream = new LateStream();
        var voice = mixer.Play(stream, AudioBus.Music, volume: 1f);
        Assert.All(Render(mixer, 400), v => Assert.Equal(0f, v));
        stream.Ready = 200;
        var s = Render(mixer, 400);
        Assert.All(s.Take(200), v => Assert.Equal(0.3f, v, 3));
        Assert.All(s.Skip(200), v => Assert.Equal(0f, v));

        mixer.Stop(voice);
        Render(mixer, Rate / 10);
        var closing = new List<ISampleStream>();
        mixer.TakeFinished(closing);
        Assert.Same(stream, Assert.Single(closing));
        Assert.False(stream.Disposed); // the mixer hands it over; closing it is the caller's
    }
}

/// <summary>The sources as the frame left them, followed by the mixer's voices.</summary>
public class SoundFollowTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Mixer _mixer = new(44100);
    private readonly Dictionary<AudioSource, SourceMix.Playing> _playing = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = new();
    private long _frame;

    public void Dispose() => _host.Dispose();

    private void Frame()
    {
        _host.Step();
        SourceMix.Follow(_host.Runtime.AudioSources, ++_frame, _mixer, _playing, _gone);
    }

    private static AudioClip Constant(string name, float v, float seconds = 1f) =>
        new(name, Enumerable.Repeat((short)MathF.Round(v * 32767), (int)(seconds * 44100)).ToArray(), 44100);

    private AudioSource Source(AudioBus bus, bool loop = true)
    {
        var s = new SceneObject("Source").AddComponent<AudioSource>();
        s.Bus = bus;
        s.Loop = loop;
        return s;
    }

    private float[] Render(int samples)
    {
        var s = new float[samples];
        _mixer.Render(s);
        return s;
    }

    [Fact]
    public void A_music_source_that_changes_its_clip_crosses_over_and_stopping_the_first_never_cuts_it()
    {
        var music = Source(AudioBus.Music);
        music.Clip = Constant("menu", 0.4f);
        music.Play();
        Frame();
        Render(44100 / 2);
        // As the music player does at a scene change: stop, new clip, play, all in one frame.
        music.Stop();
        music.Clip = Constant("game", -0.4f);
        music.Play();
        Frame();
        var s = Render(44100 / 2);
        Assert.Equal(0.4f, s[0], 2);
        Assert.Equal(-0.4f, s[^1], 2);
        Assert.InRange(Array.FindIndex(s, v => v < -0.399f), 0.28 * 44100, 0.35 * 44100);
    }

    [Fact]
    public void A_paused_source_fades_and_one_taken_away_while_it_sounds_fades_too()
    {
        var music = Source(AudioBus.Music);
        music.Clip = Constant("menu", 0.4f);
        music.Play();
        var effect = Source(AudioBus.Effects, loop: false);
        effect.Clip = Constant("long", 0.2f, seconds: 5f);
        effect.Play();
        Frame();
        Render(44100 / 2);
        music.Pause();
        effect.SceneObject.Destroy();
        Frame();
        var s = Render(44100);
        Assert.Equal(0.6f, s[0], 2);
        Assert.Equal(0f, s[^1], 3);
        Assert.True(s.Zip(s.Skip(1), (a, b) => MathF.Abs(b - a)).Max() < 0.6f / 882);
    }

    [Fact]
    public void A_one_shot_whose_clip_ran_out_on_the_game_clock_plays_its_last_samples()
    {
        var effect = Source(AudioBus.Effects, loop: false);
        effect.Clip = Constant("short", 0.3f, seconds: 0.1f);
        effect.Play();
        Frame();
        // The game clock runs a frame ahead of the device: the clip is over there before its last samples are heard.
        for (int i = 0; i < 10; i++) Frame();
        Assert.False(effect.IsPlaying);
        effect.SceneObject.Destroy();
        Frame();
        var s = Render(4410);
        Assert.True(s.Take(4000).All(v => MathF.Abs(v - 0.3f) < 1e-3f), "the end of the clip was cut");
    }
}
