using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Clearway.Puzzles;

/// <summary>
/// A board compiled for fast search. A position is a ulong holding each block's start (leftmost
/// column or top row) in three bits; horizontal blocks come first with the main block in slot 0,
/// so move generation has no orientation branch. Occupancy is built as two 36-bit boards,
/// row-major and column-major, so any block's whole line is one shift and mask, and the moves
/// along that line are one table lookup.
/// </summary>
internal sealed class SearchSpace
{
    /// <summary>Children per position never exceed 16 blocks × 4 other starts.</summary>
    public const int MaxChildren = 64;

    /// <summary>Room for <see cref="MaxChildren"/> plus the spare slots Expand writes past the end.</summary>
    public const int BufferLength = MaxChildren + 4;

    private const int Cells = BoardGeometry.Size;

    // [lineBits << 4 | start << 1 | (size - 2)] -> number of other reachable starts in bits 0..2,
    // then up to four (start XOR target) values of 3 bits each from bit 4.
    private static readonly uint[] MoveTable = BuildMoveTable();
    private static readonly unsafe uint* MovePtr = AddressOf(MoveTable);

    public readonly Board Board;
    public readonly int Count;
    public readonly int HorizontalCount;

    /// <summary>Slot k holds board block Order[k].</summary>
    public readonly int[] Order;

    private readonly ulong[] _rowMask; // [k * 8 + start]
    private readonly ulong[] _colMask; // [k * 8 + start]

    // One array so Expand pins once. First, per pair of slots, both blocks' occupancy indexed by
    // their six state bits, which halves the lookups when unpacking a position:
    // [((pair << 6) + bits) * 2 + (0 row-major | 1 column-major)]. Then per slot its
    // line shift | size code << 8.
    private readonly ulong[] _data;
    private readonly int _pairCount;
    private readonly int _infoOffset;
    private readonly int _mainRowShift;
    private readonly int _mainSize;

    public SearchSpace(Board board)
    {
        Board = board;
        var blocks = board.Blocks;
        Count = blocks.Count;
        var order = new List<int> { board.MainIndex };
        for (int i = 0; i < blocks.Count; i++)
            if (i != board.MainIndex && blocks[i].Horizontal)
                order.Add(i);
        HorizontalCount = order.Count;
        for (int i = 0; i < blocks.Count; i++)
            if (!blocks[i].Horizontal)
                order.Add(i);
        Order = order.ToArray();

        _rowMask = new ulong[Count * 8];
        _colMask = new ulong[Count * 8];
        _pairCount = (Count + 1) / 2;
        _infoOffset = _pairCount * 64 * 2;
        _data = new ulong[_infoOffset + Count];
        for (int k = 0; k < Count; k++)
        {
            var b = blocks[Order[k]];
            if (b.Size is not (2 or 3))
                throw new ArgumentException($"{b}: only lengths 2 and 3 can be searched", nameof(board));
            int line = b.Horizontal ? b.Y : b.X;
            _data[_infoOffset + k] = (uint)(line * Cells) | ((uint)(b.Size - 2) << 8);
            for (int s = 0; s + b.Size <= Cells; s++)
            {
                ulong row = 0, col = 0;
                for (int c = 0; c < b.Size; c++)
                {
                    int x = b.Horizontal ? s + c : line;
                    int y = b.Horizontal ? line : s + c;
                    row |= 1UL << (y * Cells + x);
                    col |= 1UL << (x * Cells + y);
                }

                _rowMask[k * 8 + s] = row;
                _colMask[k * 8 + s] = col;
            }
        }

        for (int p = 0; p < _pairCount; p++)
        for (int bits = 0; bits < 64; bits++)
        {
            ulong row = 0, col = 0;
            for (int half = 0; half < 2; half++)
            {
                int k = 2 * p + half;
                int s = (bits >> (3 * half)) & 7;
                if (k >= Count || s >= Cells - 1) continue;
                row |= _rowMask[k * 8 + s];
                col |= _colMask[k * 8 + s];
            }

            _data[((p << 6) + bits) * 2] = row;
            _data[((p << 6) + bits) * 2 + 1] = col;
        }

        _mainRowShift = board.Main.Y * Cells;
        _mainSize = board.Main.Size;
    }

    /// <summary>Address of an array allocated on the pinned heap, which never moves it.</summary>
    private static unsafe T* AddressOf<T>(T[] pinnedArray) where T : unmanaged =>
        (T*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(pinnedArray));

    private static uint[] BuildMoveTable()
    {
        var t = GC.AllocateArray<uint>(64 << 4, pinned: true);
        for (int bits = 0; bits < 64; bits++)
        for (int sizeCode = 0; sizeCode < 2; sizeCode++)
        {
            int size = sizeCode + 2;
            for (int s = 0; s + size <= Cells; s++)
            {
                int lo = s, hi = s;
                while (lo > 0 && (bits & (1 << (lo - 1))) == 0) lo--;
                while (hi + size < Cells && (bits & (1 << (hi + size))) == 0) hi++;
                uint e = 0;
                int c = 0;
                for (int q = lo; q <= hi; q++)
                {
                    if (q == s) continue;
                    e |= (uint)(s ^ q) << (4 + 3 * c);
                    c++;
                }

                t[(bits << 4) | (s << 1) | sizeCode] = e | (uint)c;
            }
        }

        return t;
    }

    public ulong Encode(Board board)
    {
        ulong state = 0;
        for (int k = 0; k < Count; k++)
            state |= (ulong)board.Blocks[Order[k]].Start << (3 * k);
        return state;
    }

    public Board Decode(ulong state)
    {
        var blocks = new BlockPlacement[Count];
        for (int k = 0; k < Count; k++)
        {
            int i = Order[k];
            blocks[i] = Board.Blocks[i].AtStart((int)(state >> (3 * k)) & 7);
        }

        return new Board(blocks);
    }

    public bool HasFullLine(ulong state)
    {
        ulong occ = 0, occT = 0;
        for (int k = 0; k < Count; k++)
        {
            int s = (int)((state >> (3 * k)) & 7);
            occ |= _rowMask[k * 8 + s];
            occT |= _colMask[k * 8 + s];
        }

        for (int l = 0; l < Cells; l++)
            if (((occ >> (l * Cells)) & 63) == 63 || ((occT >> (l * Cells)) & 63) == 63)
                return true;
        return false;
    }

    /// <summary>
    /// Writes every position one drop away to <paramref name="children"/> (room for
    /// <see cref="BufferLength"/>) and returns how many. Every block writes four slots and
    /// advances by its real number of moves: that number is unpredictable, and mispredicted
    /// loop exits cost more than the spare stores. <paramref name="isGoal"/> tells whether
    /// <paramref name="state"/> itself has the main block's way free.
    /// </summary>
    public unsafe int Expand(ulong state, ulong* children, out bool isGoal)
    {
        fixed (ulong* data = _data)
        {
            ulong* info = data + _infoOffset;
            uint* moves = MovePtr;
            ulong occ = 0, occT = 0;
            ulong st = state;
            for (int p = 0; p < _pairCount; p++, st >>= 6)
            {
                ulong* m = data + (((p << 6) | (int)(st & 63)) << 1);
                occ |= m[0];
                occT |= m[1];
            }

            int count = 0;
            int h = HorizontalCount, n = Count;
            st = state;
            int k = 0;
            for (; k < h; k++, st >>= 3)
                count += Slide(state, k, (uint)st & 7, occ, (uint)info[k], moves, children + count);
            for (; k < n; k++, st >>= 3)
                count += Slide(state, k, (uint)st & 7, occT, (uint)info[k], moves, children + count);

            isGoal = ((occ >> _mainRowShift) & 63) >> ((int)(state & 7) + _mainSize) == 0;
            return count;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe int Slide(ulong state, int k, uint start, ulong lines, uint info, uint* moves, ulong* o)
    {
        uint bits = (uint)(lines >> (int)(info & 63)) & 63;
        uint e = moves[(bits << 4) | (start << 1) | (info >> 8)];
        int sh = 3 * k;
        o[0] = state ^ ((ulong)((e >> 4) & 7) << sh);
        o[1] = state ^ ((ulong)((e >> 7) & 7) << sh);
        o[2] = state ^ ((ulong)((e >> 10) & 7) << sh);
        o[3] = state ^ ((ulong)((e >> 13) & 7) << sh);
        return (int)(e & 7);
    }

    /// <summary>Free-way test; builds only the row-major occupancy.</summary>
    public unsafe bool IsGoal(ulong state)
    {
        fixed (ulong* data = _data)
        {
            ulong occ = 0;
            ulong st = state;
            for (int p = 0; p < _pairCount; p++, st >>= 6)
                occ |= data[((p << 6) | (int)(st & 63)) << 1];
            return ((occ >> _mainRowShift) & 63) >> ((int)(state & 7) + _mainSize) == 0;
        }
    }

    /// <summary>The move that turns <paramref name="from"/> into <paramref name="to"/> (one block differs).</summary>
    public Move MoveBetween(ulong from, ulong to)
    {
        int k = BitOperations.TrailingZeroCount(from ^ to) / 3;
        int i = Order[k];
        var b = Board.Blocks[i];
        var a = b.AtStart((int)(from >> (3 * k)) & 7);
        var c = b.AtStart((int)(to >> (3 * k)) & 7);
        return new Move(i, b.Line, a.X, a.Y, c.X, c.Y);
    }
}
