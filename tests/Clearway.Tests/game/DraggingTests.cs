using System.Numerics;
using Clearway.Engine;

public sealed class DraggingTests : PlayTest
{
    [Theory]
    // Horizontal two-cell block at (3, 2) in an empty row: -1 + 2 up to 6 - 1.
    [InlineData(2, 1, 5, 2, 2, "2 5 1 1 2", "2 2 1 0 2")]
    // The same with a foreign block on (0, 2).
    [InlineData(2, 2, 5, 2, 2, "2 5 1 1 2", "2 2 1 0 2", "5 1 0 0 2")]
    // Vertical three-cell block at (4, 0) below a foreign block on (4, 4): 0 up to 4 - 3.
    [InlineData(2, 4, 4, 0, 1, "2 5 1 1 2", "1 0 0 0 3", "1 4 0 0 2")]
    // Boxed in on both sides: the range is its own cell.
    [InlineData(2, 3, 3, 2, 2, "2 5 1 1 2", "2 2 1 0 2", "4 2 0 0 2", "1 1 0 0 2")]
    public void A_press_fixes_the_range_of_cells_the_block_can_reach(int num, int minX, int maxX, int minY, int maxY, params string[] level)
    {
        WriteLevel(1, level);
        var game = StartGame();
        Press(Block(num));
        Assert.Same(Block(num), game.selectedObject);
        Assert.True(game.isSelected && Block(num).isSelected);
        Assert.Equal((minX, maxX, minY, maxY), (game.minX, game.maxX, game.minY, game.maxY));
    }

    [Theory]
    [InlineData(2.5f, 4, 1)]  // 3.5 goes to the even 4
    [InlineData(1.5f, 2, 1)]  // 2.5 goes to the even 2
    [InlineData(0.49f, 1, 0)] // back on the starting cell: no move counted
    [InlineData(-3f, 1, 0)]   // held against the board's edge
    [InlineData(9f, 5, 1)]    // held against the exit side
    public void A_drop_snaps_half_to_even_within_the_range_and_counts_one_move_per_changed_cell(float dx, int x, int steps)
    {
        WriteLevel(1, MainAt(1, 5), H(1, 2));
        var game = StartGame();
        var block = Block(2);
        Drag(block, dx);
        Assert.Equal(x, block.x);
        Assert.Equal(steps, game.numSteps);
        Assert.Null(game.selectedObject);
        Wait(0.3f);
        Assert.Equal(new Vector3(x, 2, 0), block.Transform.LocalPosition);
        Assert.Equal(new[] { 2, 2 }, new[] { game.grid[x - 1, 2], game.grid[x, 2] });
    }

    [Fact]
    public void While_held_a_block_follows_the_pointer_inside_its_range_only()
    {
        WriteLevel(1, MainAt(1, 5), V(2, 0), H(3, 4));
        var game = StartGame();
        var block = Block(2); // vertical, anchor free from row 0 up to row 2 (the block on row 4 stops it)
        var at = block.Transform.Position;
        Host.Press(at);
        Host.Step();
        Host.Move(at + new Vector3(0.7f, 1.25f, 0));
        Host.Step();
        Assert.Equal(2f, block.Transform.LocalPosition.X); // across its axis it does not move
        Assert.Equal(1.25f, block.Transform.LocalPosition.Y, 4);
        Host.Move(at + new Vector3(0, 5f, 0));
        Host.Step();
        Assert.Equal(2f, block.Transform.LocalPosition.Y, 4);
        Host.Release();
        Host.Steps(2);
        Assert.Equal((2, 2), (block.x, block.y));
        Assert.Equal(1, game.numSteps);
    }

    [Theory]
    [InlineData(true, "0 2 1 1 2")]                       // anchor on column 5: only its own cell to look at
    [InlineData(true, "2 2 1 1 2", "0 3 0 0 2")]          // a block above the row does not matter
    [InlineData(false, "2 2 1 1 2", "0 1 0 0 2")]         // a block reaching into the row at the exit
    [InlineData(false, "2 2 1 1 2", "1 2 0 0 3")]
    public void The_way_is_free_when_the_row_from_the_main_block_to_the_exit_is_empty(bool free, params string[] level)
    {
        WriteLevel(1, level);
        var game = StartGame();
        Assert.Equal(free, game.IsFreeWay());
    }

    [Fact]
    public void A_free_way_at_load_waits_for_the_first_drop_even_one_that_moves_nothing()
    {
        WriteLevel(1, MainAt(3), V(0, 3));
        var game = StartGame();
        Wait(2f);
        Assert.False(game.mainObject!.IsFinishing);

        var other = Block(2);
        Drag(other, 0f);
        Assert.Equal(0, game.numSteps);
        Assert.True(game.mainObject!.IsFinishing);
        Assert.Equal("open", game.hBaum!.LastTrigger);
        // The unmoved block still glides for 0.2 s with its lights on, then they go out.
        Assert.True(other.lightFlare!.SceneObject.ActiveSelf);
        Wait(0.25f);
        Assert.False(other.lightFlare!.SceneObject.ActiveSelf);
        Assert.False(other.stopFlare!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_first_block_among_the_hits_is_picked_and_other_colliders_are_passed_over()
    {
        WriteLevel(1, MainAt(3), V(0, 3));
        var game = StartGame();
        var plain = new SceneObject("Decoration").AddComponent<BoxCollider2D>();
        var block = Block(2).GetComponent<BoxCollider2D>()!;
        game.OnMouseDown(new[] { new RaycastHit2D(plain, Vector2.Zero, 0), new RaycastHit2D(block, Vector2.Zero, 0) });
        Assert.Same(Block(2), game.selectedObject);

        game.OnMouseUp(Array.Empty<RaycastHit2D>());
        Assert.False(game.isSelected || Block(2).isSelected);
        game.OnMouseDown(new[] { new RaycastHit2D(plain, Vector2.Zero, 0) });
        Assert.False(game.isSelected);
    }

    [Fact]
    public void A_block_unloaded_under_the_pointer_ends_the_drag_without_a_move()
    {
        WriteLevel(1, MainAt(1, 5), H(1, 2));
        var game = StartGame();
        var at = Block(2).Transform.Position;
        Host.Press(at);
        Host.Step();
        game.UnLoadObjects();
        Host.Move(at + new Vector3(3, 0, 0));
        Host.Step();
        Host.Release();
        Host.Steps(2);
        Assert.Equal(0, game.numSteps);
        Assert.Null(game.selectedObject);
        Assert.DoesNotContain(Log.Errors, m => m.Contains("failed"));
    }

    [Fact]
    public void A_destroyed_game_no_longer_hears_the_router_which_lives_on()
    {
        Runtime.Scenes.Register("Elsewhere", static () => { });
        WriteLevel(1, MainAt(3));
        var old = StartGame();
        var router = Runtime.FindObject("MouseClick");
        Host.LoadScene("Elsewhere");
        Host.Step();
        Assert.True(old.IsDestroyed);
        Assert.Same(router, Runtime.FindObject("MouseClick"));

        // A block in the new scene under the pointer: the old game must not pick it up.
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var stray = new SceneObject("Stray");
        stray.AddComponent<BoxCollider2D>();
        stray.AddComponent<SlideObject>();
        Host.Step();
        Host.Press(Vector3.Zero);
        Host.Step();
        Host.Release();
        Host.Step();
        Assert.Null(old.selectedObject);
        Assert.DoesNotContain(Log.Errors, m => m.Contains("failed"));
    }
}
