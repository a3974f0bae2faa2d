/*
 * Holds the game's clips, which are null until the first Init runs Synthesize; after it returns,
 * loops missing from the cache may still be filling in the background.
 */
using Clearway.Engine;

/// <summary>Every clip of the game, synthesized at start-up as PCM.</summary>
public static partial class Sounds
{
    public const int SampleRate = 44100;
    private static bool _ready;

    public static AudioClip Click { get; private set; } = null!;
    public static AudioClip CarAway { get; private set; } = null!;
    public static AudioClip MenuLoop { get; private set; } = null!;
    public static AudioClip GameLoop { get; private set; } = null!;

    public static void Init()
    {
        if (_ready) return;
        _ready = true;
        Synthesize();
    }

    public static IEnumerable<AudioClip> All()
    {
        // Calls Init itself, then blocks until those background loops finish.
        WaitUntilReady();
        return new[] { Click, CarAway, MenuLoop, GameLoop };
    }
}
