using System.Numerics;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>
/// Leaving an unsolved endless puzzle: the question before a running streak ends, its answers, and quitting the game
/// instead, which keeps the puzzle and the streak for the next visit. Runs share a data folder, as starts of one
/// installation do.
/// </summary>
public sealed class EndlessLeaveTests : InstallationTest
{
    public EndlessLeaveTests() => WriteResource(PuzzlePool.FileName, EndlessFixtures.Pool());

    private GameTest Start(int streak = -1)
    {
        var t = Run();
        if (streak >= 0)
        {
            t.Host.Preferences.SetInt(PreferenceKeys.EndlessStreak, streak);
            t.Host.Preferences.SetInt(PreferenceKeys.EndlessBestStreak, Math.Max(streak, 5));
        }
        return t;
    }

    /// <summary>From the choice of difficulty into the easy one, as a tap does; returns the puzzle dealt.</summary>
    private static string Visit(GameTest t)
    {
        t.Host.LoadScene(EndlessScene.Name);
        t.Host.Step();
        var at = t.Runtime.FindObject("Easy")!.Transform.Position;
        t.Host.Press(at);
        t.Host.Step();
        t.Host.Release();
        t.Host.Steps(30);
        Assert.Equal(GameScene.Name, t.Runtime.Scenes.ActiveName);
        return PuzzlePool.Picture(Game.instance!.CurrentBoard()!);
    }

    private static void PressKey(GameTest t, Key key)
    {
        t.Host.PressKey(key);
        t.Host.Step();
    }

    private static LeaveQuestion Question(GameTest t) => Game.instance!.leaveQuestion!;

    [Theory]
    // The streak running, what the player does, whether the game asks, whether the puzzle is left.
    [InlineData(3, "Esc, Leave", true, true)]
    [InlineData(3, "back, Leave", true, true)]
    [InlineData(3, "Esc, Stay", true, false)]
    [InlineData(3, "Esc, Enter", true, false)]  // the keyboard is on Stay
    [InlineData(3, "Esc, Esc", true, false)]    // a second Esc stays
    [InlineData(0, "Esc", false, true)]         // no streak to lose: nothing to ask
    [InlineData(0, "back", false, true)]
    public void Leaving_an_unsolved_puzzle_asks_first_while_a_streak_runs_and_leaving_ends_the_streak(int streak, string actions, bool asks, bool left)
    {
        using var t = Start(streak);
        string puzzle = Visit(t);
        var game = Game.instance!;
        bool asked = false;
        foreach (var a in actions.Split(", "))
        {
            switch (a)
            {
                case "Esc": PressKey(t, Key.Escape); break;
                case "Enter": PressKey(t, Key.Enter); break;
                case "back": t.Host.Tap(t.Runtime.FindObject("Back")!.GetComponent<UiButton>()!); break;
                case "Leave": t.Host.Tap(Question(t).leave!); break;
                case "Stay": t.Host.Tap(Question(t).stay!); break;
            }
            t.Host.Step();
            if (t.Runtime.Scenes.ActiveName == GameScene.Name && Question(t).IsOpen)
            {
                asked = true;
                var body = t.Runtime.FindObject("QuestionBody")!.GetComponent<UiText>()!;
                Assert.Equal("Leave this puzzle?", t.Runtime.FindObject("QuestionTitle")!.GetComponent<UiText>()!.Text);
                Assert.Equal($"Your streak of {streak} ends.", body.Text);
                Assert.Same(Question(t).stay, t.Runtime.Focus.Current);
                Assert.True(t.Runtime.Focus.Shown);
            }
        }

        Assert.Equal(asks, asked);
        Assert.Equal(left ? EndlessScene.Name : GameScene.Name, t.Runtime.Scenes.ActiveName);
        Assert.Equal(left ? 0 : streak, t.Host.Preferences.GetInt(PreferenceKeys.EndlessStreak));
        if (!left)
        {
            // Still the same puzzle, in play again: the board takes the pointer.
            Assert.False(game.IsAsking);
            Assert.Equal(puzzle, PuzzlePool.Picture(game.CurrentBoard()!));
            var blocker = game.slideObjects.Single(b => !b.isMain);
            t.Host.Press(blocker.Transform.Position);
            t.Host.Step();
            Assert.Same(blocker, game.selectedObject);
            return;
        }
        // Given up: the next visit deals another.
        Assert.NotEqual(puzzle, Visit(t));
    }

    [Fact]
    public void While_the_question_is_up_the_board_and_its_buttons_take_nothing()
    {
        using var t = Start(streak: 2);
        Visit(t);
        var game = Game.instance!;
        var blocker = game.slideObjects.Single(b => !b.isMain);
        PressKey(t, Key.Escape);
        Assert.True(game.IsAsking);

        t.Host.Press(blocker.Transform.Position);
        t.Host.Step();
        t.Host.Move(blocker.Transform.Position + new Vector3(0, 2, 0));
        t.Host.Step();
        t.Host.Release();
        t.Host.Steps(2);
        foreach (var k in new[] { Key.R, Key.H, Key.Tab, Key.Up }) PressKey(t, k);

        Assert.Equal(0, game.numSteps);
        Assert.Null(game.selectedObject);
        Assert.Equal(Game.HintsPerLevel, game.HintCounts);
        Assert.Equal(2, game.slideObjects.Count);
        Assert.False(Hint.Instance!.button!.Interactable);
        Assert.False(t.Runtime.FindObject("RestartLevel")!.GetComponent<UiButton>()!.Interactable);
        Assert.True(game.IsAsking);
        // Tab went round the question's own two buttons.
        Assert.Contains(t.Runtime.Focus.Current, new object?[] { Question(t).stay, Question(t).leave });
    }

    [Theory]
    [InlineData("game end")]
    [InlineData("engine end")]
    public void Quitting_keeps_the_unsolved_puzzle_and_the_streak_for_the_next_visit_of_its_difficulty(string road)
    {
        string puzzle;
        using (var t = Start(streak: 4))
        {
            puzzle = Visit(t);
            if (road == "game end") GameSetup.Finish(t.Runtime, CommandLine.Parse([], out _)!, 0);
        }
        using (var again = Start())
        {
            // A visit to another difficulty leaves the kept one alone.
            again.Host.LoadScene(EndlessScene.Name);
            again.Host.Step();
            Assert.Equal("Streak: 4 · Best streak: 5", again.Runtime.FindObject("Streak")!.GetComponent<TextLabel>()!.Text);
            Endless.Visit(1, out _);
            Assert.Equal(4, again.Host.Preferences.GetInt(PreferenceKeys.EndlessStreak));

            Assert.Equal(puzzle, Visit(again));
            var game = Game.instance!;
            EndlessFixtures.FreeTheWay(again.Host, game);
            again.Host.Steps(200);
            Assert.True(game.IsLevelOver);
            Assert.Equal(5, again.Host.Preferences.GetInt(PreferenceKeys.EndlessStreak));
            Assert.Equal("Streak: 5 · Best streak: 5", game.bestText!.Text);
        }
    }

    [Fact]
    public void The_region_screen_shows_the_running_streak_beside_the_best()
    {
        using var t = Start(streak: 3);
        t.Host.LoadScene(RegionSelectScene.Name);
        t.Host.Step();
        Assert.Equal("Fresh puzzles · streak 3, best 5", t.Runtime.FindAll<OpenEndless>().Single().detail!.Text);
    }

    [Fact]
    public void Endless_play_is_reported_by_difficulty_and_puzzle_number_with_no_region_or_level()
    {
        using var t = Start();
        Visit(t);
        var game = Game.instance!;
        int number = Config.endlessNumber;
        Assert.InRange(number, 1, 8);
        // A hint needs more than three blocks: the board is given two more that stand clear of the way.
        Config.PlayEndless(0, new PoolPuzzle(LevelReader.Parse("4 2 1 1 2\n3 1 0 0 2\n0 0 0 0 2\n1 5 1 0 2").ToBoard(), 5), number);
        game.RestartLevel();
        t.Host.Step();
        t.Runtime.Random = new FixedRandom(2); // the hint takes the block of line 3, away from the way
        t.Host.Tap(Hint.Instance!.button!);
        EndlessFixtures.FreeTheWay(t.Host, game, game.slideObjects.Single(b => !b.isMain && b.type == SlideObject.eType.Vertical && b.x == 2));
        t.Host.Steps(200);

        var events = t.Host.Analytics.Events.Where(e => e.Name is "LoadEndless" or "Click_hint" or "Finish_endless").ToList();
        Assert.Equal(new[] { "LoadEndless", "LoadEndless", "Click_hint", "Finish_endless" }, events.Select(e => e.Name));
        Assert.All(events, e =>
        {
            Assert.Equal((0, number), ((int)e.Parameters["band"], (int)e.Parameters["puzzle"]));
            Assert.False(e.Parameters.ContainsKey("region"));
            Assert.False(e.Parameters.ContainsKey("level"));
        });
        Assert.DoesNotContain(t.Host.Analytics.Events, e => e.Name is "LoadLevel" or "Finish_level");
    }
}
