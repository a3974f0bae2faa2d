using System.Numerics;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>
/// The statistics: kept in the preference store as play goes, read back by the next start, shown on their screen;
/// a damaged figure reads as 0 and is put right by its next change.
/// </summary>
public sealed class StatisticsTests : InstallationTest
{
    private static readonly DateOnly Today = new(2027, 3, 9);

    public StatisticsTests()
    {
        // Level 3: one upright block in the main block's way, one move. Level 4: two in its way and one aside, two moves.
        WriteLevel(3, "4 2 1 1 2\n2 1 0 0 2");
        WriteLevel(4, "4 2 1 1 2\n2 1 0 0 2\n1 0 0 0 3\n3 4 1 0 2");
        WriteResource(Path.Combine("Levels", LevelIndex.FileName), "3 1\n4 2\n"u8.ToArray());
        WriteResource(PuzzlePool.FileName, EndlessFixtures.Pool());
    }

    private GameTest Run(bool tutorialDone = true)
    {
        var t = base.Run();
        t.Host.Driver.MaxDelta = float.PositiveInfinity;
        if (tutorialDone) t.Host.Preferences.SetInt(Spotlight.TutorialDoneKey, 1);
        Daily.Clock = () => Today;
        return t;
    }

    private static Game Play(GameTest t)
    {
        t.Host.LoadScene(GameScene.Name);
        t.Host.Steps(2);
        return Game.instance!;
    }

    private static void Drag(GameTest t, SlideObject block, float dy)
    {
        var at = block.Transform.Position;
        t.Host.Press(at);
        t.Host.Step();
        t.Host.Move(at + new Vector3(0, dy, 0));
        t.Host.Step();
        t.Host.Release();
        t.Host.Steps(2);
    }

    private static void Finish(GameTest t) => GameSetup.Finish(t.Runtime, CommandLine.Parse([], out _)!, 0);

    [Fact]
    public void A_session_s_figures_are_kept_as_they_happen_and_a_later_start_reads_them_with_the_earlier_progress()
    {
        int seconds = 0;
        using (var t = Run())
        {
            // A returning player: stars and a perfect mark from before the game counted anything else.
            t.Host.Preferences.SetInt(PreferenceKeys.Stars(1, 5), 2);
            t.Host.Preferences.SetInt(PreferenceKeys.Stars(2, 3), 3);
            t.Host.Preferences.SetInt(PreferenceKeys.Perfect(2, 3), 1);

            // Level 3: a move that leaves the way shut, taken back, and a restart after 3 s.
            Config.PlayLevel(1, 3);
            var game = Play(t);
            t.Host.Step(3f);
            Drag(t, game.slideObjects.Single(b => !b.isMain), 1f);
            Assert.True(game.Undo());
            seconds += (int)game.Elapsed;
            game.RestartLevel();

            // Again: 10 s, a pause of a minute, 5 s, and the move that frees the way; solved in its fewest moves.
            t.Host.Step(10f);
            t.Host.Pause();
            t.Host.Step(60f);
            t.Host.Resume();
            PlayPause.Instance!.Resume(); // the pause a focus loss opened waits for the player
            t.Host.Step(5f);
            EndlessFixtures.FreeTheWay(t.Host, game);
            Assert.True(t.Host.StepUntil(() => game.IsLevelOver, 600));
            Assert.InRange(game.Elapsed, 16.5f, 17.5f); // the pause left out
            seconds += (int)game.Elapsed;

            // Level 4 with a hint (it takes the block aside), two moves.
            game.NextLevel();
            t.Host.Step();
            t.Runtime.Random = new FixedRandom(game.slideObjects.FindIndex(b => b.num == 4));
            game.Hint();
            Drag(t, game.slideObjects.Single(b => b.num == 2), 2f);
            Drag(t, game.slideObjects.Single(b => b.num == 3), 3f);
            Assert.True(t.Host.StepUntil(() => game.IsLevelOver, 600));
            seconds += (int)game.Elapsed;

            // An endless puzzle and the daily puzzle, one move each; the daily left in the middle of a replay adds its time.
            var puzzle = Endless.Visit(0, out int number);
            Config.PlayEndless(0, puzzle, number);
            game.LoadLevel(0);
            EndlessFixtures.FreeTheWay(t.Host, game);
            Assert.True(t.Host.StepUntil(() => game.IsLevelOver, 600));
            seconds += (int)game.Elapsed;
            var daily = Daily.Deal(Today, out int entry);
            Config.PlayDaily(Today, daily, entry);
            game.LoadLevel(0);
            EndlessFixtures.FreeTheWay(t.Host, game);
            Assert.True(t.Host.StepUntil(() => game.IsLevelOver, 600));
            seconds += (int)game.Elapsed;
            game.RestartLevel();
            t.Host.Step(4f);
            seconds += (int)game.Elapsed;
            Finish(t);
        }

        using (var fresh = SqlitePreferenceStore.Open(Data))
        {
            Assert.Equal(seconds, fresh.GetInt(PreferenceKeys.PlaySeconds));
            Assert.Equal(6, fresh.GetInt(PreferenceKeys.MovesMade)); // the move taken back was made all the same
            Assert.Equal(1, fresh.GetInt(PreferenceKeys.HintsUsed));
            Assert.Equal(1, fresh.GetInt(PreferenceKeys.DailySolved));
        }

        using (var t = Run())
        {
            var f = Statistics.Read(Today);
            Assert.Equal((4, 2 + 3 + 3 + 3, 2), (f.LevelsCompleted, f.Stars, f.PerfectMarks));
            Assert.Equal((seconds, 6, 1), (f.PlaySeconds, f.MovesMade, f.HintsUsed));
            Assert.Equal([1, 0, 0, 0], f.EndlessSolved);
            Assert.Equal((1, 1), (f.EndlessStreak, f.EndlessBestStreak));
            Assert.Equal((1, 1, 1), (f.DailySolved, f.DailyStreak, f.DailyBestStreak));

            t.Host.LoadScene(StatisticsScene.Name);
            t.Host.Step();
            string Figure(string row) => t.Runtime.FindObject(row + "Figure")!.GetComponent<TextLabel>()!.Text;
            Assert.Equal("4 / 512", Figure("Levels completed"));
            Assert.Equal("11 / 1,536", Figure("Stars"));
            Assert.Equal("2 / 512", Figure("Perfect marks"));
            Assert.Equal(Statistics.Duration(seconds), Figure("Time played"));
            Assert.Equal("1", Figure("Easy puzzles solved"));
            Assert.Equal("1 · best 1", Figure("Daily streak"));
            t.Host.PressKey(Key.Escape);
            t.Host.Step();
            Assert.Equal(MainMenuScene.Name, t.Runtime.Scenes.ActiveName);
        }
    }

    [Theory]
    [InlineData(45, "45 s")]
    [InlineData(60, "1 min")]
    [InlineData(3599, "59 min")]
    [InlineData(3600, "1 h 00 min")]
    [InlineData(11_530, "3 h 12 min")]
    [InlineData(Counters.Max, "277777 h 46 min")]
    public void Time_played_reads_in_seconds_minutes_or_hours(int seconds, string shown) =>
        Assert.Equal(shown, Statistics.Duration(seconds));

    // What stands under a figure's key: a number, or a text.
    [Theory]
    [InlineData(PreferenceKeys.MovesMade, -5, null)]
    [InlineData(PreferenceKeys.MovesMade, 2_000_000_000, null)]
    [InlineData(PreferenceKeys.MovesMade, null, "lots")]
    [InlineData(PreferenceKeys.PlaySeconds, int.MinValue, null)]
    [InlineData("EndlessEasySolved", -1, null)]
    [InlineData(PreferenceKeys.DailyStreak, null, "")]
    public void A_damaged_figure_reads_as_0_with_one_line_and_its_next_change_writes_the_right_value(string key, int? number, string? text)
    {
        // Written as they stand, by a store without the game's merge rules (a count never merges below 0).
        using (var raw = SqlitePreferenceStore.Open(Data))
        {
            if (number is int n) raw.SetInt(key, n);
            else raw.SetString(key, text!);
        }
        using (var t = Run())
        {
            Assert.Equal(0, Counters.Read(key));
            Assert.Equal(0, Counters.Read(key));
            Assert.Single(t.Log.Infos, l => l.Contains($"'{key}'", StringComparison.Ordinal) && l.Contains("reads as 0", StringComparison.Ordinal));
            t.Host.LoadScene(StatisticsScene.Name);
            t.Host.Step();
            Assert.DoesNotContain(t.Runtime.FindAll<TextLabel>(), l => l.Text.Contains("-", StringComparison.Ordinal) || l.Text.Contains("lots", StringComparison.Ordinal) || l.Text.Contains("2,000,000,000", StringComparison.Ordinal));
            if (key == PreferenceKeys.DailyStreak) Counters.Set(key, 2);
            else Counters.Add(key, 2);
            Finish(t);
        }
        using var fresh = SqlitePreferenceStore.Open(Data, PreferenceKeys.RuleOf);
        Assert.Equal(2, fresh.GetInt(key, -1));
    }
}
