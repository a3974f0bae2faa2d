using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>Every shipped level's solution, replayed in the viewer from the level file as stored, ends with the main block out.</summary>
public sealed class SolutionReplayTests : PlayTest
{
    public SolutionReplayTests() : base(fixtures: false) { }

    [Fact]
    public void The_replay_of_every_shipped_level_takes_its_fewest_moves_and_ends_with_the_main_block_out()
    {
        var pars = LevelIndex.Parse(Resources.LoadText("Levels/" + LevelIndex.FileName)!);
        StartGame();
        // Whole seconds a frame: each frame of play brings the next move, and a glide or the run-off ends within one.
        Host.FrameTime = 1f;
        Host.Driver.MaxDelta = float.PositiveInfinity;
        var faults = new List<string>();
        for (int region = 1; region <= LevelPack.Regions; region++)
            for (int level = 1; level <= LevelPack.LevelsPerRegion; level++)
            {
                Config.PlayLevel(region, level);
                string where = $"region {region} level {level} (file {Config.GetNumLevel()})";
                if (!SolutionViewer.Open())
                {
                    faults.Add(where + ": no solution shown");
                    continue;
                }
                var viewer = SolutionViewer.Instance!;
                viewer.Play();
                bool done = Host.StepUntil(() => viewer.IsMainOut, viewer.Moves + 10);
                if (!done || viewer.Step != viewer.Moves || viewer.BlockAt(viewer.MainIndex).X < SolutionViewer.RunOffX)
                    faults.Add($"{where}: stopped at move {viewer.Step} of {viewer.Moves}, main block at x = {viewer.BlockAt(viewer.MainIndex).X}");
                if (viewer.Moves != pars[Config.GetNumLevel()])
                    faults.Add($"{where}: {viewer.Moves} moves, the index says {pars[Config.GetNumLevel()]}");
                viewer.Close();
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }
}
