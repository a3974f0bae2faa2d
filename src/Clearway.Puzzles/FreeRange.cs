namespace Clearway.Puzzles;

/// <summary>
/// The anchor cells a block may be dragged to: columns <see cref="MinX"/> to <see cref="MaxX"/> and rows
/// <see cref="MinY"/> to <see cref="MaxY"/>, one of the two a single line (the block's own across its axis).
/// A block whose own anchor cell another block owns gets a range whose low end lies past its high end; it
/// contains no cell, and <see cref="Clamp"/> and <see cref="Snap"/> then give the high end.
/// </summary>
public readonly record struct FreeRange(int MinX, int MaxX, int MinY, int MaxY)
{
    public bool Contains(int x, int y) => x >= MinX && x <= MaxX && y >= MinY && y <= MaxY;

    /// <summary>A held block's position kept inside the range: first not below the low ends, then not above the high ends.</summary>
    public (float X, float Y) Clamp(float x, float y) =>
        (MathF.Min(MathF.Max(x, MinX), MaxX), MathF.Min(MathF.Max(y, MinY), MaxY));

    /// <summary>The cell a block let go at (<paramref name="x"/>, <paramref name="y"/>) lands on: the nearest, an exact
    /// half going to the even neighbour (2.5 to 2, 3.5 to 4), kept inside the range as <see cref="Clamp"/> does.</summary>
    public (int X, int Y) Snap(float x, float y)
    {
        var (rx, ry) = Clamp(MathF.Round(x, MidpointRounding.ToEven), MathF.Round(y, MidpointRounding.ToEven));
        return ((int)rx, (int)ry);
    }
}
