/*
 * Runs the level generator on one small set of options and checks the pack it returns, then checks
 * the spread over move counts separately with hand-made tables of what is available. Whole packs
 * are compared as text, which is how a run on one thread is matched with a run on four. Every
 * level and pool entry is measured again with Solver and ReachableSet, so the stored move count is
 * not taken on its own word.
 */
using Clearway.Puzzles;

namespace Clearway.Puzzles.Tests;

public class GeneratorTests
{
    private static readonly GeneratorOptions Small = new()
    {
        Count = 24,
        PoolCount = 40,
        Seed = 42,
        Climbs = 4,
        LayoutsPerClimb = 120,
    };

    /// <summary>
    /// Levels come first and the pool second, each as move count plus written board, so a change in
    /// order, number or layout changes the string.
    /// </summary>
    private static string Pack(GeneratedPack pack) =>
        string.Join("--\n", pack.Levels.Concat(pack.Pool).Select(l => $"{l.Moves}\n{LevelWriter.Write(l.Board)}"));

    [Fact]
    public void Same_seed_gives_the_same_pack_whatever_the_number_of_threads()
    {
        string one = Pack(LevelGenerator.Generate(Small with { MaxDegreeOfParallelism = 1 }));
        string many = Pack(LevelGenerator.Generate(Small with { MaxDegreeOfParallelism = 4 }));
        string other = Pack(LevelGenerator.Generate(Small with { Seed = 43 }));

        Assert.Equal(one, many);
        Assert.NotEqual(one, other);
    }

    [Fact]
    public void Levels_and_pool_are_sorted_valid_distinct_and_carry_no_idle_block()
    {
        var pack = LevelGenerator.Generate(Small);
        var levels = pack.Levels.Concat(pack.Pool).ToList();

        Assert.Equal(Small.Count, pack.Levels.Count);
        Assert.Equal(Small.PoolCount, pack.Pool.Count);
        Assert.Equal(pack.Levels.Select(l => l.Moves).Order(), pack.Levels.Select(l => l.Moves));
        Assert.All(pack.Pool, p => Assert.NotNull(PuzzlePool.BandOf(p.Moves)));
        Assert.Equal(levels.Count, levels.Select(l => ReferenceSearch.Picture(l.Board)).Distinct().Count());
        foreach (var level in levels)
        {
            var board = level.Board;
            var main = board.Main;
            Assert.True(main.Horizontal && main.Size == 2 && main.Y == BoardGeometry.ExitRow);
            Assert.Equal(level.Moves, Solver.Solve(board).Moves);
            Assert.True(level.Moves >= 1);
            // The level must be a farthest position of its own set: no series of slides from it
            // leads to a harder one.
            Assert.Equal(level.Moves, ReachableSet.Explore(board).MaxDistance);
            for (int i = 0; i < board.Blocks.Count; i++)
                if (i != board.MainIndex)
                    Assert.True(Solver.Solve(board.Without(i)).Moves < level.Moves, $"block {i} adds nothing:\n{board}");
        }
    }

    public static TheoryData<int[], int> Availability => new()
    {
        // moves:count pairs, then the pack size.
        { new[] { 1, 1, 2, 40, 3, 40, 4, 40 }, 40 },   // the easiest number is scarce: its share moves up
        { new[] { 1, 40, 2, 40, 3, 2, 4, 1 }, 30 },    // the hard end is scarce: its share moves down
        { new[] { 1, 40, 5, 40, 9, 1 }, 33 },          // gaps in the numbers found
    };

    [Theory]
    [MemberData(nameof(Availability))]
    public void The_curve_takes_no_more_than_there_is_nor_more_than_the_flat_limit(int[] pairs, int count)
    {
        var available = new Dictionary<int, int>();
        for (int i = 0; i < pairs.Length; i += 2)
            available[pairs[i]] = pairs[i + 1];

        var want = LevelGenerator.Allocate(available, count);

        Assert.Equal(count, want.Sum());
        // want is indexed by move count, so a count missing from the table has 0 available and
        // must get 0. In the 30-level row, 4 moves has one board: this range allows 0 or 1, and
        // the check after the loop demands the 1.
        for (int d = 0; d < want.Length; d++)
            Assert.InRange(want[d], 0, Math.Min(LevelGenerator.MaxFilesPerMoves, available.GetValueOrDefault(d)));
        Assert.True(want[available.Keys.Max()] >= 1, "the hardest found is always in the pack");
    }

    [Fact]
    public void A_pack_larger_than_the_curve_can_hold_is_refused()
    {
        var available = new Dictionary<int, int> { [1] = 40, [2] = 40 };

        // Two move counts hold at most twice the per-count limit, so one more level has nowhere to
        // go.
        Assert.Throws<InvalidOperationException>(() => LevelGenerator.Allocate(available, 2 * LevelGenerator.MaxFilesPerMoves + 1));
    }
}
