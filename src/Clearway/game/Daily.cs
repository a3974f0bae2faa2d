using System.Globalization;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>
/// The daily puzzle: one puzzle of the endless pool for each calendar day, picked from the date alone, so every
/// player meets the same one that day (the pool holds no level of the pack). The week grows harder: Monday deals
/// an easy one, Tuesday and Wednesday a medium one, Thursday to Saturday a hard one, Sunday an expert one. Solving
/// it counts once a day; the daily streak is the days solved in a row, and it ends only when a later day's solve
/// shows a day missed. Dates the game cannot believe (before the first day of daily puzzles, or half a century
/// after it) still deal a puzzle but leave every stored figure as it stands.
/// </summary>
public static class Daily
{
    /// <summary>The first day of daily puzzles, earlier than every build of the game: a date before it is a wrong clock.</summary>
    public static readonly DateOnly FirstDay = new(2027, 1, 1);
    /// <summary>The last day the streak believes: a clock past it is wrong, or the game very old.</summary>
    public static readonly DateOnly LastDay = FirstDay.AddYears(50);

    private static readonly Func<DateOnly> LocalClock = () => DateOnly.FromDateTime(DateTime.Now);

    /// <summary>Today's local date. Read once when a daily puzzle opens; tests set a clock of their own.</summary>
    public static Func<DateOnly> Clock { get; set; } = LocalClock;

    public static DateOnly Today => Clock();

    /// <summary>Whether endless play's pool can deal; otherwise <see cref="UnavailableReason"/> says why.</summary>
    public static bool IsAvailable => Endless.IsAvailable;

    public static string? UnavailableReason => Endless.UnavailableReason;

    // The difficulty of each day of the week, Monday first (day number 0, 1 January of the year 1, was a Monday).
    private static readonly int[] WeekBands = [0, 1, 1, 2, 2, 2, 3];

    /// <summary>The difficulty (an index into <see cref="Endless.Bands"/>) the daily puzzle of <paramref name="day"/> has.</summary>
    public static int BandOn(DateOnly day) => WeekBands[day.DayNumber % 7];

    /// <summary>
    /// How many days of <paramref name="day"/>'s difficulty came before it since the calendar began: the days of one
    /// difficulty counted on their own, so the pick below walks its puzzles one after another.
    /// </summary>
    private static int BandDay(DateOnly day)
    {
        int week = day.DayNumber / 7, weekday = day.DayNumber % 7, band = WeekBands[weekday];
        int perWeek = 0, before = 0;
        for (int i = 0; i < WeekBands.Length; i++)
            if (WeekBands[i] == band)
            {
                perWeek++;
                if (i < weekday) before++;
            }
        return week * perWeek + before;
    }

    /// <summary>
    /// Where the puzzle of the <paramref name="bandDay"/>th day of a difficulty stands among its <paramref name="count"/>
    /// puzzles: a fixed stride through them, so two days of it in a row never deal the same puzzle and none comes
    /// again before all of them have been dealt.
    /// </summary>
    public static int IndexOn(int bandDay, int count)
    {
        if (count <= 1) return 0;
        long stride = Stride(count);
        long at = (stride * bandDay + 7919L) % count;
        return (int)(at < 0 ? at + count : at);
    }

    // The golden section of the count, moved on to the nearest number sharing no factor with it: a step of that
    // length visits every puzzle once per round and lands far from the day before.
    private static long Stride(int count)
    {
        long s = Math.Max(1, (long)Math.Round(count * 0.6180339887));
        while (Gcd(s, count) != 1) s++;
        return s % count == 0 ? 1 : s;
    }

    private static long Gcd(long a, long b)
    {
        while (b != 0) (a, b) = (b, a % b);
        return a;
    }

    /// <summary>The daily puzzle of <paramref name="day"/>; <paramref name="number"/> is its entry in the pool, from 1.</summary>
    public static PoolPuzzle Deal(DateOnly day, out int number)
    {
        int band = BandOn(day);
        return Endless.InPoolOrder(band, IndexOn(BandDay(day), Endless.Count(band)), out number);
    }

    /// <summary>Whether the clock's <paramref name="day"/> can be believed for the streak.</summary>
    public static bool IsBelievable(DateOnly day) => day >= FirstDay && day <= LastDay;

    /// <summary>What the store keeps of the daily puzzles: the last day solved, the streak up to it, the best streak, how many were solved.</summary>
    public readonly record struct Record(int LastDay, int Streak, int Best, int Solved);

    /// <summary>
    /// <paramref name="before"/> after the daily puzzle of day number <paramref name="day"/> is solved. The day after
    /// the last one solved goes on with the streak, a later one starts it again at 1; the same day again, an earlier
    /// day (a clock put back) or a day that cannot be believed changes nothing. The best never falls.
    /// </summary>
    public static Record After(Record before, int day, bool believable)
    {
        if (!believable || day <= before.LastDay) return before;
        int streak = before.LastDay > 0 && day == before.LastDay + 1 ? before.Streak + 1 : 1;
        return new Record(day, streak, Math.Max(before.Best, streak), before.Solved + 1);
    }

    public static Record Stored => new(
        Counters.Read(PreferenceKeys.DailyLastDay), Counters.Read(PreferenceKeys.DailyStreak),
        Counters.Read(PreferenceKeys.DailyBestStreak), Counters.Read(PreferenceKeys.DailySolved));

    /// <summary>
    /// The daily puzzle of <paramref name="day"/> is solved: the count, the day and the streaks are kept. True when the
    /// streak is now longer than any before.
    /// </summary>
    public static bool Solved(DateOnly day)
    {
        bool believable = IsBelievable(day);
        if (!believable)
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"The daily puzzle of {day:yyyy-MM-dd} is solved, but that date lies outside {FirstDay:yyyy-MM-dd} to {LastDay:yyyy-MM-dd}: the clock is wrong, and the daily figures stay as they are."));
        var before = Stored;
        var after = After(before, day.DayNumber, believable);
        if (after == before) return false;
        Counters.Set(PreferenceKeys.DailyLastDay, after.LastDay);
        Counters.Set(PreferenceKeys.DailyStreak, after.Streak);
        if (after.Best > before.Best) Counters.Set(PreferenceKeys.DailyBestStreak, after.Best);
        Counters.Add(PreferenceKeys.DailySolved, after.Solved - before.Solved);
        return after.Best > before.Best;
    }

    /// <summary>Whether the daily puzzle of <paramref name="today"/> has been solved.</summary>
    public static bool IsSolvedOn(DateOnly today) => Stored.LastDay == today.DayNumber && today.DayNumber > 0;

    /// <summary>
    /// The streak as it stands on <paramref name="today"/>: the stored one, or 0 once a believable date shows that
    /// the day after the last solve went by without one. The stored streak itself is only changed by a solve.
    /// </summary>
    public static int StreakOn(DateOnly today)
    {
        var r = Stored;
        if (r.LastDay == 0) return 0;
        return IsBelievable(today) && today.DayNumber > r.LastDay + 1 ? 0 : r.Streak;
    }

    public static int BestStreak => Stored.Best;

    /// <summary>The number analytics tell a day by: 20270103 for 3 January 2027.</summary>
    public static int DayCode(DateOnly day) => day.Year * 10000 + day.Month * 100 + day.Day;

    /// <summary>The streak line of the end panel and the statistics: "Daily streak: 3 · Best: 5".</summary>
    public static string StreakLine(DateOnly today) =>
        string.Create(CultureInfo.InvariantCulture, $"Daily streak: {StreakOn(today)} · Best: {BestStreak}");

    internal static void ResetForTests() => Clock = LocalClock;
}
