/*
 * Plays a one-move puzzle to its end through simulated pointer and key input, then checks what the
 * finished screen shows and which input still gets through. Each test calls Finish first, because
 * the panel's buttons can only be examined once the run-off is over and the panel is active. TapAt
 * and Key feed raw input and step the host, so the game itself decides who answers. Blocked
 * actions are proved by counts of LoadLevel and Click_hint that stay the same, allowed ones by a
 * count that rises or by the active scene.
 */
using System.Numerics;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>The level-complete panel: its labelled buttons, the way back to the levels, and its hold on the screen while it is up.</summary>
public sealed class EndPanelTests : PlayTest
{
    private UiButton Ui(string name) => Runtime.FindObject(name)!.GetComponent<UiButton>()!;

    private static Vector2 Centre(UiElement e)
    {
        var (tl, size) = e.ScreenRect;
        return tl + size / 2f;
    }

    /// <summary>
    /// Presses a bare screen point instead of naming a button, so whatever lies on top there takes
    /// the tap. The step between press and release lets the game see the button held for a frame.
    /// </summary>
    private void TapAt(Vector2 at)
    {
        Host.PressScreen(at);
        Host.Step();
        Host.Release();
        Host.Step();
    }

    /// <summary>
    /// Holds the optional modifier only around this one key press. Inside this class the method
    /// hides the Key type in expressions, which is why callers write the enum's full name.
    /// </summary>
    private void Key(Key k, Key? held = null)
    {
        if (held is Key h) Host.HoldKey(h);
        Host.PressKey(k);
        Host.Step();
        if (held is Key h2) Host.ReleaseKey(h2);
    }

    /// <summary>Plays a one-move level to its end panel, by the pointer.</summary>
    private Game Finish(int region = 1, int level = 1)
    {
        // A test that has already chosen an endless or daily puzzle keeps it; region and level
        // then go unused.
        if (Config.PoolPuzzle == null)
        {
            Config.PlayLevel(region, level);
            WriteLevel(region * level, MainAt(1), V(3, 1));
        }
        var game = StartGame();
        // The blocker V(3, 1) covers rows 1 and 2 of column 3. FreeingDrag gives 3 for row 1, so
        // it ends on rows 4 and 5 and clears exit row 2.
        EndlessFixtures.FreeTheWay(Host, game);
        Assert.True(Host.StepUntil(() => game.IsLevelOver, 600));
        // The level counts as over before the panel is checked, so a further 30 steps give it time
        // to come up.
        Host.Steps(30);
        Assert.True(game.EndLevelObj!.ActiveInHierarchy);
        return game;
    }

    private string Scene => Runtime.Scenes.ActiveName;

    [Fact]
    public void Every_button_of_the_panel_has_its_word_under_it_and_replay_an_icon_of_its_own()
    {
        Finish();
        // Taken from what was really drawn this frame, so a caption that holds the right text but
        // is not drawn fails below.
        var words = Host.DrawList.Interface.ToArray().Where(i => i.Kind == DrawKind.UiText).Select(i => i.Text).ToList();
        foreach (var (button, word) in new[] { ("Levels", "Levels"), ("Replay", "Replay"), ("Solution", "Solution"), ("Next", "Next") })
        {
            var b = Ui(button);
            Assert.True(b.Visible && b.Interactable, button);
            var caption = b.Transform.Find(button + "Caption")!.SceneObject.GetComponent<UiText>()!;
            Assert.Equal(word, caption.Text);
            Assert.Contains(word, words);
            // The word stands under its button, inside its column.
            Assert.True(caption.ScreenRect.TopLeft.Y >= b.ScreenRect.TopLeft.Y + b.ScreenRect.Size.Y - 1, word);
            Assert.InRange(Centre(caption).X, b.ScreenRect.TopLeft.X, b.ScreenRect.TopLeft.X + b.ScreenRect.Size.X);
        }

        var replayIcon = Ui("Replay").Transform.Find("ReplayIcon")!.SceneObject.GetComponent<UiImage>()!.Sprite!;
        Assert.Same(Art.IconSprite(Art.Icon.Replay), replayIcon);
        // The pixels are compared only after painting has finished; before that, the textures
        // might not hold the icons yet.
        Art.WaitUntilPainted();
        var a = Art.IconSprite(Art.Icon.Replay).Texture.Pixels;
        var b2 = Art.IconSprite(Art.Icon.Restart).Texture.Pixels;
        // A pixel counts as different when its a channels are more than 64 apart, and over a
        // twentieth of the pixels must differ, so faint edge differences are not enough.
        int differ = a.Zip(b2).Count(p => Math.Abs(p.First.a - p.Second.a) > 64);
        Assert.True(differ > a.Length / 20, $"replay and restart icons differ in {differ} of {a.Length} pixels");
    }

    [Fact]
    public void While_the_panel_is_up_the_keyboard_goes_round_its_buttons_only_and_nothing_behind_it_answers()
    {
        var game = Finish();
        var panel = game.EndLevelObj!.Transform;
        // Climbs the parents from the focused component to the panel. No focus, or a focus that is
        // not a component, gives false.
        bool InPanel(object? f)
        {
            for (var t = (f as Component)?.Transform; t != null; t = t.Parent)
                if (t == panel) return true;
            return false;
        }

        var seen = new HashSet<string>();
        // Presses 0 to 5 are Tab, 6 and 7 Shift+Tab, 8 and 9 Up.
        for (int i = 0; i < 10; i++)
        {
            // Round it forwards, then back, then by the arrows.
            Key(i < 6 ? Clearway.Engine.Input.Key.Tab : i < 8 ? Clearway.Engine.Input.Key.Tab : Clearway.Engine.Input.Key.Up,
                i is >= 6 and < 8 ? Clearway.Engine.Input.Key.Shift : null);
            Assert.True(InPanel(Runtime.Focus.Current), $"focus on {(Runtime.Focus.Current as Component)?.SceneObject.Name}");
            seen.Add(((Component)Runtime.Focus.Current!).SceneObject.Name);
        }
        // Sorted, so only the set of buttons reached matters, not the order of the visits.
        Assert.Equal(new[] { "Levels", "Next", "Replay", "Solution" }, seen.Order());

        // The dimmed screen behind: the back arrow and the row of buttons take no tap, the keys of the play screen do nothing.
        int loads = Count("LoadLevel");
        TapAt(Centre(Ui("Back")));
        TapAt(Centre(Ui("RestartLevel")));
        TapAt(Centre(Ui("HintButton")));
        Key(Clearway.Engine.Input.Key.Z, held: Clearway.Engine.Input.Key.Control);
        Key(Clearway.Engine.Input.Key.H);
        // Click goes to the button directly, without the pointer, so the back action itself must
        // refuse while the panel is up.
        Ui("Back").Click();
        Host.Steps(30);
        Assert.Equal(GameScene.Name, Scene);
        Assert.False(game.leaveQuestion!.IsOpen);
        Assert.Equal(loads, Count("LoadLevel"));
        Assert.Equal(0, Count("Click_hint"));
        Assert.True(game.EndLevelObj!.ActiveInHierarchy);

        // R plays the level again, the panel goes, and the screen answers once more.
        Key(Clearway.Engine.Input.Key.R);
        Assert.Equal(loads + 1, Count("LoadLevel"));
        Assert.False(game.EndLevelObj.ActiveInHierarchy);
        Assert.False(InPanel(Runtime.Focus.Current));
        TapAt(Centre(Ui("RestartLevel")));
        Assert.Equal(loads + 2, Count("LoadLevel"));
    }

    [Theory]
    [InlineData("level", "tap", LevelSelectScene.Name)]
    [InlineData("level", "esc", LevelSelectScene.Name)]
    [InlineData("endless", "tap", EndlessScene.Name)]
    [InlineData("endless", "esc", EndlessScene.Name)]
    [InlineData("daily", "esc", MainMenuScene.Name)]
    public void Levels_and_esc_go_back_to_the_screen_the_play_came_from(string play, string way, string scene)
    {
        WriteResource(PuzzlePool.FileName, EndlessFixtures.Pool());
        // Must come before Finish, which writes and selects an ordinary level when no pool puzzle
        // is set.
        if (play == "endless") Config.PlayEndless(0, EndlessFixtures.Puzzle(3, 1, 6), 3);
        if (play == "daily") Config.PlayDaily(new DateOnly(2027, 3, 8), EndlessFixtures.Puzzle(3, 1, 6), 3);
        Finish(region: 2, level: 5);
        // The daily puzzle has no list of levels: its next leads back to the menu, and carries the word for it.
        Assert.Equal(play != "daily", Ui("Levels").Visible);
        Assert.Equal(play == "daily" ? "Menu" : "Next", Runtime.FindObject("NextCaption")!.GetComponent<UiText>()!.Text);

        if (way == "tap") Host.Tap(Ui("Levels"));
        else Key(Clearway.Engine.Input.Key.Escape);
        Host.Steps(2);
        Assert.Equal(scene, Scene);
        // The level list must open on the region just played, not fall back to region 1.
        if (play == "level") Assert.Equal(2, Config.numRegion);
    }

    [Fact]
    public void Esc_in_the_solution_opened_from_the_panel_closes_it_alone_and_the_panel_holds_the_screen_again()
    {
        var game = Finish();
        Host.Tap(Ui("Solution"));
        Assert.True(SolutionViewer.IsOpen);
        // Over the panel, the viewer's buttons answer: the panel under it is put away while it is up.
        Host.Tap(Ui("StepOn"));
        Assert.Equal(1, SolutionViewer.Instance!.Step);

        Key(Clearway.Engine.Input.Key.Escape);
        Host.Steps(2);
        Assert.False(SolutionViewer.IsOpen);
        Assert.Equal(GameScene.Name, Scene);
        Assert.True(game.EndLevelObj!.ActiveInHierarchy);
        int loads = Count("LoadLevel");
        // An unchanged count shows that closing the viewer gave the screen back to the panel and
        // not to the play buttons behind it.
        TapAt(Centre(Ui("RestartLevel")));
        Assert.Equal(loads, Count("LoadLevel"));

        // With the viewer gone, the same key now acts for the panel and leaves for the level list.
        Key(Clearway.Engine.Input.Key.Escape);
        Host.Steps(2);
        Assert.Equal(LevelSelectScene.Name, Scene);
    }
}
