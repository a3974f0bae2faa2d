/*
 * Checks the text index that pairs level numbers with move counts, through two ways of reading it.
 * Parse throws at a bad line, while Read collects the problems and returns the entries it could
 * use. Format is checked only by reading its output back.
 */
using Clearway.Puzzles;

namespace Clearway.Puzzles.Tests;

public class LevelIndexTests
{
    [Fact]
    public void Reads_number_and_moves_per_line_skipping_blank_and_comment_lines()
    {
        var index = LevelIndex.Parse("# par\n1 2\r\n\n  2   14 \n10 40\n");

        Assert.Equal(new Dictionary<int, int> { [1] = 2, [2] = 14, [10] = 40 }, index);
    }

    [Fact]
    public void Format_reads_back()
    {
        var entries = new Dictionary<int, int> { [3] = 7, [1] = 1, [2] = 4 };

        Assert.Equal(entries, LevelIndex.Parse(LevelIndex.Format(entries)));
    }

    [Theory]
    [InlineData("1 2\n2\n", 2)]
    [InlineData("1 2\n2 x\n", 2)]
    [InlineData("1 2 3\n", 1)]
    [InlineData("1 2\n-2 3\n", 2)]
    [InlineData("1 2\n1 3\n", 2)] // listed twice
    public void Bad_lines_are_rejected_with_their_number(string text, int line)
    {
        var e = Assert.Throws<FormatException>(() => LevelIndex.Parse(text));
        Assert.StartsWith($"line {line}:", e.Message);
    }

    [Fact]
    public void Every_bad_line_of_a_damaged_index_is_named_and_the_good_lines_still_read()
    {
        var index = LevelIndex.Read("1 2\n\u0001\u00ffgarbage\n2 3\n2 4\n" + new string('9', 100) + " 1\n", out var problems);

        Assert.Equal(new Dictionary<int, int> { [1] = 2, [2] = 3 }, index);
        Assert.Equal([2, 4, 5], problems.Select(p => p.Line));
        Assert.DoesNotContain(problems, p => p.Message.Any(char.IsControl) || p.Message.Length > 80);
    }
}
