namespace Clearway.Puzzles;

/// <summary>
/// One block as placed on the board. <see cref="X"/>/<see cref="Y"/> is the anchor cell in the
/// level-file sense: for a horizontal block the cell nearest the exit (its rightmost cell), for a
/// vertical block its top cell. <see cref="Line"/> is the level-file line the block came from and
/// doubles as its stable number.
/// </summary>
public readonly record struct BlockPlacement(int Line, int X, int Y, bool Horizontal, bool IsMain, int Size)
{
    /// <summary>Leftmost column the block covers.</summary>
    public int Left => Horizontal ? X - Size + 1 : X;

    /// <summary>Rightmost column the block covers.</summary>
    public int Right => X;

    public int Top => Y;

    public int Bottom => Horizontal ? Y : Y + Size - 1;

    public IEnumerable<(int X, int Y)> Cells()
    {
        for (int k = 0; k < Size; k++)
            yield return Horizontal ? (X - Size + 1 + k, Y) : (X, Y + k);
    }

    public bool Covers(int x, int y) => x >= Left && x <= Right && y >= Top && y <= Bottom;

    public bool IsInsideBoard =>
        Left >= 0 && Right < BoardGeometry.Size && Top >= 0 && Bottom < BoardGeometry.Size;

    public bool Overlaps(BlockPlacement other) =>
        Left <= other.Right && other.Left <= Right && Top <= other.Bottom && other.Top <= Bottom;

    /// <summary>The same block with its covered cells shifted along its axis so that it starts at
    /// <paramref name="start"/> (leftmost column or top row).</summary>
    public BlockPlacement AtStart(int start) =>
        Horizontal ? this with { X = start + Size - 1 } : this with { Y = start };

    /// <summary>Leftmost column (horizontal) or top row (vertical): the coordinate that changes when the block slides.</summary>
    public int Start => Horizontal ? Left : Top;

    public override string ToString() =>
        $"{(IsMain ? "main" : "block")} line {Line} {(Horizontal ? "H" : "V")}{Size} at ({X},{Y})";
}

public static class BoardGeometry
{
    /// <summary>Cells per side.</summary>
    public const int Size = 6;

    /// <summary>The row the main block must leave by; the exit is past column <c>Size - 1</c>.</summary>
    public const int ExitRow = 2;
}
