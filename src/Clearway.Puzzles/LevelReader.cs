namespace Clearway.Puzzles;

/// <summary>
/// Reads the level text format: one block per line as five single digits at character
/// positions 0, 2, 4, 6 and 8 — column counted from the exit side, row, orientation
/// (1 = horizontal), main flag (non-zero = main) and length. Everything else on a line is
/// ignored, which is what makes CR-LF files and trailing notes harmless.
/// </summary>
public static class LevelReader
{
    private static readonly int[] DigitPositions = [0, 2, 4, 6, 8];

    public static LevelData Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var blocks = new List<BlockPlacement>();
        var diagnostics = new List<Diagnostic>();
        bool sawMain = false;
        var firstOwner = new int[BoardGeometry.Size * BoardGeometry.Size];

        // Lines are split at LF only; a blank line still uses up its number so that block
        // numbers stay tied to what an editor shows.
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i];
            if (string.IsNullOrWhiteSpace(line))
                continue;

            if (!TryReadDigits(line, out int c, out int r, out int o, out int m, out int n, out string why))
            {
                diagnostics.Add(new Diagnostic(lineNo, DiagnosticKind.UnreadableLine, why));
                continue;
            }

            bool horizontal = o == 1;
            bool isMain = m != 0;
            bool lengthOk = isMain ? n == 2 : n is 2 or 3;
            if (!lengthOk)
            {
                diagnostics.Add(new Diagnostic(lineNo, DiagnosticKind.IgnoredLength,
                    $"{(isMain ? "main" : "ordinary")} block of length {n} is not a block; line ignored"));
                continue;
            }

            var block = new BlockPlacement(lineNo, BoardGeometry.Size - 1 - c, r, horizontal, isMain, n);
            if (isMain)
            {
                if (sawMain)
                    diagnostics.Add(new Diagnostic(lineNo, DiagnosticKind.SeveralMainBlocks,
                        "a main block was already given on an earlier line"));
                sawMain = true;
                if (!horizontal)
                    diagnostics.Add(new Diagnostic(lineNo, DiagnosticKind.VerticalMainBlock,
                        "the main block must be horizontal to reach the exit"));
            }

            if (!block.IsInsideBoard)
            {
                diagnostics.Add(new Diagnostic(lineNo, DiagnosticKind.OutsideBoard,
                    $"{Describe(block)} has a cell outside the board"));
            }
            else
            {
                // Each cell remembers the first line that covered it, so the earliest block in the
                // way is found without walking the earlier lines: a long file reads in linear time.
                int earliest = int.MaxValue;
                foreach (var (x, y) in block.Cells())
                {
                    int owner = firstOwner[y * BoardGeometry.Size + x];
                    if (owner != 0)
                        earliest = Math.Min(earliest, owner);
                    else
                        firstOwner[y * BoardGeometry.Size + x] = lineNo;
                }

                if (earliest != int.MaxValue)
                    diagnostics.Add(new Diagnostic(lineNo, DiagnosticKind.Overlap,
                        $"{Describe(block)} shares a cell with the block on line {earliest}"));
            }

            blocks.Add(block);
        }

        if (!sawMain)
            diagnostics.Add(new Diagnostic(0, DiagnosticKind.NoMainBlock, "the level has no main block"));

        return new LevelData(blocks, diagnostics);
    }

    private static bool TryReadDigits(string line, out int c, out int r, out int o, out int m, out int n, out string why)
    {
        c = r = o = m = n = 0;
        if (line.Length < 9)
        {
            why = $"expected at least 9 characters, found {line.TrimEnd('\r').Length}";
            return false;
        }

        Span<int> d = stackalloc int[5];
        for (int k = 0; k < DigitPositions.Length; k++)
        {
            char ch = line[DigitPositions[k]];
            if (ch is < '0' or > '9')
            {
                why = $"expected a digit at position {DigitPositions[k]}, found '{ch}'";
                return false;
            }

            d[k] = ch - '0';
        }

        (c, r, o, m, n) = (d[0], d[1], d[2], d[3], d[4]);
        why = "";
        return true;
    }

    private static string Describe(BlockPlacement b) =>
        $"{(b.Horizontal ? "horizontal" : "vertical")} {b.Size}-block at ({b.X},{b.Y})";
}
