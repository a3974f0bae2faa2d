/*
 * Checks how level text becomes blocks, diagnostics and finally a board. A line holds five digits:
 * column counted from the right edge, row, orientation, main flag and length, so a first digit of
 * 1 means column 4. Parse keeps going past bad lines and records diagnostics, and blocks that are
 * off the board or overlap stay in its list. ToBoard and TryToBoard then leave those blocks out,
 * and need a usable main block. LevelWriter closes the circle by writing a board that Parse reads
 * again.
 */
using Clearway.Puzzles;

namespace Clearway.Puzzles.Tests;

public class LevelReaderTests
{
    [Fact]
    public void Anchors_are_the_exit_side_cell_for_horizontal_and_the_top_cell_for_vertical()
    {
        // The first line has column 5 - 1 = 4 as its right end, so at length 3 it covers columns 2
        // to 4 of row 3. The last has column 5 - 3 = 2 and grows downwards from row 0.
        var level = LevelReader.Parse("1 3 1 0 3\n0 2 1 1 2\n3 0 0 0 3\n");

        Assert.Empty(level.Diagnostics);
        var (ordinary, main, vertical) = (level.Blocks[0], level.Blocks[1], level.Blocks[2]);
        Assert.Equal((4, 3, true, false, 3), (ordinary.X, ordinary.Y, ordinary.Horizontal, ordinary.IsMain, ordinary.Size));
        Assert.Equal([(2, 3), (3, 3), (4, 3)], ordinary.Cells());
        Assert.Equal((5, 2, true, true), (main.X, main.Y, main.Horizontal, main.IsMain));
        Assert.Equal([(4, 2), (5, 2)], main.Cells());
        Assert.Equal([(2, 0), (2, 1), (2, 2)], vertical.Cells());
    }

    [Fact]
    public void Blank_lines_create_nothing_but_keep_their_number()
    {
        var level = LevelReader.Parse("\n   \n0 2 1 1 2\n\t\n\n3 0 0 0 2");

        Assert.Empty(level.Diagnostics);
        Assert.Equal([3, 6], level.Blocks.Select(b => b.Line));
    }

    [Fact]
    public void Carriage_returns_and_characters_between_and_after_the_digits_are_ignored()
    {
        var plain = LevelReader.Parse("0 2 1 1 2\n3 0 0 0 2\n");
        // The digits count by position, at characters 0, 2, 4, 6 and 8. Whatever stands between
        // them or after the fifth is skipped.
        var noisy = LevelReader.Parse("0,2;1x1-2 main block\r\n3a0b0c0d2\r\n");

        Assert.Empty(noisy.Diagnostics);
        Assert.Equal(plain.Blocks, noisy.Blocks);
    }

    [Theory]
    [InlineData('0', false)]
    [InlineData('1', true)]
    [InlineData('2', false)]
    [InlineData('3', false)]
    [InlineData('4', false)]
    [InlineData('5', false)]
    [InlineData('6', false)]
    [InlineData('7', false)]
    [InlineData('8', false)]
    [InlineData('9', false)]
    public void Only_orientation_digit_1_is_horizontal(char digit, bool horizontal)
    {
        // The tested block starts at column 2 of row 0, so lying or upright it stays clear of the
        // main block, which comes first and leaves it at index 1.
        var block = LevelReader.Parse($"0 2 1 1 2\n3 0 {digit} 0 2\n").Blocks[1];

        Assert.Equal(horizontal, block.Horizontal);
    }

    [Theory]
    [InlineData('0', false)]
    [InlineData('1', true)]
    [InlineData('7', true)]
    public void Any_non_zero_main_digit_makes_the_main_block(char digit, bool main) =>
        Assert.Equal(main, LevelReader.Parse($"0 2 1 {digit} 2\n").Blocks.Single().IsMain);

    [Theory]
    [InlineData("0 2 1 1 3")] // main blocks are two long
    [InlineData("0 2 1 1 1")]
    [InlineData("3 0 0 0 4")] // ordinary blocks are two or three long
    [InlineData("3 0 0 0 1")]
    [InlineData("3 0 0 0 0")]
    [InlineData("3 0 0 0 9")]
    public void A_length_the_block_type_does_not_allow_creates_nothing(string line)
    {
        var level = LevelReader.Parse(line + "\n");

        Assert.Empty(level.Blocks);
        // Other diagnostics may stand beside this one, since a text without a main block is
        // reported too, so the check looks for a match and not for a single entry.
        Assert.Contains(level.Diagnostics, d => d.Line == 1 && d.Kind == DiagnosticKind.IgnoredLength && !d.IsError);
    }

    [Fact]
    public void A_main_line_of_wrong_length_does_not_count_as_the_main_block()
    {
        var level = LevelReader.Parse("0 2 1 1 3\n1 2 1 1 2\n");

        Assert.Equal(2, level.Blocks.Single().Line);
        Assert.DoesNotContain(level.Diagnostics, d => d.Kind == DiagnosticKind.SeveralMainBlocks);
    }

    [Theory]
    [InlineData("0 2 1 1 2\n0 2 1", DiagnosticKind.UnreadableLine, 2)]       // too short
    [InlineData("0 2 1 1 2\n\n0 2 1 1  ", DiagnosticKind.UnreadableLine, 3)] // 9 chars, last not a digit
    [InlineData("0 2 1 1 2\nx 2 1 0 2", DiagnosticKind.UnreadableLine, 2)]
    [InlineData("0 2 1 1 2\n0 6 1 0 2", DiagnosticKind.OutsideBoard, 2)]     // row 6
    [InlineData("0 2 1 1 2\n5 0 1 0 2", DiagnosticKind.OutsideBoard, 2)]     // reaches column -1
    [InlineData("0 2 1 1 2\n9 0 0 0 2", DiagnosticKind.OutsideBoard, 2)]     // column -4
    [InlineData("0 2 1 1 2\n0 4 0 0 3", DiagnosticKind.OutsideBoard, 2)]     // reaches row 6
    [InlineData("0 2 1 1 2\n\n1 1 0 0 2", DiagnosticKind.Overlap, 3)]
    [InlineData("3 0 0 0 2\n", DiagnosticKind.NoMainBlock, 0)]
    [InlineData("0 2 1 1 2\n3 3 1 0 2\n0 4 1 5 2", DiagnosticKind.SeveralMainBlocks, 3)]
    [InlineData("3 0 0 0 2\n2 2 0 1 2", DiagnosticKind.VerticalMainBlock, 2)]
    public void Each_problem_is_reported_with_its_line(string text, DiagnosticKind kind, int line)
    {
        var diagnostics = LevelReader.Parse(text).Diagnostics;

        // Each text holds exactly one error, so this also shows that one problem does not set off
        // a second: an upright main block, for instance, is not reported as missing as well.
        var d = Assert.Single(diagnostics, d => d.IsError);
        Assert.Equal((kind, line), (d.Kind, d.Line));
    }

    [Fact]
    public void An_overlap_names_the_earliest_line_in_the_way_even_one_that_overlapped_itself()
    {
        // Line 3 covers column 2 rows 0-1; line 4 overlaps line 3; line 5 covers cells of both.
        var level = LevelReader.Parse("0 2 1 1 2\n\n3 0 0 0 2\n3 1 0 0 2\n3 0 0 0 3\n");

        var overlaps = level.Diagnostics.Where(d => d.Kind == DiagnosticKind.Overlap).ToList();
        Assert.Equal([4, 5], overlaps.Select(d => d.Line));
        Assert.All(overlaps, d => Assert.EndsWith("line 3", d.Message));
    }

    [Fact]
    public void A_file_of_a_million_overlapping_lines_is_read_in_one_pass()
    {
        // Every line after the second sits on the second: checking each against all earlier lines
        // would take hours, so this only finishes when the cost is linear in the file.
        string text = "0 2 1 1 2\n" + string.Concat(Enumerable.Repeat("3 0 0 0 2\n", 1_000_000));

        var level = LevelReader.Parse(text);

        Assert.Equal(1_000_001, level.Blocks.Count);
        Assert.Equal(999_999, level.Diagnostics.Count(d => d.Kind == DiagnosticKind.Overlap && d.Message.EndsWith("line 2")));
    }

    [Fact]
    public void Unreadable_lines_create_nothing_while_outside_and_overlapping_blocks_are_still_listed()
    {
        var level = LevelReader.Parse("0 2 1 1 2\nbad\n0 6 1 0 2\n1 1 0 0 2\n");

        Assert.Equal([1, 3, 4], level.Blocks.Select(b => b.Line));
        Assert.True(level.HasErrors);
    }

    [Fact]
    public void The_board_skips_blocks_off_the_board_and_blocks_on_taken_cells()
    {
        // Line 2 is off the board; line 3 sits on the main block; line 4 is fine; line 5 overlaps line 4.
        var board = LevelReader.Parse("3 2 1 1 2\n0 6 1 0 2\n3 1 0 0 2\n0 0 0 0 3\n0 1 1 0 2\n").ToBoard();

        // The blocks that are kept carry the line numbers of the text and are not numbered afresh.
        Assert.Equal([1, 4], board.Blocks.Select(b => b.Line));
    }

    [Theory]
    [InlineData("3 0 0 0 2\n")]           // no main block
    [InlineData("2 2 0 1 2\n")]           // main block upright
    [InlineData("0 7 1 1 2\n")]           // main block off the board
    public void No_board_without_a_usable_main_block(string text)
    {
        Assert.False(LevelReader.Parse(text).TryToBoard(out _, out string error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Written_boards_read_back_the_same_with_the_main_block_first()
    {
        var board = LevelReader.Parse("1 3 1 0 3\n3 0 0 0 2\n2 2 1 1 2\n0 3 0 0 3\n").ToBoard();

        string text = LevelWriter.Write(board);
        var again = LevelReader.Parse(text);

        Assert.Empty(again.Diagnostics);
        Assert.Equal("2 2 1 1 2", text.Split('\n')[0]);
        Assert.DoesNotContain('\r', text);
        Assert.Equal(
            board.Blocks.Select(b => (b.X, b.Y, b.Horizontal, b.IsMain, b.Size)).OrderBy(b => b),
            again.Blocks.Select(b => (b.X, b.Y, b.Horizontal, b.IsMain, b.Size)).OrderBy(b => b));
    }
}
