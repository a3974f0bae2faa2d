namespace Clearway.Puzzles;

/// <summary>The least number of drops that frees the main block's way, and one way to do it.</summary>
public sealed class Solution
{
    internal Solution(int moves, IReadOnlyList<Move> path, long positionsExplored, long positionsGenerated)
    {
        Moves = moves;
        Path = path;
        PositionsExplored = positionsExplored;
        PositionsGenerated = positionsGenerated;
    }

    /// <summary>Minimum number of moves; -1 when the main block can never get a free way.</summary>
    public int Moves { get; }

    public bool IsSolvable => Moves >= 0;

    /// <summary>One shortest sequence; empty when unsolvable or already free.</summary>
    public IReadOnlyList<Move> Path { get; }

    /// <summary>Positions taken off the search queue and expanded.</summary>
    public long PositionsExplored { get; }

    /// <summary>Successor positions produced by those expansions and checked against the ones already seen.</summary>
    public long PositionsGenerated { get; }
}

/// <summary>
/// Exact breadth-first search. Each move slides one block any distance, so every edge costs one
/// and the first free-way position found is at minimum depth. The main block's final run-off is
/// not a move.
/// </summary>
public static class Solver
{
    public static Solution Solve(Board board) => Solve(board, SearchBuffers.ForThread);

    internal static unsafe Solution Solve(Board board, SearchBuffers buffers)
    {
        ArgumentNullException.ThrowIfNull(board);
        var space = new SearchSpace(board);
        ulong start = space.Encode(board);
        if (space.IsGoal(start))
            return new Solution(0, [], 0, 0);

        var seen = buffers.Seen;
        seen.Clear();
        ulong[] states = buffers.States;
        int[] parents = buffers.Parents;
        seen.Add(start);
        states[0] = start;
        parents[0] = -1;
        int count = 1;
        long generated = 0;
        ulong* children = stackalloc ulong[SearchSpace.BufferLength];

        for (int head = 0; head < count; head++)
        {
            if (count + SearchSpace.MaxChildren > states.Length)
            {
                buffers.Grow(states.Length * 2);
                states = buffers.States;
                parents = buffers.Parents;
            }

            ulong state = states[head];
            uint skip = head == 0 ? 0 : space.SkipAfter(states[parents[head]], state);
            int n = space.Expand(state, children, skip, out int blockers);
            generated += n;
            n = seen.AddAll(children, n, children);
            for (int j = 0; j < n; j++)
            {
                ulong child = children[j];
                states[count] = child;
                parents[count] = head;
                count++;
                // Tested when first seen rather than when expanded: the search stops a whole
                // layer earlier that way.
                if (blockers == 1 && space.IsGoal(child))
                    return WithPath(space, states, parents, count - 1, head + 1, generated);
            }
        }

        return new Solution(-1, [], count, generated);
    }

    private static Solution WithPath(SearchSpace space, ulong[] states, int[] parents, int goal, long explored, long generated)
    {
        var path = new List<Move>();
        for (int i = goal; parents[i] >= 0; i = parents[i])
            path.Add(space.MoveBetween(states[parents[i]], states[i]));
        path.Reverse();
        return new Solution(path.Count, path, explored, generated);
    }
}

/// <summary>Scratch storage reused across searches on one thread.</summary>
internal sealed class SearchBuffers
{
    [ThreadStatic] private static SearchBuffers? _forThread;

    /// <summary>Buffers owned by the calling thread, so repeated public calls do not reallocate.</summary>
    public static SearchBuffers ForThread => _forThread ??= new SearchBuffers();

    public readonly StateTable Table = new();
    public readonly StateSet Seen = new();
    public ulong[] States = new ulong[1 << 12];
    public int[] Parents = new int[1 << 12];
    public int[] Distances = new int[1 << 12];
    public int[] EdgeStart = new int[(1 << 12) + 1];
    public int[] Edges = new int[1 << 14];

    public void Grow(int size)
    {
        Array.Resize(ref States, size);
        Array.Resize(ref Parents, size);
        Array.Resize(ref Distances, size);
        Array.Resize(ref EdgeStart, size + 1);
    }
}
