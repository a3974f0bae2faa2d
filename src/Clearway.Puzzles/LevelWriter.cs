/*
 * Turns blocks into text that LevelReader.Parse can read; both Write overloads go through
 * FormatLine, so one block it rejects aborts the whole text.
 */
using System.Text;

namespace Clearway.Puzzles;

/// <summary>Writes boards in the level text format: main block first, LF line endings.</summary>
public static class LevelWriter
{
    public static string Write(Board board) => Write(board.Blocks);

    public static string Write(IEnumerable<BlockPlacement> blocks)
    {
        var sb = new StringBuilder();
        // OrderBy is stable, so the other blocks keep their given order.
        foreach (var b in blocks.OrderBy(b => b.IsMain ? 0 : 1))
            sb.Append(FormatLine(b)).Append('\n');
        return sb.ToString();
    }

    public static string FormatLine(BlockPlacement b)
    {
        // Undoes the reader's mirroring: X = Size - 1 is written as column 0.
        int c = BoardGeometry.Size - 1 - b.X;
        // A second digit or a minus sign would shift later values off the fixed positions
        // LevelReader reads.
        if (c is < 0 or > 9 || b.Y is < 0 or > 9 || b.Size is < 0 or > 9)
            throw new ArgumentOutOfRangeException(nameof(b), b, "block cannot be written as single digits");
        return $"{c} {b.Y} {(b.Horizontal ? 1 : 0)} {(b.IsMain ? 1 : 0)} {b.Size}";
    }
}
