using System.Globalization;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>What a finished level leaves in the preference store, and what the end panel and the analytics say of it.</summary>
public static class LevelProgress
{
    /// <summary>
    /// Keeps a finish of the play in <see cref="Config"/> with <paramref name="stars"/> in <paramref name="moves"/>:
    /// for a level of a region the best rating under its star key (a slower replay must not take away stars the
    /// player has earned), the fewest moves and the perfect mark; for an endless puzzle, which has no star key, the
    /// count solved and the streak; for the daily puzzle its day and the daily streak. <paramref name="par"/> is the
    /// level's least number of moves, where known.
    /// </summary>
    public static Kept Keep(int stars, int moves, bool hintUsed, int? par)
    {
        if (Config.IsDaily) return new Kept(null, Daily.Solved(Config.dailyDay!.Value), PerfectMark.None);
        if (Config.IsEndless) return new Kept(null, Endless.Solved(Config.endlessBand), PerfectMark.None);
        string key = PreferenceKeys.Stars(Config.numRegion, Config.numLevel);
        Prefs.SetInt(key, Math.Max(stars, Prefs.GetInt(key)));
        return new Kept(KeepBest(moves, hintUsed), false, KeepPerfect(moves, hintUsed, par));
    }

    /// <summary>
    /// The perfect mark: a finish in the level's fewest moves without a hint earns it, and nothing takes it away.
    /// A finish after the level's solution was shown earns none, and clears the flag that says so.
    /// </summary>
    private static PerfectMark KeepPerfect(int moves, bool hintUsed, int? par)
    {
        string shown = PreferenceKeys.SolutionShown(Config.numRegion, Config.numLevel);
        if (Prefs.GetInt(shown) != 0)
        {
            Prefs.DeleteKey(shown);
            return PerfectMark.SolutionShown;
        }
        if (hintUsed || par is not int fewest || moves > fewest) return PerfectMark.None;
        Prefs.SetInt(PreferenceKeys.Perfect(Config.numRegion, Config.numLevel), 1);
        return PerfectMark.Earned;
    }

    /// <summary>Whether level <paramref name="level"/> of region <paramref name="region"/> holds the perfect mark.</summary>
    public static bool IsPerfect(int region, int level) => Prefs.GetInt(PreferenceKeys.Perfect(region, level)) > 0;

    /// <summary>The perfect marks of a region's levels.</summary>
    public static int PerfectIn(int region)
    {
        int n = 0;
        for (int level = 1; level <= LevelPack.LevelsPerRegion; level++)
            if (IsPerfect(region, level)) n++;
        return n;
    }

    /// <summary>
    /// The level in <see cref="Config"/> has had its solution shown: its next completion earns no perfect mark. An
    /// endless or daily puzzle has no mark to lose.
    /// </summary>
    public static void SolutionShown()
    {
        if (Config.PoolPuzzle == null) Prefs.SetInt(PreferenceKeys.SolutionShown(Config.numRegion, Config.numLevel), 1);
    }

    /// <summary>
    /// The player's fewest moves, kept per level from finishes without a hint (a hint takes a block away, so its
    /// count says nothing about the puzzle): the best including this finish, or none yet.
    /// </summary>
    private static int? KeepBest(int moves, bool hintUsed)
    {
        string key = PreferenceKeys.BestMoves(Config.numRegion, Config.numLevel);
        int? best = Prefs.HasKey(key) && Prefs.GetInt(key) >= 0 ? Prefs.GetInt(key) : null;
        if (!hintUsed && (best == null || moves < best))
        {
            best = moves;
            Prefs.SetInt(key, moves);
        }
        return best;
    }

    /// <summary>The play in <see cref="Config"/> is a region's last level: finishing it completes the region.</summary>
    public static bool IsRegionsLast => Config.PoolPuzzle == null && Config.numLevel == LevelPack.LevelsPerRegion;

    /// <summary>The level's stars summed over a region, once its last level is finished; null before.</summary>
    public static int? RegionStars()
    {
        if (!IsRegionsLast) return null;
        int sum = 0;
        for (int level = 1; level <= LevelPack.LevelsPerRegion; level++) sum += LevelStars.Of(Config.numRegion, level);
        return sum;
    }

    /// <summary>The play in <see cref="Config"/>, in the log's words: "region 2 level 5", "endless puzzle 17" or "the daily puzzle of 2027-01-03".</summary>
    public static string Describe() =>
        Config.IsDaily ? string.Create(CultureInfo.InvariantCulture, $"the daily puzzle of {Config.dailyDay:yyyy-MM-dd}")
        : Config.IsEndless ? string.Create(CultureInfo.InvariantCulture, $"endless puzzle {Config.endlessNumber}")
        : string.Create(CultureInfo.InvariantCulture, $"region {Config.numRegion} level {Config.numLevel}");

    /// <summary>Reports the finish to the analytics service.</summary>
    public static void Report(int stars)
    {
        if (Config.IsDaily) App.Report("Finish_daily", ("day", Daily.DayCode(Config.dailyDay!.Value)), ("puzzle", Config.dailyNumber), ("stars", stars));
        else if (Config.IsEndless) App.Report("Finish_endless", ("band", Config.endlessBand), ("puzzle", Config.endlessNumber), ("stars", stars));
        else App.Report("Finish_level", ("level", Config.numLevel), ("region", Config.numRegion));
    }
}

