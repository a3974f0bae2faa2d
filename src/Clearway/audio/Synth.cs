using System.Runtime.CompilerServices;

/// <summary>How one sound effect is made: its name (the cache's too), its length, what sounds in it and its peak.</summary>
internal sealed record EffectRecipe(string Name, float Seconds, Action<float[]> Compose, float Peak)
{
    public int Length => (int)(Seconds * Sounds.SampleRate);

    /// <summary>The finished clip: composed, centred on zero, its edges faded and its peak set.</summary>
    public float[] Make()
    {
        var s = new float[Length];
        Compose(s);
        return Synth.Finish(s, Peak);
    }
}

/// <summary>
/// The game's sound effects, each made from a few simple parts: struck tones (partials that die away each at its own
/// rate), breaths of filtered noise, a pitch that settles after the strike. Every one is short, starts and ends in
/// silence, and peaks below half of full scale (-6 dBFS), so several together still leave room for the music.
/// </summary>
internal static class Synth
{
    public const int Rate = Sounds.SampleRate;
    private const int TableSize = 4096;
    private static readonly float[] SineTable = BuildSine();

    private static float[] BuildSine()
    {
        // One sample past the full turn besides the closing one: a phase a hair under one turn rounds up onto it.
        var t = new float[TableSize + 2];
        for (int i = 0; i < t.Length; i++) t[i] = MathF.Sin(2 * MathF.PI * i / TableSize);
        return t;
    }

    /// <summary>Sine of a phase in turns (any real number).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Sin(double turns)
    {
        double f = turns - Math.Floor(turns);
        double pos = f * TableSize;
        int i = (int)pos;
        float frac = (float)(pos - i);
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * frac;
    }

    /// <summary>Sine of a phase already in [0, 1) turns: an oscillator that keeps its own phase wrapped skips the floor.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float SinOfTurn(double turn) => Lookup(SineTable, turn);

    /// <summary>
    /// One turn of a wave kept as a table (its samples, then two past the turn's end), read between samples at a phase
    /// in [0, 1) turns.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Lookup(float[] table, double turn)
    {
        float pos = (float)(turn * (table.Length - 2));
        int i = (int)pos;
        float frac = pos - i;
        return table[i] + (table[i + 1] - table[i]) * frac;
    }

    /// <summary>Moves a wrapped phase on by <paramref name="inc"/> turns (less than one), keeping it in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static double Advance(double turn, double inc)
    {
        turn += inc;
        return turn >= 1.0 ? turn - 1.0 : turn;
    }

    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>The highest peak an effect may have: -6 dBFS.</summary>
    public const float MaxPeak = 0.5012f;

    private const float F5 = 698.46f, A5 = 880f, C6 = 1046.5f, F6 = 1396.9f, A6 = 1760f, C7 = 2093f, E5 = 659.26f;

    /// <summary>Every effect of the game.</summary>
    public static readonly EffectRecipe[] Effects =
    {
        new("click", 0.07f, Click, 0.30f),
        new("car-away", 1.1f, RunOff, 0.36f),
        new("drop-2", 0.24f, s => Drop(s, 430f), 0.42f),
        new("drop-3", 0.26f, s => Drop(s, 318f), 0.42f),
        new("bump", 0.14f, Bump, 0.28f),
        new("undo", 0.42f, Undo, 0.34f),
        new("restart", 0.55f, Restart, 0.34f),
        new("hint", 0.8f, Hint, 0.34f),
        new("locked", 0.34f, Locked, 0.34f),
        new("star-1", 1.6f, s => Star(s, F5), 0.38f),
        new("star-2", 1.6f, s => Star(s, A5), 0.38f),
        new("star-3", 1.6f, s => Star(s, C6), 0.38f),
        new("region-complete", 2.6f, RegionComplete, 0.45f),
        new("best-streak", 1.2f, BestStreak, 0.40f),
    };

    private static readonly (float Ratio, float Amp, float Seconds)[] Wood = { (1f, 1f, 0.05f), (2.71f, 0.45f, 0.022f), (4.9f, 0.18f, 0.01f) };
    private static readonly (float Ratio, float Amp, float Seconds)[] Knock = { (1f, 1f, 0.032f), (2.35f, 0.32f, 0.013f) };
    private static readonly (float Ratio, float Amp, float Seconds)[] Marimba = { (1f, 1f, 0.17f), (3.93f, 0.2f, 0.03f), (9.2f, 0.04f, 0.012f) };
    private static readonly (float Ratio, float Amp, float Seconds)[] Celesta = { (1f, 1f, 0.9f), (2f, 0.35f, 0.45f), (3f, 0.08f, 0.2f), (4.16f, 0.15f, 0.09f), (5.43f, 0.05f, 0.05f) };
    private static readonly (float Ratio, float Amp, float Seconds)[] Sparkle = { (1f, 1f, 0.35f), (2f, 0.3f, 0.15f), (4.16f, 0.12f, 0.05f) };
    private static (float Ratio, float Amp, float Seconds)[] Sine(float seconds) => new[] { (1f, 1f, seconds) };

    /// <summary>A button's press: a small, bright tick whose pitch settles at once, on a soft body.</summary>
    private static void Click(float[] s)
    {
        Strike(s, 0f, 1750f, 1f, new[] { (1f, 1f, 0.012f), (2.3f, 0.2f, 0.005f) }, attack: 0.0012f, bend: 0.25f, bendSeconds: 0.006f);
        Strike(s, 0f, 520f, 0.55f, Sine(0.018f), attack: 0.0015f);
        Breath(s, 0f, 0.02f, 4000f, 3000f, 0.18f, attack: 0.001f, decay: 0.003f, seed: 7);
    }

    /// <summary>A block set down in its groove: a short wooden knock, lower for a longer block.</summary>
    private static void Drop(float[] s, float body)
    {
        Strike(s, 0f, body, 1f, Wood, attack: 0.001f, bend: 0.06f, bendSeconds: 0.01f);
        Strike(s, 0f, body / 2, 0.55f, Sine(0.035f), attack: 0.002f);
        Breath(s, 0f, 0.03f, 2600f, 1200f, 0.45f, attack: 0.0005f, decay: 0.005f, seed: (uint)body);
    }

    /// <summary>A dragged block meeting another or the edge: a duller, quieter knock than a drop.</summary>
    private static void Bump(float[] s)
    {
        Strike(s, 0f, 190f, 1f, Knock, attack: 0.0015f, bend: 0.1f, bendSeconds: 0.008f);
        Breath(s, 0f, 0.02f, 1100f, 700f, 0.35f, attack: 0.0005f, decay: 0.006f, seed: 19);
    }

    /// <summary>A move taken back: two marimba notes falling a fourth.</summary>
    private static void Undo(float[] s)
    {
        Strike(s, 0f, A5, 0.8f, Marimba, attack: 0.002f);
        Strike(s, 0.075f, E5, 1f, Marimba, attack: 0.002f);
    }

    /// <summary>The level set out again: a soft sweep down under three falling notes.</summary>
    private static void Restart(float[] s)
    {
        Breath(s, 0f, 0.38f, 2400f, 500f, 0.5f, attack: 0.06f, decay: 0.12f, seed: 23);
        Strike(s, 0.02f, C6, 0.8f, Marimba, attack: 0.002f);
        Strike(s, 0.08f, A5, 0.8f, Marimba, attack: 0.002f);
        Strike(s, 0.14f, F5, 0.9f, Marimba, attack: 0.002f);
    }

    /// <summary>A hint takes a block away: an airy breath that rises, with a little sparkle climbing over it.</summary>
    private static void Hint(float[] s)
    {
        Breath(s, 0f, 0.5f, 700f, 2800f, 0.6f, attack: 0.012f, decay: 0.15f, seed: 29, damping: 1.2f);
        Strike(s, 0.03f, C6, 0.45f, Sparkle, attack: 0.002f);
        Strike(s, 0.09f, F6, 0.45f, Sparkle, attack: 0.002f);
        Strike(s, 0.15f, A6, 0.4f, Sparkle, attack: 0.002f);
    }

    /// <summary>A locked tile tapped: two muted knocks, as on a door that stays shut.</summary>
    private static void Locked(float[] s)
    {
        Strike(s, 0f, 165f, 1f, Knock, attack: 0.0015f, bend: 0.08f, bendSeconds: 0.008f);
        Breath(s, 0f, 0.02f, 900f, 600f, 0.3f, attack: 0.0005f, decay: 0.005f, seed: 31);
        Strike(s, 0f, 2300f, 0.12f, Sine(0.006f), attack: 0.0008f);
        Strike(s, 0.095f, 150f, 0.75f, Knock, attack: 0.0015f, bend: 0.08f, bendSeconds: 0.008f);
        Breath(s, 0.095f, 0.02f, 900f, 600f, 0.22f, attack: 0.0005f, decay: 0.005f, seed: 37);
    }

    /// <summary>One star of the end panel: a celesta's note, shimmering a little, with a soft octave below.</summary>
    private static void Star(float[] s, float hz)
    {
        Strike(s, 0f, hz, 1f, Celesta, attack: 0.002f);
        Strike(s, 0f, hz * 1.0035f, 0.35f, Sine(0.7f), attack: 0.003f);
        Strike(s, 0f, hz / 2, 0.18f, Sine(0.6f), attack: 0.01f);
    }

    /// <summary>A region finished: a quick rising arpeggio into a warm held chord, with two high sparkles over it.</summary>
    private static void RegionComplete(float[] s)
    {
        float[] arpeggio = { F5, A5, C6, F6 };
        for (int i = 0; i < arpeggio.Length; i++) Strike(s, 0.09f * i, arpeggio[i], 0.7f, Sparkle, attack: 0.002f);
        var horn = new (float, float, float)[6];
        for (int n = 1; n <= 6; n++) horn[n - 1] = (n, 1f / MathF.Pow(n, 1.3f), 1.4f / MathF.Pow(n, 0.3f));
        foreach (float hz in new[] { F5 / 2, A5 / 2, C6 / 2, F5 }) Strike(s, 0.36f, hz, 0.32f, horn, attack: 0.035f);
        Strike(s, 0.36f, F5 / 4, 0.5f, Sine(1.0f), attack: 0.02f);
        Strike(s, 0.45f, A6, 0.35f, Sparkle, attack: 0.002f);
        Strike(s, 0.6f, C7, 0.3f, Sparkle, attack: 0.002f);
    }

    /// <summary>A new best streak in endless play: two bright notes rising a fourth, the second held, with a breath of shimmer.</summary>
    private static void BestStreak(float[] s)
    {
        Strike(s, 0f, C6, 0.7f, Sparkle, attack: 0.002f);
        Strike(s, 0.11f, F6, 1f, Celesta, attack: 0.002f);
        Breath(s, 0.1f, 0.35f, 6000f, 8000f, 0.15f, attack: 0.02f, decay: 0.12f, seed: 41, damping: 0.5f);
    }

    /// <summary>The main block's run-off: a whoosh that swells and rises, with a soft tone gliding up inside it.</summary>
    private static void RunOff(float[] s)
    {
        Breath(s, 0f, 1.05f, 500f, 2600f, 1f, attack: 0.25f, decay: 0.3f, seed: 12345, damping: 0.8f);
        int n = s.Length;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float glide = MathF.Min(1f, t / 0.6f);
            float hz = 349f * MathF.Pow(523f / 349f, glide * (2 - glide));
            phase += hz / Rate;
            float env = MathF.Min(1f, t / 0.08f) * MathF.Exp(-t / 0.35f);
            s[i] += 0.35f * env * (Sin(phase) + 0.3f * Sin(2 * phase));
        }
    }

    /// <summary>
    /// Adds a struck tone at <paramref name="at"/> seconds: partials at their ratios of <paramref name="hz"/>, each
    /// fading at its own rate, after an attack; <paramref name="bend"/> starts the pitch that much higher and lets it
    /// settle over <paramref name="bendSeconds"/>, as a struck wooden thing does.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Strike(float[] s, float at, float hz, float level, (float Ratio, float Amp, float Seconds)[] partials,
        float attack, float bend = 0f, float bendSeconds = 0.01f)
    {
        int start = (int)(at * Rate);
        int count = partials.Length;
        Span<double> ph = stackalloc double[count];
        Span<float> env = stackalloc float[count], k = stackalloc float[count];
        for (int p = 0; p < count; p++)
        {
            env[p] = hz * partials[p].Ratio < 18000 ? partials[p].Amp : 0f;
            k[p] = MathF.Exp(-1f / (partials[p].Seconds * Rate));
        }
        float bendNow = bend, kBend = MathF.Exp(-1f / (bendSeconds * Rate));
        for (int i = start; i < s.Length; i++)
        {
            float t = (i - start) / (float)Rate;
            float factor = 1f + bendNow;
            bendNow *= kBend;
            float sum = 0f;
            for (int p = 0; p < count; p++)
            {
                ph[p] += hz * partials[p].Ratio * factor / Rate;
                sum += env[p] * Sin(ph[p]);
                env[p] *= k[p];
            }
            s[i] += level * MathF.Min(1f, t / attack) * sum;
        }
    }

    /// <summary>
    /// Adds a breath of noise at <paramref name="at"/> seconds, <paramref name="seconds"/> long, through a band-pass
    /// whose centre moves from <paramref name="fromHz"/> to <paramref name="toHz"/>: an attack, a fall with time
    /// constant <paramref name="decay"/>, and a taper to nothing at its end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Breath(float[] s, float at, float seconds, float fromHz, float toHz, float level, float attack, float decay,
        uint seed, float damping = 0.9f)
    {
        int start = (int)(at * Rate), len = Math.Min((int)(seconds * Rate), s.Length - start);
        var noise = new Noise(seed);
        float low = 0f, band = 0f, soft1 = 0f, soft2 = 0f;
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Rate, x = (float)i / len;
            float fc = fromHz + (toHz - fromHz) * x;
            float f = 2f * MathF.Sin(MathF.PI * fc / Rate);
            float high = noise.Next() - low - damping * band;
            band += f * high;
            low += f * band;
            // Two gentle low-passes an octave above the band take the hiss off its top: air, not static.
            float k = 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(2f * fc, 12000f) / Rate);
            soft1 += k * (band - soft1);
            soft2 += k * (soft1 - soft2);
            float env = MathF.Min(1f, t / attack) * MathF.Exp(-MathF.Max(0f, t - attack) / decay);
            float taper = 1f - x;
            s[start + i] += level * env * taper * taper * soft2;
        }
    }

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

    /// <summary>
    /// Finishes an effect: its mean taken out (no offset the speaker would push), the first half millisecond faded
    /// in and the last twelve faded out (no step at either end), the peak set to <paramref name="peak"/>.
    /// </summary>
    public static float[] Finish(float[] s, float peak)
    {
        if (s.Length == 0) return s;
        double sum = 0;
        foreach (var v in s) sum += v;
        float mean = (float)(sum / s.Length);
        for (int i = 0; i < s.Length; i++) s[i] -= mean;
        Fade(s, (int)(0.0005f * Rate), fromStart: true);
        Fade(s, (int)(0.012f * Rate), fromStart: false);
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < s.Length; i++) s[i] *= k;
        }
        return s;
    }

    /// <summary>A raised-cosine fade over <paramref name="n"/> samples at one end, reaching exactly zero at the edge.</summary>
    private static void Fade(float[] s, int n, bool fromStart)
    {
        n = Math.Min(n, s.Length);
        for (int i = 0; i < n; i++)
        {
            float g = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / n);
            s[fromStart ? i : s.Length - 1 - i] *= g;
        }
    }
}
