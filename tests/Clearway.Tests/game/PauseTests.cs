using Clearway.Engine;

/// <summary>
/// The pause in play: the clock stands while it is up, the board under it is covered and takes nothing, and the
/// ways out of it (resume, restart, leave, the settings and back) leave the level as they should.
/// </summary>
public sealed class PauseTests : PlayTest
{
    private PlayPause Pause => PlayPause.Instance!;

    private Game Start()
    {
        Host.Preferences.SetInt(Spotlight.TutorialDoneKey, 1);
        WriteLevel(1, MainAt(1), V(3, 1), V(4, 0, 3), H(2, 4));
        return StartGame();
    }

    private UiButton ButtonNamed(string name) => Runtime.FindObject(name)!.GetComponent<UiButton>()!;

    private void Hit(Key key)
    {
        Host.PressKey(key);
        Host.Step();
    }

    /// <summary>Runs a script of steps separated by commas: "play N" (seconds pass), "P", "Esc", "button" (the pause
    /// button), "resume", "restart", "levels", "blur", "focus" (the window loses and gets back its focus).</summary>
    private void Run(string script)
    {
        foreach (var raw in script.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var words = raw.Split(' ');
            switch (words[0])
            {
                case "play": Wait(float.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture)); break;
                case "P": Hit(Key.P); break;
                case "Esc": Hit(Key.Escape); break;
                case "button": Host.Tap(ButtonNamed("PauseButton")); break;
                case "resume": Host.Tap(ButtonNamed("Resume")); break;
                case "restart": Host.Tap(ButtonNamed("PauseRestart")); break;
                case "levels": Host.Tap(ButtonNamed("PauseLevels")); break;
                case "blur": Host.Focused = false; Host.Step(); break;
                case "focus": Host.Focused = true; Host.Step(); break;
                default: throw new ArgumentException(raw);
            }
        }
    }

    [Theory]
    [InlineData("play 10, P, play 30, P, play 5", 15f, false)]
    [InlineData("play 10, button, play 30, resume, play 5", 15f, false)]
    [InlineData("play 10, button, play 30", 10f, true)]
    [InlineData("play 10, P, play 30, Esc, play 5", 15f, false)] // Esc closes the pause first
    [InlineData("play 10, P, play 20, restart, play 4", 4f, false)] // restart from the pause: a fresh clock, running
    [InlineData("play 10, blur, play 20, focus, play 20", 10f, true)] // a focus loss opens the pause, which stays
    [InlineData("play 10, blur, play 20, focus, play 20, resume, play 3", 13f, false)]
    [InlineData("play 10, P, play 5, blur, play 20, focus, play 5, P, play 2", 12f, false)] // focus loss while paused
    [InlineData("play 10, P, blur, play 5, P, play 5, focus, play 2", 12f, false)] // resumed while away: held until back
    public void The_level_clock_stands_while_paused_and_goes_on_from_where_it_stood(string script, float elapsed, bool paused)
    {
        var game = Start();
        game.SetTimeStars();
        Run(script);
        Assert.Equal(elapsed, game.Elapsed, 0.15f);
        Assert.Equal(paused, game.IsPausedByPlayer);
        // "Paused" is on the screen whenever the clock stands for the player.
        Assert.Equal(paused, Pause.IsOpen);
        Assert.Equal(paused, game.IsClockHeld);
    }

    [Fact]
    public void Leaving_from_the_pause_keeps_only_the_time_played()
    {
        Start();
        Run("play 10, P, play 50, levels");
        Host.Step();
        Assert.Equal(LevelSelectScene.Name, Runtime.Scenes.ActiveName);
        Assert.InRange(Host.Preferences.GetInt(PreferenceKeys.PlaySeconds), 10, 11);
    }

    [Fact]
    public void With_the_focus_setting_off_a_focus_loss_neither_pauses_nor_stops_the_clock_but_minimising_does()
    {
        var game = Start();
        PlaySettings.PauseOnFocusLoss = false;
        Run("play 2, blur, play 5");
        Assert.False(Pause.IsOpen);
        Assert.Equal(7f, game.Elapsed, 0.15f);
        Assert.True(App.InBackground); // the music still fades: that has a setting of its own
        Host.Minimised = true;
        Host.Step();
        Assert.True(Pause.IsOpen);
    }

    [Fact]
    public void A_block_held_as_the_pause_opens_is_dropped_first_and_the_covered_board_takes_no_press_or_key()
    {
        var game = Start();
        var block = Block(2);
        var at = block.Transform.Position;
        Host.Press(at);
        Host.Step();
        Host.Move(at + new System.Numerics.Vector3(0, 1.2f, 0));
        Host.Step();
        Hit(Key.P);
        Assert.Null(game.selectedObject);
        Assert.Equal(1, game.numSteps);
        Host.Release();
        Host.Steps(20);
        Assert.Equal((3, 2), (block.x, block.y)); // snapped to the nearest cell

        // Under the cover: a drag, the keyboard's moves and the undo key do nothing.
        Drag(Block(3), 0f, 3f);
        Hit(Key.Tab);
        Hit(Key.Up);
        Host.HoldKey(Key.Control);
        Hit(Key.Z);
        Host.ReleaseKey(Key.Control);
        Assert.Equal(1, game.numSteps);
        Assert.Equal((4, 0), (Block(3).x, Block(3).y));
        Assert.False(ButtonNamed("Undo").Interactable);
        Assert.False(ButtonNamed("PauseButton").Interactable);
    }

    [Fact]
    public void Esc_closes_the_pause_alone_and_only_the_next_one_goes_back()
    {
        Start();
        Run("P, Esc");
        Assert.False(Pause.IsOpen);
        Assert.Equal(GameScene.Name, Runtime.Scenes.ActiveName);
        Hit(Key.Escape);
        Host.Step();
        Assert.Equal(LevelSelectScene.Name, Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void The_settings_open_over_the_pause_and_come_back_to_it_with_the_level_as_it_was()
    {
        var game = Start();
        Drag(Block(2), 0f, 2f);
        Run("play 4, P");
        float clock = game.Elapsed;
        Host.Tap(ButtonNamed("PauseSettings"));
        var settings = Pause.settingsPanel!;
        Assert.True(settings.IsOpen);
        Assert.Equal(GameScene.Name, Runtime.Scenes.ActiveName);
        // Made in play, the overlay works as the scene does: no question up, its switches turn over.
        Assert.False(Runtime.FindObject("ResetQuestion")!.ActiveInHierarchy);
        Host.Tap(ButtonNamed("ShowtheclockSwitch"));
        Assert.False(PlaySettings.ShowClock);
        Host.Tap(ButtonNamed("ShowtheclockSwitch"));
        Assert.True(PlaySettings.ShowClock);

        Wait(10);
        Hit(Key.Escape); // the settings close, the pause stays
        Assert.False(settings.IsOpen);
        Assert.True(Pause.IsOpen);
        Host.Tap(ButtonNamed("PauseSettings"));
        Host.Tap(ButtonNamed("SettingsBack"));
        Assert.False(settings.IsOpen);
        Assert.True(Pause.IsOpen);

        Hit(Key.P);
        Assert.Equal(clock, game.Elapsed, 0.05f);
        Assert.Equal(1, game.numSteps);
        Assert.Equal((3, 3), (Block(2).x, Block(2).y));
    }

    [Fact]
    public void The_solution_from_the_pause_keeps_the_clock_held_and_the_Esc_that_closes_it_leaves_the_pause_up()
    {
        var game = Start();
        Run("play 3, P");
        Host.Tap(ButtonNamed("PauseSolution"));
        Assert.True(SolutionViewer.IsOpen);
        Wait(5);
        Hit(Key.Escape);
        Assert.False(SolutionViewer.IsOpen);
        Host.Step();
        Assert.True(Pause.IsOpen);
        Assert.Equal(3f, game.Elapsed, 0.15f);
    }
}
