namespace Clearway.Puzzles;

/// <summary>
/// One set of positions of a layout that moves connect, represented by its farthest position:
/// the one whose least number of moves to a free way is the largest in the set.
/// </summary>
public sealed record LayoutComponent(Board Farthest, int Moves, int Positions, int FreePositions);

/// <summary>Every solvable set of positions of one layout.</summary>
public sealed record LayoutComponents(Layout Layout, int Positions, IReadOnlyList<LayoutComponent> Components);

/// <summary>
/// Searches a whole layout: every position of it is listed, then one breadth-first pass runs
/// outward from all positions with a free way at once, so each position gets its exact distance
/// to the nearest free way of its own set (moves are reversible, and no move leaves a set). The
/// sets themselves come from the same pass: every move it walks joins the sets of its two ends.
/// The set's farthest position is the hardest puzzle the set holds.
/// </summary>
public static class LayoutSearch
{
    /// <summary>Null when the layout has more than <paramref name="maxPositions"/> positions.</summary>
    public static LayoutComponents? Explore(Layout layout, int maxPositions = 20_000_000)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var work = new LayoutWork();
        if (!work.Run(layout, maxPositions))
            return null;
        var components = new List<LayoutComponent>();
        foreach (var c in work.Components())
            components.Add(new LayoutComponent(work.Space!.Decode(c.Farthest), c.Moves, c.Positions, c.FreePositions));
        return new LayoutComponents(layout, work.Count, components);
    }
}

/// <summary>A solvable set found by <see cref="LayoutWork"/>, as packed positions.</summary>
internal readonly record struct PackedComponent(ulong Farthest, int Moves, int Positions, int FreePositions, bool FullLine);

/// <summary>
/// The buffers of a layout search, kept by one thread across many layouts so that searching
/// thousands of small layouts allocates nothing after the first large one.
/// </summary>
internal sealed class LayoutWork
{
    private readonly StateTable _index = new();
    private ulong[] _states = new ulong[1 << 12];
    private byte[] _dist = new byte[1 << 12];
    private int[] _parent = new int[1 << 12];
    private int[] _queue = new int[1 << 12];
    private int[] _best = new int[1 << 12];
    private int[] _size = new int[1 << 12];
    private int[] _free = new int[1 << 12];
    private bool[] _full = new bool[1 << 12];
    private ulong[] _rowMask = new ulong[Board.MaxBlocks * 8];
    private int[] _lo = new int[Board.MaxBlocks];
    private bool[] _leftOfMain = new bool[Board.MaxBlocks];
    private readonly int[] _sizes = new int[Board.MaxBlocks];
    private int _maxPositions;
    private bool _overflow;

    public SearchSpace? Space { get; private set; }

    public int Count { get; private set; }

    private const byte Unseen = byte.MaxValue;

    /// <summary>Lists and searches the layout; false when it has more positions than the cap.</summary>
    public unsafe bool Run(Layout layout, int maxPositions)
    {
        _maxPositions = maxPositions;
        _overflow = false;
        Count = 0;
        Space = null;
        _index.Clear();
        var blocks = layout.Blocks;
        int n = blocks.Count;
        for (int k = 0; k < n; k++)
        {
            var b = blocks[k];
            for (int s = 0; s + b.Size <= BoardGeometry.Size; s++)
            {
                ulong m = 0;
                for (int c = 0; c < b.Size; c++)
                    m |= b.Horizontal
                        ? 1UL << (b.Line * BoardGeometry.Size + s + c)
                        : 1UL << ((s + c) * BoardGeometry.Size + b.Line);
                _rowMask[k * 8 + s] = m;
            }

            _leftOfMain[k] = layout.IsLeftOfMain(k);
            _sizes[k] = b.Size;
            // Slot order is line order, except that the block beside the main block stands left of it.
            _lo[k] = k > 0 && layout.SameLine(k - 1, k) && !_leftOfMain[k] ? blocks[k - 1].Size : -1;
        }

        PrepareColumns(layout);
        Place(layout, 0, 0, 0, 0);
        if (_overflow)
            return false;
        if (Count == 0)
            return true;

        var starts = new int[n];
        for (int k = 0; k < n; k++)
            starts[k] = (int)(_states[0] >> (3 * k)) & 7;
        var space = new SearchSpace(layout.At(starts));
        Space = space;

        int count = Count;
        ulong[] states = _states;
        byte[] dist = _dist;
        int[] parent = _parent;
        int[] queue = _queue;
        int tail = 0;
        for (int i = 0; i < count; i++)
        {
            parent[i] = i;
            if (space.IsGoal(states[i]))
            {
                dist[i] = 0;
                queue[tail++] = i;
            }
            else
            {
                dist[i] = Unseen;
            }
        }

        ulong* children = stackalloc ulong[SearchSpace.BufferLength];
        for (int head = 0; head < tail; head++)
        {
            int p = queue[head];
            byte d = (byte)(dist[p] + 1);
            int root = Find(parent, p);
            int m = space.Expand(states[p], children, out _);
            for (int j = 0; j < m; j++)
            {
                _index.TryGet(children[j], out int c);
                if (dist[c] == Unseen)
                {
                    dist[c] = d;
                    queue[tail++] = c;
                    parent[c] = root;
                    continue;
                }

                // A move between two walks that began at different free positions joins their sets;
                // the smaller index stays the root, so the outcome does not depend on the walk's order.
                int other = Find(parent, c);
                if (other < root)
                {
                    parent[root] = other;
                    root = other;
                }
                else if (other > root)
                {
                    parent[other] = root;
                }
            }
        }

        _visited = tail;
        return true;
    }

    private int _visited;

    // The listing: horizontal blocks by depth-first search; then, for each placement of them, every
    // column's own placements that miss them, combined. Columns cannot get in each other's way, so
    // every combination is a position and no time goes into dead ends.
    private readonly ulong[][] _columnMasks = new ulong[BoardGeometry.Size][];
    private readonly ulong[][] _columnStates = new ulong[BoardGeometry.Size][];
    private readonly int[] _columnCount = new int[BoardGeometry.Size];
    private readonly int[][] _fitting = new int[BoardGeometry.Size][];
    private readonly int[] _fitCount = new int[BoardGeometry.Size];
    private readonly int[] _pick = new int[BoardGeometry.Size];
    private int _columns;
    private int _horizontals;

    private void PrepareColumns(Layout layout)
    {
        var blocks = layout.Blocks;
        _horizontals = layout.HorizontalCount;
        _columns = 0;
        int k = _horizontals;
        while (k < blocks.Count)
        {
            int first = k;
            while (k < blocks.Count && blocks[k].Line == blocks[first].Line)
                k++;
            var masks = new List<ulong>();
            var states = new List<ulong>();
            Column(first, k, 0, 0, 0, masks, states);
            int c = _columns++;
            _columnMasks[c] = masks.ToArray();
            _columnStates[c] = states.ToArray();
            _columnCount[c] = masks.Count;
            if (_fitting[c] is null || _fitting[c].Length < masks.Count)
                _fitting[c] = new int[Math.Max(masks.Count, 8)];
        }
    }

    /// <summary>Every placement of the column's slots [k, end) in their order.</summary>
    private void Column(int k, int end, int from, ulong occ, ulong state, List<ulong> masks, List<ulong> states)
    {
        if (k == end)
        {
            masks.Add(occ);
            states.Add(state);
            return;
        }

        for (int s = from; s + _sizes[k] <= BoardGeometry.Size; s++)
            Column(k + 1, end, s + _sizes[k], occ | _rowMask[k * 8 + s], state | ((ulong)s << (3 * k)), masks, states);
    }

    private void Place(Layout layout, int k, ulong occ, ulong state, int prevStart)
    {
        if (_overflow)
            return;
        if (k == _horizontals)
        {
            Combine(occ, state);
            return;
        }

        int size = _sizes[k];
        int first = _lo[k] < 0 ? 0 : prevStart + _lo[k];
        int end = _leftOfMain[k] ? (int)(state & 7) : BoardGeometry.Size;
        for (int s = first; s + size <= end; s++)
        {
            ulong m = _rowMask[k * 8 + s];
            if ((occ & m) != 0)
                continue;
            Place(layout, k + 1, occ | m, state | ((ulong)s << (3 * k)), s);
        }
    }

    private void Combine(ulong occ, ulong state)
    {
        long combinations = 1;
        for (int c = 0; c < _columns; c++)
        {
            ulong[] masks = _columnMasks[c];
            int[] fit = _fitting[c];
            int n = 0;
            for (int i = 0; i < masks.Length; i++)
                if ((masks[i] & occ) == 0)
                    fit[n++] = i;
            if (n == 0)
                return;
            _fitCount[c] = n;
            _pick[c] = 0;
            combinations *= n;
        }

        if (Count + combinations > _maxPositions)
        {
            _overflow = true;
            return;
        }

        while (true)
        {
            ulong s = state;
            for (int c = 0; c < _columns; c++)
                s |= _columnStates[c][_fitting[c][_pick[c]]];
            if (Count == _states.Length)
                Grow(_states.Length * 2);
            _states[Count] = s;
            _index.TryAdd(s, Count, out _);
            Count++;

            int d = 0;
            while (d < _columns && ++_pick[d] == _fitCount[d])
                _pick[d++] = 0;
            if (d == _columns)
                return;
        }
    }

    private void Grow(int size)
    {
        Array.Resize(ref _states, size);
        Array.Resize(ref _dist, size);
        Array.Resize(ref _parent, size);
        Array.Resize(ref _queue, size);
        Array.Resize(ref _best, size);
        Array.Resize(ref _size, size);
        Array.Resize(ref _free, size);
        Array.Resize(ref _full, size);
    }

    private static int Find(int[] parent, int i)
    {
        while (parent[i] != i)
        {
            parent[i] = parent[parent[i]];
            i = parent[i];
        }

        return i;
    }

    /// <summary>
    /// The solvable sets, in the order of their first listed position. Of the farthest positions
    /// of a set, one without a full row or column is taken when there is one (a full line reads
    /// as a wall), and among those the least packed position, so the choice is the same on every run.
    /// </summary>
    public List<PackedComponent> Components()
    {
        var result = new List<PackedComponent>();
        if (Space is null)
            return result;
        var space = Space;
        int[] parent = _parent;
        byte[] dist = _dist;
        ulong[] states = _states;
        // Per root: the set's size (0 = not met), free positions, greatest distance, and then the
        // chosen farthest position. Two passes, so that the full-line test runs on the farthest
        // layer only.
        int[] bestOf = _best, size = _size, free = _free;
        Array.Clear(size, 0, Count);
        for (int h = 0; h < _visited; h++)
        {
            int i = _queue[h];
            int r = Find(parent, i);
            if (size[r] == 0)
                free[r] = 0;
            size[r]++;
            if (dist[i] == 0) free[r]++;
            bestOf[r] = dist[i]; // the walk runs outward: the last position met is a farthest one
        }

        var full = _full;
        for (int h = 0; h < _visited; h++)
        {
            int i = _queue[h];
            int r = Find(parent, i);
            if (dist[i] != bestOf[r] && bestOf[r] >= 0)
                continue;
            if (bestOf[r] >= 0)
            {
                // First of the farthest layer: it stands until a better one comes.
                bestOf[r] = -1 - i;
                full[r] = space.HasFullLine(states[i]);
                continue;
            }

            int b = -1 - bestOf[r];
            if (dist[i] != dist[b])
                continue;
            bool f = space.HasFullLine(states[i]);
            if (f != full[r] ? !f : states[i] < states[b])
            {
                bestOf[r] = -1 - i;
                full[r] = f;
            }
        }

        for (int i = 0; i < Count; i++)
        {
            if (size[i] == 0) continue;
            int b = -1 - bestOf[i];
            result.Add(new PackedComponent(states[b], dist[b], size[i], free[i], full[i]));
        }

        return result;
    }
}
