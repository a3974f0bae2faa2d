using Clearway.Engine;

/// <summary>The autoplay drives the whole game from a first start, by the same pointer road as a player.</summary>
public sealed class AutoplayerTests : GameTest
{
    private Autoplayer Run(int levels, int maxFrames = 60 * 60 * 10, params string[] args)
    {
        GameSetup.Boot(Runtime, CommandLine.Parse(args, out _));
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
        var stored = SqlitePreferenceStore.ReadStored(Host.DataFolder);
        for (int level = 1; level <= 4; level++)
            Assert.InRange((int)stored["Region1Level" + level], 1, 3);
        // The run ends on level 4's end panel: the next-level button was tapped three times, by pointer.
        Assert.Equal(4, Config.numLevel);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Star_keys_an_earlier_run_left_are_not_taken_for_this_run_s_level_end()
    {
        Host.Preferences.SetInt("Region1Level1", 1);
        Host.Preferences.SetInt("Region1Level2", 2);
        Assert.True(Host.Preferences.Flush(TimeSpan.FromSeconds(10)));

        // A folder with stars opens the menu; the play scene asked for directly plays from level 1 all the same.
        var player = Run(2, args: ["--scene", "Game"]);

        Assert.Null(player.Failure);
        Assert.Equal(2, player.LevelsFinished);
        // Each level was played through and its quick finish rated anew; the best rating is what the disk keeps.
        var stored = SqlitePreferenceStore.ReadStored(Host.DataFolder);
        Assert.Equal((3, 3), ((int)stored["Region1Level1"], (int)stored["Region1Level2"]));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void After_the_last_level_of_a_region_it_goes_on_through_the_menus_into_the_next_region()
    {
        Config.numLevel = 127;
        var player = Run(3);
        Assert.Null(player.Failure);
        Assert.Equal(3, player.LevelsFinished);
        Assert.Equal((2, 1), (Config.numRegion, Config.numLevel));
        var stored = SqlitePreferenceStore.ReadStored(Host.DataFolder);
        foreach (var key in new[] { "Region1Level127", "Region1Level128", "Region2Level1" })
            Assert.InRange((int)stored[key], 1, 3);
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
            Assert.All(Log.Errors, e => Assert.Contains("main block", e));
        }
        finally
        {
            Resources.Root = null;
            Directory.Delete(dir, true);
        }
    }
}

/// <summary>The autoplay on a data folder that refuses every write.</summary>
public sealed class AutoplayWritesFailingTests
{
    [Fact]
    public void A_run_whose_stars_do_not_reach_the_disk_fails_and_exits_non_zero()
    {
        using var folder = HostileFolder.Make(HostileFolder.Kind.ReadOnly);
        folder.Break();
        var t = new GameTest(folder.Path) { ErrorsExpected = true };
        try
        {
            var cl = CommandLine.Parse(new[] { "--headless", "--autoplay", "1" }, out _)!;
            GameSetup.Boot(t.Runtime);
            int code = GameSetup.Finish(t.Runtime, cl, GameSetup.RunHeadless(t.Runtime, cl));

            Assert.Equal(3, code);
            Assert.Equal(3, t.Host.Preferences.GetInt("Region1Level1")); // played and rated, in memory only
            Assert.Contains(t.Log.Errors, e => e.Contains("cannot be written"));
        }
        finally { t.Dispose(); }
    }
}
