namespace Clearway.Puzzles;

/// <summary>
/// Every position reachable from a layout, each with its exact distance (in moves) to the nearest
/// free-way position. Moves are reversible, so the distances come from one breadth-first pass
/// outward from all free-way positions at once.
/// </summary>
public sealed class ReachableSet
{
    private readonly SearchSpace _space;
    private readonly ulong[] _states;
    private readonly int[] _distances;
    private Dictionary<ulong, int>? _index; // built on first lookup; most callers never look up

    private ReachableSet(SearchSpace space, ulong[] states, int[] distances, int maxDistance, int goalCount)
    {
        _space = space;
        _states = states;
        _distances = distances;
        MaxDistance = maxDistance;
        GoalCount = goalCount;
        var counts = new int[Math.Max(maxDistance + 1, 0)];
        foreach (int d in distances)
            if (d >= 0)
                counts[d]++;
        DistanceCounts = counts;
    }

    public Board Origin => _space.Board;

    /// <summary>Number of positions reachable from <see cref="Origin"/>, itself included.</summary>
    public int Count => _states.Length;

    /// <summary>Positions whose way is already free.</summary>
    public int GoalCount { get; }

    /// <summary>Distance of the hardest position in the set; -1 when no position is free.</summary>
    public int MaxDistance { get; }

    /// <summary>How many positions lie at each distance 0..MaxDistance.</summary>
    public IReadOnlyList<int> DistanceCounts { get; }

    /// <summary>Distance of a board in this set, -1 when it is not in the set or cannot be solved.</summary>
    public int DistanceOf(Board board)
    {
        if (board.Blocks.Count != _space.Count)
            return -1;
        for (int i = 0; i < board.Blocks.Count; i++)
        {
            var a = board.Blocks[i];
            var b = Origin.Blocks[i];
            if (a.Horizontal != b.Horizontal || a.Size != b.Size || a.IsMain != b.IsMain
                || (a.Horizontal ? a.Y != b.Y : a.X != b.X))
                return -1;
        }

        if (_index is null)
        {
            var index = new Dictionary<ulong, int>(_states.Length);
            for (int i = 0; i < _states.Length; i++)
                index[_states[i]] = i;
            _index = index;
        }

        return _index.TryGetValue(_space.Encode(board), out int idx) ? _distances[idx] : -1;
    }

    public IEnumerable<Board> PositionsAt(int distance)
    {
        for (int i = 0; i < _states.Length; i++)
            if (_distances[i] == distance)
                yield return _space.Decode(_states[i]);
    }

    public static ReachableSet Explore(Board board, int maxPositions = 50_000_000)
    {
        ArgumentNullException.ThrowIfNull(board);
        var space = new SearchSpace(board);
        var buffers = SearchBuffers.ForThread;
        int n = Explorer.Run(space, space.Encode(board), buffers, maxPositions, out int max, out int goals);
        if (n < 0)
            throw new InvalidOperationException($"more than {maxPositions} reachable positions");
        return new ReachableSet(space, buffers.States[..n], buffers.Distances[..n], max, goals);
    }
}

internal static class Explorer
{
    /// <summary>
    /// Fills <c>buffers.States[0..n)</c> with the reachable set in discovery order and
    /// <c>buffers.Distances</c> with each position's distance to the goal (-1 if none is
    /// reachable). Returns n, or -1 when the set is larger than <paramref name="cap"/>.
    /// </summary>
    public static unsafe int Run(SearchSpace space, ulong start, SearchBuffers buffers, int cap, out int maxDistance, out int goalCount)
    {
        var table = buffers.Table;
        table.Clear();
        ulong[] states = buffers.States;
        int[] dist = buffers.Distances;
        int[] edgeStart = buffers.EdgeStart;
        int[] edges = buffers.Edges;
        ulong* children = stackalloc ulong[SearchSpace.BufferLength];

        table.TryAdd(start, 0, out _);
        states[0] = start;
        dist[0] = -1;
        int count = 1;
        int edgeCount = 0;
        maxDistance = -1;
        goalCount = 0;

        // Pass 1: discover the set and record the move graph, so that pass 2 walks plain arrays.
        for (int head = 0; head < count; head++)
        {
            edgeStart[head] = edgeCount;
            int n = space.Expand(states[head], children, out int blockers);
            if (blockers == 0)
                dist[head] = 0;
            if (edgeCount + n > edges.Length)
            {
                Array.Resize(ref buffers.Edges, Math.Max(edges.Length * 2, edgeCount + n));
                edges = buffers.Edges;
            }

            for (int j = 0; j < n; j++)
            {
                if (table.TryAdd(children[j], count, out int idx))
                {
                    if (count >= cap)
                        return -1;
                    if (count + 1 >= states.Length)
                    {
                        buffers.Grow(states.Length * 2);
                        states = buffers.States;
                        dist = buffers.Distances;
                        edgeStart = buffers.EdgeStart;
                    }

                    states[count] = children[j];
                    dist[count] = -1;
                    count++;
                }

                edges[edgeCount++] = idx;
            }
        }

        edgeStart[count] = edgeCount;

        // Pass 2: breadth-first outward from every free-way position at once.
        int[] queue = buffers.Parents;
        int tail = 0;
        for (int i = 0; i < count; i++)
            if (dist[i] == 0)
                queue[tail++] = i;
        goalCount = tail;
        for (int head = 0; head < tail; head++)
        {
            int i = queue[head];
            int d = dist[i] + 1;
            for (int e = edgeStart[i], end = edgeStart[i + 1]; e < end; e++)
            {
                int j = edges[e];
                if (dist[j] < 0)
                {
                    dist[j] = d;
                    queue[tail++] = j;
                }
            }
        }

        if (tail > 0)
            maxDistance = dist[queue[tail - 1]];
        return count;
    }
}
