namespace Clearway.Soak;

/// <summary>A seeded random player (filled in once the game's scenes exist).</summary>
public static class Reliability
{
    public static int Run(long frames, int seed, TextWriter o)
    {
        o.WriteLine("reliability: not available yet");
        return 1;
    }
}
