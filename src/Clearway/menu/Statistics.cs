using System.Globalization;
using Clearway.Puzzles;

/// <summary>
/// The player's figures, as the statistics screen shows them. Levels completed, stars and perfect marks are read
/// from the levels' own keys, so progress made before the game began to count anything else is in them; the other
/// figures are counted as play goes (<see cref="Counters"/>) and start at 0 for play before that.
/// </summary>
public sealed record Statistics(
    int LevelsCompleted, int Stars, int PerfectMarks,
    int PlaySeconds, int MovesMade, int HintsUsed,
    IReadOnlyList<int> EndlessSolved, int EndlessStreak, int EndlessBestStreak,
    int DailySolved, int DailyStreak, int DailyBestStreak)
{
    /// <summary>Levels in the pack, over every region.</summary>
    public const int Levels = LevelPack.Regions * LevelPack.LevelsPerRegion;

    /// <summary>The figures as the store holds them, the daily streak as it stands on <paramref name="today"/>.</summary>
    public static Statistics Read(DateOnly today)
    {
        int completed = 0, stars = 0, perfect = 0;
        for (int r = 1; r <= LevelPack.Regions; r++)
            for (int l = 1; l <= LevelPack.LevelsPerRegion; l++)
            {
                int s = LevelStars.Of(r, l);
                if (s > 0) completed++;
                stars += s;
                if (LevelProgress.IsPerfect(r, l)) perfect++;
            }
        var endless = Enumerable.Range(0, Endless.Bands.Count).Select(Endless.SolvedIn).ToArray();
        return new Statistics(completed, stars, perfect,
            Counters.Read(PreferenceKeys.PlaySeconds), Counters.Read(PreferenceKeys.MovesMade), Counters.Read(PreferenceKeys.HintsUsed),
            endless, Endless.Streak, Endless.BestStreak,
            Daily.Stored.Solved, Daily.StreakOn(today), Daily.BestStreak);
    }

    /// <summary>Time played as a player reads it: "45 s", "12 min", "3 h 05 min".</summary>
    public static string Duration(int seconds) =>
        seconds < 60 ? string.Create(CultureInfo.InvariantCulture, $"{seconds} s")
        : seconds < 3600 ? string.Create(CultureInfo.InvariantCulture, $"{seconds / 60} min")
        : string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600} h {seconds / 60 % 60:00} min");

    /// <summary>A count with its thousands marked: "1,204".</summary>
    public static string Count(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>A figure out of a whole: "37 / 512".</summary>
    public static string OutOf(int n, int whole) => Count(n) + " / " + Count(whole);

    /// <summary>A streak with the best beside it: "3 · best 7".</summary>
    public static string Streak(int now, int best) => Count(now) + " · best " + Count(best);
}
