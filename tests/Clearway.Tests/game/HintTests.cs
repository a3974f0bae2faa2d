/*
 * Checks what a hint does to the board, what limits it, what it stores and reports, and how its
 * button looks when it cannot be used. Most tests write a level, start it and tap the button, so
 * the request goes through Hint to Game; some call Game.Hint or Hint.ClickHint directly. A taken
 * block leaves slideObjects and the grid at once, while its object lives on for about three
 * seconds. Two counts run side by side: HintCounts starts again with each level or restart, and
 * the stored FreeHints is granted once.
 */
using System.Numerics;
using Clearway.Engine;

public sealed class HintTests : PlayTest
{
    // The main block and three others: one hint is possible, then three blocks remain.
    private static readonly string[] FourBlocks = { MainAt(1), V(3, 1), V(4, 0, 3), H(2, 4) };
    /// <summary>
    /// Enough for both hints of a level: six blocks become five, then four, still above the three
    /// at which the button goes off.
    /// </summary>
    private static readonly string[] SixBlocks = { MainAt(1), V(3, 1), V(4, 0, 3), H(2, 4), H(5, 5), V(0, 3, 3) };

    private UiButton HintButton => Hint.Instance!.button!;

    [Fact]
    public void A_hint_takes_a_block_off_the_grid_at_once_and_removes_it_three_seconds_later()
    {
        WriteLevel(1, FourBlocks);
        var game = StartGame();
        Assert.True(HintButton.Interactable);
        // A copy, because the hint changes the list itself. Except then leaves the taken block,
        // and Single fails if none or several are gone.
        var before = game.slideObjects.ToList();

        Host.Tap(HintButton);
        var gone = before.Except(game.slideObjects).Single();
        Assert.NotSame(game.mainObject, gone);
        Assert.Equal(1, game.HintCounts);
        Assert.Equal("1", game.NumHints!.Text);
        Assert.Equal("hint", gone.GetComponent<Animator>()!.LastTrigger);
        // Its number is in no cell any more, so the space is free for other blocks while the
        // fading one is still drawn.
        Assert.DoesNotContain(gone.num, game.grid.Cast<int>());
        // Three blocks left: no further hint, although one is left.
        Host.Step();
        Assert.False(HintButton.Interactable);

        // The fading block cannot be picked up while it is still shown.
        Host.Press(gone.Transform.Position);
        Host.Step();
        Assert.Null(game.selectedObject);
        Host.Release();

        // The two waits bracket the three seconds: the block is still there after 2.8 s and gone
        // after 3.1 s.
        Wait(2.8f);
        Assert.False(gone.IsDestroyed);
        Wait(0.3f);
        Assert.True(gone.IsDestroyed);
    }

    /// <summary>
    /// In the first case the main block starts at x 1 and is dragged 3 cells, yet stops at 2,
    /// beside column 3 where block 2 stood at the press. In the second the held block 4 goes from 2
    /// to 4 and the move counts, but nothing is left to undo.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3f, 2, 1)] // the main block held, the block in its way taken: the range found at the press still stops it
    [InlineData(4, 4, 2f, 4, 0)] // the held block itself taken: its drop counts, and like its other moves cannot be taken back
    public void A_hint_while_a_block_is_held_leaves_the_drag_to_the_range_found_at_the_press(int held, int taken, float dx, int x, int undoable)
    {
        WriteLevel(1, FourBlocks);
        var game = StartGame();
        var block = Block(held);
        var at = block.Transform.Position;
        Host.Press(at);
        Host.Step();
        // Pins the draw to that block's place in slideObjects, so the case decides which block the
        // hint takes.
        Runtime.Random = new FixedRandom(game.slideObjects.IndexOf(Block(taken)));
        game.Hint();
        Assert.DoesNotContain(game.slideObjects, b => b.num == taken);

        Host.Move(at + new Vector3(dx, 0, 0));
        Host.Step();
        Host.Release();
        Host.Steps(2);
        Assert.Equal(x, block.x);
        Assert.Equal(1, game.numSteps);
        Assert.Equal(undoable, game.UndoDepth);
    }

    [Fact]
    public void Two_hints_a_level_and_a_restart_gives_two_again()
    {
        WriteLevel(1, SixBlocks);
        var game = StartGame();
        Host.Tap(HintButton);
        Host.Tap(HintButton);
        Assert.Equal(0, game.HintCounts);
        // Four blocks would still allow a hint, so the button is off below because the level's two
        // are spent.
        Assert.Equal(4, game.slideObjects.Count);
        Host.Step();
        Assert.False(HintButton.Interactable);
        int events = Count("Click_hint");
        Hint.Instance!.ClickHint(); // with no hints left a click does nothing, not even report
        Assert.Equal(events, Count("Click_hint"));

        game.RestartLevel();
        Host.Step();
        Assert.Equal(2, game.HintCounts);
        Assert.Equal("2", game.NumHints!.Text);
        Assert.True(HintButton.Interactable);
    }

    [Fact]
    public void The_device_gets_two_free_hints_once_and_every_hint_reports_whether_it_was_free()
    {
        WriteLevel(1, SixBlocks);
        WriteLevel(2, SixBlocks);
        var game = StartGame();
        // The pair is the mark that the grant was made and the free hints left. The mark stays 1,
        // so the second level adds no more.
        Assert.Equal((1, 2), (Host.Preferences.GetInt("FreeHintsAdded"), Host.Preferences.GetInt("FreeHints")));
        Host.Tap(HintButton);
        Host.Tap(HintButton);
        // The next level brings two hints of its own but no free ones: the third tap still works,
        // reports free as false and leaves FreeHints at 0.
        game.NextLevel();
        Host.Step();
        Host.Tap(HintButton);
        Assert.Equal((1, 0), (Host.Preferences.GetInt("FreeHintsAdded"), Host.Preferences.GetInt("FreeHints")));

        var clicks = Host.Analytics.Events.Where(e => e.Name == "Click_hint").ToList();
        Assert.Equal(new object[] { true, true, false }, clicks.Select(e => e.Parameters["free"]));
        Assert.Equal(new object[] { 1, 1, 2 }, clicks.Select(e => e.Parameters["level"]));
        Assert.All(clicks, e => Assert.Equal(1, e.Parameters["region"]));
    }

    [Fact]
    public void The_main_block_is_never_taken_whatever_the_draws()
    {
        WriteLevel(1, FourBlocks);
        var game = StartGame();
        for (int i = 0; i < 30; i++)
        {
            // Four blocks allow one hint only, so each round needs a fresh board; the main block
            // is read after the restart so that it belongs to that board.
            game.RestartLevel();
            var main = game.mainObject;
            game.Hint();
            Assert.Contains(main!, game.slideObjects);
            Assert.Equal(3, game.slideObjects.Count);
        }
    }

    [Fact]
    public void The_button_stays_off_while_the_advertising_placement_is_not_ready()
    {
        ((LocalAdvertising)Host.Advertising).Ready = false;
        WriteLevel(1, SixBlocks);
        StartGame();
        // With six blocks and no hint spent, the placement alone can be what keeps the button off.
        Host.Steps(3);
        Assert.False(HintButton.Interactable);
        ((LocalAdvertising)Host.Advertising).Ready = true;
        Host.Step();
        Assert.True(HintButton.Interactable);
    }

    [Theory]
    [InlineData(false, Hint.TooFewBlocks)] // the main block and two others
    [InlineData(true, Hint.NoneLeft)]      // both hints of the level spent
    public void A_button_that_cannot_hint_is_drawn_grey_and_a_tap_on_it_says_why_for_a_moment(bool spendBoth, string why)
    {
        // Each board leaves one reason only: six blocks less two hints are four, enough but with
        // no hint left, while the other starts at three with both hints unspent.
        if (spendBoth) WriteLevel(1, SixBlocks);
        else WriteLevel(1, MainAt(1), V(3, 1), V(4, 0, 3));
        var game = StartGame();
        var hint = Hint.Instance!;
        if (spendBoth)
        {
            Assert.Equal(Color.White, hint.icon!.Color);
            Host.Tap(HintButton);
            Host.Tap(HintButton);
        }
        Host.Step();
        Assert.False(HintButton.Interactable);
        Assert.Equal(hint.greyIcon, hint.icon!.Color);
        Assert.Equal(hint.greyBadge, hint.badge!.Color);
        Assert.Equal(hint.greyCount, hint.count!.Color);
        Assert.Equal("", hint.reason!.Text);

        int blocks = game.slideObjects.Count, events = Count("Click_hint");
        // The button is not interactable, yet the tap is answered: it shows the reason, takes no
        // block and reports no event.
        Host.Tap(HintButton);
        Assert.Equal(why, hint.reason.Text);
        // Looks in the draw list as well, since a text that is set but not drawn would tell the
        // player nothing.
        Assert.Contains(Host.DrawList.Interface.ToArray(), i => i.Kind == DrawKind.UiText && i.Text == why);
        Assert.Equal(blocks, game.slideObjects.Count);
        Assert.Equal(events, Count("Click_hint"));
        Wait(Hint.ReasonSeconds);
        Assert.Equal("", hint.reason.Text);
    }

    [Fact]
    public void A_button_that_can_hint_is_in_full_colour_and_its_tap_gives_a_hint_without_a_reason()
    {
        WriteLevel(1, FourBlocks);
        var game = StartGame();
        var hint = Hint.Instance!;
        Assert.Equal(hint.iconColor, hint.icon!.Color);
        Assert.Equal(hint.badgeColor, hint.badge!.Color);
        Host.Tap(HintButton);
        Assert.Equal(3, game.slideObjects.Count);
        Assert.Equal("", hint.reason!.Text);
    }
}
