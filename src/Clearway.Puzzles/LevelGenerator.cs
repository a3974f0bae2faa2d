namespace Clearway.Puzzles;

public sealed record GeneratorOptions
{
    /// <summary>Levels in the finished pack.</summary>
    public int Count { get; init; } = LevelPack.Files;

    /// <summary>Puzzles in the endless-play pool, none of them a pack level; 0 makes no pool.</summary>
    public int PoolCount { get; init; } = 24_000;

    public ulong Seed { get; init; } = 1;

    /// <summary>
    /// Independent climbs. Fixed rather than tied to the core count so that a seed gives the
    /// same pack on any machine; more cores only make it finish sooner.
    /// </summary>
    public int Climbs { get; init; } = 128;

    /// <summary>Layouts each climb searches (layouts met again are not counted).</summary>
    public int LayoutsPerClimb { get; init; } = 3_000;

    /// <summary>
    /// A climb stuck among its one-line neighbours tries every pair of line changes only from
    /// this many moves up: the pairs cost some two thousand layouts, and from a low layout a
    /// fresh start finds more.
    /// </summary>
    public int PairsFrom { get; init; } = 36;

    /// <summary>Layouts with more positions are skipped (sparse layouts: many positions, all easy).</summary>
    public int MaxPositions { get; init; } = 2_000_000;

    /// <summary>Null uses every core.</summary>
    public int? MaxDegreeOfParallelism { get; init; }
}

public sealed record GeneratedLevel(Board Board, int Moves, int ReachableCount);

/// <param name="FoundPerMoves">Distinct sets the climbs met, by the moves of their farthest position.</param>
/// <param name="LayoutsSearched">Layouts the climbs searched in all.</param>
public sealed record GeneratedPack(
    IReadOnlyList<GeneratedLevel> Levels,
    IReadOnlyList<GeneratedLevel> Pool,
    IReadOnlyDictionary<int, int> FoundPerMoves,
    long LayoutsSearched);

public readonly record struct GeneratorProgress(string Phase, long Done, long Total);

/// <summary>
/// Builds the level pack and the endless pool. The unit of search is the layout (which blocks
/// stand on which lines): every position of a layout is listed and searched at once, so each of
/// its sets of connected positions yields its farthest position with its exact distance. Climbs
/// move from layout to layout one line at a time (or two, when one is not enough), toward
/// layouts whose hardest set is harder; every set met on the way is a candidate, so one run
/// yields puzzles across the whole range. Candidates are stripped of blocks that do not change
/// the minimum, and no position is taken twice.
/// </summary>
public static class LevelGenerator
{
    /// <summary>Master seed of the pack shipped in the game's Resources/Levels.</summary>
    public const ulong ShippedPackSeed = 20250101;

    /// <summary>Most files a pack gives one number of moves, so the curve has no long flat stretch.</summary>
    public const int MaxFilesPerMoves = 16;

    public static GeneratedPack Generate(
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

        // Phase 1: climbs, each with its own seed; results kept per climb and merged in climb order.
        long total = (long)options.Climbs * options.LayoutsPerClimb;
        long done = 0;
        var perClimb = new List<Found>[options.Climbs];
        Parallel.For(0, options.Climbs, parallel, t =>
        {
            var climb = new LayoutClimb(options, Rng.ForTask(options.Seed, t), cancellationToken);
            perClimb[t] = climb.Run(n => progress?.Report(new GeneratorProgress("search", Interlocked.Add(ref done, n), total)));
        });

        // The gentlest sets come from layouts of one or two blocks besides the main block, which
        // the climbs pass by; they are few enough to search them all.
        var gentle = new LayoutClimb(options, Rng.ForTask(options.Seed, -1), cancellationToken).SmallLayouts();

        var merged = new List<Found>();
        var seen = new HashSet<(ulong, ulong)>();
        foreach (var list in perClimb.Prepend(gentle))
            foreach (var f in list)
                if (seen.Add((f.Genome, f.State)))
                    merged.Add(f);

        // Phase 2: choose with room to spare, strip blocks that add nothing, choose again. Only
        // what can be chosen is reduced: there are far more candidates than places.
        var byMoves = merged.GroupBy(f => f.Moves).ToDictionary(g => g.Key, g => g.OrderBy(f => f, FoundOrder).ToList());
        var shortlist = new List<Found>();
        foreach (var (moves, list) in byMoves.OrderBy(kv => kv.Key))
        {
            int want = 3 * MaxFilesPerMoves + (options.PoolCount > 0 ? PoolShare(options, byMoves, moves) : 0);
            shortlist.AddRange(Spread(list, want));
        }

        var reduced = new Candidate?[shortlist.Count];
        long doneReduce = 0;
        Parallel.For(0, shortlist.Count, parallel,
            () => new Reducer(options.MaxPositions),
            (i, _, reducer) =>
            {
                reduced[i] = reducer.Reduce(shortlist[i].ToCandidate());
                long d = Interlocked.Increment(ref doneReduce);
                if (d % 256 == 0 || d == shortlist.Count)
                    progress?.Report(new GeneratorProgress("reduce", d, shortlist.Count));
                return reducer;
            },
            _ => { });

        var unique = new List<Candidate>();
        var pictures = new HashSet<string>();
        foreach (var c in reduced)
            if (c is not null && c.Distance >= 1 && pictures.Add(c.Picture))
                unique.Add(c);

        var levels = SelectPack(unique, options.Count);
        var inPack = levels.Select(c => c.Picture).ToHashSet();
        var pool = options.PoolCount > 0
            ? SelectPool(unique.Where(c => !inPack.Contains(c.Picture)).ToList(), options.PoolCount)
            : [];
        return new GeneratedPack(
            levels.Select(c => new GeneratedLevel(c.ToBoard(), c.Distance, c.ReachableCount)).ToList(),
            pool.Select(c => new GeneratedLevel(c.ToBoard(), c.Distance, c.ReachableCount)).ToList(),
            new SortedDictionary<int, int>(byMoves.ToDictionary(kv => kv.Key, kv => kv.Value.Count)),
            Interlocked.Read(ref done));
    }

    /// <summary>How many candidates of one number of moves to shortlist for the pool.</summary>
    private static int PoolShare(GeneratorOptions options, Dictionary<int, List<Found>> byMoves, int moves)
    {
        var band = PuzzlePool.BandOf(moves);
        if (band is null)
            return 0;
        int movesInBand = byMoves.Keys.Count(m => PuzzlePool.BandOf(m) == band);
        return (int)(3.0 * options.PoolCount / PuzzlePool.Bands.Count / Math.Max(1, movesInBand)) + 8;
    }

    private static readonly Comparer<Found> FoundOrder = Comparer<Found>.Create((a, b) =>
    {
        int c = a.Blocks.CompareTo(b.Blocks);
        if (c == 0) c = a.Positions.CompareTo(b.Positions);
        if (c == 0) c = a.Genome.CompareTo(b.Genome);
        if (c == 0) c = a.State.CompareTo(b.State);
        return c;
    });

    /// <summary>Up to <paramref name="count"/> items spread evenly over the list, so a choice holds small and large alike.</summary>
    private static IEnumerable<T> Spread<T>(List<T> list, int count)
    {
        if (list.Count <= count)
            return list;
        return Enumerable.Range(0, count).Select(k => list[(int)((long)k * list.Count / count)]);
    }

    /// <summary>Order used for the pack: moves first, then blocks, then size of the set.</summary>
    internal static int CompareDifficulty(Candidate a, Candidate b)
    {
        int c = a.Distance.CompareTo(b.Distance);
        if (c == 0) c = a.Blocks.Length.CompareTo(b.Blocks.Length);
        if (c == 0) c = a.ReachableCount.CompareTo(b.ReachableCount);
        if (c == 0) c = string.CompareOrdinal(a.Picture, b.Picture);
        return c;
    }

    /// <summary>
    /// How many files each number of moves gets: a straight rise from the gentlest to the
    /// hardest found, at most <see cref="MaxFilesPerMoves"/> per number, never more than there
    /// are. What a number cannot hold goes to the next easier one, and what the easiest cannot
    /// hold goes back up.
    /// </summary>
    internal static int[] Allocate(IReadOnlyDictionary<int, int> available, int count)
    {
        int top = available.Keys.Max();
        int bottom = available.Keys.Min();
        var want = new int[top + 2];
        for (int i = 0; i < count; i++)
            want[count == 1 ? bottom : bottom + (int)Math.Round((double)(top - bottom) * i / (count - 1))]++;
        int Room(int d) => Math.Min(MaxFilesPerMoves, available.TryGetValue(d, out int n) ? n : 0);
        for (int d = top; d > bottom; d--)
            if (want[d] > Room(d))
            {
                want[d - 1] += want[d] - Room(d);
                want[d] = Room(d);
            }

        for (int d = bottom; d <= top; d++)
            if (want[d] > Room(d))
            {
                if (d == top)
                    throw new InvalidOperationException($"only {want.Sum() - want[d] + Room(d)} levels fit the curve, {count} requested; search longer");
                want[d + 1] += want[d] - Room(d);
                want[d] = Room(d);
            }

        return want;
    }

    internal static List<Candidate> SelectPack(List<Candidate> pool, int count)
    {
        var byMoves = pool.GroupBy(c => c.Distance)
            .ToDictionary(g => g.Key, g => g.OrderBy(c => c, Comparer<Candidate>.Create(CompareDifficulty)).ToList());
        var want = Allocate(byMoves.ToDictionary(kv => kv.Key, kv => kv.Value.Count), count);
        var chosen = new List<Candidate>(count);
        for (int d = 0; d < want.Length; d++)
        {
            if (want[d] == 0) continue;
            var list = byMoves[d];
            // The first files are a new player's first steps: at the easy end take the fewest
            // blocks; further up spread the picks so a number of moves holds varied puzzles.
            chosen.AddRange(d <= 2 ? list.Take(want[d]) : Spread(list, want[d]));
        }

        chosen.Sort(CompareDifficulty);
        return chosen;
    }

    /// <summary>
    /// The pool: the same share for every band where the band has enough, the rest from the
    /// bands that have more, spread over each band's numbers of moves.
    /// </summary>
    internal static List<Candidate> SelectPool(List<Candidate> candidates, int count)
    {
        var bands = PuzzlePool.Bands;
        var inBand = bands.Select(b => candidates.Where(c => c.Distance >= b.MinMoves && c.Distance <= b.MaxMoves)
            .OrderBy(c => c, Comparer<Candidate>.Create(CompareDifficulty)).ToList()).ToList();
        var take = new int[bands.Count];
        int left = count;
        // Smallest band first: each band takes an equal share of what is left, or all it has.
        var order = Enumerable.Range(0, bands.Count).OrderBy(b => inBand[b].Count).ThenBy(b => b).ToArray();
        for (int k = 0; k < order.Length; k++)
        {
            int b = order[k];
            take[b] = Math.Min(left / (order.Length - k), inBand[b].Count);
            left -= take[b];
        }

        if (left > 0)
            throw new InvalidOperationException($"only {count - left} pool puzzles found, {count} requested; search longer");
        var chosen = new List<Candidate>(count);
        for (int b = 0; b < bands.Count; b++)
            chosen.AddRange(Spread(inBand[b], take[b]));
        chosen.Sort(CompareDifficulty);
        return chosen;
    }
}

/// <summary>A set met by a climb: its layout (as genome key), its farthest position and distance.</summary>
internal readonly record struct Found(ulong Genome, ulong State, int Moves, int Positions, int Blocks)
{
    public Candidate ToCandidate()
    {
        var layout = LayoutGenome.ToLayout(LayoutGenome.FromKey(Genome))!;
        var starts = new int[layout.Blocks.Count];
        for (int k = 0; k < starts.Length; k++)
            starts[k] = (int)(State >> (3 * k)) & 7;
        var board = layout.At(starts);
        return new Candidate(board.Blocks.ToArray(), Moves, Positions);
    }
}

/// <summary>A puzzle on its way into the pack: its blocks (main block first), minimum and set size.</summary>
internal sealed class Candidate
{
    public Candidate(BlockPlacement[] blocks, int distance, int reachableCount)
    {
        Blocks = blocks;
        Distance = distance;
        ReachableCount = reachableCount;
        Picture = PuzzlePool.Picture(blocks);
    }

    public BlockPlacement[] Blocks { get; }
    public int Distance { get; }
    public int ReachableCount { get; }

    /// <summary>The position as the player sees it: equal for equal puzzles, whatever the block order.</summary>
    public string Picture { get; }

    public Board ToBoard() =>
        new(Blocks.OrderBy(b => b.IsMain ? 0 : 1).ThenBy(b => b.Horizontal ? 0 : 1).ThenBy(b => b.Y).ThenBy(b => b.X)
            .Select((b, i) => b with { Line = i + 1 }));
}

/// <summary>Strips blocks that add nothing; one per thread, reusing its buffers.</summary>
internal sealed class Reducer
{
    private readonly SearchBuffers _buffers = new();
    private readonly SearchBuffers _solveBuffers = new();
    private readonly int _maxPositions;

    public Reducer(int maxPositions) => _maxPositions = maxPositions;

    /// <summary>
    /// Removes blocks whose removal leaves the minimum unchanged. Removing one can only enlarge
    /// the set, so after each removal the set's farthest position is looked up again; the result
    /// is at least as hard as the input. Null when the set grows past the limit.
    /// </summary>
    public Candidate? Reduce(Candidate c)
    {
        while (true)
        {
            var board = new Board(c.Blocks);
            int idle = -1;
            for (int i = 0; i < c.Blocks.Length && idle < 0; i++)
            {
                if (c.Blocks[i].IsMain) continue;
                if (Solver.Solve(board.Without(i), _solveBuffers).Moves == c.Distance)
                    idle = i;
            }

            if (idle < 0)
                return c;

            var next = Farthest(board.Without(idle));
            if (next is null)
                return null;
            c = next;
        }
    }

    private Candidate? Farthest(Board board)
    {
        var space = new SearchSpace(board);
        int n = Explorer.Run(space, space.Encode(board), _buffers, _maxPositions, out int max, out _);
        if (n < 0 || max < 0)
            return null;
        ulong[] states = _buffers.States;
        int[] dist = _buffers.Distances;
        ulong best = ulong.MaxValue;
        bool bestFull = true;
        for (int i = 0; i < n; i++)
        {
            if (dist[i] != max) continue;
            bool full = space.HasFullLine(states[i]);
            if (full != bestFull ? !full : states[i] < best)
            {
                best = states[i];
                bestFull = full;
            }
        }

        return new Candidate(space.Decode(best).Blocks.ToArray(), max, n);
    }
}

/// <summary>One climb over layouts with its own random stream and its own memory of layouts.</summary>
internal sealed class LayoutClimb
{
    private readonly GeneratorOptions _options;
    private readonly CancellationToken _cancel;
    private readonly LayoutWork _work = new();
    private readonly Dictionary<ulong, int> _scores = new();
    private readonly List<Found> _found = new();
    private readonly Dictionary<int, int> _keptAt = new();
    private Rng _rng;
    private int _searched;

    // Easy sets turn up by the thousand in every climb; a climb keeps this many per number of
    // moves below the hard end, and every one from there up.
    private const int KeepPerEasyMoves = 150;
    private const int KeepAllFrom = 30;

    public LayoutClimb(GeneratorOptions options, Rng rng, CancellationToken cancel)
    {
        _options = options;
        _rng = rng;
        _cancel = cancel;
    }

    public List<Found> Run(Action<int> reportSearched)
    {
        int reported = 0;
        while (_searched < _options.LayoutsPerClimb)
        {
            var current = RandomStart();
            if (current is null)
                break;
            int score = Score(current);
            while (_searched < _options.LayoutsPerClimb)
            {
                _cancel.ThrowIfCancellationRequested();
                var next = BestNeighbour(current, score) ?? (score >= _options.PairsFrom ? BetterPair(current, score) : null);
                if (_searched - reported >= 100)
                {
                    reportSearched(_searched - reported);
                    reported = _searched;
                }

                if (next is null)
                    break;
                current = next;
                score = Score(next);
            }
        }

        reportSearched(_searched - reported);
        return _found;
    }

    /// <summary>Every layout of the main block and at most two other blocks.</summary>
    public List<Found> SmallLayouts()
    {
        var g = new byte[LayoutGenome.Genes];
        for (int i = 0; i < LayoutGenome.MainRowGene; i++)
            for (int a = 1; a <= 2; a++)
            {
                g[i] = (byte)a;
                Score(g);
                for (int j = i + 1; j < LayoutGenome.MainRowGene; j++)
                    for (int b = 1; b <= 2; b++)
                    {
                        g[j] = (byte)b;
                        Score(g);
                        g[j] = 0;
                    }

                g[i] = 0;
            }

        return _found;
    }

    /// <summary>A random layout that already holds a set of ten moves or more; null when the budget runs out first.</summary>
    private byte[]? RandomStart()
    {
        while (_searched < _options.LayoutsPerClimb)
        {
            var g = new byte[LayoutGenome.Genes];
            for (int i = 0; i < LayoutGenome.MainRowGene; i++)
            {
                int r = _rng.Below(10);
                g[i] = (byte)(r < 1 ? 0 : r < 5 ? 1 : r < 6 ? 2 : 3 + _rng.Below(3));
            }

            g[LayoutGenome.MainRowGene] = (byte)(_rng.Below(6) == 0 ? 1 + _rng.Below(2) : 0);
            if (Score(g) >= 10)
                return g;
        }

        return null;
    }

    /// <summary>The best layout one line away that beats <paramref name="score"/>; ties go to the first found in a shuffled order.</summary>
    private byte[]? BestNeighbour(byte[] current, int score)
    {
        byte[]? best = null;
        foreach (var g in Neighbours(current))
        {
            int s = Score(g);
            if (s > score)
            {
                score = s;
                best = g;
            }
        }

        return best;
    }

    /// <summary>The first layout two lines away that beats <paramref name="score"/>.</summary>
    private byte[]? BetterPair(byte[] current, int score)
    {
        foreach (var g1 in Neighbours(current))
            foreach (var g in Neighbours(g1))
            {
                if (_searched >= _options.LayoutsPerClimb)
                    return null;
                if (Score(g) > score)
                    return g;
            }

        return null;
    }

    private IEnumerable<byte[]> Neighbours(byte[] current)
    {
        // A shuffled order of genes, so that climbs from the same layout part ways.
        var genes = new int[LayoutGenome.Genes];
        for (int i = 0; i < genes.Length; i++)
        {
            int j = _rng.Below(i + 1);
            genes[i] = genes[j];
            genes[j] = i;
        }

        foreach (int i in genes)
            for (int v = 0; v < LayoutGenome.Choices(i); v++)
            {
                if (v == current[i]) continue;
                var g = (byte[])current.Clone();
                g[i] = (byte)v;
                yield return g;
            }
    }

    /// <summary>The moves of the layout's hardest set, -1 when it has none (or too many positions); every set is kept as a candidate.</summary>
    private int Score(byte[] genome)
    {
        ulong key = LayoutGenome.Key(genome);
        if (_scores.TryGetValue(key, out int known))
            return known;
        _searched++;
        int best = -1;
        var layout = LayoutGenome.ToLayout(genome);
        if (layout is not null && _work.Run(layout, _options.MaxPositions))
        {
            foreach (var c in _work.Components())
            {
                if (c.Moves > best) best = c.Moves;
                Keep(key, c, layout.Blocks.Count);
            }
        }

        _scores[key] = best;
        return best;
    }

    private void Keep(ulong genome, PackedComponent c, int blocks)
    {
        if (c.Moves < 1)
            return;
        _keptAt.TryGetValue(c.Moves, out int n);
        if (c.Moves < KeepAllFrom && n >= KeepPerEasyMoves)
            return;
        _keptAt[c.Moves] = n + 1;
        _found.Add(new Found(genome, c.Farthest, c.Moves, c.Positions, blocks));
    }
}
