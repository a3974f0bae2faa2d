using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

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

    // [lineBits << 4 | start << 1 | (size - 2)] -> up to four (start XOR target) values, one in
    // the low three bits of each byte, so that one zero-extending load spreads them over the four
    // lanes of a vector; the number of targets sits in bits 3..5 of the first byte.
    private static readonly uint[] MoveTable = BuildMoveTable();
    internal static readonly unsafe uint* MovePtr = AddressOf(MoveTable);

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

    // For the pruning of a breadth-first search (SkipAfter): per slot, the slots of its own
    // orientation before it on another line; per set of rows, the horizontal slots off them.
    private readonly uint[] _independentBefore;
    private readonly uint[] _horizontalsOffRows;
    private readonly int[] _sizes;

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

        _sizes = new int[Count];
        var lines = new int[Count];
        for (int k = 0; k < Count; k++)
        {
            var b = blocks[Order[k]];
            _sizes[k] = b.Size;
            lines[k] = b.Horizontal ? b.Y : b.X;
        }

        _independentBefore = new uint[Count];
        for (int k = 0; k < Count; k++)
            for (int j = 0; j < k; j++)
                if ((j < HorizontalCount) == (k < HorizontalCount) && lines[j] != lines[k])
                    _independentBefore[k] |= 1u << j;

        _horizontalsOffRows = new uint[64];
        for (int rows = 0; rows < 64; rows++)
            for (int j = 0; j < HorizontalCount; j++)
                if ((rows & (1 << lines[j])) == 0)
                    _horizontalsOffRows[rows] |= 1u << j;
    }

    /// <summary>
    /// The slots whose moves a breadth-first search need not try from <paramref name="state"/>,
    /// reached from <paramref name="parent"/> by moving block a. Every child they give is a child
    /// of a position the search expanded earlier, so it has been seen already:
    /// <list type="bullet">
    /// <item>block a itself: wherever it goes next, it could have gone from the parent;</item>
    /// <item>a block b in an earlier slot whose move does not touch a's (same orientation on
    /// another line, or a horizontal b off the rows a's vertical slide swept): the parent's child
    /// by b's move stands before this position in the queue, and moving a there gives the same
    /// position.</item>
    /// </list>
    /// The argument rests on the queue order alone, so the search visits the same positions in
    /// the same order with or without the skips.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint SkipAfter(ulong parent, ulong state)
    {
        int a = MovedSlot(parent, state);
        uint skip = (1u << a) | _independentBefore[a];
        if (a >= HorizontalCount)
        {
            int from = (int)(parent >> (3 * a)) & 7, to = (int)(state >> (3 * a)) & 7;
            int lo = Math.Min(from, to), hi = Math.Max(from, to) + _sizes[a] - 1;
            int swept = ((1 << (hi + 1)) - 1) & ~((1 << lo) - 1);
            skip |= _horizontalsOffRows[swept];
        }

        return skip;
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
                        e |= (uint)(s ^ q) << (8 * c);
                        c++;
                    }

                    t[(bits << 4) | (s << 1) | sizeCode] = e | ((uint)c << 3);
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
    /// loop exits cost more than the spare stores. <paramref name="blockers"/> is the number of
    /// taken cells between the main block and the exit in <paramref name="state"/> itself: 0 is
    /// a free way, and with two or more no single move frees it (a move clears at most one cell
    /// of the row, and a block lying in the row never leaves it).
    /// </summary>
    public unsafe int Expand(ulong state, ulong* children, out int blockers) =>
        Expand(state, children, 0, out blockers);

    /// <summary>
    /// As <see cref="Expand(ulong, ulong*, out int)"/>, leaving out the moves of the slots in
    /// <paramref name="skip"/> (one bit per slot; see <see cref="SkipAfter"/>).
    /// </summary>
    public unsafe int Expand(ulong state, ulong* children, uint skip, out int blockers)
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
            if (Avx2.IsSupported)
            {
                var parent = Vector256.Create(state);
                for (; k < h; k++, st >>= 3)
                    count += SlideWide(parent, k, (uint)st & 7, occ, (uint)info[k], moves, children + count) & Keep(skip, k);
                for (; k < n; k++, st >>= 3)
                    count += SlideWide(parent, k, (uint)st & 7, occT, (uint)info[k], moves, children + count) & Keep(skip, k);
            }
            else
            {
                for (; k < h; k++, st >>= 3)
                    count += Slide(state, k, (uint)st & 7, occ, (uint)info[k], moves, children + count) & Keep(skip, k);
                for (; k < n; k++, st >>= 3)
                    count += Slide(state, k, (uint)st & 7, occT, (uint)info[k], moves, children + count) & Keep(skip, k);
            }

            blockers = BitOperations.PopCount(((occ >> _mainRowShift) & 63) >> ((int)(state & 7) + _mainSize));
            return count;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe int Slide(ulong state, int k, uint start, ulong lines, uint info, uint* moves, ulong* o)
    {
        uint bits = (uint)(lines >> (int)(info & 63)) & 63;
        uint e = moves[(bits << 4) | (start << 1) | (info >> 8)];
        int sh = 3 * k;
        o[0] = state ^ ((ulong)(e & 7) << sh);
        o[1] = state ^ ((ulong)((e >> 8) & 7) << sh);
        o[2] = state ^ ((ulong)((e >> 16) & 7) << sh);
        o[3] = state ^ ((ulong)((e >> 24) & 7) << sh);
        return (int)(e >> 3) & 7;
    }

    /// <summary>The four children of one block in four vector lanes: one load spreads the
    /// targets, one shift puts them at the block's slot, one XOR and one store finish them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe int SlideWide(Vector256<ulong> state, int k, uint start, ulong lines, uint info, uint* moves, ulong* o)
    {
        uint bits = (uint)(lines >> (int)(info & 63)) & 63;
        uint* entry = moves + ((bits << 4) | (start << 1) | (info >> 8));
        var targets = Avx2.ConvertToVector256Int64((byte*)entry).AsUInt64() & Vector256.Create(7UL);
        var shifted = Avx2.ShiftLeftLogical(targets, Vector128.CreateScalar((ulong)(3 * k)));
        Avx.Store(o, state ^ shifted);
        return (int)(*entry >> 3) & 7;
    }

    /// <summary>All bits set (the slot's targets count) when slot k is not skipped, else 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Keep(uint skip, int k) => (int)(((skip >> k) & 1) - 1);

    /// <summary>Slot of the one block whose start differs between two positions a move apart.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int MovedSlot(ulong from, ulong to) => BitOperations.TrailingZeroCount(from ^ to) / 3;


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
        int k = MovedSlot(from, to);
        int i = Order[k];
        var b = Board.Blocks[i];
        var a = b.AtStart((int)(from >> (3 * k)) & 7);
        var c = b.AtStart((int)(to >> (3 * k)) & 7);
        return new Move(i, b.Line, a.X, a.Y, c.X, c.Y);
    }
}
