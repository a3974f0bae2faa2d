namespace Clearway.Puzzles;

public enum DiagnosticKind
{
    /// <summary>Shorter than nine characters or a non-digit where a digit belongs; the line creates nothing.</summary>
    UnreadableLine,

    /// <summary>A block with at least one cell off the 6 × 6 board.</summary>
    OutsideBoard,

    /// <summary>A block sharing a cell with a block from an earlier line.</summary>
    Overlap,

    /// <summary>The file has no main block at all (reported on line 0).</summary>
    NoMainBlock,

    /// <summary>A second (or later) main block; reported on its own line.</summary>
    SeveralMainBlocks,

    /// <summary>A main block standing upright; it can never leave by the exit.</summary>
    VerticalMainBlock,

    /// <summary>Informational: a length the block type does not allow, so the line creates nothing.</summary>
    IgnoredLength,
}

/// <summary>A finding about a level file. <see cref="Line"/> is 1-based; 0 means the file as a whole.</summary>
public readonly record struct Diagnostic(int Line, DiagnosticKind Kind, string Message)
{
    /// <summary>Everything except <see cref="DiagnosticKind.IgnoredLength"/> makes a file unfit to ship.</summary>
    public bool IsError => Kind != DiagnosticKind.IgnoredLength;

    public override string ToString() => $"{Line}: {Kind}: {Message}";
}
