using Clearway.Engine;

/// <summary>The menus by keyboard: where the focus starts on each screen, the order Tab takes, arrows and Enter.</summary>
public sealed class KeyboardMenuTests : MenuTest
{
    private KeyboardFocus Focus => Runtime.Focus;

    private void Hit(Key key, bool shift = false)
    {
        if (shift) Host.HoldKey(Key.Shift);
        Host.PressKey(key);
        Host.Step();
        if (shift) Host.ReleaseKey(Key.Shift);
    }

    private static string Name(IFocusable? f) => f switch
    {
        null => "none",
        Component c when c.GetComponent<OpenLevel>() is { } tile => "L" + tile.num,
        Component c => c.SceneObject.Name,
        _ => "?",
    };

    private string Focused => Name(Focus.Current);

    /// <summary>The first Tab shows where the screen starts; each further Tab goes on in reading order, round to the start again.</summary>
    [Theory]
    [InlineData("MainMenu", "Play Daily Sound Statistics Settings Link Quit Play")]
    [InlineData("Statistics", "Back Back")]
    [InlineData("RegionSelect", "Region1 Region2 Region3 Region4 Endless Back Region1")]
    [InlineData("Endless", "Easy Medium Hard Expert Back Easy")]
    [InlineData("LevelSelect", "L1 L2 L3 L4 L5 L6 L7 L8 L9 L10 L11 L12 L13 L14 L15 L16 NextPage Back L1")]
    public void Tab_starts_on_the_screens_main_choice_and_goes_round_in_reading_order(string scene, string order)
    {
        Open(scene);
        var seen = new List<string>();
        foreach (var _ in order.Split(' '))
        {
            Hit(Key.Tab);
            seen.Add(Focused);
        }
        Assert.Equal(order, string.Join(" ", seen));
        Assert.True(Focus.Shown);
        Hit(Key.Tab, shift: true);
        Assert.Equal(order.Split(' ')[^2], Focused);
    }

    [Fact]
    public void The_level_to_play_next_is_where_the_keyboard_starts_and_arrows_walk_the_grid()
    {
        Complete(1, 1, 5);
        Open(LevelSelectScene.Name);
        Hit(Key.Down); // the first key moves from the start, L6, at once
        Assert.Equal("L10", Focused);
        Hit(Key.Left);
        Assert.Equal("L9", Focused);
        Hit(Key.Left);
        Assert.Equal("L9", Focused); // nothing further that way
        Hit(Key.Up);
        Hit(Key.Up);
        Hit(Key.Up);
        Assert.Equal("Back", Focused);
    }

    [Fact]
    public void Enter_presses_as_a_tap_does_and_the_next_screen_shows_its_start_at_once()
    {
        Open(MainMenuScene.Name);
        Hit(Key.Enter); // the first key presses the start, Play, at once
        Assert.True(Focus.Shown);
        Wait(ActDelay);
        Assert.Equal(RegionSelectScene.Name, Scene);
        Host.Step();
        Assert.Equal("Region1", Focused);
        Assert.True(Focus.Shown);
        Hit(Key.Down);
        Hit(Key.Space);
        Wait(ActDelay);
        Assert.Equal(LevelSelectScene.Name, Scene);
        Assert.Equal(2, Config.numRegion);
    }

    [Fact]
    public void A_locked_tile_takes_the_focus_and_answers_a_press_or_a_tap_with_a_shake_but_opens_nothing()
    {
        Open(LevelSelectScene.Name);
        Hit(Key.Right);
        Assert.Equal("L2", Focused);
        var tile = Runtime.FindAll<OpenLevel>().Single(t => t.num == 2);
        var rest = tile.Transform.LocalPosition;
        var lockSprite = tile.lockIcon!.GetComponent<SpriteRenderer>()!;

        Hit(Key.Enter);
        Wait(OpenLevel.RefuseSeconds / 4);
        Assert.NotEqual(rest, tile.Transform.LocalPosition);
        Assert.True(lockSprite.Color.a > tile.lockColor.a);
        Wait(OpenLevel.RefuseSeconds + ActDelay);
        Assert.Equal(rest, tile.Transform.LocalPosition);
        Assert.Equal(tile.lockColor, lockSprite.Color);
        Assert.Equal(LevelSelectScene.Name, Scene);

        // A tap, and a second one before the first shake has settled, end where the tile stood.
        Tap(tile.SceneObject, wait: OpenLevel.RefuseSeconds / 3);
        Tap(tile.SceneObject, wait: OpenLevel.RefuseSeconds + ActDelay);
        Assert.Equal(rest, tile.Transform.LocalPosition);
        Assert.Equal(LevelSelectScene.Name, Scene);
        Assert.False(Focus.Shown); // the pointer put the focus away
    }

    /// <summary>Tab until <paramref name="name"/> has the focus.</summary>
    private void TabTo(string name)
    {
        for (int i = 0; i < 40 && Focused != name; i++) Hit(Key.Tab);
        Assert.Equal(name, Focused);
    }

    /// <summary>
    /// Steps: "to:NAME" tabs there, "tap:NAME" taps it with the pointer, "Enter", "Esc". The screen the steps end
    /// on shows its focus on what the player left it by.
    /// </summary>
    [Theory]
    [InlineData("MainMenu", "to:Statistics Enter Esc", "MainMenu", "Statistics")]
    [InlineData("MainMenu", "to:Daily to:Play Enter Esc", "MainMenu", "Play")]
    [InlineData("MainMenu", "tap:Statistics Esc", "MainMenu", "Statistics")]
    [InlineData("RegionSelect", "to:Region3 Enter Esc", "RegionSelect", "Region3")]
    [InlineData("RegionSelect", "to:Endless Enter Esc", "RegionSelect", "Endless")]
    [InlineData("RegionSelect", "to:Region2 Enter Esc Esc to:Play Enter", "RegionSelect", "Region2")]
    [InlineData("Endless", "to:Hard Enter Esc", "Endless", "Hard")]
    [InlineData("Endless", "to:Medium Enter Esc Esc to:Endless Enter", "Endless", "Medium")]
    [InlineData("LevelSelect", "to:L20 Enter Esc", "LevelSelect", "L20")]
    // The list opens at the page of the first level without stars, but comes back to the page of the level played.
    [InlineData("LevelSelect", "to:PrevPage Enter to:L5 Enter Esc", "LevelSelect", "L5")]
    public void Coming_back_to_a_screen_puts_the_focus_where_the_player_was(string scene, string steps, string back, string focused)
    {
        Complete(1, 1, 30);
        Open(scene);
        foreach (var step in steps.Split(' '))
        {
            if (step.StartsWith("to:", StringComparison.Ordinal)) TabTo(step[3..]);
            else if (step.StartsWith("tap:", StringComparison.Ordinal)) Tap(step[4..]);
            else
            {
                Hit(step == "Enter" ? Key.Enter : Key.Escape);
                Wait(ActDelay);
            }
        }
        Assert.Equal(back, Scene);
        Assert.Equal(focused, Focused);
        Assert.True(Focus.Shown);
    }

    /// <summary>After the pointer, the first Enter presses what the focus is on (the start, or what was tapped) and an arrow moves from it.</summary>
    [Theory]
    [InlineData("Enter", "RegionSelect", "Region1")]
    [InlineData("Down", "MainMenu", "Daily")]
    [InlineData("Tab", "MainMenu", "Play")] // with nothing in focus, Tab lands on the start
    public void After_the_pointer_the_first_key_acts_at_once(string key, string scene, string focused)
    {
        Open(MainMenuScene.Name);
        Tap(Object("Title"));
        Assert.False(Focus.Shown);
        Hit(Enum.Parse<Key>(key));
        Wait(ActDelay);
        Host.Step();
        Assert.Equal(scene, Scene);
        Assert.Equal(focused, Focused);
        Assert.True(Focus.Shown);
    }
}
