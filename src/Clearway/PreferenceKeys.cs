using System.Globalization;

/// <summary>
/// Every key the game keeps in the preference store, with what it holds; a missing integer reads 0. The names are
/// what players' stores already hold, so they never change.
/// </summary>
public static class PreferenceKeys
{
    /// <summary>The best rating of a level's completions, 1 to 3; absent or 0 while not completed. For example "Region2Level17".</summary>
    public static string Stars(int region, int level) =>
        "Region" + region.ToString(CultureInfo.InvariantCulture) + "Level" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The player's fewest moves on a level, from finishes without a hint; absent until one. For example "Region2Level17BestMoves".</summary>
    public static string BestMoves(int region, int level) => Stars(region, level) + "BestMoves";

    /// <summary>1 once a level has been solved in its fewest moves without a hint (and its solution not shown first); absent before. For example "Region2Level17Perfect".</summary>
    public static string Perfect(int region, int level) => Stars(region, level) + "Perfect";

    /// <summary>1 from the moment a level's solution is shown until the level's next completion, which earns no perfect mark.</summary>
    public static string SolutionShown(int region, int level) => Stars(region, level) + "SolutionShown";

    /// <summary>The region whose level was loaded last, 1 to 4; where the main menu's Continue goes on.</summary>
    public const string LastRegion = "LastRegion";

    /// <summary>Whether <paramref name="key"/> is the key of some level's stars.</summary>
    public static bool IsStars(string key) => IsLevelKey(key, "");

    /// <summary>Whether <paramref name="key"/> is "Region", digits, "Level", digits, then <paramref name="suffix"/> and nothing more.</summary>
    private static bool IsLevelKey(string key, string suffix)
    {
        var rest = key.AsSpan();
        return Skip(ref rest, "Region") && SkipDigits(ref rest) && Skip(ref rest, "Level") && SkipDigits(ref rest) && rest.SequenceEqual(suffix);
    }

    /// <summary>Whether <paramref name="key"/> is "Endless", one or more letters, then "Solved".</summary>
    private static bool IsEndlessSolved(string key)
    {
        var rest = key.AsSpan();
        if (!Skip(ref rest, "Endless") || !rest.EndsWith("Solved", StringComparison.Ordinal)) return false;
        var name = rest[..^"Solved".Length];
        return name.Length > 0 && !name.ContainsAnyExcept(AsciiLetters);
    }

    private static readonly System.Buffers.SearchValues<char> AsciiLetters =
        System.Buffers.SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz");

    private static bool Skip(ref ReadOnlySpan<char> rest, string start)
    {
        if (!rest.StartsWith(start, StringComparison.Ordinal)) return false;
        rest = rest[start.Length..];
        return true;
    }

    private static bool SkipDigits(ref ReadOnlySpan<char> rest)
    {
        int n = 0;
        while (n < rest.Length && char.IsAsciiDigit(rest[n])) n++;
        rest = rest[n..];
        return n > 0;
    }

    /// <summary>
    /// How a key's value meets the one on disk when another copy of the game (another machine on a shared
    /// folder) wrote it meanwhile: what may only get better keeps the better of the two (stars, fewest moves,
    /// the best streak, flags set once), counts add what this copy added (puzzles solved, the free hints left),
    /// everything else is written as it is (the window's place, the sound switch, where endless play stands, the
    /// running streaks, which may end).
    /// </summary>
    public static MergeRule RuleOf(string key) => key switch
    {
        EndlessBestStreak or DailyBestStreak or FreeHintsAdded or FirstRun => MergeRule.Higher,
        FreeHints or DailySolved or PlaySeconds or MovesMade or HintsUsed => MergeRule.Add,
        _ when IsStars(key) || IsLevelKey(key, "Perfect") => MergeRule.Higher,
        _ when IsLevelKey(key, "BestMoves") => MergeRule.Lower,
        _ when IsEndlessSolved(key) => MergeRule.Add,
        _ => MergeRule.Replace,
    };

    /// <summary>The device's free-hint counter: set once, then one less with every hint, never below 0.</summary>
    public const string FreeHints = "FreeHints";
    /// <summary>1 once <see cref="FreeHints"/> has been set on this device.</summary>
    public const string FreeHintsAdded = "FreeHintsAdded";
    /// <summary>The sound switch: 1 on, 0 off.</summary>
    public const string Sound = "sound";
    /// <summary>1 once the sound switch has turned sound on for a fresh installation.</summary>
    public const string FirstRun = "firstRun";
    /// <summary>The size of texts and buttons, 75 to 150 (%) of the size fitted to the window; missing, or anything else, reads as 100.</summary>
    public const string InterfaceScale = "InterfaceScale";
    /// <summary>The music's volume, 0 to 100 (%); missing, or anything else, reads as 100.</summary>
    public const string MusicVolume = "MusicVolume";
    /// <summary>Every other sound's volume, 0 to 100 (%); missing, or anything else, reads as 100.</summary>
    public const string EffectsVolume = "EffectsVolume";
    /// <summary>1: the music fades out and waits while the window is minimised or unfocused; 0: it plays on. Missing, or anything else, reads as 1.</summary>
    public const string FadeMusicInBackground = "FadeMusicInBackground";
    /// <summary>1: no cross-fades, shakes, pops or gliding hints (the blocks still glide to their cells); missing, or anything else, reads as 0.</summary>
    public const string ReducedMotion = "ReducedMotion";
    /// <summary>1: the clock and the next star deadline show in play; 0 hides them (the stars are still rated by time). Anything else reads as 1.</summary>
    public const string ShowClock = "ShowClock";
    /// <summary>1: play pauses when the window loses its focus; 0: only a minimised window pauses it. Anything else reads as 1.</summary>
    public const string PauseOnFocusLoss = "PauseOnFocusLoss";
    /// <summary>1: the blocks are drawn in colours that stay apart for colour-blind eyes, each with a pattern of its own; anything else reads as 0.</summary>
    public const string ColourBlindBlocks = "ColourBlindBlocks";
    /// <summary>The player's own music seed, made at the first music: it fixes how the music is arranged.</summary>
    public const string MusicSeed = "MusicSeed";
    /// <summary>The legacy save text (JSON), moved into the save file once.</summary>
    public const string LegacySave = "Save";
    /// <summary>The window's place when not in full screen, in screen pixels: left and top edge of its inside.</summary>
    public const string WindowX = "WindowX", WindowY = "WindowY";
    /// <summary>The window's inside when not in full screen, in pixels; 0 while no place has been kept.</summary>
    public const string WindowWidth = "WindowWidth", WindowHeight = "WindowHeight";
    /// <summary>1 when the window was in full screen as it closed.</summary>
    public const string WindowFullScreen = "WindowFullScreen";

    /// <summary>The player's own endless-play seed, made at the first deal: it fixes the order each difficulty deals in.</summary>
    public const string EndlessSeed = "EndlessSeed";
    /// <summary>How many times a difficulty's puzzles have all been dealt; each pass deals them in an order of its own.</summary>
    public static string EndlessPass(string band) => "Endless" + band + "Pass";
    /// <summary>How many puzzles of a difficulty the current pass has dealt.</summary>
    public static string EndlessNext(string band) => "Endless" + band + "Next";
    /// <summary>Endless puzzles of a difficulty the player has solved.</summary>
    public static string EndlessSolved(string band) => "Endless" + band + "Solved";
    /// <summary>Endless puzzles solved one after another without leaving one unsolved.</summary>
    public const string EndlessStreak = "EndlessStreak";
    /// <summary>The longest <see cref="EndlessStreak"/> so far.</summary>
    public const string EndlessBestStreak = "EndlessBestStreak";
    /// <summary>
    /// 1 while the last puzzle a difficulty dealt is neither solved nor left: the next visit to the difficulty deals
    /// it again, and leaving it ends the streak.
    /// </summary>
    public static string EndlessOpen(string band) => "Endless" + band + "Open";

    /// <summary>Daily puzzles solved, one a day at most.</summary>
    public const string DailySolved = "DailySolved";
    /// <summary>The day of the last daily puzzle solved (days from 1 January of the year 1, the first 0); absent before one.</summary>
    public const string DailyLastDay = "DailyLastDay";
    /// <summary>Days in a row up to <see cref="DailyLastDay"/> on which the daily puzzle was solved.</summary>
    public const string DailyStreak = "DailyStreak";
    /// <summary>The longest <see cref="DailyStreak"/> so far.</summary>
    public const string DailyBestStreak = "DailyBestStreak";

    /// <summary>Seconds spent in play, pauses left out; counted from the build that began to keep it.</summary>
    public const string PlaySeconds = "StatsPlaySeconds";
    /// <summary>Moves made in play, taken back or not.</summary>
    public const string MovesMade = "StatsMoves";
    /// <summary>Hints used in play.</summary>
    public const string HintsUsed = "StatsHints";
}
