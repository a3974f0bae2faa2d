namespace Clearway.Engine.Audio;

/// <summary>
/// The game's whole output, mixed into one mono stream a sound device pulls from its own thread: every voice,
/// the music's and the effects' mix each under its own volume, and the master volume over both. Nothing in it ever
/// jumps: a change of any volume, the sound switch, a stop, a pause and a change of music each move the gains along
/// a ramp of at least <see cref="RampSeconds"/>, one sample at a time.
/// </summary>
/// <remarks>
/// The main thread changes voices and volumes; <see cref="Render"/> runs on the device's thread. Both take the one
/// lock, briefly; <see cref="Render"/> allocates nothing.
/// </remarks>
public sealed class Mixer
{
    /// <summary>How long a volume change, the switch and a stop take to reach their level.</summary>
    public const float RampSeconds = 0.03f;
    /// <summary>How long the music of one scene takes to give way to the next's.</summary>
    public const float CrossFadeSeconds = 0.3f;
    /// <summary>How long a pause takes to fade a voice out, and its end to fade it back in.</summary>
    public const float PauseFadeSeconds = 0.5f;
    /// <summary>Mixed in pieces of this many samples, so the scratch buffers are fixed.</summary>
    private const int Block = 512;

    private readonly object _gate = new();
    private readonly List<Voice> _voices = new();
    private readonly List<Voice> _finished = new();
    private readonly float[] _music = new float[Block], _effects = new float[Block], _scratch = new float[Block];
    private Ramp _master, _musicGain, _effectsGain;
    private long _rendered;

    public Mixer(int sampleRate)
    {
        SampleRate = sampleRate;
        _master = _musicGain = _effectsGain = new Ramp(1f);
    }

    public int SampleRate { get; }
    /// <summary>Samples rendered so far: a device that stopped asking shows here.</summary>
    public long Rendered => Interlocked.Read(ref _rendered);
    /// <summary>Voices still sounding or fading.</summary>
    public int VoiceCount { get { lock (_gate) return _voices.Count; } }

    private int Samples(float seconds) => Math.Max(1, (int)MathF.Ceiling(seconds * SampleRate));

    /// <summary>One sound being played: a clip's samples or a stream, with its own fade and volume.</summary>
    public sealed class Voice
    {
        internal short[]? Samples;
        internal ISampleStream? Stream;
        internal bool Loop;
        internal AudioBus Bus;
        internal int Position;
        internal Ramp Fade, Volume;
        internal bool Stopping, Paused, Done;
        /// <summary>Faded out by a pause: the position holds until it is let go.</summary>
        internal bool Held;

        /// <summary>True once the voice has nothing more to play (its end, or its stop faded out).</summary>
        public bool Finished => Done;
    }

    /// <summary>Starts a clip's samples; <paramref name="fadeIn"/> seconds bring it up from silence (none for an effect, whose clip starts softly).</summary>
    public Voice Play(short[] samples, AudioBus bus, bool loop, float volume, float fadeIn = 0f) =>
        Add(new Voice { Samples = samples, Loop = loop }, bus, volume, fadeIn);

    /// <summary>Starts a stream (music made as it plays); the mixer disposes it once the voice is done.</summary>
    public Voice Play(ISampleStream stream, AudioBus bus, float volume, float fadeIn = 0f) =>
        Add(new Voice { Stream = stream }, bus, volume, fadeIn);

    private Voice Add(Voice v, AudioBus bus, float volume, float fadeIn)
    {
        v.Bus = bus;
        v.Volume = new Ramp(Math.Clamp(volume, 0f, 1f));
        v.Fade = new Ramp(fadeIn > 0f ? 0f : 1f);
        if (fadeIn > 0f) v.Fade.To(1f, Samples(fadeIn));
        lock (_gate) _voices.Add(v);
        return v;
    }

    /// <summary>Fades the voice out over <paramref name="seconds"/> (at least the ramp) and ends it.</summary>
    public void Stop(Voice v, float seconds = RampSeconds)
    {
        lock (_gate)
        {
            if (v.Done || v.Stopping) return;
            v.Stopping = true;
            // A voice a pause has silenced is not mixed any more: it ends at once.
            if (v.Held) v.Done = true;
            else v.Fade.To(0f, Samples(Math.Max(seconds, RampSeconds)));
        }
    }

    /// <summary>Fades the voice out and holds it where it went silent, or fades it back in from there.</summary>
    public void Pause(Voice v, bool paused)
    {
        lock (_gate)
        {
            if (v.Done || v.Stopping || v.Paused == paused) return;
            v.Paused = paused;
            v.Held = false;
            v.Fade.To(paused ? 0f : 1f, Samples(PauseFadeSeconds));
        }
    }

    public void SetVolume(Voice v, float volume)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        lock (_gate)
            if (v.Volume.Target != volume) v.Volume.To(volume, Samples(RampSeconds));
    }

    /// <summary>The master, music and effects gains, each reached over <see cref="RampSeconds"/>.</summary>
    public void SetLevels(float master, float music, float effects)
    {
        int n = Samples(RampSeconds);
        lock (_gate)
        {
            if (_master.Target != master) _master.To(Math.Clamp(master, 0f, 1f), n);
            if (_musicGain.Target != music) _musicGain.To(Math.Clamp(music, 0f, 1f), n);
            if (_effectsGain.Target != effects) _effectsGain.To(Math.Clamp(effects, 0f, 1f), n);
        }
    }

    /// <summary>Streams of voices that are done, for the main thread to close (the device's thread never does).</summary>
    public void TakeFinished(List<ISampleStream> into)
    {
        lock (_gate)
        {
            foreach (var v in _finished)
                if (v.Stream != null) into.Add(v.Stream);
            _finished.Clear();
        }
    }

    /// <summary>Ends every voice at once and hands over all their streams (the device is closed: nothing renders any more).</summary>
    public void CloseAll(List<ISampleStream> into)
    {
        lock (_gate)
        {
            foreach (var v in _voices)
            {
                v.Done = true;
                _finished.Add(v);
            }
            _voices.Clear();
        }
        TakeFinished(into);
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix.</summary>
    public void Render(Span<float> output)
    {
        lock (_gate)
        {
            for (int at = 0; at < output.Length; at += Block)
                RenderBlock(output.Slice(at, Math.Min(Block, output.Length - at)));
            for (int i = _voices.Count - 1; i >= 0; i--)
            {
                if (!_voices[i].Done) continue;
                _finished.Add(_voices[i]);
                _voices.RemoveAt(i);
            }
        }
        Interlocked.Add(ref _rendered, output.Length);
    }

    private void RenderBlock(Span<float> output)
    {
        int n = output.Length;
        var music = _music.AsSpan(0, n);
        var effects = _effects.AsSpan(0, n);
        music.Clear();
        effects.Clear();
        foreach (var v in _voices)
            if (!v.Done && !v.Held) Mix(v, v.Bus == AudioBus.Music ? music : effects);
        for (int i = 0; i < n; i++)
        {
            float s = _master.Next() * (_musicGain.Next() * music[i] + _effectsGain.Next() * effects[i]);
            // The sum of a loud moment can pass full scale: held there rather than wrapped.
            output[i] = s > 1f ? 1f : s < -1f ? -1f : s;
        }
    }

    private void Mix(Voice v, Span<float> bus)
    {
        int n = bus.Length;
        var src = _scratch.AsSpan(0, n);
        int got = Read(v, src);
        for (int i = 0; i < n; i++)
        {
            bus[i] += src[i] * v.Fade.Next() * v.Volume.Next();
            if (v.Fade.Settled && v.Fade.Value == 0f && (v.Stopping || v.Paused))
            {
                // Silent now: a stop ends here, a pause holds here, the rest of this block unplayed.
                if (v.Stopping) v.Done = true;
                else
                {
                    v.Held = true;
                    Unread(v, got - i - 1);
                }
                return;
            }
        }
        if (got < n && v.Samples != null && !v.Loop) v.Done = true;
    }

    /// <summary>The voice's next samples into <paramref name="into"/>, silence after a clip's end; how many were its own.</summary>
    private static int Read(Voice v, Span<float> into)
    {
        if (v.Stream != null)
        {
            int got = Math.Clamp(v.Stream.Read(into), 0, into.Length);
            into[got..].Clear();
            return got;
        }
        var samples = v.Samples!;
        if (samples.Length == 0)
        {
            into.Clear();
            return v.Loop ? into.Length : 0;
        }
        int count = 0;
        while (count < into.Length)
        {
            if (v.Position >= samples.Length)
            {
                if (!v.Loop) break;
                v.Position = 0;
            }
            into[count++] = samples[v.Position++] / 32767f;
        }
        into[count..].Clear();
        return count;
    }

    /// <summary>Steps a clip back over samples read but not played, so a paused voice goes on exactly where it fell silent.</summary>
    private static void Unread(Voice v, int count)
    {
        if (v.Samples == null || count <= 0 || v.Samples.Length == 0) return;
        int len = v.Samples.Length;
        v.Position = ((v.Position - count) % len + len) % len;
    }

    /// <summary>A gain that walks to its target in equal steps, one a sample.</summary>
    internal struct Ramp
    {
        private float _step;
        private int _left;

        public Ramp(float value)
        {
            Value = Target = value;
            _step = 0f;
            _left = 0;
        }

        public float Value { get; private set; }
        public float Target { get; private set; }
        public bool Settled => _left == 0;

        /// <summary>Walks from where it is to <paramref name="target"/> in <paramref name="samples"/> steps.</summary>
        public void To(float target, int samples)
        {
            Target = target;
            _left = Math.Max(1, samples);
            _step = (target - Value) / _left;
        }

        // Counted back from the target rather than summed step by step, so no rounding piles up into a jump at the end.
        public float Next()
        {
            if (_left == 0) return Value;
            Value = Target - _step * --_left;
            return Value;
        }
    }
}
