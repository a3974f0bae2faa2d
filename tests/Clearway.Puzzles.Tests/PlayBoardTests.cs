using Clearway.Puzzles;

namespace Clearway.Puzzles.Tests;

/// <summary>
/// The board in play, on levels as the game loads them. Blocks are written as kind, length and anchor cell:
/// "M2@3,2" the main block, "H2@3,2" and "V3@4,0" ordinary blocks lying and upright, "U2@4,0" an upright block
/// marked main; the anchor is a lying block's cell nearest the exit and an upright block's lowest. Line numbers
/// follow the order given, from 1.
/// </summary>
public class PlayBoardTests
{
    private static BlockPlacement Block(string spec, int line)
    {
        var at = spec[3..].Split(',');
        char kind = spec[0];
        return new BlockPlacement(line, int.Parse(at[0]), int.Parse(at[1]), kind is 'M' or 'H', kind is 'M' or 'U', spec[1] - '0');
    }

    private static PlayBoard Play(params string[] blocks)
    {
        var play = new PlayBoard();
        play.SetBlocks(blocks.Select((b, i) => Block(b, i + 1)));
        return play;
    }

    private static string Cells(PlayBoard play) => string.Join(" ", play.Blocks.Select(b => $"{b.Line}:{b.X},{b.Y}"));

    [Theory]
    // A lying two-cell block in an empty row: from the left edge (-1 + 2) to the exit side (6 - 1).
    [InlineData(2, 1, 5, 2, 2, "M2@3,5", "H2@3,2")]
    // The same with another block on (0, 2).
    [InlineData(2, 2, 5, 2, 2, "M2@3,5", "H2@3,2", "V2@0,1")]
    // An upright three-cell block below another block on (4, 4): from row 0 up to 4 - 3.
    [InlineData(2, 4, 4, 0, 1, "M2@3,5", "V3@4,0", "V2@4,4")]
    // Boxed in on both sides: its own cell only.
    [InlineData(2, 3, 3, 2, 2, "M2@3,5", "H2@3,2", "V2@4,2", "V2@1,1")]
    // A later line owns the block's anchor cell: the range holds no cell, its low end past its high end.
    [InlineData(2, 5, 2, 2, 2, "M2@3,5", "H2@3,2", "V2@3,1")]
    // ... and the later block is free along its own column, through the shared cell, up to the main block.
    [InlineData(3, 3, 3, 0, 3, "M2@3,5", "H2@3,2", "V2@3,1")]
    // A later line owns the block's other cell: it cannot stay where it is, only go towards the exit.
    [InlineData(2, 4, 5, 2, 2, "M2@3,5", "H2@3,2", "V2@2,2")]
    // Pushed half past the left edge: it can come back onto the board.
    [InlineData(2, 1, 5, 2, 2, "M2@3,5", "H2@0,2")]
    // Wholly past the left edge: the cell off the board stops it at once, and its range holds no cell.
    [InlineData(2, 1, -2, 2, 2, "M2@3,5", "H2@-1,2")]
    public void A_block_slides_from_the_first_cell_that_stops_it_on_one_side_to_the_first_on_the_other(
        int line, int minX, int maxX, int minY, int maxY, params string[] blocks)
    {
        var play = Play(blocks);
        Assert.Equal(new FreeRange(minX, maxX, minY, maxY), play.RangeOf(line - 1));
    }

    [Fact]
    public void A_block_taken_off_frees_its_cells_at_once_and_itself_ranges_over_the_grid_as_it_stands()
    {
        var play = Play("M2@1,2", "V3@3,1", "H2@5,0", "H2@3,5");
        var taken = play.Blocks[1];
        Assert.Equal(new FreeRange(1, 2, 2, 2), play.RangeOf(0));
        play.Remove(1);
        Assert.DoesNotContain(2, play.Grid.Cast<int>());
        Assert.Equal(new FreeRange(1, 5, 2, 2), play.RangeOf(0));
        // Off the board, the block's own line is nowhere in the grid: only others and the edges stop it.
        Assert.Equal(new FreeRange(3, 3, 0, 2), play.RangeOf(taken));
    }

    [Theory]
    [InlineData(1, 5, 3.5f, 4)]  // half to even: 3.5 goes to 4
    [InlineData(1, 5, 2.5f, 2)]  // and 2.5 to 2
    [InlineData(1, 5, 1.49f, 1)]
    [InlineData(1, 5, -3f, 1)]   // held against the low end
    [InlineData(1, 5, 9f, 5)]    // and the high end
    [InlineData(5, 2, 3f, 2)]    // a range that holds no cell gives its high end
    public void A_drop_lands_on_the_nearest_cell_inside_the_range(int min, int max, float at, int cell)
    {
        var range = new FreeRange(min, max, 2, 2);
        Assert.Equal((cell, 2), range.Snap(at, 2f));
        Assert.Equal(min <= max, range.Contains(cell, 2));
    }

    [Fact]
    public void The_grid_gives_a_shared_cell_to_the_later_line_and_leaves_cells_off_the_board_out()
    {
        var play = Play("M2@1,2", "H3@4,3", "V2@3,3", "H2@0,5");
        Assert.Equal(new[] { 0, 0, 2, 3, 2, 0 }, Enumerable.Range(0, 6).Select(x => play.Grid[x, 3]));
        Assert.Equal(3, play.Grid[3, 4]);
        Assert.Equal(4, play.Grid[0, 5]);
        // Two cells each for lines 1 and 3, the two line 2 keeps, and the one of line 4 on the board.
        Assert.Equal(7, play.Grid.Cast<int>().Count(c => c != 0));
    }

    // The main block, an upright three-cell block standing in its row, a lying block above and an upright one.
    private static readonly string[] Level = ["M2@1,2", "V3@3,1", "H2@5,0", "V2@5,3"];

    [Theory]
    [InlineData("drop 3 4,0", 1, 1, "1:1,2 2:3,1 3:4,0 4:5,3")]
    [InlineData("drop 3 5,0", 0, 0, "1:1,2 2:3,1 3:5,0 4:5,3")]           // back on its cell: no move
    [InlineData("drop 3 2,0", 1, 1, "1:1,2 2:3,1 3:2,0 4:5,3")]           // one move however far
    [InlineData("drop 3 4,0; drop 3 3,0", 2, 2, "1:1,2 2:3,1 3:3,0 4:5,3")]
    [InlineData("slide 3 4,0; slide 3 3,0", 1, 1, "1:1,2 2:3,1 3:3,0 4:5,3")] // a slide is one move
    [InlineData("slide 3 4,0; slide 3 5,0", 0, 0, "1:1,2 2:3,1 3:5,0 4:5,3")] // back where it began: none
    [InlineData("slide 3 4,0; end; slide 3 3,0", 2, 2, "1:1,2 2:3,1 3:3,0 4:5,3")]
    [InlineData("slide 3 4,0; slide 4 5,4; slide 3 3,0", 3, 3, "1:1,2 2:3,1 3:3,0 4:5,4")]
    [InlineData("slide 3 4,0; drop 3 3,0", 2, 2, "1:1,2 2:3,1 3:3,0 4:5,3")] // a drop ends the slide
    [InlineData("slide 3 4,0; slide 3 3,0; undo", 0, 0, "1:1,2 2:3,1 3:5,0 4:5,3")] // undone whole
    [InlineData("drop 3 4,0; drop 4 5,4; undo", 1, 1, "1:1,2 2:3,1 3:4,0 4:5,3")]
    [InlineData("drop 3 4,0; drop 4 5,4; undo; undo; undo", 0, 0, "1:1,2 2:3,1 3:5,0 4:5,3")] // no further than the start
    [InlineData("drop 3 4,0; drop 4 5,4; remove 3; undo; undo", 1, 0, "1:1,2 2:3,1 4:5,3")] // a taken block's moves stay
    [InlineData("slide 4 5,4; remove 3; slide 4 5,3", 2, 2, "1:1,2 2:3,1 4:5,3")]            // a hint ends the slide
    public void Moves_are_counted_kept_and_taken_back_in_order(string actions, int moves, int depth, string cells)
    {
        var play = Play(Level);
        int counted = 0;
        foreach (var action in actions.Split("; "))
        {
            var words = action.Split(' ');
            int index = words.Length > 1 ? play.Blocks.ToList().FindIndex(b => b.Line == int.Parse(words[1])) : -1;
            var to = words.Length > 2 ? words[2].Split(',').Select(int.Parse).ToArray() : [];
            switch (words[0])
            {
                case "drop": counted += play.Drop(index, to[0], to[1]); break;
                case "slide": counted += play.Slide(index, to[0], to[1]); break;
                case "undo": counted -= play.Undo() >= 0 ? 1 : 0; break;
                case "remove": play.Remove(index); break;
                case "end": play.EndSlide(); break;
                default: throw new ArgumentException(action);
            }
        }

        Assert.Equal(moves, counted);
        Assert.Equal(depth, play.UndoDepth);
        Assert.Equal(cells, Cells(play));
        // The grid is in step with the blocks.
        var again = new PlayBoard();
        again.SetBlocks(play.Blocks);
        Assert.Equal(again.Grid, play.Grid);
    }

    [Fact]
    public void Undo_hands_back_the_index_of_the_block_it_moved_and_minus_one_when_nothing_is_left()
    {
        var play = Play(Level);
        play.Drop(3, 5, 4);
        Assert.Equal(3, play.Undo());
        Assert.Equal(-1, play.Undo());
        Assert.Equal(3, play.Blocks[3].Y);
    }

    [Theory]
    [InlineData(true, "M2@5,2")]                    // right against the exit: only its own cell to look at
    [InlineData(true, "M2@3,2", "V2@4,3")]          // a block above the row does not matter
    [InlineData(false, "M2@3,2", "V2@5,1")]         // one reaching into the row at the exit does
    [InlineData(true, "M2@0,2")]                    // half off the board, the row ahead empty
    [InlineData(false, "H2@3,2")]                   // no main block
    [InlineData(false, "U2@3,1")]                   // an upright main block never drives out
    [InlineData(false, "M2@5,2", "M2@3,2")]         // two main lines: the later is the main block, the earlier in its way
    [InlineData(true, "M2@3,2", "M2@5,2")]
    [InlineData(false, "M2@3,2", "V2@3,2")]         // a later line owns the main block's anchor cell
    public void The_way_is_free_when_the_main_blocks_row_holds_only_its_own_cells_up_to_the_exit(bool free, params string[] blocks)
    {
        Assert.Equal(free, Play(blocks).IsWayFree);
    }

    [Theory]
    [InlineData(true, "M2@1,2", "V3@3,1")]
    [InlineData(false, "M2@1,2", "V3@1,1")]   // blocks sharing a cell
    [InlineData(false, "M2@1,2", "H2@0,4")]   // a block half off the board
    [InlineData(false, "H2@1,2")]             // no main block
    [InlineData(false, "M2@1,2", "M2@5,3")]   // two
    [InlineData(false, "U2@1,2")]             // an upright one
    public void The_solver_gets_the_position_only_when_it_is_a_proper_one(bool proper, params string[] blocks)
    {
        var play = Play(blocks);
        var board = play.ToBoard();
        Assert.Equal(proper, board != null);
        if (board != null) Assert.Equal(play.Blocks, board.Blocks);
    }

    [Fact]
    public void Setting_the_blocks_again_keeps_the_history_of_those_still_there_and_clearing_keeps_the_grid()
    {
        var play = Play(Level);
        play.Drop(2, 4, 0);
        play.Drop(3, 5, 4);
        play.SetBlocks(play.Blocks.Where(b => b.Line != 3));
        Assert.Equal(1, play.UndoDepth);
        Assert.Equal(2, play.Undo());
        Assert.Equal((5, 3), (play.Blocks[2].X, play.Blocks[2].Y));

        var cells = play.Grid.Cast<int>().ToArray();
        play.Clear();
        Assert.Empty(play.Blocks);
        Assert.Equal(-1, play.MainIndex);
        Assert.Equal(0, play.UndoDepth);
        Assert.Equal(cells, play.Grid.Cast<int>());
    }
}
