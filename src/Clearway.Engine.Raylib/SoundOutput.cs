/*
 * Turns the play state held by audio sources into calls on Raylib's audio device, one voice per
 * source that has begun to play. Update runs the cycle: it makes or replaces voices, starts or
 * stops them, and then drops the voices whose source it did not meet in that pass. One-shot voices
 * are aliases of a sound cached per clip, while looping voices copy samples into a stream by hand.
 * Pump must therefore be called often enough between updates, or a loop runs out of samples. When
 * the device flag is false, Update, Pump and Dispose return at once.
 */
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Clearway.Engine.Raylib;

/// <summary>
/// Plays the engine's audio sources through the sound device. A source starts again whenever its play count
/// changes, stops when it stops; looping sources stream their clip so the join is seamless. Without a device
/// everything is accepted and nothing is heard.
/// </summary>
internal sealed class SoundOutput : IDisposable
{
    /// <summary>Frames per streaming buffer: about 0.19 s, enough to ride over a slow frame.</summary>
    private const int StreamFrames = 8192;

    /// <summary>
    /// Update owns the bookkeeping fields here and the subclasses only make sound, so both kinds of
    /// voice go through the same start, stop and sweep logic.
    /// </summary>
    private abstract class Voice : IDisposable
    {
        public int PlayCount;
        public AudioClip? Clip;
        /// <summary>
        /// Frame number of the last Update that met the source; an older number marks the voice for
        /// removal.
        /// </summary>
        public long Seen;
        public abstract void Start();
        public abstract void Stop();
        public abstract void Pump();
        public abstract void SetVolume(float v);
        public abstract void Dispose();
    }

    private sealed class OneShot : Voice
    {
        /// <summary>
        /// An alias has its own play position and volume but shares the base sound's sample data,
        /// so it must be unloaded before that sound is.
        /// </summary>
        private readonly Sound _alias;
        public OneShot(Sound baseSound) => _alias = Rl.LoadSoundAlias(baseSound);
        public override void Start() { Rl.StopSound(_alias); Rl.PlaySound(_alias); }
        public override void Stop() => Rl.StopSound(_alias);
        public override void Pump() { }
        public override void SetVolume(float v) => Rl.SetSoundVolume(_alias, v);
        public override void Dispose() => Rl.UnloadSoundAlias(_alias);
    }

    private sealed unsafe class Looping : Voice
    {
        private readonly AudioStream _stream;
        private readonly AudioClip _clip;
        private readonly short[] _samples;
        private readonly short[] _chunk = new short[StreamFrames];
        private int _pos;
        private bool _playing;

        public Looping(AudioClip clip)
        {
            _clip = clip;
            _samples = clip.Samples;
            // Raylib applies this default only to streams loaded afterwards, so it has to come
            // before the load. It also makes one chunk fill exactly one stream buffer.
            Rl.SetAudioStreamBufferSizeDefault(StreamFrames);
            _stream = Rl.LoadAudioStream((uint)clip.SampleRate, 16, 1);
        }

        public override void Start()
        {
            _pos = 0;
            if (_playing) Rl.StopAudioStream(_stream);
            // Set before Pump, which does nothing for a stopped voice; pumping before the play
            // call gives the stream samples from its first moment.
            _playing = true;
            Pump();
            Rl.PlayAudioStream(_stream);
        }

        public override void Stop()
        {
            if (!_playing) return;
            _playing = false;
            Rl.StopAudioStream(_stream);
        }

        public override void Pump()
        {
            // The length check also protects the copy loop, which would index an empty array.
            if (!_playing || _samples.Length == 0) return;
            while (Rl.IsAudioStreamProcessed(_stream))
            {
                for (int i = 0; i < _chunk.Length; i++)
                {
                    _chunk[i] = _samples[_pos];
                    // Wrapping inside the chunk leaves no gap at the join. A clip of 5000 samples
                    // fills a chunk of 8192 with all 5000 and then its first 3192, and the next
                    // chunk goes on from position 3192.
                    if (++_pos == _samples.Length) _pos = 0;
                }
                fixed (short* p = _chunk) Rl.UpdateAudioStream(_stream, p, _chunk.Length);
            }
        }

        public override void SetVolume(float v) => Rl.SetAudioStreamVolume(_stream, v);
        public override void Dispose()
        {
            Rl.UnloadAudioStream(_stream);
            // A loop that no longer plays need not stay in memory when it can be read again.
            _clip.ReleaseSamples();
        }
    }

    private bool _device;
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = new();
    /// <summary>
    /// Differs from any volume of zero or more, so the first Update passes the master volume to the
    /// device.
    /// </summary>
    private float _master = -1f;
    private long _frame;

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
        if (Rl.IsAudioDeviceReady()) return new SoundOutput(true);
        Log.Info("No sound device: the game runs silently.");
        return new SoundOutput(false);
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
        if (runtime.MasterVolume != _master)
        {
            _master = runtime.MasterVolume;
            Rl.SetMasterVolume(_master);
        }
        var sources = runtime.AudioSources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            // Skipping leaves Seen at an older frame, so the sweep below stops and frees the voice
            // of a destroyed source.
            if (s.IsDestroyed) continue;
            _voices.TryGetValue(s, out var v);
            // A voice is bound to the clip it was made with, so another clip needs a new voice.
            if (v != null && !ReferenceEquals(v.Clip, s.Clip)) { v.Dispose(); _voices.Remove(s); v = null; }
            if (v == null)
            {
                if (s.Clip == null || !s.IsPlaying) continue;
                v = Make(s);
                _voices[s] = v;
                v.PlayCount = s.PlayCount - 1; // a source already playing when first seen starts now
            }
            v.Seen = _frame;
            v.SetVolume(Math.Clamp(s.Volume, 0f, 1f));
            // With a play count of 3 when first met, the voice holds 2, starts and stores 3; the
            // next frame finds them equal and lets it run on. A count that changes while the
            // source is stopped is not stored, so the start still happens once it plays.
            if (s.PlayCount != v.PlayCount && s.IsPlaying)
            {
                v.PlayCount = s.PlayCount;
                v.Start();
            }
            else if (!s.IsPlaying) v.Stop();
            v.Pump();
        }
        _gone.Clear();
        foreach (var (s, v) in _voices)
            if (v.Seen != _frame) _gone.Add(s);
        foreach (var s in _gone)
        {
            _voices[s].Stop();
            _voices[s].Dispose();
            _voices.Remove(s);
        }
    }

    /// <summary>Keeps the looping voices' streams filled between frames (a resting window steps few frames).</summary>
    public void Pump()
    {
        if (!_device) return;
        foreach (var v in _voices.Values) v.Pump();
    }

    /// <summary>
    /// The clip must not be null; Update checks that before calling.
    /// </summary>
    private Voice Make(AudioSource s)
    {
        var clip = s.Clip!;
        Voice v = s.Loop ? new Looping(clip) : new OneShot(BaseSound(clip));
        v.Clip = clip;
        return v;
    }

    private unsafe Sound BaseSound(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        // Pinning an empty array gives a null pointer, so an empty clip becomes one silent sample.
        var samples = clip.Samples.Length > 0 ? clip.Samples : new short[1];
        fixed (short* p = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            sound = Rl.LoadSoundFromWave(wave);
        }
        // Kept until Dispose, so later voices of the same clip only need an alias.
        _sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        if (!_device) return;
        // Voices go before the cached sounds their aliases share, and the device closes last.
        foreach (var v in _voices.Values) { v.Stop(); v.Dispose(); }
        _voices.Clear();
        foreach (var s in _sounds.Values) Rl.UnloadSound(s);
        _sounds.Clear();
        Rl.CloseAudioDevice();
        _device = false;
    }
}
