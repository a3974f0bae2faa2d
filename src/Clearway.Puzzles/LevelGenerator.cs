namespace Clearway.Puzzles;

public sealed record GeneratorOptions
{
    /// <summary>Levels in the finished pack.</summary>
    public int Count { get; init; } = LevelPack.Files;

    public ulong Seed { get; init; } = 1;

    /// <summary>
    /// Independent searches. Fixed rather than tied to the core count so that a seed gives the
    /// same pack on any machine; more cores only make it finish sooner.
    /// </summary>
    public int Tasks { get; init; } = 480;

    /// <summary>Layouts each search evaluates.</summary>
    public int StepsPerTask { get; init; } = 3000;

    /// <summary>
    /// A search restarts after this many steps without a gain, from a fresh random layout or
    /// from its best layout shaken by a few mutations. Short climbs with many restarts found
    /// more hard levels than long ones in trials.
    /// </summary>
    public int StallLimit { get; init; } = 150;

    /// <summary>
    /// Layouts whose reachable set is larger are dropped. Hard sets are small (the hardest found
    /// hold a few tens of thousands of positions); the big ones come from sparse layouts that
    /// are easy and slow to explore.
    /// </summary>
    public int MaxPositions { get; init; } = 50_000;

    /// <summary>Null uses every core.</summary>
    public int? MaxDegreeOfParallelism { get; init; }
}

public sealed record GeneratedLevel(Board Board, int Moves, int ReachableCount);

public readonly record struct GeneratorProgress(string Phase, long Done, long Total);

/// <summary>
/// Builds a pack of levels of rising difficulty. Each search hill-climbs over layouts: a layout is
/// scored by the exact distance of the hardest position in its reachable set, and mutations that
/// do not lower the score are kept. Every reachable set met on the way is a candidate, represented
/// by its hardest position, so one run yields levels across the whole difficulty range. Candidates
/// are then stripped of blocks that do not change the minimum, and one level per reachable set is
/// taken so the pack never contains the same puzzle twice.
/// </summary>
public static class LevelGenerator
{
    /// <summary>Master seed of the pack shipped in the game's Resources/Levels.</summary>
    public const ulong ShippedPackSeed = 20250101;

    public static IReadOnlyList<GeneratedLevel> Generate(
        GeneratorOptions options,
        IProgress<GeneratorProgress>? progress = null,
        CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Count < 1) throw new ArgumentOutOfRangeException(nameof(options), "count must be positive");
        var parallel = new ParallelOptions
        {
            MaxDegreeOfParallelism = options.MaxDegreeOfParallelism ?? Environment.ProcessorCount,
            CancellationToken = cancellationToken,
        };

        // Phase 1: searches, each with its own seed; results kept per task and merged in task order.
        long totalSteps = (long)options.Tasks * options.StepsPerTask;
        long doneSteps = 0;
        var perTask = new List<Candidate>[options.Tasks];
        Parallel.For(0, options.Tasks, parallel, t =>
        {
            var search = new Climb(options, Rng.ForTask(options.Seed, t), cancellationToken);
            perTask[t] = search.Run(steps =>
            {
                long d = Interlocked.Add(ref doneSteps, steps);
                progress?.Report(new GeneratorProgress("search", d, totalSteps));
            });
        });

        var merged = new List<Candidate>();
        var seen = new HashSet<ClusterKey>();
        foreach (var list in perTask)
            foreach (var c in list)
                if (seen.Add(c.Key))
                    merged.Add(c);

        // Phase 2: drop blocks that add nothing. Results by index keep the order deterministic.
        var reduced = new Candidate?[merged.Count];
        long doneReduce = 0;
        Parallel.For(0, merged.Count, parallel,
            () => new Evaluator(options.MaxPositions),
            (i, _, evaluator) =>
            {
                reduced[i] = evaluator.Reduce(merged[i]);
                long d = Interlocked.Increment(ref doneReduce);
                if (d % 64 == 0 || d == merged.Count)
                    progress?.Report(new GeneratorProgress("reduce", d, merged.Count));
                return evaluator;
            },
            _ => { });

        var unique = new List<Candidate>();
        seen.Clear();
        foreach (var c in reduced)
            if (c is not null && seen.Add(c.Key))
                unique.Add(c);

        return Select(unique, options.Count)
            .Select(c => new GeneratedLevel(c.ToBoard(), c.Distance, c.ReachableCount))
            .ToList();
    }

    /// <summary>Order used for the pack: moves first, then size of the reachable set, then block count.</summary>
    internal static int CompareDifficulty(Candidate a, Candidate b)
    {
        int c = a.Distance.CompareTo(b.Distance);
        if (c == 0) c = a.ReachableCount.CompareTo(b.ReachableCount);
        if (c == 0) c = a.Blocks.Length.CompareTo(b.Blocks.Length);
        if (c == 0) c = a.Key.CompareTo(b.Key);
        return c;
    }

    /// <summary>
    /// Picks <paramref name="count"/> levels so that moves rise along a straight line from 1 to the
    /// hardest found. Where a difficulty has too few levels its share moves down to the next
    /// easier one, so the top of the curve follows what the search could find.
    /// </summary>
    internal static List<Candidate> Select(List<Candidate> pool, int count)
    {
        if (pool.Count < count)
            throw new InvalidOperationException($"only {pool.Count} distinct levels were found, {count} requested; give the search more steps");

        var byMoves = pool.GroupBy(c => c.Distance)
            .ToDictionary(g => g.Key, g => g.OrderBy(c => c, Comparer<Candidate>.Create(CompareDifficulty)).ToList());
        int top = byMoves.Keys.Max();
        int bottom = Math.Max(1, byMoves.Keys.Where(k => k > 0).DefaultIfEmpty(1).Min());
        var want = new int[top + 2];
        for (int i = 0; i < count; i++)
        {
            int t = count == 1 ? bottom : bottom + (int)Math.Round((double)(top - bottom) * i / (count - 1));
            want[t]++;
        }

        int Avail(int d) => byMoves.TryGetValue(d, out var l) ? l.Count : 0;
        for (int d = top; d > bottom; d--)
        {
            if (want[d] > Avail(d))
            {
                want[d - 1] += want[d] - Avail(d);
                want[d] = Avail(d);
            }
        }

        // Whatever the easiest difficulty cannot hold goes back up to the first one with room.
        for (int d = bottom; d <= top; d++)
        {
            if (want[d] > Avail(d))
            {
                want[d + 1] += want[d] - Avail(d);
                want[d] = Avail(d);
            }
        }

        var chosen = new List<Candidate>(count);
        for (int d = bottom; d <= top; d++)
        {
            if (want[d] == 0) continue;
            var list = byMoves[d];
            // Spread the picks over the group so a difficulty gets small and large puzzles alike.
            for (int k = 0; k < want[d]; k++)
                chosen.Add(list[(int)((long)k * list.Count / want[d])]);
        }

        chosen.Sort(CompareDifficulty);
        return chosen;
    }
}

/// <summary>Identity of a reachable set: the blocks' lines and sizes plus its least packed position.</summary>
internal readonly record struct ClusterKey(ulong Shape, ulong MinState) : IComparable<ClusterKey>
{
    public int CompareTo(ClusterKey other)
    {
        int c = Shape.CompareTo(other.Shape);
        return c != 0 ? c : MinState.CompareTo(other.MinState);
    }
}

/// <summary>A reachable set, represented by its hardest position.</summary>
internal sealed class Candidate
{
    public required BlockSpec[] Blocks { get; init; }
    public required int Distance { get; init; }
    public required int ReachableCount { get; init; }
    public required ClusterKey Key { get; init; }
    public required bool HasFullLine { get; init; }

    public Board ToBoard() => new(Blocks.Select((b, i) => b with { Line = i + 1 }));
}

/// <summary>Scores layouts; one per thread, reusing its buffers.</summary>
internal sealed class Evaluator
{
    private readonly SearchBuffers _buffers = new();
    private readonly SearchBuffers _solveBuffers = new();
    private readonly int _maxPositions;

    public Evaluator(int maxPositions) => _maxPositions = maxPositions;

    /// <summary>
    /// Puts blocks in a canonical order — main block, horizontal blocks by row then column,
    /// vertical blocks by column then row. Blocks on one line can never pass each other, so this
    /// order is the same for every position of a reachable set and the packed positions compare.
    /// </summary>
    public static BlockSpec[] Canonical(IEnumerable<BlockSpec> blocks) =>
        blocks.OrderBy(b => b.IsMain ? 0 : b.Horizontal ? 1 : 2)
              .ThenBy(b => b.Horizontal ? b.Y : b.X)
              .ThenBy(b => b.Start)
              .ToArray();

    public Candidate? Evaluate(BlockSpec[] canonicalBlocks)
    {
        var board = new Board(canonicalBlocks);
        var space = new SearchSpace(board);
        int n = Explorer.Run(space, space.Encode(board), _buffers, _maxPositions, out int max, out _);
        if (n < 0 || max < 0)
            return null;

        ulong[] states = _buffers.States;
        int[] dist = _buffers.Distances;
        ulong minState = ulong.MaxValue;
        ulong best = ulong.MaxValue;
        ulong bestWithFullLine = ulong.MaxValue;
        for (int i = 0; i < n; i++)
        {
            ulong s = states[i];
            if (s < minState) minState = s;
            if (dist[i] != max) continue;
            if (s < best || s < bestWithFullLine)
            {
                if (space.HasFullLine(s))
                {
                    if (s < bestWithFullLine) bestWithFullLine = s;
                }
                else if (s < best)
                {
                    best = s;
                }
            }
        }

        bool full = best == ulong.MaxValue;
        var start = space.Decode(full ? bestWithFullLine : best);
        return new Candidate
        {
            Blocks = start.Blocks.ToArray(),
            Distance = max,
            ReachableCount = n,
            Key = new ClusterKey(ShapeHash(canonicalBlocks), minState),
            HasFullLine = full,
        };
    }

    private static ulong ShapeHash(BlockSpec[] blocks)
    {
        ulong h = 0xCBF29CE484222325UL;
        foreach (var b in blocks)
        {
            int code = (b.IsMain ? 1 : 0) | (b.Horizontal ? 2 : 0) | (b.Size << 2) | ((b.Horizontal ? b.Y : b.X) << 4);
            h = (h ^ (ulong)code) * 0x100000001B3UL;
        }

        return h;
    }

    /// <summary>
    /// Removes blocks whose removal leaves the minimum unchanged. Removing one can only enlarge the
    /// reachable set, so after each removal the hardest position is looked up again; the result is
    /// at least as hard as the input. Null when the outcome has a full row or column.
    /// </summary>
    public Candidate? Reduce(Candidate c)
    {
        while (true)
        {
            var board = new Board(c.Blocks);
            int padding = -1;
            for (int i = 0; i < c.Blocks.Length && padding < 0; i++)
            {
                if (c.Blocks[i].IsMain) continue;
                var solution = Solver.Solve(board.Without(i), _solveBuffers);
                if (solution.Moves == c.Distance)
                    padding = i;
            }

            if (padding < 0)
                return c.HasFullLine ? null : c;

            var next = Evaluate(Canonical(c.Blocks.Where((_, i) => i != padding)));
            if (next is null)
                return null;
            c = next;
        }
    }
}

/// <summary>One hill-climbing search with its own random stream.</summary>
internal sealed class Climb
{
    private const int MinBlocks = 4;
    private const int MaxBlocks = 14;
    private readonly GeneratorOptions _options;
    private readonly CancellationToken _cancel;
    private readonly Evaluator _evaluator;
    private Rng _rng;

    // Per difficulty, at most this many sets are kept from one search: easy ones are met by the
    // thousand and only a handful survive selection.
    private const int KeepPerEasyDistance = 6;
    private const int EasyBelow = 25;
    private readonly Dictionary<int, int> _keptAt = new();
    private readonly Dictionary<ClusterKey, Candidate> _kept = new();
    private readonly List<Candidate> _order = new();

    public Climb(GeneratorOptions options, Rng rng, CancellationToken cancel)
    {
        _options = options;
        _rng = rng;
        _cancel = cancel;
        _evaluator = new Evaluator(options.MaxPositions);
    }

    public List<Candidate> Run(Action<int> reportSteps)
    {
        Candidate? current = null;
        Candidate? best = null;
        int stall = 0;
        int unreported = 0;
        for (int step = 0; step < _options.StepsPerTask; step++)
        {
            if (++unreported == 100)
            {
                _cancel.ThrowIfCancellationRequested();
                reportSteps(unreported);
                unreported = 0;
            }

            BlockSpec[] layout;
            if (current is null)
            {
                layout = RandomLayout();
            }
            else if (stall >= _options.StallLimit)
            {
                // Half the restarts shake the best layout so far, half start afresh: the first
                // climbs on from a good region, the second keeps the search from settling in one.
                layout = best is not null && _rng.Below(2) == 0 ? Shake(best.Blocks) : RandomLayout();
                current = null;
                stall = 0;
            }
            else
            {
                layout = Mutate(current.Blocks);
            }

            var e = _evaluator.Evaluate(Evaluator.Canonical(layout));
            if (e is null)
            {
                stall++;
                continue;
            }

            Keep(e);
            if (best is null || e.Distance > best.Distance)
                best = e;
            if (current is null || e.Distance > current.Distance)
            {
                current = e;
                stall = 0;
            }
            else if (e.Distance == current.Distance)
            {
                current = e; // drifting along a plateau finds the way up more often than waiting
                stall++;
            }
            else
            {
                // Now and then step down by one: a ridge is often crossed only that way.
                if (e.Distance == current.Distance - 1 && _rng.Below(10) == 0)
                    current = e;
                stall++;
            }
        }

        reportSteps(unreported);
        return _order;
    }

    private BlockSpec[] Shake(BlockSpec[] from)
    {
        var blocks = from;
        for (int i = 2 + _rng.Below(3); i > 0; i--)
            blocks = Mutate(blocks);
        return blocks;
    }

    private void Keep(Candidate c)
    {
        if (c.Distance < 1 || c.HasFullLine || _kept.ContainsKey(c.Key))
            return;
        _keptAt.TryGetValue(c.Distance, out int n);
        if (c.Distance < EasyBelow && n >= KeepPerEasyDistance)
            return;
        _keptAt[c.Distance] = n + 1;
        _kept[c.Key] = c;
        _order.Add(c);
    }

    private BlockSpec[] RandomLayout()
    {
        var blocks = new List<BlockSpec>
        {
            new(0, _rng.Below(4) + 1, BoardGeometry.ExitRow, true, true, 2),
        };
        int target = 8 + _rng.Below(6);
        for (int tries = 0; blocks.Count < target && tries < 200; tries++)
            TryAdd(blocks);
        return blocks.ToArray();
    }

    private BlockSpec[] Mutate(BlockSpec[] from)
    {
        var blocks = from.ToList();
        int op = _rng.Below(3);
        int others = blocks.Count - 1;
        if (op == 0 && others <= MinBlocks) op = 1;
        if (op == 1 && others >= MaxBlocks) op = 2;

        if (op is 0 or 2)
        {
            int i = 1 + _rng.Below(blocks.Count - 1); // slot 0 is the main block in canonical order
            blocks.RemoveAt(i);
        }

        if (op is 1 or 2)
        {
            for (int tries = 0; tries < 50; tries++)
                if (TryAdd(blocks))
                    break;
        }

        return blocks.ToArray();
    }

    private bool TryAdd(List<BlockSpec> blocks)
    {
        bool horizontal = _rng.Below(2) == 0;
        int size = _rng.Below(10) < 3 ? 3 : 2;
        int line = _rng.Below(BoardGeometry.Size);
        // A horizontal block in the exit row could never get out of the main block's way.
        if (horizontal && line == BoardGeometry.ExitRow)
            return false;
        int start = _rng.Below(BoardGeometry.Size - size + 1);
        var b = horizontal
            ? new BlockSpec(0, start + size - 1, line, true, false, size)
            : new BlockSpec(0, line, start, false, false, size);
        foreach (var o in blocks)
            if (o.Overlaps(b))
                return false;
        blocks.Add(b);
        return true;
    }
}
