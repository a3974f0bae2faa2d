using System.Numerics;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>
/// The daily puzzle: one pool puzzle a day from the date alone, its streak, the main menu's button and the play of
/// it, and a pool that cannot be read.
/// </summary>
public sealed class DailyTests : PlayTest
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "Resources");

    private static readonly Lazy<HashSet<string>> PackPictures = new(() =>
        Enumerable.Range(1, LevelPack.Files)
            .Select(n => PuzzlePool.Picture(LevelReader.Parse(File.ReadAllText(Path.Combine(Shipped, "Levels", n.ToString()))).ToBoard()))
            .ToHashSet());

    private void ShippedPool() => WriteResource(PuzzlePool.FileName, File.ReadAllBytes(Path.Combine(Shipped, PuzzlePool.FileName)));

    private static DateOnly D(string iso) => DateOnly.Parse(iso, System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("2027-01-04", 0)]   // a Monday: easy
    [InlineData("2027-01-05", 1)]   // Tuesday and Wednesday, medium: two days of one difficulty in a row
    [InlineData("2027-01-07", 2)]   // Thursday to Saturday, hard
    [InlineData("2027-01-08", 2)]
    [InlineData("2027-01-09", 2)]   // and Saturday to an expert Sunday
    [InlineData("2027-12-31", 2)]   // over a year's end
    [InlineData("2020-02-29", 2)]   // before the first day of daily puzzles
    [InlineData("2400-02-29", 1)]   // far in the future
    [InlineData("0001-01-01", 0)]   // the ends of the calendar
    [InlineData("9999-12-30", 2)]
    public void A_date_deals_the_same_pool_puzzle_for_everyone_another_than_the_next_day_s_and_never_a_pack_level(string date, int band)
    {
        ShippedPool();
        var day = D(date);
        var puzzle = Daily.Deal(day, out int number);

        Assert.Equal(band, Daily.BandOn(day));
        Assert.InRange(puzzle.Par, Endless.Bands[band].MinMoves, Endless.Bands[band].MaxMoves);
        Assert.DoesNotContain(PuzzlePool.Picture(puzzle.Board), PackPictures.Value);
        // Another player (another seed for endless play, endless play half dealt) gets the same one.
        Host.Preferences.SetInt(PreferenceKeys.EndlessSeed, 977);
        Endless.Deal(band);
        Assert.Equal(number, SameDay(day));
        var next = Daily.Deal(day.AddDays(1), out int nextNumber);
        Assert.NotEqual(number, nextNumber);
        Assert.NotEqual(PuzzlePool.Picture(puzzle.Board), PuzzlePool.Picture(next.Board));
    }

    private static int SameDay(DateOnly day)
    {
        Daily.Deal(day, out int n);
        return n;
    }

    [Fact]
    public void Day_after_day_no_puzzle_comes_back_within_three_years()
    {
        ShippedPool();
        var seen = new Dictionary<int, DateOnly>();
        for (var day = Daily.FirstDay; day < Daily.FirstDay.AddYears(3); day = day.AddDays(1))
        {
            Daily.Deal(day, out int n);
            Assert.False(seen.ContainsKey(n), $"{day}: entry {n} came back from {seen.GetValueOrDefault(n)}");
            seen[n] = day;
        }
    }

    // Stored before (last day solved, streak, best, solved), the day of the solve, whether the date is believable: stored after.
    [Theory]
    [InlineData(0, 0, 0, 0, 740000, true, 740000, 1, 1, 1)]        // the first daily ever
    [InlineData(740000, 3, 5, 9, 740001, true, 740001, 4, 5, 10)]  // the next day goes on with the streak
    [InlineData(740000, 5, 5, 9, 740001, true, 740001, 6, 6, 10)]  // and the best with it
    [InlineData(740000, 3, 5, 9, 740000, true, 740000, 3, 5, 9)]   // the same day again counts nothing
    [InlineData(740000, 3, 5, 9, 740002, true, 740002, 1, 5, 10)]  // a day missed: it starts again, the best stays
    [InlineData(740000, 3, 5, 9, 739990, true, 740000, 3, 5, 9)]   // a clock put back changes nothing
    [InlineData(740000, 3, 5, 9, 740001, false, 740000, 3, 5, 9)]  // nor does a date that cannot be believed
    public void The_streak_counts_days_in_a_row_and_ends_only_when_a_later_day_shows_one_missed(
        int last, int streak, int best, int solved, int day, bool believable, int lastAfter, int streakAfter, int bestAfter, int solvedAfter)
    {
        var after = Daily.After(new Daily.Record(last, streak, best, solved), day, believable);
        Assert.Equal(new Daily.Record(lastAfter, streakAfter, bestAfter, solvedAfter), after);
    }

    // Days from the last solve to today (stored streak 4), and the streak as it stands today.
    [Theory]
    [InlineData("2027-03-10", "2027-03-10", 4)]
    [InlineData("2027-03-10", "2027-03-11", 4)] // today's may still come
    [InlineData("2027-03-10", "2027-03-12", 0)] // yesterday went by without one
    [InlineData("2027-03-10", "2027-03-01", 4)] // a clock put back
    [InlineData("2027-03-10", "2070-01-01", 0)]
    [InlineData("2027-03-10", "2199-01-01", 4)] // a clock that cannot be believed
    public void The_streak_shown_falls_to_0_once_a_day_went_by_but_what_is_stored_waits_for_a_solve(string lastSolved, string today, int shown)
    {
        Host.Preferences.SetInt(PreferenceKeys.DailyLastDay, D(lastSolved).DayNumber);
        Host.Preferences.SetInt(PreferenceKeys.DailyStreak, 4);
        Assert.Equal(shown, Daily.StreakOn(D(today)));
        Assert.Equal(4, Host.Preferences.GetInt(PreferenceKeys.DailyStreak));
    }

    private void Open(string scene)
    {
        Host.LoadScene(scene);
        Host.Step();
    }

    private void TapObject(string name)
    {
        var at = Runtime.FindObject(name)!.Transform.Position;
        Host.Press(at);
        Host.Step();
        Host.Release();
        Host.Step();
        Wait(0.4f);
    }

    [Fact]
    public void The_menu_opens_today_s_puzzle_whose_solve_counts_for_the_day_it_opened_on_whatever_the_clock_says_later()
    {
        WriteResource(PuzzlePool.FileName, EndlessFixtures.Pool());
        var monday = D("2027-03-08");
        Daily.Clock = () => monday;
        Open(MainMenuScene.Name);
        var button = Runtime.FindAll<OpenDaily>().Single();
        Assert.Equal("Monday: Easy · a new one every day", button.detail!.Text);

        TapObject("Daily");
        Assert.Equal(GameScene.Name, Runtime.Scenes.ActiveName);
        Host.Step();
        var game = Game;
        Assert.Equal("Daily puzzle · Easy", game.headingText!.Text);
        Assert.Equal($"Fewest: {Config.dailyPuzzle!.Par}", game.fewestText!.Text);
        var load = Host.Analytics.Events.Single(e => e.Name == "LoadDaily");
        Assert.Equal((20270308, Config.dailyNumber), ((int)load.Parameters["day"], (int)load.Parameters["puzzle"]));

        Daily.Clock = () => monday.AddDays(3); // the clock jumps while the puzzle is open
        EndlessFixtures.FreeTheWay(Host, game);
        Assert.True(Host.StepUntil(() => game.IsLevelOver, 600));
        Assert.Equal(monday.DayNumber, Host.Preferences.GetInt(PreferenceKeys.DailyLastDay));
        Assert.Equal((1, 1, 1), (Host.Preferences.GetInt(PreferenceKeys.DailyStreak), Host.Preferences.GetInt(PreferenceKeys.DailyBestStreak), Host.Preferences.GetInt(PreferenceKeys.DailySolved)));
        Assert.Equal("Daily streak: 1 · Best: 1", game.bestText!.Text); // the streak of the day it counts for
        var finish = Host.Analytics.Events.Single(e => e.Name == "Finish_daily");
        Assert.Equal(20270308, (int)finish.Parameters["day"]);
        Assert.DoesNotContain(Host.Preferences.Snapshot().Keys, k => k.StartsWith("Endless", StringComparison.Ordinal) && k.EndsWith("Solved", StringComparison.Ordinal));

        // Solved again after a restart: nothing more is counted. The panel's next leads back to the menu.
        Daily.Clock = () => monday;
        game.RestartLevel();
        EndlessFixtures.FreeTheWay(Host, game);
        Assert.True(Host.StepUntil(() => game.IsLevelOver, 600));
        Assert.Equal(1, Host.Preferences.GetInt(PreferenceKeys.DailySolved));
        Host.Tap(Runtime.FindObject("Next")!.GetComponent<UiButton>()!);
        Host.Step();
        Assert.Equal(MainMenuScene.Name, Runtime.Scenes.ActiveName);
        Assert.Equal("Solved today · streak 1", Runtime.FindAll<OpenDaily>().Single().detail!.Text);
    }

    [Fact]
    public void A_clock_before_the_first_day_still_deals_and_leaves_the_stored_streak_as_it_stands()
    {
        WriteResource(PuzzlePool.FileName, EndlessFixtures.Pool());
        Host.Preferences.SetInt(PreferenceKeys.DailyLastDay, D("2027-03-08").DayNumber);
        Host.Preferences.SetInt(PreferenceKeys.DailyStreak, 6);
        Host.Preferences.SetInt(PreferenceKeys.DailyBestStreak, 6);
        Host.Preferences.SetInt(PreferenceKeys.DailySolved, 6);
        Daily.Clock = () => D("1999-12-31");
        Open(MainMenuScene.Name);
        TapObject("Daily");
        Host.Step();
        EndlessFixtures.FreeTheWay(Host, Game);
        Assert.True(Host.StepUntil(() => Game.IsLevelOver, 600));

        Assert.Equal((D("2027-03-08").DayNumber, 6, 6, 6), (Host.Preferences.GetInt(PreferenceKeys.DailyLastDay),
            Host.Preferences.GetInt(PreferenceKeys.DailyStreak), Host.Preferences.GetInt(PreferenceKeys.DailyBestStreak), Host.Preferences.GetInt(PreferenceKeys.DailySolved)));
        Assert.Contains(Log.Infos, l => l.Contains("1999-12-31", StringComparison.Ordinal) && l.Contains("the clock is wrong", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(EndlessTests.DamagedPools), MemberType = typeof(EndlessTests))]
    public void A_pool_that_cannot_be_read_greys_the_daily_puzzle_with_its_reason(string damage)
    {
        switch (damage)
        {
            case "garbage": WriteResource(PuzzlePool.FileName, [1, 2, 3]); break;
            case "flipped byte":
                var pool = EndlessFixtures.Pool();
                pool[PuzzlePool.HeaderSize + 5] ^= 0x10;
                WriteResource(PuzzlePool.FileName, pool);
                break;
            case "one band empty": WriteResource(PuzzlePool.FileName, PuzzlePool.Write(EndlessFixtures.EasyFive)); break;
        }
        Open(MainMenuScene.Name);
        var daily = Runtime.FindAll<OpenDaily>().Single();

        Assert.True(daily.button!.isDisable);
        Assert.StartsWith("Unavailable: the puzzle pool", daily.detail!.Text);
        Assert.Contains(damage == "missing" ? Log.Infos : Log.Errors, e => e.Contains(PuzzlePool.FileName, StringComparison.Ordinal));
        TapObject("Daily");
        Assert.Equal(MainMenuScene.Name, Runtime.Scenes.ActiveName);
        TapObject("Play");
        Assert.Equal(RegionSelectScene.Name, Runtime.Scenes.ActiveName);
    }
}
