using Clearway.Puzzles;

namespace Clearway.Puzzles.Tests;

public class SolverTests
{
    public static TheoryData<string[], int> HandMade => new()
    {
        // Nothing between the main block and the exit; blocks behind it do not matter.
        { new[] { "......", "......", "aMM...", "a.....", "......", "......" }, 0 },
        // Right against the exit already.
        { new[] { "....b.", "....b.", "cc..MM", "......", "......", "......" }, 0 },
        // One upright blocker that can step aside either way.
        { new[] { "......", "....b.", "MM..b.", "......", "......", "......" }, 1 },
        // A three-long blocker drops three rows in a single move.
        { new[] { ".....b", ".....b", "MM...b", "......", "......", "......" }, 1 },
        // The blocker can only go down, and the block under it must first make room.
        { new[] { "...b..", "...b..", "MM.b..", "......", "...cc.", "......" }, 2 },
        // Chain: c leaves, b drops, main row clear.
        { new[] { "...b..", "...b..", "MM.b..", "......", "......", "..ccc." }, 2 },
        // Two blockers, each needing one move.
        { new[] { "......", "..b.c.", "MMb.c.", "......", "......", "......" }, 2 },
        // The upper blocker cannot rise and the lower one fills the column below: stuck for good.
        { new[] { "....b.", "....b.", "MM..b.", "....c.", "....c.", "....c." }, -1 },
    };

    [Theory]
    [MemberData(nameof(HandMade))]
    public void Finds_the_minimum_on_small_boards(string[] picture, int expected)
    {
        var board = Pictures.Board(picture);

        var solution = Solver.Solve(board);

        Assert.Equal(expected, solution.Moves);
        Assert.Equal(Math.Max(expected, 0), solution.Path.Count);
    }

    [Fact]
    public void Replaying_the_path_frees_the_way_in_exactly_that_many_moves()
    {
        var rng = new Random(11);
        int checkedBoards = 0;
        for (int i = 0; i < 200; i++)
        {
            // The hardest position of a random layout's reachable set gives long paths to replay.
            var set = ReachableSet.Explore(ReferenceSearch.RandomBoard(rng, 12));
            if (set.MaxDistance < 3) continue;
            var board = set.PositionsAt(set.MaxDistance).First();
            var solution = Solver.Solve(board);
            Assert.Equal(set.MaxDistance, solution.Moves);

            var b = board;
            for (int m = 0; m < solution.Path.Count; m++)
            {
                Assert.False(b.IsWayFree, $"way free after {m} of {solution.Moves} moves");
                var move = solution.Path[m];
                Assert.Equal(b.Blocks[move.BlockIndex].Line, move.BlockLine);
                Assert.Contains(move, b.LegalMoves());
                b = b.Apply(move);
            }

            Assert.True(b.IsWayFree);
            checkedBoards++;
        }

        Assert.True(checkedBoards > 20);
    }

    [Fact]
    public void Skipping_moves_that_cannot_give_a_new_position_never_changes_a_minimum()
    {
        // The solver leaves out moves it can prove lead back into the part already searched;
        // the whole-set distances are found without any such shortcut. Every position of a few
        // crowded sets must agree.
        var rng = new Random(77);
        int compared = 0;
        for (int i = 0; compared < 4000 && i < 300; i++)
        {
            var set = ReachableSet.Explore(ReferenceSearch.RandomBoard(rng, 13));
            if (set.MaxDistance < 8) continue;
            for (int d = 0; d <= set.MaxDistance; d++)
                foreach (var position in set.PositionsAt(d).Take(40))
                {
                    Assert.Equal(d, Solver.Solve(position).Moves);
                    compared++;
                }
        }

        Assert.True(compared >= 1000, $"only {compared} positions compared");
    }

    [Fact]
    public void Agrees_with_a_plain_search_on_random_boards()
    {
        var rng = new Random(20240611);
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            var board = ReferenceSearch.RandomBoard(rng, 9);
            int expected = ReferenceSearch.MinimumMoves(board);

            Assert.True(expected == Solver.Solve(board).Moves, $"case {i}:\n{board}");
            seen.Add(expected);
        }

        // The sample has to cover unsolvable, trivial and multi-move boards to mean anything.
        Assert.Contains(-1, seen);
        Assert.Contains(0, seen);
        Assert.Contains(seen, m => m >= 5);
    }

    [Fact]
    public void Handles_the_largest_number_of_blocks_a_position_can_pack()
    {
        var board = Pictures.Board(
            "aabbnc",
            "d.eenc",
            "dMM.fo",
            "ggmhfo",
            "iimhjj",
            "kkmll.");
        Assert.Equal(Board.MaxBlocks, board.Blocks.Count);

        Assert.Equal(ReferenceSearch.MinimumMoves(board), Solver.Solve(board).Moves);
        Assert.Equal(ReferenceSearch.Reachable(board).Count, ReachableSet.Explore(board).Count);
        Assert.Throws<ArgumentException>(() => new Board(board.Blocks.Append(new BlockPlacement(99, 5, 5, true, false, 1))));
    }
}
