using Clearway.Engine;

/// <summary>Choosing and moving blocks with the keyboard: the same rules as a drop of the pointer, one cell a key.</summary>
public sealed class KeyboardPlayTests : PlayTest
{
    private KeyboardPlay Keys => Runtime.FindFirst<KeyboardPlay>()!;

    private void Press(Key key, Key? held = null)
    {
        if (held is Key h) Host.HoldKey(h);
        Host.PressKey(key);
        Host.Step();
        if (held is Key r) Host.ReleaseKey(r);
    }

    /// <summary>Tab until <paramref name="block"/> is chosen (it is among the board's blocks).</summary>
    private void Choose(SlideObject block)
    {
        for (int i = 0; i <= Game.slideObjects.Count + 8 && Keys.chosen != block; i++) Press(Key.Tab);
        Assert.Same(block, Keys.chosen);
    }

    // The board is a main block on row 2 with, around it, the blocks each case needs; the key goes to block 2.
    [Theory]
    [InlineData("free, along a row", Key.Right, 4, 4, 1, new[] { "MAIN 1", "H 3 4" })]
    [InlineData("free, down a column", Key.Down, 3, 0, 1, new[] { "MAIN 1", "V 3 1" })]
    [InlineData("blocked by another block", Key.Right, 3, 4, 0, new[] { "MAIN 1", "H 3 4", "V 4 3" })]
    [InlineData("at the board's edge", Key.Left, 1, 4, 0, new[] { "MAIN 5", "H 1 4" })]
    [InlineData("at the top edge", Key.Up, 2, 4, 0, new[] { "MAIN 1", "V 2 4" })]
    [InlineData("across its axis: no move, another choice", Key.Up, 3, 0, 0, new[] { "MAIN 1", "H 3 0", "V 3 3" })]
    public void An_arrow_key_moves_the_chosen_block_one_cell_through_the_drop_rules(string _, Key key, int x, int y, int moves, string[] level)
    {
        WriteLevel(1, level.Select(Line).ToArray());
        var game = StartGame();
        var block = Block(2);
        Choose(block);
        var before = (int[,])game.grid.Clone();
        Press(key);

        Assert.Equal((x, y), (block.x, block.y));
        Assert.Equal(moves, game.numSteps);
        if (moves == 0) Assert.Equal(before, game.grid);
        else Assert.Equal(2, game.grid[block.type == SlideObject.eType.Horizontal ? x : block.x, y]);
        Assert.Null(game.selectedObject);
        Assert.False(block.isSelected);
    }

    [Theory]
    // Keys, one after another: R L U D (arrows), 2 and 3 (Tab to that block), undo (Ctrl+Z), hint (one that takes
    // block 4), drag3 (the pointer drags block 3 up a cell), restart (R). Then the moves counted and where block 2 is.
    [InlineData("2 R R R", 1, 5)]                // one slide, however far
    [InlineData("2 R L", 0, 2)]                  // back where it began: no move
    [InlineData("2 R R L", 1, 3)]
    [InlineData("2 R R L L R", 1, 3)]            // back to the start and out again: still the one slide
    [InlineData("2 R 3 U 2 R", 3, 4)]            // choosing another block ends the slide
    [InlineData("2 R 2 R", 1, 4)]                // choosing the same block again does not
    [InlineData("2 R R R undo", 0, 2)]           // undo takes the whole slide back
    [InlineData("2 R undo R", 1, 3)]             // and the next step starts a new one
    [InlineData("3 U 2 R R undo undo", 0, 2)]    // two slides, two undos
    [InlineData("2 R drag3 2 R", 3, 4)]          // a drag ends the slide
    [InlineData("2 R hint R", 2, 4)]             // so does a hint
    [InlineData("2 R R restart 2 R", 1, 3)]      // and a restart, which counts from 0 again
    public void Keyboard_steps_of_one_block_in_a_row_count_as_one_move_as_a_drag_does(string keys, int moves, int block2X)
    {
        // Block 2 lies on the bottom row, free to the right; block 3 stands in the exit row and keeps it shut a
        // cell up or down; block 4 keeps block 2 from going left.
        WriteLevel(1, MainAt(1), H(2, 0), V(4, 1, 3), V(0, 0));
        var game = StartGame();
        foreach (var k in keys.Split(' '))
        {
            switch (k)
            {
                case "R": Press(Key.Right); break;
                case "L": Press(Key.Left); break;
                case "U": Press(Key.Up); break;
                case "D": Press(Key.Down); break;
                case "2": case "3": Choose(Block(int.Parse(k))); break;
                case "undo": Press(Key.Z, held: Key.Control); Wait(0.3f); break;
                case "hint":
                    Runtime.Random = new FixedRandom(game.slideObjects.IndexOf(Block(4)));
                    Press(Key.H);
                    break;
                case "drag3": Drag(Block(3), 0f, 1f); break;
                case "restart": Press(Key.R); Host.Step(); break;
                default: throw new ArgumentException(k);
            }
        }
        Host.Step();
        Assert.Equal(moves, game.numSteps);
        Assert.Equal($"Moves: {moves}", game.movesText!.Text);
        Assert.Equal(block2X, Block(2).x);
        Assert.Equal(moves, game.UndoDepth);
    }

    [Fact]
    public void The_main_block_moved_into_a_free_row_drives_out_and_the_end_panel_takes_the_keyboard()
    {
        WriteLevel(1, MainAt(3), V(4, 1));
        var game = StartGame();
        Choose(Block(2));
        Press(Key.Up);
        Assert.Equal(1, game.numSteps);
        // Blocked still (the column block reaches row 2 from row 1 up); one more cell of the same slide frees the row.
        Press(Key.Up);
        Assert.Equal(1, game.numSteps);
        Assert.True(game.mainObject!.IsFinishing);

        Press(Key.Right); // the level is won: the keyboard moves nothing more
        Assert.Equal(1, game.numSteps);
        Assert.Null(Keys.chosen);
        Wait(2f);
        Assert.Empty(game.slideObjects);
        var focus = Runtime.Focus;
        Assert.True(focus.Enabled && focus.Shown);
        Assert.Equal("Next", Assert.IsType<UiButton>(focus.Current).SceneObject.Name);
    }

    [Fact]
    public void Against_the_exit_with_the_way_already_free_the_right_arrow_drives_the_main_block_out_without_a_move()
    {
        WriteLevel(1, MainAt(5), V(0, 0));
        var game = StartGame();
        Choose(game.mainObject!);
        Press(Key.Right);
        Assert.True(game.mainObject!.IsFinishing);
        Assert.Equal(0, game.numSteps);
    }

    [Fact]
    public void Tab_goes_through_the_blocks_by_their_top_left_cells_then_the_buttons_and_back_with_shift()
    {
        // Two blocks share the top row: the one whose left end is further left comes first, wherever their middles are.
        WriteLevel(1, MainAt(1), V(3, 3), H(5, 0), V(0, 3, 3), H(4, 5, 3));
        var ring = FocusOutline.Create().ring!;
        StartGame();
        var order = new List<string>();
        for (int i = 0; i < 10; i++) { Press(Key.Tab); order.Add(Focused()); }
        // Undo is passed over while there is nothing to undo.
        Assert.Equal("4 5 2 1 3 Back PauseButton HintButton RestartLevel 4", string.Join(" ", order));
        Host.Step();
        Assert.False(ring.Enabled); // a block carries its own mark
        Press(Key.Tab, held: Key.Shift);
        Press(Key.Tab, held: Key.Shift);
        Assert.Equal("HintButton", Focused());
        Host.Step();
        Assert.True(ring.Enabled);
        Assert.True(Keys.chosen == null && !Block(4).keyboardMark!.SceneObject.ActiveSelf);
    }

    /// <summary>The chosen block's number, else the name of the button the focus is on.</summary>
    private string Focused() => Keys.chosen is { } b ? b.num.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : Runtime.Focus.Current is Component c ? c.SceneObject.Name : "none";

    [Fact]
    public void The_pointer_puts_the_mark_away_and_a_held_block_is_not_moved_by_keys()
    {
        WriteLevel(1, MainAt(1), H(3, 4));
        var game = StartGame();
        var block = Block(2);
        Choose(block);
        Host.Press(block.Transform.Position);
        Host.Step();
        Assert.Null(Keys.chosen);
        Assert.False(block.keyboardMark!.SceneObject.ActiveSelf);
        Assert.Same(block, game.selectedObject);

        // The held block and any other: the drop of the held one owns the board until the release.
        Press(Key.Tab);
        Press(Key.Right);
        Assert.Equal(0, game.numSteps);
        Assert.Equal(3, block.x);
        Host.Release();
        Host.Step();
        Host.Step();
        Assert.Null(game.selectedObject);
    }

    [Fact]
    public void After_play_by_keyboard_the_screen_esc_leads_to_shows_its_focus_at_once()
    {
        WriteLevel(1, MainAt(1), H(3, 4));
        StartGame();
        Press(Key.Tab);
        Press(Key.Escape);
        Host.Step();
        Assert.Equal(LevelSelectScene.Name, Runtime.Scenes.ActiveName);
        Assert.True(Runtime.Focus.Enabled && Runtime.Focus.Shown);
        Assert.Equal(1, Assert.IsType<OpenLevel>(((Component)Runtime.Focus.Current!).GetComponent<OpenLevel>()).num);
    }

    [Fact]
    public void After_a_drag_Enter_presses_no_button_the_keys_had_left_in_focus()
    {
        WriteLevel(1, MainAt(1), H(3, 4), V(5, 0));
        var game = StartGame();
        for (int i = 0; i < 10 && (Runtime.Focus.Current as Component)?.SceneObject.Name != "Back"; i++) Press(Key.Tab);
        Assert.Equal("Back", (Runtime.Focus.Current as Component)?.SceneObject.Name);
        Drag(Block(2), 1f);
        Assert.Equal(1, game.numSteps);
        Press(Key.Enter);
        Host.Steps(10);
        Assert.Equal(GameScene.Name, Runtime.Scenes.ActiveName);
        Assert.Null(Runtime.Focus.Current);
    }

    [Fact]
    public void R_on_the_end_panel_plays_the_level_again_once()
    {
        WriteLevel(1, MainAt(5), V(0, 0));
        var game = StartGame();
        Choose(game.mainObject!);
        Press(Key.Right);
        Wait(2f);
        Assert.True(game.EndLevelObj!.ActiveInHierarchy);
        int loads = Count("LoadLevel");
        Press(Key.R);
        Host.Steps(10);
        // The panel's own key, not also the play screen's restart, whose button can be pressed again once the level is back.
        Assert.Equal(loads + 1, Count("LoadLevel"));
        Assert.False(game.EndLevelObj.ActiveInHierarchy);
    }

    [Fact]
    public void H_gives_a_hint_as_the_button_would()
    {
        WriteLevel(1, MainAt(1), H(3, 4), V(5, 0), V(4, 3), H(2, 5));
        var game = StartGame();
        int blocks = game.slideObjects.Count;
        Press(Key.H);
        Assert.Equal(blocks - 1, game.slideObjects.Count);
        Assert.Equal(Game.HintsPerLevel - 1, game.HintCounts);
    }

    /// <summary>"MAIN x" (main block anchored at x on row 2), "H x y", "V x y" (two cells).</summary>
    private static string Line(string spec)
    {
        var p = spec.Split(' ');
        return p[0] switch
        {
            "MAIN" => MainAt(int.Parse(p[1])),
            "H" => H(int.Parse(p[1]), int.Parse(p[2])),
            _ => V(int.Parse(p[1]), int.Parse(p[2])),
        };
    }
}
