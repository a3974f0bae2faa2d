/*
 * Plays one small level by pointer, keyboard and direct calls, and checks that undo takes counted
 * moves back one at a time. Each test starts with Play, which writes the level and starts the
 * game; many then pass short action names to Do, so that "a,b,undo" reads as a script. Results are
 * read from the game's counters, the blocks' cells and their drawn positions. Soundness rebuilds
 * the grid from the blocks, which catches a move that shifted a block but not its cells.
 */
using Clearway.Engine;

public sealed class UndoTests : PlayTest
{
    // Block 2 stands in the exit row and frees it when pushed up two cells; blocks 3 and 4 move without freeing it.
    private static readonly string[] Level = { MainAt(1), V(3, 1, 3), H(5, 0), V(5, 3) };

    /// <summary>
    /// The level file has to be written before StartGame loads it. Blocks are numbered from 1 in
    /// the order of Level with the main block first, so Block(3) is the horizontal one whose right
    /// end stands at x = 5.
    /// </summary>
    private Game Play()
    {
        WriteLevel(1, Level);
        return StartGame();
    }

    /// <summary>One player action by name: a, b (moves that keep the way shut), free (the move that frees it),
    /// undo (the button), ctrl-z, z, hint3 (a hint that takes block 3), hint4, held (undo with a block held), end (the run-off
    /// and the panel), restart.</summary>
    private void Do(string action)
    {
        var game = Game;
        switch (action)
        {
            case "a": Drag(Block(3), -1f); break;
            case "b": Drag(Block(4), 0f, 1f); break;
            case "free": Drag(Block(2), 0f, 2f); break;
            // The wait outlasts the undone block's glide of about 0.25 s, so the next action finds
            // the block at rest.
            case "undo": Host.Tap(Runtime.FindObject("Undo")!.GetComponent<UiButton>()!); Wait(0.3f); break;
            case "ctrl-z":
                // Control has to stay down through the stepped frame, since that is where the game
                // sees the Z; the "z" action leaves it out.
                Host.HoldKey(Key.Control);
                Host.PressKey(Key.Z);
                Host.Step();
                Host.ReleaseKey(Key.Control);
                Wait(0.3f);
                break;
            case "hint3":
            case "hint4":
                // The hint draws its block through Runtime.Random, so a fixed index decides which
                // one it takes. The index is looked up at this moment because an earlier hint
                // shortens the list.
                Runtime.Random = new FixedRandom(game.slideObjects.IndexOf(Block(action == "hint3" ? 3 : 4)));
                Host.Tap(Hint.Instance!.button!);
                break;
            case "held":
                // Undo is called directly here, with block 4 under the pointer, and has to refuse.
                // Letting go without a drag counts no move, so the move made before stays the next
                // to be undone.
                Press(Block(4));
                Assert.False(game.Undo());
                Host.Release();
                Host.Steps(2);
                break;
            case "z": Host.PressKey(Key.Z); Host.Step(); break;
            // Longer than the 1.8 s the run-off takes from x = 1, so the panel is open afterwards.
            case "end": Wait(2f); break;
            case "restart": game.RestartLevel(); Host.Step(); break;
            default: throw new ArgumentException(action);
        }
    }

    /// <summary>
    /// Columns: actions, moves left on the counter, block 3's x, block 4's y (-1 when a hint took
    /// it). In "b,a,hint4,undo,undo" two moves are counted, the hint removes block 4 and its move
    /// from the undo list, the first undo returns block 3 to x = 5, and the second finds nothing,
    /// so the counter stays at 1.
    /// </summary>
    [Theory]
    [InlineData("a", 1, 4, 3)]
    [InlineData("a,undo", 0, 5, 3)]
    [InlineData("a,b,undo", 1, 4, 3)]
    [InlineData("a,b,undo,ctrl-z", 0, 5, 3)]
    [InlineData("a,z", 1, 4, 3)] // Z alone is no undo
    [InlineData("undo", 0, 5, 3)]
    [InlineData("a,undo,undo", 0, 5, 3)]
    [InlineData("a,b,held,undo", 1, 4, 3)]
    [InlineData("a,b,restart,undo", 0, 5, 3)]
    [InlineData("a,hint4,undo", 0, 5, -1)]
    [InlineData("b,a,hint4,undo,undo", 1, 5, -1)]
    public void Undo_takes_counted_moves_back_one_at_a_time_down_to_the_level_start(string actions, int moves, int block3X, int block4Y)
    {
        var game = Play();
        foreach (var a in actions.Split(',')) Do(a);

        Assert.Equal(moves, game.numSteps);
        Assert.Equal($"Moves: {moves}", game.movesText!.Text);
        Assert.Equal(block3X, Block(3).x);
        // The drawn position is checked beside the stored x, as an undo has to change both.
        Assert.Equal(new Cell(block3X, 0), At(Block(3)));
        if (block4Y >= 0) Assert.Equal(block4Y, Block(4).y);
        else Assert.DoesNotContain(game.slideObjects, b => b.num == 4);
        Assert.Null(Soundness(game));
    }

    [Fact]
    public void A_hint_is_not_undone_and_the_moves_of_the_block_it_took_can_no_longer_be_taken_back()
    {
        var game = Play();
        Do("a");
        Do("b");
        Do("hint3");
        Assert.Equal(1, game.HintCounts);
        // Two moves were counted, but block 3's left the undo list with the block.
        Assert.Equal(1, game.UndoDepth);

        Do("undo"); // block 4's move
        Assert.Equal(3, Block(4).y);
        Assert.Equal(1, game.numSteps);
        // The counter stops at 1, not 0: the move of the block that was taken stays counted though
        // it can't be undone.
        Assert.False(game.CanUndo);
        Do("undo");
        Assert.Equal(1, game.numSteps);
        Assert.Equal(3, game.slideObjects.Count);
        Assert.Equal(1, game.HintCounts);
        Assert.True(game.HintUsed);
        Assert.Null(Soundness(game));
    }

    [Fact]
    public void There_is_no_undo_during_the_run_off_nor_with_the_end_panel_open()
    {
        var game = Play();
        Do("a");
        Do("free");
        Assert.True(game.IsRunningOff);
        // Tried by direct call and then by the button, because the refusal has to hold in the game
        // and not just in the button's state.
        Assert.False(game.Undo());
        Do("undo");
        Assert.Equal(2, game.numSteps);
        Assert.Equal(3, Block(2).y);

        Do("end");
        Assert.True(game.IsLevelOver);
        Assert.True(game.EndLevelObj!.ActiveSelf);
        Do("ctrl-z");
        Assert.False(game.Undo());
        Assert.Equal("2", game.numStepsText!.Text);
        Assert.False(Runtime.FindObject("Undo")!.GetComponent<UiButton>()!.Interactable);
        Assert.False(Runtime.FindObject("RestartLevel")!.GetComponent<UiButton>()!.Interactable);
    }

    [Fact]
    public void The_undone_block_glides_back_lit_and_the_undo_button_follows_what_can_be_undone()
    {
        var game = Play();
        var undo = Runtime.FindObject("Undo")!.GetComponent<UiButton>()!;
        Assert.False(undo.Interactable);
        Do("a");
        Assert.True(undo.Interactable);

        var block = Block(3);
        Assert.True(game.Undo());
        // Partway through the glide from x = 4 to x = 5: the range shuts out both a block that has
        // not started and one that jumped.
        Host.Step(0.1f);
        Assert.InRange(block.Transform.LocalPosition.X, 4.1f, 4.9f);
        Assert.True(block.lightFlare!.SceneObject.ActiveSelf);
        Host.Step(0.15f);
        Host.Step();
        Assert.Equal(5f, block.Transform.LocalPosition.X, 3);
        Assert.False(block.lightFlare!.SceneObject.ActiveSelf);
        Assert.False(undo.Interactable);
    }

    /// <summary>
    /// The target is the cell of the block's right end. Block 3 is two cells long, so x = 4 covers
    /// cells 4 and 3, while x = 0 would need a cell at -1 and is refused.
    /// </summary>
    [Theory]
    [InlineData(4, 0, true, 1)]   // a free cell along its row
    [InlineData(5, 0, true, 0)]   // where it stands: a drop that counts nothing
    [InlineData(2, 0, true, 1)]   // as far as the block can slide
    [InlineData(0, 0, false, 0)]  // past the board's edge
    [InlineData(4, 1, false, 0)]  // off its axis
    public void A_move_committed_without_the_pointer_counts_and_can_be_undone_like_a_drop(int x, int y, bool done, int moves)
    {
        var game = Play();
        Assert.Equal(done, game.CommitMove(Block(3), x, y));
        // Returning true is not the same as counting: a commit to the block's own cell succeeds
        // but adds neither a move nor an undo step.
        Assert.Equal(moves, game.numSteps);
        Assert.Equal(moves, game.UndoDepth);
        Assert.Equal(done ? x : 5, Block(3).x);
        Assert.Null(Soundness(game));
    }

    [Fact]
    public void A_committed_move_is_refused_while_the_pointer_holds_a_block_and_one_that_frees_the_way_starts_the_run_off()
    {
        var game = Play();
        Press(Block(4));
        Assert.False(game.CommitMove(Block(3), 4, 0));
        Host.Release();
        Host.Steps(2);
        // Going from y = 1 to y = 3 moves the block's cells from 1-3 to 3-5, which clears the exit
        // row y = 2.
        Assert.True(game.CommitMove(Block(2), 3, 3));
        Assert.True(game.IsRunningOff);
        Assert.Equal("open", game.hBaum!.LastTrigger);
    }

    [Fact]
    public void Restart_during_play_reloads_the_level_from_the_button_and_from_R_but_not_during_the_run_off()
    {
        var game = Play();
        var restart = Runtime.FindObject("RestartLevel")!.GetComponent<UiButton>()!;
        Do("a");
        Do("b");
        // Starting the game may already have counted loads, so later counts are compared with this
        // one.
        int loads = Count("LoadLevel");
        Host.Tap(restart);
        Assert.Equal(loads + 1, Count("LoadLevel"));
        Assert.Equal(0, game.numSteps);
        Assert.Equal(5, Block(3).x);

        Do("a");
        Host.PressKey(Key.R);
        Host.Step();
        Assert.Equal(loads + 2, Count("LoadLevel"));
        Assert.Equal(0, game.numSteps);

        // The way is freed from the freshly reloaded start; after that neither R nor the button
        // may add a load.
        Do("free");
        Host.PressKey(Key.R);
        Host.Step();
        Host.Tap(restart);
        Assert.Equal(loads + 2, Count("LoadLevel"));
        Assert.True(game.IsRunningOff);
    }

    /// <summary>
    /// A record struct compares by value, so two cells with equal coordinates pass Assert.Equal.
    /// </summary>
    private readonly record struct Cell(int X, int Y);

    /// <summary>
    /// Rounds to the nearest cell, so a block drawn at 4.9 reads as 5; a test of the glide itself
    /// has to read the raw position.
    /// </summary>
    private static Cell At(SlideObject b) =>
        new((int)MathF.Round(b.Transform.LocalPosition.X), (int)MathF.Round(b.Transform.LocalPosition.Y));

    /// <summary>Null when the grid equals a rebuild from the blocks and no two blocks share a cell.</summary>
    private static string? Soundness(Game game)
    {
        var expect = new int[6, 6];
        foreach (var b in game.slideObjects)
            for (int k = 0; k < b.size; k++)
            {
                // A horizontal block's x is its right end and its cells run left; a vertical
                // block's y is its bottom and its cells run up. Block 3 at x = 5 fills 5 and 4.
                int cx = b.type == SlideObject.eType.Horizontal ? b.x - k : b.x;
                int cy = b.type == SlideObject.eType.Horizontal ? b.y : b.y + k;
                // Checked before the write, or the second block would overwrite the first and the
                // overlap would go unseen.
                if (expect[cx, cy] != 0) return $"blocks {expect[cx, cy]} and {b.num} share ({cx}, {cy})";
                expect[cx, cy] = b.num;
            }
        // Empty cells are compared too, so a number left behind where a block used to stand is
        // also found.
        for (int x = 0; x < 6; x++)
            for (int y = 0; y < 6; y++)
                if (game.grid[x, y] != expect[x, y]) return $"grid ({x}, {y}) holds {game.grid[x, y]}, the blocks say {expect[x, y]}";
        return null;
    }
}
