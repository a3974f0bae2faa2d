using Clearway.Puzzles;

namespace Clearway.Puzzles.Tests;

public class GeneratorTests
{
    private static readonly GeneratorOptions Small = new()
    {
        Count = 12,
        Seed = 42,
        Tasks = 6,
        StepsPerTask = 250,
        StallLimit = 80,
    };

    private static string Pack(IReadOnlyList<GeneratedLevel> levels) =>
        string.Join("--\n", levels.Select(l => $"{l.Moves}\n{LevelWriter.Write(l.Board)}"));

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
    public void Levels_are_sorted_valid_distinct_and_carry_no_idle_block()
    {
        var levels = LevelGenerator.Generate(Small);

        Assert.Equal(Small.Count, levels.Count);
        Assert.Equal(levels.Select(l => l.Moves).Order(), levels.Select(l => l.Moves));
        Assert.Equal(levels.Count, levels.Select(l => ReferenceSearch.Picture(l.Board)).Distinct().Count());
        foreach (var level in levels)
        {
            var board = level.Board;
            var main = board.Main;
            Assert.True(main.Horizontal && main.Size == 2 && main.Y == BoardGeometry.ExitRow);
            Assert.Equal(level.Moves, Solver.Solve(board).Moves);
            Assert.True(level.Moves >= 1);
            Assert.Equal(level.Moves, ReachableSet.Explore(board).MaxDistance);
            for (int i = 0; i < board.Blocks.Count; i++)
                if (i != board.MainIndex)
                    Assert.True(Solver.Solve(board.Without(i)).Moves < level.Moves, $"block {i} adds nothing:\n{board}");
            for (int line = 0; line < BoardGeometry.Size; line++)
            {
                Assert.True(Enumerable.Range(0, 6).Any(x => board.BlockAt(x, line) < 0), $"row {line} full:\n{board}");
                Assert.True(Enumerable.Range(0, 6).Any(y => board.BlockAt(line, y) < 0), $"column {line} full:\n{board}");
            }
        }
    }
}
