/*
 * Checks how a level's text becomes blocks on the six by six grid, and what is shown and logged
 * when it cannot. A line holds five values: the column counted from the right, the row, 1 for
 * lying, 1 for the main block, and the length. So "1 3 1 0 3" is an ordinary lying block of three
 * anchored at column 5 - 1 = 4 on row 3. Tests write the file first, then start the game, and read
 * the blocks, the grid, the texts and the log. A block's number is its line number in the file,
 * and the grid cells it covers hold that number.
 */
using System.Numerics;
using Clearway.Engine;

public sealed class LevelLoadingTests : PlayTest
{
    /// <summary>
    /// Each value is raised to 1 before the two are multiplied: 0 and 5 give 1 × 5, and -2 and -7
    /// give 1 × 1. Different pairs can share a file, as 2 × 3 and 3 × 2 do.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 5)]
    [InlineData(2, 3, 6)]
    [InlineData(3, 2, 6)]
    [InlineData(4, 0, 4)]
    [InlineData(-2, -7, 1)]
    public void The_level_file_is_region_times_level_and_non_positive_values_become_1(int region, int level, int file)
    {
        Config.numRegion = region;
        Config.numLevel = level;
        Assert.Equal(file, Config.GetNumLevel());
        // GetNumLevel writes the corrected values back to Config, so later readers see them too.
        Assert.True(Config.numRegion >= 1 && Config.numLevel >= 1);
    }

    [Fact]
    public void Blank_lines_keep_their_number_and_CR_or_separators_do_no_harm()
    {
        WriteLevel(1, "", "1 3 1 0 3\r", "   ", "0x2x1x1x2 trailing note", V(0, 3, 3));
        var game = StartGame();

        Assert.Equal(new[] { 2, 4, 5 }, game.slideObjects.Select(b => b.num));
        Assert.Same(Block(4), game.mainObject);
        // Ordinary horizontal three-cell block anchored at (4, 3) covers (2..4, 3).
        // Beside it, at the left edge, the vertical three-cell block from (0, 3) up to (0, 5).
        Assert.Equal(new[] { 5, 0, 2, 2, 2, 0 }, Row(game, 3));
        Assert.Equal(new[] { 5, 5 }, new[] { game.grid[0, 4], game.grid[0, 5] });
        // Main block already next to the exit.
        Assert.Equal(new[] { 0, 0, 0, 0, 4, 4 }, Row(game, 2));
    }

    /// <summary>
    /// The grid is indexed column first, so this reads one row from left to right.
    /// </summary>
    private static int[] Row(Game g, int y) => Enumerable.Range(0, 6).Select(x => g.grid[x, y]).ToArray();

    [Theory]
    [InlineData("0 2 1 1 3", 0)] // a main block must be two cells long
    [InlineData("0 0 0 0 4", 0)] // ordinary blocks are two or three
    [InlineData("0 0 0 0 1", 0)]
    [InlineData("0 0 0 0 2", 1)]
    public void Only_the_accepted_lengths_create_a_block(string line, int blocks)
    {
        WriteLevel(1, MainAt(3), line);
        var game = StartGame();
        Assert.Equal(1 + blocks, game.slideObjects.Count);
    }

    [Theory]
    [InlineData('0')]
    [InlineData('2')]
    [InlineData('5')]
    [InlineData('9')]
    public void Every_orientation_digit_but_1_gives_an_upright_block(char digit)
    {
        // File column 5 is board column 5 - 5 = 0.
        WriteLevel(1, MainAt(3), $"5 3 {digit} 0 2");
        var game = StartGame();
        var b = Block(2);
        Assert.Equal(SlideObject.eType.Vertical, b.type);
        Assert.Equal(Quaternion.Identity, b.Transform.LocalRotation);
        Assert.Equal(new Vector3(0, 3, 0), b.Transform.LocalPosition);
        // An upright block is anchored at its lowest cell, so length 2 from row 3 also fills row
        // 4.
        Assert.Equal(2, game.grid[0, 4]);
    }

    [Fact]
    public void A_horizontal_block_is_turned_and_placed_on_its_anchor_cell()
    {
        WriteLevel(1, MainAt(5));
        var game = StartGame();
        var main = game.mainObject!;
        Assert.Equal(new Vector3(5, 2, 0), main.Transform.LocalPosition);
        // Unturned, a block's body runs along +y from its anchor. Turning that axis shows which
        // way a lying block extends.
        var turned = Vector3.Transform(Vector3.UnitY, main.Transform.LocalRotation);
        Assert.Equal(-1f, turned.X, 4); // the body extends towards -x, away from the exit
        Assert.Equal(new[] { 1, 1 }, new[] { game.grid[4, 2], game.grid[5, 2] });
        Assert.True(main.isMain);
    }

    [Fact]
    public void With_two_main_lines_the_later_one_is_the_main_block()
    {
        WriteLevel(1, MainAt(5, 2), MainAt(3, 4));
        var game = StartGame();
        // Both blocks stay on the board marked as main; only the game's reference moves on to the
        // later one, and a single error is logged.
        Assert.All(game.slideObjects, b => Assert.True(b.isMain));
        Assert.Same(Block(2), game.mainObject);
        Assert.Contains("a main block was already given", Assert.Single(Log.Errors));
    }

    [Fact]
    public void The_board_stands_at_20_degrees_after_every_load()
    {
        WriteLevel(1, MainAt(3), V(0, 0));
        var game = StartGame();
        // The tilt has to be set anew by each load, not added to the last one.
        for (int i = 0; i < 5; i++) game.RestartLevel();
        Host.Step();
        var expected = Transform.Euler(20, 0, 0);
        // A quaternion and its negative are the same rotation, hence the absolute value. The bound
        // allows about half a degree; one extra tilt of 20 degrees would give cos 10°, about
        // 0.985.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, game.Transform.LocalRotation)) > 0.99999f);
        Assert.Equal(2, game.slideObjects.Count);
        // Six loads of two blocks each would leave twelve if the old ones were not destroyed.
        Assert.Equal(2, Runtime.Objects.Count(o => o.GetComponent<SlideObject>() != null && !o.IsDestroyed));
    }

    [Fact]
    public void Every_load_reports_the_file_number_and_region_and_closes_the_gate()
    {
        Config.numRegion = 2;
        Config.numLevel = 3;
        WriteLevel(6, MainAt(3));
        var game = StartGame();
        var e = Host.Analytics.Events.Single(x => x.Name == "LoadLevel");
        // The event carries the file number, 2 × 3 = 6, while the heading shows the level within
        // its region, 3.
        Assert.Equal(6, e.Parameters["level"]);
        Assert.Equal(2, e.Parameters["region"]);
        Assert.Equal("close", game.hBaum!.LastTrigger);
        Assert.Equal("Region 2 · Level 3", game.headingText!.Text);
        Assert.Equal("", game.unplayableText!.Text);
    }

    [Fact]
    public void A_missing_level_file_says_so_on_the_board_and_in_the_log_and_does_not_crash()
    {
        // No level is written before the start. The load is still reported once, and without a
        // main block the way never counts as free.
        var game = StartGame();
        Assert.Empty(game.slideObjects);
        Assert.Null(game.mainObject);
        Assert.Equal("This level cannot be played", game.unplayableText!.Text);
        Assert.Contains(Log.Errors, m => m.Contains("Levels/1") && m.Contains("missing"));
        Assert.False(game.IsFreeWay());
        Assert.Equal(1, Count("LoadLevel"));
    }

    [Fact]
    public void A_level_without_a_main_block_cannot_be_played_and_no_drop_starts_a_run_off()
    {
        WriteLevel(1, "0 2 1 1 3", H(3, 2));
        var game = StartGame();
        Assert.Null(game.mainObject);
        Assert.Equal("This level cannot be played", game.unplayableText!.Text);
        Drag(Block(2), 2f);
        Assert.Equal(5, Block(2).x);
        Assert.DoesNotContain(Log.Errors, m => m.Contains("failed"));
    }

    [Fact]
    public void Rejected_lines_are_logged_with_file_and_line_and_the_rest_loads()
    {
        WriteLevel(1, MainAt(3), "0 1", "a 0 0 0 2", "0 5 0 0 3", V(0, 0));
        var game = StartGame();
        // Refused lines keep their numbers, so the last block is 5 and not 2.
        Assert.Equal(new[] { 1, 5 }, game.slideObjects.Select(b => b.num));
        Assert.Contains(Log.Errors, m => m.StartsWith("Levels/1 line 2:"));
        Assert.Contains(Log.Errors, m => m.StartsWith("Levels/1 line 3:"));
        // Rows 5 to 7 are beyond the board: the block is left out rather than written past the grid.
        Assert.Contains(Log.Errors, m => m.StartsWith("Levels/1 line 4:"));
    }
}
