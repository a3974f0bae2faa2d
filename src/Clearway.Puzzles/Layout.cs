namespace Clearway.Puzzles;

/// <summary>One block of a layout: its axis, its row (horizontal) or column (vertical), its length.</summary>
public readonly record struct LayoutBlock(bool Horizontal, int Line, int Size, bool IsMain);

/// <summary>
/// Everything about a position but where each block stands along its own line: which blocks there
/// are, on which lines, in which order along each line (blocks on one line can never pass each
/// other). The positions of a layout fall apart into sets that moves connect; every position
/// belongs to exactly one layout, so two layouts never share a puzzle.
/// </summary>
public sealed class Layout : IEquatable<Layout>
{
    private readonly LayoutBlock[] _blocks;

    /// <summary>Blocks in slot order: the main block, horizontal blocks by row and then left to
    /// right, vertical blocks by column and then top to bottom.</summary>
    public IReadOnlyList<LayoutBlock> Blocks => _blocks;

    public int HorizontalCount { get; }

    /// <summary>A digest of the blocks, equal for equal layouts.</summary>
    public ulong Key { get; }

    private Layout(LayoutBlock[] blocks)
    {
        _blocks = blocks;
        HorizontalCount = blocks.Count(b => b.Horizontal);
        ulong h = 0xCBF29CE484222325UL;
        foreach (var b in blocks)
        {
            int code = (b.IsMain ? 1 : 0) | (b.Horizontal ? 2 : 0) | ((b.Size - 2) << 2) | (b.Line << 3);
            h = (h ^ (ulong)(code + 1)) * 0x100000001B3UL;
        }

        Key = h;
    }

    /// <summary>
    /// The layout of blocks given in their order along each line (within a line, the order of
    /// <paramref name="blocks"/> is the order on the board). The main block must be horizontal,
    /// two long and alone in its row; lines must have room for their blocks.
    /// </summary>
    public static Layout Create(IEnumerable<LayoutBlock> blocks)
    {
        ArgumentNullException.ThrowIfNull(blocks);
        var list = blocks.ToList();
        var mains = list.Where(b => b.IsMain).ToList();
        if (mains.Count != 1 || !mains[0].Horizontal)
            throw new ArgumentException("a layout has exactly one main block, horizontal", nameof(blocks));
        if (list.Count > Board.MaxBlocks)
            throw new ArgumentException($"at most {Board.MaxBlocks} blocks", nameof(blocks));
        foreach (var b in list)
            if (b.Size is not (2 or 3) || b.Line is < 0 or >= BoardGeometry.Size)
                throw new ArgumentException($"{b} is not a block of the board", nameof(blocks));
        var main = mains[0];
        // A block right of the main block would stand in its way for ever; one to its left can
        // matter (it holds up columns), two would fill the row.
        if (list.Count(b => b.Horizontal && !b.IsMain && b.Line == main.Line) > 1)
            throw new ArgumentException("the main block's row holds at most one other block, left of it", nameof(blocks));

        // Stable sort keeps the given order within each line.
        var ordered = list
            .Select((b, i) => (b, i))
            .OrderBy(t => t.b.IsMain ? 0 : t.b.Horizontal ? 1 : 2)
            .ThenBy(t => t.b.Line)
            .ThenBy(t => t.i)
            .Select(t => t.b)
            .ToArray();
        foreach (var g in ordered.GroupBy(b => (b.Horizontal, b.Line)))
            if (g.Sum(b => b.Size) > BoardGeometry.Size)
                throw new ArgumentException($"line {g.Key.Line} has no room for its blocks", nameof(blocks));
        return new Layout(ordered);
    }

    /// <summary>The layout a position belongs to.</summary>
    public static Layout Of(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (board.Blocks.Any(b => b.Horizontal && !b.IsMain && b.Y == board.Main.Y && b.Start > board.Main.Start))
            throw new ArgumentException("a block right of the main block can never leave its way", nameof(board));
        return Create(board.Blocks
            .OrderBy(b => b.Start)
            .Select(b => new LayoutBlock(b.Horizontal, b.Horizontal ? b.Y : b.X, b.Size, b.IsMain)));
    }

    /// <summary>True when the two slots lie on the same line (so the first stays before the second).</summary>
    internal bool SameLine(int a, int b) =>
        _blocks[a].Horizontal == _blocks[b].Horizontal && _blocks[a].Line == _blocks[b].Line;

    /// <summary>True for the ordinary block in the main block's row, which stays left of it.</summary>
    internal bool IsLeftOfMain(int k) =>
        k > 0 && _blocks[k].Horizontal && _blocks[k].Line == _blocks[0].Line;

    /// <summary>The position with each block at the given start (leftmost column or top row), in slot order.</summary>
    public Board At(IReadOnlyList<int> starts)
    {
        var placed = new BlockPlacement[_blocks.Length];
        for (int k = 0; k < _blocks.Length; k++)
        {
            var b = _blocks[k];
            int s = starts[k];
            placed[k] = b.Horizontal
                ? new BlockPlacement(k + 1, s + b.Size - 1, b.Line, true, b.IsMain, b.Size)
                : new BlockPlacement(k + 1, b.Line, s, false, false, b.Size);
        }

        return new Board(placed);
    }

    public bool Equals(Layout? other) => other is not null && _blocks.AsSpan().SequenceEqual(other._blocks);

    public override bool Equals(object? obj) => Equals(obj as Layout);

    public override int GetHashCode() => Key.GetHashCode();

    public override string ToString() =>
        string.Join(' ', _blocks.Select(b => $"{(b.IsMain ? "M" : b.Horizontal ? "H" : "V")}{b.Size}@{b.Line}"));
}
