namespace Clearway.Puzzles;

/// <summary>
/// What a level file says, before anyone decides how to play it. Blocks that are off the board or
/// overlap an earlier block are kept here (with a diagnostic) so that tools can show them;
/// <see cref="ToBoard"/> applies the game's rules for dropping them.
/// </summary>
public sealed class LevelData
{
    public LevelData(IReadOnlyList<BlockPlacement> blocks, IReadOnlyList<Diagnostic> diagnostics)
    {
        Blocks = blocks;
        Diagnostics = diagnostics;
    }

    /// <summary>Blocks in file order.</summary>
    public IReadOnlyList<BlockPlacement> Blocks { get; }

    /// <summary>Findings in line order (the file-wide <see cref="DiagnosticKind.NoMainBlock"/> comes last).</summary>
    public IReadOnlyList<Diagnostic> Diagnostics { get; }

    public bool HasErrors => Diagnostics.Any(d => d.IsError);

    /// <summary>
    /// Builds the playable board the game uses. Rules, chosen so a slightly broken file still
    /// loads: blocks with a cell off the board are skipped; the first horizontal main block is
    /// the main block and any other main block is skipped; an ordinary block sharing a cell with
    /// the main block or with an earlier kept block is skipped. Fails only when no horizontal
    /// main block is on the board or there are more blocks than the solver can hold.
    /// </summary>
    public bool TryToBoard(out Board board, out string error)
    {
        board = null!;
        BlockPlacement? main = null;
        foreach (var b in Blocks)
        {
            if (b.IsMain && b.Horizontal && b.IsInsideBoard)
            {
                main = b;
                break;
            }
        }

        if (main is null)
        {
            error = "no horizontal main block on the board";
            return false;
        }

        var kept = new List<BlockPlacement> { main.Value };
        foreach (var b in Blocks)
        {
            if (b.IsMain || !b.IsInsideBoard || kept.Any(k => k.Overlaps(b)))
                continue;
            kept.Add(b);
        }

        if (kept.Count > Board.MaxBlocks)
        {
            error = $"{kept.Count} blocks; at most {Board.MaxBlocks} are supported";
            return false;
        }

        board = new Board(kept);
        error = "";
        return true;
    }

    public Board ToBoard() =>
        TryToBoard(out var board, out var error) ? board : throw new InvalidDataException(error);
}
