using System.Globalization;
using Clearway.Puzzles;

/// <summary>How the play screen writes times: the clock above the board, the time on the end panel and the next star deadline.</summary>
public static class ClockText
{
    // The texts of the first hour, made once: the clock shows a new one every second, and a play frame allocates nothing.
    private static string[]? firstHour;

    private static readonly string ThreeStarDeadline = "★★★ " + Format(LevelClock.ThreeStarSeconds);
    private static readonly string TwoStarDeadline = "★★ " + Format(LevelClock.TwoStarSeconds);

    /// <summary>Whole seconds as minutes:seconds (1:05), and as hours:minutes:seconds from an hour on (1:02:05).</summary>
    public static string Format(float seconds)
    {
        int s = Math.Max((int)seconds, 0);
        if (s < 3600)
        {
            firstHour ??= Enumerable.Range(0, 3600).Select(i => string.Create(CultureInfo.InvariantCulture, $"{i / 60}:{i % 60:00}")).ToArray();
            return firstHour[s];
        }
        return string.Create(CultureInfo.InvariantCulture, $"{s / 3600}:{s / 60 % 60:00}:{s % 60:00}");
    }

    /// <summary>
    /// The next star deadline still ahead after <paramref name="elapsed"/> seconds: "★★★ 1:30" before 90 s,
    /// "★★ 2:00" before 120 s, then nothing. A deadline that has come is gone from the screen.
    /// </summary>
    public static string Deadline(float elapsed) =>
        elapsed < LevelClock.ThreeStarSeconds ? ThreeStarDeadline : elapsed < LevelClock.TwoStarSeconds ? TwoStarDeadline : "";
}
