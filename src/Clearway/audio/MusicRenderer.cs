using System.Runtime.CompilerServices;
using Clearway.Puzzles;

/// <summary>
/// Sounds bars of an <see cref="Arrangement"/> one after another. Each note is added where it falls, its ring allowed
/// to run into the bars after it; once a bar's notes are all in, its samples are final and go through a small room
/// (a few feedback delays) and a soft limit. Every oscillator's phase counts from the stream's first sample, so a pad
/// note held over a bar line joins its next strike without a seam.
/// </summary>
internal sealed class MusicRenderer
{
    /// <summary>How far past its bar a note may ring.</summary>
    public const float TailSeconds = 3.2f;
    private const int Rate = Sounds.SampleRate;

    private readonly Piece _piece;
    private readonly int _bar, _length;
    private readonly float[] _dry, _send;
    private readonly Room _room = new();
    private long _at;

    public MusicRenderer(Piece piece)
    {
        _piece = piece;
        _bar = piece.BarSamples;
        _length = _bar + (int)(TailSeconds * Rate);
        _dry = new float[_length];
        _send = new float[_length];
    }

    public int BarSamples => _bar;

    /// <summary>Sounds <paramref name="bar"/> into <paramref name="into"/> (one bar of samples).</summary>
    public void Render(Bar bar, Span<float> into)
    {
        int step = _piece.StepSamples;
        foreach (var n in bar.Notes)
        {
            int start = Math.Clamp(n.Step * step + n.Nudge, 0, _bar - 1);
            AddNote(n, start, n.Hold * step);
        }
        float gain = _piece.Gain;
        for (int i = 0; i < _bar; i++)
            into[i] = SoftLimit(gain * (_dry[i] + _room.Process(_send[i])));
        Array.Copy(_dry, _bar, _dry, 0, _length - _bar);
        Array.Clear(_dry, _length - _bar, _bar);
        Array.Copy(_send, _bar, _send, 0, _length - _bar);
        Array.Clear(_send, _length - _bar, _bar);
        _at += _bar;
    }

    /// <summary>Loud moments are rounded off below full scale instead of clipped.</summary>
    private static float SoftLimit(float x)
    {
        const float knee = 0.6f, room = 1f - knee;
        float a = MathF.Abs(x);
        if (a <= knee) return x;
        return MathF.CopySign(knee + room * MathF.Tanh((a - knee) / room), x);
    }

    private void AddNote(in Note n, int start, int hold)
    {
        int v = (int)n.Voice;
        float level = _piece.Levels[v] * n.Velocity, send = _piece.Sends[v];
        double hz = Synth.Hz(n.Midi);
        long abs = _at + start;
        int room = _length - start;
        var dry = _dry.AsSpan(start, room);
        var wet = _send.AsSpan(start, room);
        switch (n.Voice)
        {
            case Instrument.Pad: Pad(dry, wet, hz, abs, hold, level, send); break;
            case Instrument.Bass: Bass(dry, wet, hz, abs, hold, level, send); break;
            case Instrument.Keys: Keys(dry, wet, hz, abs, hold, level, send, n.Velocity); break;
            case Instrument.Bell: Struck(dry, wet, hz, abs, hold, level, send, BellPartials, 0.003f, 0.6f); break;
            case Instrument.Marimba: Struck(dry, wet, hz, abs, hold, level, send, MarimbaPartials, 0.0015f, 0.5f); break;
            case Instrument.Shaker: Shaker(dry, wet, abs, level, send); break;
        }
    }

    /// <summary>Turns of a frequency's phase at an absolute sample: the same note always starts in the same phase there.</summary>
    private static double PhaseAt(double hz, long sample) => hz * sample / Rate % 1.0;

    private const int PadTableSize = 2048;
    /// <summary>One turn of the pad's wave, its four soft partials summed once, so each oscillator is one look-up a sample.</summary>
    private static readonly float[] PadWave = BuildPadWave();

    private static float[] BuildPadWave()
    {
        ReadOnlySpan<float> amp = stackalloc float[] { 1f, 0.28f, 0.09f, 0.035f };
        var t = new float[PadTableSize + 2];
        for (int i = 0; i < t.Length; i++)
        {
            double x = (double)i / PadTableSize;
            for (int h = 0; h < amp.Length; h++) t[i] += amp[h] * (float)Math.Sin(2 * Math.PI * (h + 1) * x);
        }
        return t;
    }

    /// <summary>A soft pad: two slightly detuned oscillators of four soft partials, slow in, slow out, breathing a little.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Pad(Span<float> dry, Span<float> wet, double hz, long abs, int hold, float level, float send)
    {
        const float attack = 0.9f * Rate, release = 1.4f * Rate;
        int len = Math.Min(dry.Length, hold + (int)release);
        double fa = hz * 0.9971, fb = hz * 1.0029;
        double pa = PhaseAt(fa, abs), pb = PhaseAt(fb, abs), ia = fa / Rate, ib = fb / Rate;
        double breath = (PhaseAt(0.23, abs) + hz * 0.001) % 1.0, breathInc = 0.23 / Rate;
        for (int i = 0; i < len; i++)
        {
            float a = Math.Min(1f, i / attack);
            float env = a * a * (3 - 2 * a);
            if (i > hold) { float r = 1f - (i - hold) / release; env *= r * r; }
            float s = Synth.Lookup(PadWave, pa) + Synth.Lookup(PadWave, pb);
            pa = Synth.Advance(pa, ia);
            pb = Synth.Advance(pb, ib);
            breath = Synth.Advance(breath, breathInc);
            float x = 0.5f * level * env * s * (1f + 0.07f * Synth.SinOfTurn(breath));
            dry[i] += x;
            wet[i] += x * send;
        }
    }

    /// <summary>A round bass: a sine with a little of its second and third harmonic, settling after its strike.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Bass(Span<float> dry, Span<float> wet, double hz, long abs, int hold, float level, float send)
    {
        const float attack = 0.012f * Rate, release = 0.22f * Rate;
        int len = Math.Min(dry.Length, hold + (int)release);
        double ph = PhaseAt(hz, abs), inc = hz / Rate;
        float settle = 1f, k = MathF.Exp(-1f / (0.35f * Rate));
        for (int i = 0; i < len; i++)
        {
            float env = Math.Min(1f, i / attack) * (0.65f + 0.35f * settle);
            settle *= k;
            if (i > hold) env *= 1f - (i - hold) / release;
            float s = Synth.SinOfTurn(ph) + 0.22f * Synth.Sin(2 * ph) + 0.06f * Synth.Sin(3 * ph);
            ph = Synth.Advance(ph, inc);
            float x = level * env * s;
            dry[i] += x;
            wet[i] += x * send;
        }
    }

    /// <summary>An electric piano: a sine whose phase a sine of the same pitch bends, brightest at the strike, with a faint bell-like tine.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Keys(Span<float> dry, Span<float> wet, double hz, long abs, int hold, float level, float send, float velocity)
    {
        const float attack = 0.002f * Rate, release = 0.5f * Rate;
        int len = Math.Min(dry.Length, hold + (int)release);
        double ph = PhaseAt(hz, abs), inc = hz / Rate;
        double tine = PhaseAt(hz * 7, abs), tineInc = hz * 7 / Rate;
        bool tineFits = hz * 7 < 16000;
        float decay = 1f, kDecay = MathF.Exp(-1f / (1.1f * Rate));
        float bright = 1f, kBright = MathF.Exp(-1f / (0.22f * Rate));
        float tineEnv = 1f, kTine = MathF.Exp(-1f / (0.04f * Rate));
        float depth = (0.8f + 0.7f * velocity) / (2 * MathF.PI);
        for (int i = 0; i < len; i++)
        {
            float env = Math.Min(1f, i / attack) * decay;
            if (i > hold) env *= 1f - (i - hold) / release;
            float index = depth * (1.3f * bright + 0.18f);
            float s = Synth.Sin(ph + index * Synth.SinOfTurn(ph));
            if (tineFits) s += 0.05f * velocity * tineEnv * Synth.SinOfTurn(tine);
            ph = Synth.Advance(ph, inc);
            tine = Synth.Advance(tine, tineInc);
            decay *= kDecay;
            bright *= kBright;
            tineEnv *= kTine;
            float x = level * env * s;
            dry[i] += x;
            wet[i] += x * send;
        }
    }

    private static readonly (float Ratio, float Amp, float Seconds)[] BellPartials =
        { (1f, 1f, 1.6f), (2f, 0.38f, 0.8f), (3f, 0.1f, 0.4f), (4.16f, 0.16f, 0.16f), (5.43f, 0.06f, 0.09f) };
    private static readonly (float Ratio, float Amp, float Seconds)[] MarimbaPartials =
        { (1f, 1f, 0.55f), (3.93f, 0.22f, 0.07f), (9.2f, 0.05f, 0.02f) };

    /// <summary>A struck voice (a bell, a marimba bar): partials of their own ratios, each dying away at its own rate.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Struck(Span<float> dry, Span<float> wet, double hz, long abs, int hold, float level, float send,
        (float Ratio, float Amp, float Seconds)[] partials, float attackSeconds, float releaseSeconds)
    {
        float attack = attackSeconds * Rate, release = releaseSeconds * Rate;
        int len = Math.Min(dry.Length, hold + (int)release);
        int count = partials.Length;
        Span<double> ph = stackalloc double[count], inc = stackalloc double[count];
        Span<float> env = stackalloc float[count], k = stackalloc float[count], amp = stackalloc float[count];
        for (int p = 0; p < count; p++)
        {
            double f = hz * partials[p].Ratio;
            ph[p] = PhaseAt(f, abs);
            inc[p] = f / Rate;
            env[p] = 1f;
            k[p] = MathF.Exp(-1f / (partials[p].Seconds * Rate));
            // Partials past the hearing of the output are left out rather than folded back down.
            amp[p] = f < 18000 ? partials[p].Amp : 0f;
        }
        for (int i = 0; i < len; i++)
        {
            float shape = Math.Min(1f, i / attack);
            if (i > hold) { float r = 1f - (i - hold) / release; shape *= r * r; }
            float s = 0f;
            for (int p = 0; p < count; p++)
            {
                s += amp[p] * env[p] * Synth.SinOfTurn(ph[p]);
                ph[p] = Synth.Advance(ph[p], inc[p]);
                env[p] *= k[p];
            }
            float x = level * shape * s;
            dry[i] += x;
            wet[i] += x * send;
        }
    }

    /// <summary>A soft shaker: a short breath of high noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Shaker(Span<float> dry, Span<float> wet, long abs, float level, float send)
    {
        int len = Math.Min(dry.Length, (int)(0.12f * Rate));
        var noise = new Rng((ulong)abs * 0x9E3779B97F4A7C15ul + 1);
        float f = 2f * MathF.Sin(MathF.PI * 6500f / Rate);
        float low = 0f, band = 0f, decay = 1f, k = MathF.Exp(-1f / (0.028f * Rate));
        for (int i = 0; i < len; i++)
        {
            float input = noise.Unit() * 2f - 1f;
            float high = input - low - 0.7f * band;
            band += f * high;
            low += f * band;
            float env = Math.Min(1f, i / (0.004f * Rate)) * decay * (1f - (float)i / len);
            decay *= k;
            float x = level * env * band;
            dry[i] += x;
            wet[i] += x * send;
        }
    }

    /// <summary>
    /// A small room: parallel feedback delays, each darkened in its loop, then diffusers in series. Mono, made once
    /// for the stream and fed every final sample in order.
    /// </summary>
    private sealed class Room
    {
        private static readonly int[] CombLengths = { 1557, 1617, 1491, 1422, 1277, 1356 };
        private static readonly int[] PassLengths = { 556, 441, 341 };
        private const float Feedback = 0.83f, Damp = 0.3f, PassFeedback = 0.5f;

        private readonly float[][] _combs = CombLengths.Select(n => new float[n]).ToArray();
        private readonly int[] _combAt = new int[CombLengths.Length];
        private readonly float[] _combLow = new float[CombLengths.Length];
        private readonly float[][] _passes = PassLengths.Select(n => new float[n]).ToArray();
        private readonly int[] _passAt = new int[PassLengths.Length];

        public float Process(float input)
        {
            float sum = 0f;
            for (int c = 0; c < _combs.Length; c++)
            {
                var line = _combs[c];
                int at = _combAt[c];
                float out_ = line[at];
                _combLow[c] = out_ * (1f - Damp) + _combLow[c] * Damp;
                line[at] = input + _combLow[c] * Feedback;
                _combAt[c] = at + 1 == line.Length ? 0 : at + 1;
                sum += out_;
            }
            float x = sum / _combs.Length;
            for (int p = 0; p < _passes.Length; p++)
            {
                var line = _passes[p];
                int at = _passAt[p];
                float delayed = line[at];
                float y = -x + delayed;
                line[at] = x + delayed * PassFeedback;
                _passAt[p] = at + 1 == line.Length ? 0 : at + 1;
                x = y;
            }
            return x;
        }
    }
}
