namespace Clearway.Puzzles.Tests;

public class LayoutSearchTests
{
    // The main block in row 2, a three-block upright in column 4 and a three-block lying in row 5.
    // The upright block is in the way while it covers row 2 (starts 0 to 2); it can only get out
    // downwards, to rows 3-5, and the lying block is under it when it covers column 4 (starts 2
    // and 3). So the farthest positions need two moves: the lying block aside, the upright block
    // down. Counting by hand: 36 positions with the upright block in the way (main block at 0-2,
    // lying block anywhere), 10 with it down (lying block at 0 or 1, main block anywhere), of
    // which the 18 with the lying block under column 4 are two moves away.
    [Fact]
    public void The_farthest_position_of_a_small_layout_is_the_one_found_by_hand()
    {
        var layout = Layout.Create(
        [
            new LayoutBlock(true, 2, 2, IsMain: true),
            new LayoutBlock(true, 5, 3, IsMain: false),
            new LayoutBlock(false, 4, 3, IsMain: false),
        ]);

        var result = LayoutSearch.Explore(layout)!;

        Assert.Equal(46, result.Positions);
        var set = Assert.Single(result.Components);
        Assert.Equal((2, 46, 10), (set.Moves, set.Positions, set.FreePositions));
        // Of the 18 farthest positions the least packed one: main block and upright block at their
        // first starts, the lying block at start 2.
        Assert.Equal(ReferenceSearch.Picture(Pictures.Board(
            "....c.",
            "....c.",
            "MM..c.",
            "......",
            "......",
            "..bbb.")), ReferenceSearch.Picture(set.Farthest));
    }

    [Fact]
    public void Each_set_of_a_layout_is_the_reachable_set_of_its_positions()
    {
        // The whole-layout search and the search out of one position share the move generator
        // but not the bookkeeping: sets, sizes and distances must agree.
        var rng = new Random(3);
        int checkedSets = 0;
        for (int i = 0; i < 200 && checkedSets < 40; i++)
        {
            var board = ReferenceSearch.RandomBoard(rng, 10);
            Layout layout;
            try { layout = Layout.Of(board); }
            catch (ArgumentException) { continue; } // a block right of the main block, or two in its row

            var all = LayoutSearch.Explore(layout)!;
            var own = ReachableSet.Explore(board);
            Assert.True(all.Components.Any(c => c.Positions == own.Count && c.Moves == own.MaxDistance) == own.MaxDistance >= 0,
                $"{layout}: own set {own.Count} positions, {own.MaxDistance} moves; sets {string.Join(", ", all.Components.Select(c => $"{c.Positions}/{c.Moves}"))}\n{board}");
            Assert.True(all.Components.Sum(c => c.Positions) <= all.Positions);
            foreach (var c in all.Components)
            {
                var set = ReachableSet.Explore(c.Farthest);
                Assert.Equal((c.Positions, c.Moves, c.FreePositions), (set.Count, set.MaxDistance, set.GoalCount));
                Assert.Equal(c.Moves, Solver.Solve(c.Farthest).Moves);
                checkedSets++;
            }
        }

        Assert.True(checkedSets >= 40, $"only {checkedSets} sets compared");
    }

    [Theory]
    [InlineData(new[] { 2 }, 5)]             // a lone two-block: five starts
    [InlineData(new[] { 3, 2 }, 3)]          // a three- then a two-block, in that order
    [InlineData(new[] { 2, 2, 2 }, 1)]       // a full row
    public void Blocks_on_one_line_keep_their_order(int[] sizes, int placements)
    {
        var blocks = new List<LayoutBlock> { new(true, 2, 2, true) };
        blocks.AddRange(sizes.Select(s => new LayoutBlock(true, 0, s, false)));

        var result = LayoutSearch.Explore(Layout.Create(blocks))!;

        // Nothing crosses row 0, so every placement of the row goes with the main block's five.
        Assert.Equal(placements * 5, result.Positions);
    }
}
