using System.Text;

namespace Clearway.Puzzles;

/// <summary>
/// A playable position: blocks inside the 6 × 6 board, none sharing a cell, exactly one
/// horizontal main block. Immutable; moves produce new boards.
/// </summary>
public sealed class Board
{
    /// <summary>Each block's position fits in three bits of a 64-bit state, 3 × 16 = 48.</summary>
    public const int MaxBlocks = 16;

    private readonly BlockPlacement[] _blocks;

    public Board(IEnumerable<BlockPlacement> blocks)
    {
        ArgumentNullException.ThrowIfNull(blocks);
        _blocks = blocks.ToArray();
        if (_blocks.Length > MaxBlocks)
            throw new ArgumentException($"at most {MaxBlocks} blocks are supported, got {_blocks.Length}", nameof(blocks));

        MainIndex = -1;
        for (int i = 0; i < _blocks.Length; i++)
        {
            var b = _blocks[i];
            if (b.Size is < 1 or > BoardGeometry.Size - 1)
                throw new ArgumentException($"{b} has an unusable length", nameof(blocks));
            if (!b.IsInsideBoard)
                throw new ArgumentException($"{b} is not inside the board", nameof(blocks));
            for (int j = 0; j < i; j++)
                if (_blocks[j].Overlaps(b))
                    throw new ArgumentException($"{b} overlaps {_blocks[j]}", nameof(blocks));
            if (b.IsMain)
            {
                if (MainIndex >= 0)
                    throw new ArgumentException("more than one main block", nameof(blocks));
                if (!b.Horizontal)
                    throw new ArgumentException("the main block must be horizontal", nameof(blocks));
                MainIndex = i;
            }
        }

        if (MainIndex < 0)
            throw new ArgumentException("no main block", nameof(blocks));
    }

    public IReadOnlyList<BlockPlacement> Blocks => _blocks;

    public int MainIndex { get; }

    public BlockPlacement Main => _blocks[MainIndex];

    /// <summary>True when every cell from the main block to the exit edge is empty or the main block's own.</summary>
    public bool IsWayFree
    {
        get
        {
            var main = Main;
            for (int x = main.Right + 1; x < BoardGeometry.Size; x++)
                if (BlockAt(x, main.Y) >= 0)
                    return false;
            return true;
        }
    }

    /// <summary>Index of the block covering the cell, or -1.</summary>
    public int BlockAt(int x, int y)
    {
        for (int i = 0; i < _blocks.Length; i++)
            if (_blocks[i].Covers(x, y))
                return i;
        return -1;
    }

    /// <summary>Every single-drop move: each block to each cell it can reach along its axis.</summary>
    public IEnumerable<Move> LegalMoves()
    {
        for (int i = 0; i < _blocks.Length; i++)
        {
            var b = _blocks[i];
            int start = b.Start;
            for (int dir = -1; dir <= 1; dir += 2)
            {
                for (int s = start + dir; s >= 0 && s + b.Size <= BoardGeometry.Size; s += dir)
                {
                    var moved = b.AtStart(s);
                    if (!IsFreeFor(moved, i))
                        break;
                    yield return new Move(i, b.Line, b.X, b.Y, moved.X, moved.Y);
                }
            }
        }
    }

    private bool IsFreeFor(BlockPlacement moved, int self)
    {
        for (int j = 0; j < _blocks.Length; j++)
            if (j != self && _blocks[j].Overlaps(moved))
                return false;
        return true;
    }

    /// <summary>Applies a move after checking that it is a legal slide for this board.</summary>
    public Board Apply(Move move)
    {
        if ((uint)move.BlockIndex >= (uint)_blocks.Length)
            throw new ArgumentOutOfRangeException(nameof(move), move, "no such block");
        var b = _blocks[move.BlockIndex];
        if (b.X != move.FromX || b.Y != move.FromY)
            throw new ArgumentException($"block {move.BlockIndex} is not at ({move.FromX},{move.FromY})", nameof(move));
        var moved = b with { X = move.ToX, Y = move.ToY };
        if ((b.Horizontal ? moved.Y != b.Y : moved.X != b.X) || !moved.IsInsideBoard)
            throw new ArgumentException("a block only slides along its own axis and stays on the board", nameof(move));
        int lo = Math.Min(b.Start, moved.Start), hi = Math.Max(b.Start, moved.Start);
        for (int s = lo; s <= hi; s++)
            if (!IsFreeFor(b.AtStart(s), move.BlockIndex))
                throw new ArgumentException($"block {move.BlockIndex} is stopped on its way", nameof(move));
        var copy = (BlockPlacement[])_blocks.Clone();
        copy[move.BlockIndex] = moved;
        return new Board(copy);
    }

    /// <summary>The same blocks with one of them removed (used to look for blocks that add nothing).</summary>
    public Board Without(int index) => new(_blocks.Where((_, i) => i != index));

    /// <summary>A picture for logs and tools: '.' empty, 'M' main block, letters for the rest in block order.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        for (int y = 0; y < BoardGeometry.Size; y++)
        {
            for (int x = 0; x < BoardGeometry.Size; x++)
            {
                int i = BlockAt(x, y);
                sb.Append(i < 0 ? '.' : i == MainIndex ? 'M' : (char)('a' + i));
            }

            sb.Append(y == BoardGeometry.ExitRow ? " <" : "").Append('\n');
        }

        return sb.ToString();
    }
}

/// <summary>
/// One drop: block <see cref="BlockIndex"/> (its position in <see cref="Board.Blocks"/>; its
/// file line is <see cref="BlockLine"/>) slides from anchor cell (FromX, FromY) to (ToX, ToY).
/// Anchors are as in the level file: rightmost cell of a horizontal block, top cell of a vertical one.
/// </summary>
public readonly record struct Move(int BlockIndex, int BlockLine, int FromX, int FromY, int ToX, int ToY)
{
    public override string ToString() => $"#{BlockLine} ({FromX},{FromY})->({ToX},{ToY})";
}
