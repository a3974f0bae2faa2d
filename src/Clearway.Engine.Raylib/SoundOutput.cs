using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Clearway.Engine.Raylib;

/// <summary>
/// Plays the engine's audio sources through the sound device. Every source is a voice of one <see cref="Mixer"/>,
/// which the device pulls from its own thread through a single stream, so no sound waits for a frame and none is
/// cut: a source starts again whenever its play count changes and fades out when it stops or goes; a music source
/// whose clip changes crosses over to the new one; a paused source fades out and holds. The volumes follow the
/// engine's at once and the mix reaches them over a few milliseconds. Without a device everything is accepted and
/// nothing is heard; a device that stops answering is said once in the log and the game goes on silently.
/// </summary>
internal sealed class SoundOutput : IDisposable
{
    private const int Rate = 44100;
    /// <summary>How long the device may ask for nothing before it counts as lost.</summary>
    private const double SilentDeviceSeconds = 3.0;

    /// <summary>What a source is playing in the mixer.</summary>
    internal sealed class Playing
    {
        public required Mixer.Voice Voice;
        public required AudioClip Clip;
        public int PlayCount;
        public long Seen;
        /// <summary>Stopped, or at its end on the game clock: nothing more is asked of the voice.</summary>
        public bool Stopped;
        /// <summary>The clip came to its end on the game clock: the voice plays out its last samples, nothing cuts them.</summary>
        public bool RanOut;
    }

    /// <summary>The mix the device's thread reads; one output is open at a time.</summary>
    private static Mixer? _live;

    private bool _device;
    private readonly Mixer _mixer = new(Rate);
    private AudioStream _stream;
    private readonly Dictionary<AudioSource, Playing> _playing = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = new();
    private readonly List<ISampleStream> _closing = new();
    private long _frame;
    private long _lastRendered = -1;
    private readonly Stopwatch _sinceRendered = new();
    private bool _lostSaid;

    private SoundOutput(bool device) => _device = device;

    public static SoundOutput Silent() => new(false);

    public static SoundOutput Open()
    {
        if (!MayHaveDevice())
        {
            Log.Info("No sound device: the game runs silently.");
            return new SoundOutput(false);
        }
        Rl.InitAudioDevice();
        if (!Rl.IsAudioDeviceReady())
        {
            Log.Info("No sound device: the game runs silently.");
            return new SoundOutput(false);
        }
        var output = new SoundOutput(true);
        output.Begin();
        return output;
    }

    /// <summary>One stream of 32-bit mono samples, filled by the mixer whenever the device asks.</summary>
    private unsafe void Begin()
    {
        _stream = Rl.LoadAudioStream(Rate, 32, 1);
        _live = _mixer;
        Rl.SetAudioStreamCallback(_stream, &Fill);
        Rl.PlayAudioStream(_stream);
        _sinceRendered.Start();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        var mixer = _live;
        if (mixer == null) { output.Clear(); return; }
        // Nothing may leave this call: the device's thread belongs to the sound library.
        try { mixer.Render(output); }
        catch (Exception) { output.Clear(); }
    }

    /// <summary>
    /// False only when Linux shows neither sound hardware nor a sound server, so the audio libraries are not
    /// asked (they fill standard error with complaints when there is nothing to find).
    /// </summary>
    private static bool MayHaveDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtimeDir)) return false;
        return File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"));
    }

    public void Update(Runtime runtime)
    {
        if (!_device) return;
        _frame++;
        _mixer.SetLevels(runtime.MasterVolume, runtime.MusicVolume, runtime.EffectsVolume);
        Follow(runtime.AudioSources, _frame, _mixer, _playing, _gone);
        _mixer.TakeFinished(_closing);
        foreach (var s in _closing) s.Dispose();
        _closing.Clear();
        WatchDevice();
    }

    /// <summary>Brings the mixer's voices in line with the sources as they stand this frame.</summary>
    internal static void Follow(IReadOnlyList<AudioSource> sources, long frame, Mixer mixer, Dictionary<AudioSource, Playing> playing, List<AudioSource> gone)
    {
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.IsDestroyed) continue;
            bool music = s.Bus == AudioBus.Music;
            playing.TryGetValue(s, out var p);
            bool crossing = false;
            if (p != null && (!ReferenceEquals(p.Clip, s.Clip) || (s.PlayCount != p.PlayCount && s.IsPlaying)))
            {
                // Another clip, or the same from its start: music gives way gradually, any other sound at once.
                crossing = music && !p.Stopped && s.IsPlaying;
                mixer.Stop(p.Voice, crossing ? Mixer.CrossFadeSeconds : Mixer.RampSeconds);
                playing.Remove(s);
                p = null;
            }
            if (p == null)
            {
                if (s.Clip == null || !s.IsPlaying) continue;
                var voice = Start(mixer, s, crossing || music ? Mixer.CrossFadeSeconds : 0f);
                if (voice == null) continue;
                p = new Playing { Voice = voice, Clip = s.Clip, PlayCount = s.PlayCount };
                playing[s] = p;
            }
            p.Seen = frame;
            if (!s.IsPlaying)
            {
                if (!p.Stopped)
                {
                    // The game clock and the device's differ by a frame or so: a clip that ran out there still has its
                    // last samples to play here; one stopped early fades.
                    p.RanOut = !s.Loop && s.Position >= p.Clip.Length;
                    if (!p.RanOut) mixer.Stop(p.Voice);
                }
                p.Stopped = true;
                continue;
            }
            mixer.SetVolume(p.Voice, s.Volume);
            mixer.Pause(p.Voice, s.IsPaused);
        }
        gone.Clear();
        foreach (var (s, p) in playing)
            if (p.Seen != frame) gone.Add(s);
        foreach (var s in gone)
        {
            // A one-shot's object goes once its clip has run out; one taken away while it sounds (a scene change) fades.
            if (!playing[s].RanOut) mixer.Stop(playing[s].Voice);
            playing.Remove(s);
        }
    }

    private static Mixer.Voice? Start(Mixer mixer, AudioSource s, float fadeIn)
    {
        var clip = s.Clip!;
        if (clip.OpenStream != null) return mixer.Play(clip.OpenStream(), s.Bus, s.Volume, fadeIn);
        var samples = clip.Samples;
        return mixer.Play(samples, s.Bus, s.Loop, s.Volume, fadeIn);
    }

    /// <summary>A device that has asked for no samples for a while is gone (a sound server that stopped): said once.</summary>
    private void WatchDevice()
    {
        long rendered = _mixer.Rendered;
        if (rendered != _lastRendered)
        {
            _lastRendered = rendered;
            _sinceRendered.Restart();
            return;
        }
        if (_lostSaid || _sinceRendered.Elapsed.TotalSeconds < SilentDeviceSeconds) return;
        _lostSaid = true;
        Log.Info("The sound device stopped answering: the game plays on silently.");
    }

    /// <summary>How long the end of a run waits for the sound device to close.</summary>
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(1.5);

    public void Dispose()
    {
        if (!_device) return;
        _device = false;
        if (ReferenceEquals(_live, _mixer)) _live = null;
        _playing.Clear();
        // Closing joins the device's thread. A device that stopped answering has that thread waiting for a sound
        // server that is gone, for ever: it is left to the end of the process. Any other gets a bounded wait, in
        // case it goes the same way just now.
        if (!_lostSaid)
        {
            var stream = _stream;
            var closing = Task.Run(() =>
            {
                Rl.StopAudioStream(stream);
                Rl.UnloadAudioStream(stream);
                Rl.CloseAudioDevice();
            });
            if (!closing.Wait(CloseWait)) Log.Info("The sound device did not close in time; the game ends without it.");
        }
        _mixer.CloseAll(_closing);
        foreach (var s in _closing) s.Dispose();
        _closing.Clear();
    }
}
