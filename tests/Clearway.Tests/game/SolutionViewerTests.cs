using System.Numerics;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>
/// The solution viewer over the play scene: the solver's shortest way, replayed from the level's start on a board
/// of its own; showing it is no play and leaves the screen under it as it was.
/// </summary>
public sealed class SolutionViewerTests : PlayTest
{
    private SolutionViewer Viewer => SolutionViewer.Instance!;

    private void Hit(Key key)
    {
        Host.PressKey(key);
        Host.Step();
    }

    /// <summary>Level 1 of region 1, two moves, won by dragging both blocks out of the main block's row; the panel opens.</summary>
    private Game WinLevel()
    {
        WriteText("index.txt", "1 2\n");
        WriteLevel(1, MainAt(1), V(3, 1), V(4, 0, 3), H(2, 4));
        var game = StartGame();
        Drag(Block(2), 0f, 2f);
        Drag(Block(3), 0f, 3f);
        Assert.True(Host.StepUntil(() => game.IsLevelOver, 600));
        Host.Steps(30);
        return game;
    }

    [Fact]
    public void From_the_end_panel_the_solution_plays_on_its_own_board_and_closing_brings_the_panel_back_untouched()
    {
        var game = WinLevel();
        var stored = Host.Preferences.Snapshot();
        int events = Host.Analytics.Events.Count;
        var solution = Runtime.FindObject("Solution")!.GetComponent<UiButton>()!;
        Host.Tap(solution);

        Assert.True(SolutionViewer.IsOpen);
        // The screen under it is hidden whole: the panel, the play screen's buttons; the play board takes nothing.
        Assert.False(game.EndLevelObj!.ActiveInHierarchy);
        Assert.False(Runtime.FindObject("Back")!.ActiveInHierarchy);
        Assert.True(game.IsAsking);
        Assert.Equal((0, 2), (Viewer.Step, Viewer.Moves));
        Assert.Equal(new Vector3(3, 1, 0), Viewer.BlockAt(1)); // the level's start, not the board as it was won

        Host.Tap(Runtime.FindObject("PlaySolution")!.GetComponent<UiButton>()!);
        Assert.True(Viewer.IsPlaying);
        Assert.Equal("Stop", Viewer.playCaption!.Text);
        Assert.True(Host.StepUntil(() => Viewer.IsMainOut, 600));
        Host.Step();
        Assert.False(Viewer.IsPlaying);
        Assert.True(Viewer.BlockAt(Viewer.MainIndex).X >= SolutionViewer.RunOffX);

        Hit(Key.Escape);
        Assert.False(SolutionViewer.IsOpen);
        Assert.True(SolutionViewer.ClosedThisFrame);
        Assert.True(game.EndLevelObj!.ActiveInHierarchy);
        Assert.True(Runtime.FindObject("Back")!.ActiveInHierarchy);
        Assert.Equal(GameScene.Name, Runtime.Scenes.ActiveName); // the Esc that closed it went no further
        Assert.DoesNotContain(Runtime.FindAll<SpriteRenderer>(), r => r.SceneObject.Name.StartsWith("SolutionBlock", StringComparison.Ordinal) && !r.IsDestroyed && r.SceneObject.ActiveInHierarchy);

        // No solve, no level end, no star: only the flag that the next completion earns no mark.
        var now = Host.Preferences.Snapshot();
        Assert.Equal(1, now["Region1Level1SolutionShown"]);
        Assert.Equal(stored.Where(kv => kv.Key != "Region1Level1SolutionShown").OrderBy(kv => kv.Key),
            now.Where(kv => kv.Key != "Region1Level1SolutionShown").OrderBy(kv => kv.Key));
        Assert.DoesNotContain(Host.Analytics.Events.Skip(events), e => e.Name.StartsWith("Finish", StringComparison.Ordinal) || e.Name.StartsWith("Load", StringComparison.Ordinal));
        Assert.Single(Host.Analytics.Events.Skip(events), e => e.Name == "Show_solution");
    }

    [Fact]
    public void The_arrows_step_back_and_on_and_the_keyboard_reaches_its_buttons()
    {
        WinLevel();
        Assert.True(SolutionViewer.Open());
        Host.Step();

        var first = Solver.Solve(LevelReader.Parse(string.Join("\n", MainAt(1), V(3, 1), V(4, 0, 3), H(2, 4))).ToBoard()).Path[0];
        Hit(Key.Right);
        Host.Steps(30);
        Assert.Equal(1, Viewer.Step);
        Assert.Equal(new Vector3(first.ToX, first.ToY, 0), Viewer.BlockAt(first.BlockIndex));
        Hit(Key.Right);
        Hit(Key.Right); // past the last move: nothing more
        Assert.Equal(2, Viewer.Step);
        Assert.False(Viewer.stepOn!.Interactable);
        Hit(Key.Left);
        Hit(Key.Left);
        Hit(Key.Left);
        Host.Steps(30);
        Assert.Equal(0, Viewer.Step);
        Assert.Equal(new Vector3(first.FromX, first.FromY, 0), Viewer.BlockAt(first.BlockIndex));
        Assert.Equal(new Vector3(1, 2, 0), Viewer.BlockAt(Viewer.MainIndex)); // back in, from its run-off

        // Tab starts on play and goes round the viewer's buttons only (step back has nothing to do at the start);
        // Enter presses the one shown.
        var focus = Runtime.Focus;
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            Hit(Key.Tab);
            seen.Add(((Component)focus.Current!).SceneObject.Name);
        }
        Assert.Equal("PlaySolution StepOn SolutionBack PlaySolution", string.Join(" ", seen));
        Hit(Key.Enter);
        Assert.True(Viewer.IsPlaying);
        Hit(Key.Enter);
        Assert.False(Viewer.IsPlaying);
    }

    [Fact]
    public void Opened_during_play_the_board_under_it_takes_no_press_and_no_key()
    {
        WriteLevel(1, MainAt(1), V(3, 1), V(4, 0, 3), H(2, 4));
        var game = StartGame();
        Assert.True(SolutionViewer.Open());
        Host.Step();

        var block = Block(2);
        Drag(block, 0f, 2f);
        Hit(Key.Tab);
        Hit(Key.Up);
        Assert.Equal((3, 1), (block.x, block.y));
        Assert.Equal(0, game.numSteps);

        Viewer.Close();
        Drag(block, 0f, 2f);
        Assert.Equal((3, 3), (block.x, block.y));
    }

    [Fact]
    public void A_level_with_no_way_out_shows_no_solution_and_says_why()
    {
        WriteLevel(1, MainAt(1), V(3, 0, 3), V(3, 3, 3));
        StartGame();
        Assert.False(SolutionViewer.Open());
        Assert.False(SolutionViewer.IsOpen);
        Assert.Contains(Log.Infos, l => l.Contains("No solution can be shown for region 1 level 1: no way leads out", StringComparison.Ordinal));
        Assert.False(Host.Preferences.HasKey("Region1Level1SolutionShown"));
    }
}
