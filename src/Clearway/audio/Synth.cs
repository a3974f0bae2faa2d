using System.Runtime.CompilerServices;
using Clearway.Engine;

public static partial class Sounds
{
    /// <summary>Highest absolute sample of any clip; the mix is scaled to it, well clear of clipping.</summary>
    public const float Peak = 0.8f;

    private static void Synthesize()
    {
        var cache = Cache;
        Click = new AudioClip("click", Samples(cache, "click", Synth.Click), SampleRate);
        CarAway = new AudioClip("car-away", Samples(cache, "car-away", Synth.RunOff), SampleRate);
        // The loops are long; made in the background while the window opens, they land in their clips' sample
        // arrays whole, so a loop that starts early is silent for a moment, never half-made.
        var loops = new List<Task>();
        MenuLoop = Loop(cache, "menu-loop", Synth.SamplesPerBar(Synth.MenuBpm) * Synth.MenuBars, Synth.MenuLoop, "synthesizing the menu music", loops);
        GameLoop = Loop(cache, "game-loop", Synth.SamplesPerBar(Synth.GameBpm) * Synth.GameBars, Synth.GameLoop, "synthesizing the game music", loops);
        _loops = Task.WhenAll(loops);
        if (StartupTrace.Enabled) _loops.ContinueWith(_ => StartupTrace.Mark("sound: synthesized"), TaskScheduler.Default);
    }

    /// <summary>
    /// A loop the cache holds is read from it when it first plays. Another is made in the background; one that fails
    /// stays silent and the player is told, so silence is not taken for the sound switch.
    /// </summary>
    private static AudioClip Loop(ContentCache cache, string name, int length, Func<float[]> synthesize, string what, List<Task> loops)
    {
        if (Kept(cache, name, length, synthesize) is { } kept) return kept;
        var samples = new short[length];
        loops.Add(BackgroundWork.Run(what, () => Fill(cache, name, samples, synthesize), MusicMissing));
        return new AudioClip(name, samples, SampleRate);
    }

    private static Task? _loops;

    private static void MusicMissing() => Notice.Show("The music could not be made; the game plays on without it.");

    /// <summary>Completes when the loops hold their samples.</summary>
    internal static Task Synthesis => _loops ?? Task.CompletedTask;

    /// <summary>Blocks until the loops hold their samples.</summary>
    public static void WaitUntilReady()
    {
        Init();
        _loops?.GetAwaiter().GetResult();
    }
}

/// <summary>
/// The game's sound, made from a few simple voices: plucked notes, soft pads, a round bass, filtered
/// noise. Loops are rendered on a circle (a note that rings past the end continues at the start), so the
/// last sample joins the first.
/// </summary>
internal static class Synth
{
    public const int Rate = Sounds.SampleRate;
    private const int TableSize = 4096;
    private static readonly float[] SineTable = BuildSine();

    private static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(2 * MathF.PI * i / TableSize);
        return t;
    }

    /// <summary>Sine of a phase in turns (any real number).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a loop over every sample, run while the window opens
    private static float Sin(double turns)
    {
        double f = turns - Math.Floor(turns);
        double pos = f * TableSize;
        int i = (int)pos;
        float frac = (float)(pos - i);
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * frac;
    }

    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A deterministic noise source (xorshift), -1..1.</summary>
    private struct Noise
    {
        private uint _s;
        public Noise(uint seed) => _s = seed == 0 ? 0x9E3779B9u : seed;
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return (_s >> 8) / 8388608f - 1f;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a loop over every sample, run while the window opens
    public static float[] Click()
    {
        int n = (int)(0.05f * Rate);
        var s = new float[n];
        var noise = new Noise(7);
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float attack = Math.Min(1f, t / 0.0008f);
            lp += 0.35f * (noise.Next() - lp);
            float tick = lp * MathF.Exp(-t / 0.004f);
            float tone = Sin(1320 * t) * MathF.Exp(-t / 0.010f) + 0.6f * Sin(660 * t) * MathF.Exp(-t / 0.018f);
            s[i] = attack * (0.5f * tick + 0.6f * tone);
        }
        FadeEnd(s, 0.01f);
        return Normalize(s, 0.5f);
    }

    /// <summary>The main block's run-off: a small engine rising in pitch under a whoosh that swells and fades.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a loop over every sample, run while the window opens
    public static float[] RunOff()
    {
        int n = (int)(1.1f * Rate);
        var s = new float[n];
        var noise = new Noise(12345);
        double phase = 0;
        float bp1 = 0, bp2 = 0, lp = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1f, t / 0.12f) * MathF.Pow(MathF.Max(0f, 1f - t / 1.1f), 1.6f);
            float pitch = 85f + 110f * (1f - MathF.Exp(-t / 0.35f));
            phase += pitch / Rate;
            // A soft, band-limited buzz: a few harmonics with falling weight.
            float engine = Sin(phase) + 0.5f * Sin(2 * phase) + 0.25f * Sin(3 * phase) + 0.12f * Sin(4 * phase);
            engine *= 0.8f + 0.2f * Sin(phase / 4);
            // Noise through a state-variable band-pass whose centre rises.
            float fc = 400f + 1800f * MathF.Min(1f, t / 0.7f);
            float f = 2f * MathF.Sin(MathF.PI * fc / Rate);
            float input = noise.Next();
            float hp = input - bp2 - 0.9f * bp1;
            bp1 += f * hp;
            bp2 += f * bp1;
            float whoosh = bp1;
            lp += 0.2f * (engine - lp);
            s[i] = env * (0.55f * lp + 0.5f * whoosh * MathF.Sin(MathF.PI * MathF.Min(1f, t / 1.0f)));
        }
        FadeEnd(s, 0.05f);
        return Normalize(s, 0.6f);
    }

    /// <summary>The menu: a bright arpeggio over pads, 96 beats a minute, eight bars.</summary>
    public const float MenuBpm = 96f, GameBpm = 72f;
    public const int MenuBars = 8, GameBars = 6;

    public static float[] MenuLoop()
    {
        const float bpm = MenuBpm;
        int bars = MenuBars;
        int[][] chords = { new[] { 60, 64, 67, 71 }, new[] { 57, 60, 64, 67 }, new[] { 53, 57, 60, 64 }, new[] { 55, 59, 62, 67 } };
        return Song(bpm, bars, chords, barsPerChord: 2, arpeggio: new[] { 0, 1, 2, 3, 2, 1, 2, 3 }, stepsPerBar: 8, pluckLevel: 0.32f, padLevel: 0.16f, bassLevel: 0.22f);
    }

    /// <summary>In play: slower, sparser and softer, so it sits behind the thinking.</summary>
    public static float[] GameLoop()
    {
        const float bpm = GameBpm;
        int bars = GameBars;
        int[][] chords = { new[] { 53, 57, 60, 64 }, new[] { 52, 55, 59, 62 }, new[] { 50, 53, 57, 60 }, new[] { 53, 57, 60, 64 }, new[] { 55, 59, 62, 66 }, new[] { 52, 55, 59, 62 } };
        return Song(bpm, bars, chords, barsPerChord: 1, arpeggio: new[] { 0, -1, 2, -1, 3, -1, 1, -1 }, stepsPerBar: 8, pluckLevel: 0.22f, padLevel: 0.2f, bassLevel: 0.16f);
    }

    /// <summary>Bars of samples at a tempo, rounded to whole samples per bar so the loop length is exact.</summary>
    public static int SamplesPerBar(float bpm) => (int)MathF.Round(4 * 60f / bpm * Rate);

    private static float[] Song(float bpm, int bars, int[][] chords, int barsPerChord, int[] arpeggio, int stepsPerBar, float pluckLevel, float padLevel, float bassLevel)
    {
        int bar = SamplesPerBar(bpm);
        int n = bar * bars;
        var mix = new float[n];
        int step = bar / stepsPerBar;
        for (int b = 0; b < bars; b++)
        {
            var chord = chords[(b / barsPerChord) % chords.Length];
            int barStart = b * bar;
            if (b % barsPerChord == 0)
            {
                int length = bar * barsPerChord;
                foreach (var note in chord) Pad(mix, barStart, length, Hz(note), padLevel / chord.Length * 2f);
                Bass(mix, barStart, length, Hz(chord[0] - 12), bassLevel);
            }
            for (int k = 0; k < stepsPerBar; k++)
            {
                int idx = arpeggio[k % arpeggio.Length];
                if (idx < 0) continue;
                // The top of the arpeggio climbs an octave now and then, so the figure breathes.
                int note = chord[idx] + 12 + ((b % 4 == 3 && k >= stepsPerBar / 2) ? 12 : 0);
                float accent = k == 0 ? 1f : k % 2 == 0 ? 0.8f : 0.65f;
                Pluck(mix, barStart + k * step, Hz(note), pluckLevel * accent);
            }
        }
        return Normalize(mix, Sounds.Peak);
    }

    /// <summary>A plucked note: two partials, a quick attack and a long exponential fall, added on the loop's circle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a loop over every sample, run while the window opens
    private static void Pluck(float[] mix, int start, float hz, float level)
    {
        int n = mix.Length, len = Math.Min((int)(1.6f * Rate), n);
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * 3.2f) * (1f - (float)i / len);
            double ph = hz * (double)t;
            float v = Sin(ph) + 0.35f * Sin(2 * ph) * MathF.Exp(-t * 6f) + 0.12f * Sin(3 * ph) * MathF.Exp(-t * 10f);
            mix[(start + i) % n] += level * env * v;
        }
    }

    /// <summary>A soft pad: two slightly detuned sines and an octave, slow in and slow out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a loop over every sample, run while the window opens
    private static void Pad(float[] mix, int start, int length, float hz, float level)
    {
        int n = mix.Length;
        int release = (int)(0.9f * Rate), attack = (int)(0.7f * Rate);
        int len = Math.Min(length + release, n);
        for (int i = 0; i < len; i++)
        {
            float a = MathF.Min(1f, i / (float)attack);
            float r = i < length ? 1f : 1f - (i - length) / (float)release;
            float env = a * a * (3 - 2 * a) * r * r;
            double t = i / (double)Rate;
            float v = Sin(hz * t) + Sin(hz * 1.004 * t) + 0.3f * Sin(hz * 2.002 * t);
            float swell = 0.85f + 0.15f * Sin(0.25 * t);
            mix[(start + i) % n] += level * 0.4f * env * swell * v;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a loop over every sample, run while the window opens
    private static void Bass(float[] mix, int start, int length, float hz, float level)
    {
        int n = mix.Length;
        int len = Math.Min(length, n);
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1f, t / 0.02f) * (0.55f + 0.45f * MathF.Exp(-t * 2f)) * MathF.Min(1f, (len - i) / (0.08f * Rate));
            double ph = hz * (double)t;
            mix[(start + i) % n] += level * env * (Sin(ph) + 0.15f * Sin(2 * ph));
        }
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a loop over every sample, run while the window opens
    private static float[] Normalize(float[] s, float peak)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return s;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    private static void FadeEnd(float[] s, float seconds)
    {
        int n = Math.Min(s.Length, (int)(seconds * Rate));
        for (int i = 0; i < n; i++) s[s.Length - 1 - i] *= i / (float)n;
    }
}
