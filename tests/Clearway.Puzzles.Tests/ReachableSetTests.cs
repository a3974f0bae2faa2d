/*
 * Checks ReachableSet against two independent results: the plain search in ReferenceSearch for
 * which positions belong to a set, and Solver for their distances. Hand-drawn boards cover a
 * position from outside the set and a set in which the main block never gets a free way.
 */
using Clearway.Puzzles;

namespace Clearway.Puzzles.Tests;

public class ReachableSetTests
{
    [Fact]
    public void Holds_every_reachable_position_and_each_distance_is_that_positions_minimum()
    {
        var rng = new Random(5);
        int compared = 0;
        for (int i = 0; i < 60; i++)
        {
            var board = ReferenceSearch.RandomBoard(rng, 9);
            var set = ReachableSet.Explore(board);
            var reference = ReferenceSearch.Reachable(board);

            Assert.Equal(reference.Count, set.Count);
            // Slides can be undone, so one free position gives every position of the set a
            // distance. Without one the counts add up to 0, and the set's size is added to balance
            // the equation.
            Assert.Equal(set.Count, set.DistanceCounts.Sum() + (set.MaxDistance < 0 ? set.Count : 0));
            Assert.Equal(Solver.Solve(board).Moves, set.DistanceOf(board));
            if (set.MaxDistance < 0)
                continue;

            Assert.Equal(set.GoalCount, set.DistanceCounts[0]);
            foreach (var d in new[] { 0, set.MaxDistance / 2, set.MaxDistance })
            {
                var position = set.PositionsAt(d).First();
                Assert.Contains(ReferenceSearch.Picture(position), reference);
                Assert.Equal(d, Solver.Solve(position).Moves);
                compared++;
            }
        }

        // A solvable board adds three comparisons, so at least eleven of the 60 must have a free
        // position.
        Assert.True(compared > 30);
    }

    [Fact]
    public void Distance_is_minus_one_for_a_board_from_another_set()
    {
        var board = Pictures.Board("......", "....b.", "MM..b.", "......", "......", "......");
        var other = Pictures.Board("......", "....b.", "MM..b.", "......", "cc....", "......");

        Assert.Equal(-1, ReachableSet.Explore(board).DistanceOf(other));
    }

    [Fact]
    public void A_set_without_any_free_position_has_no_distances()
    {
        // The two uprights fill column 4 and cannot move; only the main block can slide, and it
        // never gets past them.
        var stuck = Pictures.Board("....b.", "....b.", "MM..b.", "....c.", "....c.", "....c.");

        var set = ReachableSet.Explore(stuck);

        Assert.Equal(-1, set.MaxDistance);
        Assert.Equal(0, set.GoalCount);
        Assert.Equal(-1, set.DistanceOf(stuck));
    }
}
