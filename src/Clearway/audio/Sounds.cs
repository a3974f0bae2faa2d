using Clearway.Engine;

/// <summary>
/// Every sound of the game: the effects, synthesized as PCM at the first start and read from the cache after it,
/// and the two scenes' music, composed while it plays.
/// </summary>
public static partial class Sounds
{
    public const int SampleRate = 44100;
    private static bool _ready;
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    /// <summary>A button's press.</summary>
    public static AudioClip Click { get; private set; } = null!;
    /// <summary>The main block's run-off.</summary>
    public static AudioClip CarAway { get; private set; } = null!;
    /// <summary>A dragged block meeting another block or the edge.</summary>
    public static AudioClip Bump { get; private set; } = null!;
    public static AudioClip Undo { get; private set; } = null!;
    public static AudioClip Restart { get; private set; } = null!;
    /// <summary>A hint taking a block away.</summary>
    public static AudioClip HintRemoved { get; private set; } = null!;
    /// <summary>A locked tile tapped.</summary>
    public static AudioClip Locked { get; private set; } = null!;
    public static AudioClip RegionComplete { get; private set; } = null!;
    /// <summary>A new best streak in endless play.</summary>
    public static AudioClip BestStreak { get; private set; } = null!;
    /// <summary>The menus' music and the play scene's, made as they play.</summary>
    public static AudioClip MenuMusic { get; private set; } = null!;
    public static AudioClip GameMusic { get; private set; } = null!;

    /// <summary>A block's drop, pitched by its length: a three-cell block sounds lower.</summary>
    public static AudioClip? Drop(int size) => Clips.GetValueOrDefault(size >= 3 ? "drop-3" : "drop-2");

    /// <summary>The chime of the end panel's star <paramref name="index"/> (0 to 2), one note higher each.</summary>
    public static AudioClip? Star(int index) => Clips.GetValueOrDefault("star-" + (Math.Clamp(index, 0, 2) + 1));

    public static void Init()
    {
        if (_ready) return;
        _ready = true;
        Synthesize();
        Click = Clips["click"];
        CarAway = Clips["car-away"];
        Bump = Clips["bump"];
        Undo = Clips["undo"];
        Restart = Clips["restart"];
        HintRemoved = Clips["hint"];
        Locked = Clips["locked"];
        RegionComplete = Clips["region-complete"];
        BestStreak = Clips["best-streak"];
        MenuMusic = new AudioClip("menu-music", SampleRate, () => new MusicStream(Pieces.Menu, MusicSeed(Pieces.Menu)));
        GameMusic = new AudioClip("game-music", SampleRate, () => new MusicStream(Pieces.Game, MusicSeed(Pieces.Game)));
    }

    /// <summary>Plays an effect once (nothing when the sound was never made).</summary>
    public static void Play(AudioClip? clip)
    {
        if (clip != null) FastAudio.Play2D(clip, 1f);
    }

    /// <summary>A button's press, heard to its end even when the button leaves the scene at once.</summary>
    public static void Press()
    {
        if (Click != null) FastAudio.PlayThroughSceneChange(Click);
    }

    /// <summary>Every effect, its samples made.</summary>
    public static IEnumerable<AudioClip> All()
    {
        WaitUntilReady();
        return Synth.Effects.Select(r => Clips[r.Name]).ToArray();
    }

    private static int _musicPlays;

    /// <summary>
    /// The seed of the next play of a piece: the player's own music seed (made once and kept), the piece and how many
    /// times music has started in this run, so every start of a scene's music is arranged anew.
    /// </summary>
    internal static ulong MusicSeed(Piece piece)
    {
        int seed = Prefs.GetInt(PreferenceKeys.MusicSeed);
        if (seed == 0)
        {
            seed = App.RandomRange(1, int.MaxValue);
            Prefs.SetInt(PreferenceKeys.MusicSeed, seed);
        }
        ulong h = 1469598103934665603ul;
        foreach (char c in piece.Name) h = (h ^ c) * 1099511628211ul;
        return h ^ ((ulong)(uint)seed << 20) ^ (ulong)Interlocked.Increment(ref _musicPlays) * 0x9E3779B97F4A7C15ul;
    }
}
