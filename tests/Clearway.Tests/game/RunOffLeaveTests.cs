using System.Numerics;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>
/// A level left while its main block runs off, by each road out of the play scene: the solve is kept, rated as if
/// the run-off had been waited for, and it is on disk when another store opens the data folder afterwards.
/// </summary>
public sealed class RunOffLeaveTests : InstallationTest
{
    public RunOffLeaveTests()
    {
        // Level 3 of region 1: the main block at x = 1 (its run-off takes 1.8 s), an upright block at x = 3 in its way.
        WriteLevel(3, "4 2 1 1 2\n2 1 0 0 2");
        WriteResource(PuzzlePool.FileName, EndlessFixtures.Pool());
    }

    [Theory]
    // Road out, seconds played before the freeing drop, seconds of the run-off seen before leaving, stars.
    [InlineData("wait", 10f, 0f, 3)]
    [InlineData("Esc", 10f, 0.05f, 3)]
    [InlineData("back button", 10f, 0.5f, 3)]
    [InlineData("scene change", 10f, 0.5f, 3)]
    [InlineData("game end", 10f, 0.05f, 3)]
    [InlineData("engine end", 10f, 0.5f, 3)]
    // The run-off ends past the three-star deadline: leaving before it earns no more than waiting does.
    [InlineData("wait", 88.6f, 0f, 2)]
    [InlineData("Esc", 88.6f, 0.05f, 2)]
    [InlineData("back button", 88.6f, 0.5f, 2)]
    [InlineData("scene change", 88.6f, 0.05f, 2)]
    [InlineData("game end", 88.6f, 0.5f, 2)]
    [InlineData("engine end", 88.6f, 0.05f, 2)]
    public void A_level_left_during_its_run_off_is_rated_as_if_waited_for_and_reaches_the_disk(string road, float before, float seen, int stars)
    {
        using (var t = Open())
        {
            Config.PlayLevel(1, 3);
            var game = Start(t);
            t.Host.Step(before);
            EndlessFixtures.FreeTheWay(t.Host, game);
            Assert.True(game.IsRunningOff);
            if (seen > 0f) t.Host.Step(seen);
            Assert.False(game.IsLevelOver);

            Leave(t, road);

            if (road == "game end")
            {
                // The game's end has flushed the store: the file holds the stars before anything is closed.
                var stored = SqlitePreferenceStore.ReadStored(Data);
                Assert.Equal(stars, stored["Region1Level3"]);
            }
            if (road != "engine end") Assert.Single(t.Host.Analytics.Events, e => e.Name == "Finish_level");
        }

        using var fresh = SqlitePreferenceStore.Open(Data);
        Assert.Equal(stars, fresh.GetInt("Region1Level3"));
        Assert.Equal(1, fresh.GetInt("Region1Level3BestMoves"));
    }

    [Theory]
    [InlineData("Esc")]
    [InlineData("game end")]
    public void An_endless_puzzle_left_during_its_run_off_counts_as_solved_and_the_streak_goes_on(string road)
    {
        using (var t = Open())
        {
            t.Host.Preferences.SetInt(PreferenceKeys.EndlessStreak, 4);
            var puzzle = Endless.Visit(0, out int number);
            Config.PlayEndless(0, puzzle, number);
            var game = Start(t);
            EndlessFixtures.FreeTheWay(t.Host, game);
            t.Host.Step(0.3f);
            Leave(t, road);
            Assert.DoesNotContain(t.Runtime.FindAll<LeaveQuestion>(), q => q.IsOpen);
        }

        using var fresh = SqlitePreferenceStore.Open(Data);
        Assert.Equal((1, 5, 0), (fresh.GetInt(PreferenceKeys.EndlessSolved("Easy")), fresh.GetInt(PreferenceKeys.EndlessStreak), fresh.GetInt(PreferenceKeys.EndlessOpen("Easy"))));
    }

    private GameTest Open()
    {
        var t = Run();
        t.Host.Driver.MaxDelta = float.PositiveInfinity;
        t.Host.Preferences.SetInt(Spotlight.TutorialDoneKey, 1);
        t.Runtime.Scenes.Register("Elsewhere", static () => { });
        return t;
    }

    private static Game Start(GameTest t)
    {
        t.Host.LoadScene(GameScene.Name);
        t.Host.Steps(2);
        return Game.instance!;
    }

    private static void Leave(GameTest t, string road)
    {
        switch (road)
        {
            case "wait": t.Host.Steps(150); break;
            case "Esc": t.Host.PressKey(Key.Escape); t.Host.Step(); break;
            case "back button": t.Host.Tap(t.Runtime.FindObject("Back")!.GetComponent<UiButton>()!); break;
            case "scene change": App.LoadScene("Elsewhere"); t.Host.Step(); break;
            // Quitting and closing the window both end the run through the game's finish, before anything is closed.
            case "game end": App.Quit(); GameSetup.Finish(t.Runtime, CommandLine.Parse([], out _)!, 0); break;
            // An engine torn down without the game's finish still keeps the solve: the store's own end writes it.
            case "engine end": break;
            default: throw new ArgumentException(road);
        }
        if (road is "Esc" or "back button") Assert.NotEqual(GameScene.Name, t.Runtime.Scenes.ActiveName);
    }
}
