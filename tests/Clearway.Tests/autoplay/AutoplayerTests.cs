using Clearway.Engine;

/// <summary>The autoplay drives the whole game from a first start, by the same pointer road as a player.</summary>
public sealed class AutoplayerTests : GameTest
{
    private Autoplayer Run(int levels, int maxFrames = 60 * 60 * 10)
    {
        GameSetup.Boot(Runtime);
        var player = new Autoplayer(levels);
        Host.Driver.InputHook = player.Next; // where the window and the headless run put it
        for (int i = 0; i < maxFrames && !player.Done; i++) Host.Step();
        return player;
    }

    [Fact]
    public void A_first_start_plays_the_first_levels_along_the_solver_and_stores_every_star_key()
    {
        var player = Run(4);
        Assert.True(player.Done);
        Assert.Null(player.Failure);
        Assert.Equal(4, player.LevelsFinished);
        for (int level = 1; level <= 4; level++)
            Assert.InRange(Host.Preferences.GetInt("Region1Level" + level), 1, 3);
        // The run ends on level 4's end panel: the next-level button was tapped three times, by pointer.
        Assert.Equal(4, Config.numLevel);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_level_that_cannot_be_played_ends_the_run_with_its_reason()
    {
        var dir = Directory.CreateTempSubdirectory("clearway-autoplay-").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "Levels"));
        File.WriteAllText(Path.Combine(dir, "Levels", "1"), "1 3 1 0 3\n"); // no main block
        Resources.Root = dir;
        try
        {
            var player = Run(1, maxFrames: 60 * 30);
            Assert.True(player.Done);
            Assert.Contains("level 1", player.Failure);
            Assert.Equal(0, player.LevelsFinished);
        }
        finally
        {
            Resources.Root = null;
            Directory.Delete(dir, true);
        }
    }
}
