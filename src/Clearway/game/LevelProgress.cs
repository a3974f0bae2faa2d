using System.Globalization;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>What a finished level leaves in the preference store, and what the end panel and the analytics say of it.</summary>
public static class LevelProgress
{
    /// <summary>
    /// Keeps a finish of the play in <see cref="Config"/> with <paramref name="stars"/> in <paramref name="moves"/>:
    /// for a level of a region the best rating under its star key (a slower replay must not take away stars the
    /// player has earned) and the fewest moves; for an endless puzzle, which has no star key, the count solved and
    /// the streak. Returns the level's fewest moves including this finish, or none, and whether an endless streak
    /// is now longer than any before.
    /// </summary>
    public static (int? Best, bool BestStreak) Keep(int stars, int moves, bool hintUsed)
    {
        if (Config.IsEndless) return (null, Endless.Solved(Config.endlessBand));
        string key = PreferenceKeys.Stars(Config.numRegion, Config.numLevel);
        Prefs.SetInt(key, Math.Max(stars, Prefs.GetInt(key)));
        return (KeepBest(moves, hintUsed), false);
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
    public static bool IsRegionsLast => !Config.IsEndless && Config.numLevel == LevelPack.LevelsPerRegion;

    /// <summary>The level's stars summed over a region, once its last level is finished; null before.</summary>
    public static int? RegionStars()
    {
        if (!IsRegionsLast) return null;
        int sum = 0;
        for (int level = 1; level <= LevelPack.LevelsPerRegion; level++) sum += LevelStars.Of(Config.numRegion, level);
        return sum;
    }

    /// <summary>The play in <see cref="Config"/>, in the log's words: "region 2 level 5" or "endless puzzle 17".</summary>
    public static string Describe() => Config.IsEndless
        ? string.Create(CultureInfo.InvariantCulture, $"endless puzzle {Config.endlessNumber}")
        : string.Create(CultureInfo.InvariantCulture, $"region {Config.numRegion} level {Config.numLevel}");

    /// <summary>Reports the finish to the analytics service.</summary>
    public static void Report(int stars)
    {
        if (Config.IsEndless) App.Report("Finish_endless", ("band", Config.endlessBand), ("puzzle", Config.endlessNumber), ("stars", stars));
        else App.Report("Finish_level", ("level", Config.numLevel), ("region", Config.numRegion));
    }
}
