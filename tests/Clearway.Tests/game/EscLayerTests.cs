/*
 * Drives a hosted game with keys, pad buttons and clicks and checks which layer each closing press
 * takes away. A theory case starts an ordinary or an endless level, then Do plays its
 * space-separated script one word at a time and State turns the open layers into one string to
 * compare. The other tests treat the key list as a layer that keeps input to itself: neither the
 * click that closes it nor a key pressed while it is open may reach the board or a menu. The
 * constructor writes the puzzle pool and creates the key list before a test loads its scene.
 */
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>
/// Esc (and the pad's east button) closes the topmost layer only: the key list, then a question, then the solution
/// over the board, then the screen itself goes back; keys under the key list reach nothing.
/// </summary>
public sealed class EscLayerTests : PlayTest
{
    public EscLayerTests()
    {
        WriteResource(PuzzlePool.FileName, EndlessFixtures.Pool());
        KeyOverlay.Create();
    }

    /// <summary>Where the player stands: the scene, then each layer up, bottom first.</summary>
    private string State()
    {
        var layers = new List<string> { Runtime.Scenes.ActiveName };
        if (SolutionViewer.IsOpen) layers.Add("solution");
        // The question is read only from a game that exists and passes Alive.Is, so State also
        // works once Esc has left the game scene.
        if (Game.instance is { } g && Alive.Is(g) && g.leaveQuestion!.IsOpen) layers.Add("question");
        if (KeyOverlay.IsOpen) layers.Add("keys");
        return string.Join(" ", layers);
    }

    /// <summary>
    /// Plays one word of a script. An unknown word throws, so a misspelt case fails instead of
    /// passing with a step left out.
    /// </summary>
    private void Do(string step)
    {
        switch (step)
        {
            case "F1": Host.PressKey(Key.F1); break;
            case "?": Host.PressKey(Key.Question); break;
            case "Esc": Host.PressKey(Key.Escape); break;
            case "east": Host.PressPad(PadButton.East); break;
            case "select": Host.PressPad(PadButton.Back); break;
            case "Tab": Host.PressKey(Key.Tab); break;
            case "H": Host.PressKey(Key.H); break;
            // Opened by a call, not by input; the assert stops a case from going on without the
            // layer it is about.
            case "solution": Assert.True(SolutionViewer.Open()); break;
            case "click": Host.PressScreen(new System.Numerics.Vector2(20, 900)); Host.Step(); Host.Release(); break;
            default: throw new ArgumentException(step);
        }
        // Lets the layer or scene change settle, so the next press meets the new state and not the
        // one before it.
        Host.Steps(3);
    }

    /// <summary>
    /// In "solution F1 Esc Esc" the list opens over the solution, the first Esc closes the list and
    /// the second the solution, which leaves "Game". On a bare board Esc leaves an ordinary level
    /// for LevelSelect, but in endless play it raises the question, and a second Esc takes that
    /// away again.
    /// </summary>
    [Theory]
    [InlineData("level", "F1", "Game keys")]
    [InlineData("level", "F1 Esc", "Game")]
    [InlineData("level", "F1 F1", "Game")]
    [InlineData("level", "? click", "Game")]
    [InlineData("level", "F1 Esc Esc", "LevelSelect")]
    [InlineData("level", "select east east", "LevelSelect")]
    [InlineData("level", "solution F1 Esc", "Game solution")]
    [InlineData("level", "solution F1 Esc Esc", "Game")]
    [InlineData("level", "solution Esc Esc", "LevelSelect")]
    [InlineData("endless", "Esc", "Game question")]
    [InlineData("endless", "Esc F1", "Game question keys")]
    [InlineData("endless", "Esc F1 Esc", "Game question")]
    [InlineData("endless", "Esc F1 Esc Esc", "Game")]
    [InlineData("endless", "Esc east Esc", "Game question")]
    public void Esc_closes_the_topmost_layer_only(string play, string steps, string state)
    {
        if (play == "endless")
        {
            // Stored before the scene loads, so the endless cases play with a streak of 3 already
            // saved.
            Host.Preferences.SetInt(PreferenceKeys.EndlessStreak, 3);
            Host.LoadScene(EndlessScene.Name);
            Host.Step();
            Host.Press(Runtime.FindObject("Easy")!.Transform.Position);
            Host.Step();
            Host.Release();
            Host.Steps(30);
        }
        else
        {
            WriteLevel(1, MainAt(1), V(3, 2), H(4, 4));
            StartGame();
        }
        // Both ways of starting must have reached the game scene, or the script would be played
        // against the wrong screen.
        Assert.Equal(GameScene.Name, Runtime.Scenes.ActiveName);
        foreach (var step in steps.Split(' ')) Do(step);
        Assert.Equal(state, State());
    }

    [Fact]
    public void A_click_that_closes_the_key_list_puts_no_focus_on_the_button_under_it()
    {
        WriteLevel(1, MainAt(1), V(3, 2), H(4, 4));
        var game = StartGame();
        Do("Tab"); // the lying block at the top, free to its right
        Host.PressKey(Key.Right);
        Host.Steps(30);
        // The counted move is what would betray a restart: had the later tap reached the button,
        // the count would be back at 0.
        Assert.Equal(1, game.numSteps);
        Do("F1");
        var restart = Runtime.FindFirst<PlayControls>()!.restartButton!;
        Host.Tap(restart); // on the list's dim, over the restart button: the list closes, nothing under it is pressed
        Assert.Equal("Game", State());
        Assert.Equal(1, game.numSteps);
        Assert.Null(Runtime.Focus.Current);
        // Enter presses whatever has the focus, so a focus left on the restart button by the tap
        // would show here as a count of 0.
        Host.PressKey(Key.Enter);
        Host.Steps(30);
        Assert.Equal(1, game.numSteps);
    }

    [Fact]
    public void Under_the_key_list_the_board_and_the_menus_take_no_key()
    {
        WriteLevel(1, MainAt(1), V(3, 2), H(4, 4));
        var game = StartGame();
        Do("F1");
        Do("Tab");
        Do("H");
        Assert.Null(Runtime.FindFirst<KeyboardPlay>()!.chosen);
        Assert.Equal(Game.HintsPerLevel, game.HintCounts);
        // The same Tab chooses a block once the list is closed, which proves that the list, and
        // not the board, held it back before.
        Do("Esc");
        Do("Tab");
        Assert.NotNull(Runtime.FindFirst<KeyboardPlay>()!.chosen);

        Host.LoadScene(MainMenuScene.Name);
        Host.Step();
        Do("F1");
        // An Enter that got through could press a menu button; the 30 steps give a scene change
        // time to show in State.
        Host.PressKey(Key.Enter);
        Host.Steps(30);
        Assert.Equal(MainMenuScene.Name + " keys", State());
        Assert.Equal(KeyScreen.Menus, KeyOverlay.Instance!.screen);
    }

    [Fact]
    public void The_key_list_shows_the_rows_of_the_screen_it_is_over()
    {
        WriteLevel(1, MainAt(1), V(3, 2), H(4, 4));
        StartGame();
        Do("F1");
        var texts = Runtime.FindAll<UiText>().Where(t => t.Visible).Select(t => t.Text).ToList();
        Assert.Equal(KeyScreen.Play, KeyOverlay.Instance!.screen);
        // The list must hold the play screen's own rows and those valid everywhere. The pad text
        // is empty for an action without a pad button, so it is looked for only when there is one.
        foreach (var (keys, pad, what) in KeyTable.Listing(KeyScreen.Play).Concat(KeyTable.Listing(KeyScreen.Everywhere)))
        {
            Assert.Contains(keys, texts);
            Assert.Contains(what, texts);
            if (pad.Length > 0) Assert.Contains(pad, texts);
        }
        Assert.DoesNotContain(KeyTable.Listing(KeyScreen.Solution)[0].What, texts);
    }
}
