namespace Clearway.Puzzles;

/// <summary>
/// SplitMix64: tiny, fast and fully specified here, so a seed gives the same pack on every
/// runtime version (System.Random's seeded sequence is not promised to stay the same).
/// </summary>
public struct Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed;

    public static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>An independent stream for task <paramref name="index"/> of a run seeded with <paramref name="seed"/>.</summary>
    public static Rng ForTask(ulong seed, int index) =>
        new(Mix(seed ^ Mix(0x9E3779B97F4A7C15UL * (ulong)(index + 1))));

    public ulong Next()
    {
        _state += 0x9E3779B97F4A7C15UL;
        return Mix(_state);
    }

    /// <summary>Uniform in [0, n).</summary>
    public int Below(int n) => (int)((Next() >> 33) * (ulong)n >> 31);

    /// <summary>Uniform in [0, 1), in steps of 2^-24.</summary>
    public float Unit() => (Next() >> 40) / 16777216f;
}
