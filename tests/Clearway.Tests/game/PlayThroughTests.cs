/*
 * Checks that the level reader, the solver and the play scene agree on real levels. The level text
 * is parsed and solved first, then the scene opens on the same Config region and level. Each
 * solver move is replayed as a drag, with the block's cell compared before and after it.
 */
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>A shipped level played from start to end by pointer input alone, along the solver's moves.</summary>
public sealed class PlayThroughTests : PlayTest
{
    /// <summary>
    /// Without fixtures Resources.Root is not redirected, so the shipped level files are read.
    /// </summary>
    public PlayThroughTests() : base(fixtures: false) { }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 128)] // the last file of the pack, the longest solution
    public void A_shipped_level_is_won_by_dragging_blocks_and_its_stars_are_stored(int region, int level)
    {
        Config.numRegion = region;
        Config.numLevel = level;
        string? text = Resources.LoadText("Levels/" + Config.GetNumLevel());
        Assert.True(text != null, "the game ships its level files beside the executable");
        var solution = Solver.Solve(LevelReader.Parse(text!).ToBoard());
        Assert.True(solution.IsSolvable);

        var game = StartGame();
        foreach (var move in solution.Path)
        {
            var block = Block(move.BlockLine);
            Assert.Equal((move.FromX, move.FromY), (block.x, block.y));
            Drag(block, move.ToX - move.FromX, move.ToY - move.FromY);
            Assert.Equal((move.ToX, move.ToY), (block.x, block.y));
            Wait(0.25f);
        }

        Assert.True(Host.StepUntil(() => Count("Finish_level") == 1, 600));
        Assert.Equal(3, Host.Preferences.GetInt($"Region{region}Level{level}"));
        // Each solver move must count as exactly one step.
        Assert.Equal(solution.Moves.ToString(), game.numStepsText!.Text);
        Assert.True(game.EndLevelObj!.ActiveSelf);
    }
}
