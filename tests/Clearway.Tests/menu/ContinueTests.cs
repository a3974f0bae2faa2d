using Clearway.Engine;

/// <summary>The main menu's Continue button: shown once a level is done, into the next level of the region played last.</summary>
public sealed class ContinueTests : MenuTest
{
    [Theory]
    // Progress (region: completed levels), region played last, where Continue leads (region 0: not shown).
    [InlineData("", 0, 0, 0)]
    [InlineData("1:1", 0, 1, 2)]          // nothing stored as played last: region 1
    [InlineData("1:5,2:3", 2, 2, 4)]
    [InlineData("1:5,2:3", 1, 1, 6)]
    [InlineData("1:128,2:3", 1, 2, 4)]    // the region played last is complete: the next one with a level to play
    [InlineData("4:128,1:2", 4, 1, 3)]    // and round from the last region to the first
    [InlineData("1:128,2:128,3:128,4:128", 3, 0, 0)] // nothing left to continue
    [InlineData("3:1", 9, 4, 1)]          // a damaged region number reads as the nearest region
    public void Continue_is_shown_once_a_level_is_done_and_leads_to_the_first_unfinished_level_of_the_region_played_last(
        string progress, int lastRegion, int region, int level)
    {
        foreach (var part in progress.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var rl = part.Split(':');
            Complete(int.Parse(rl[0]), 1, int.Parse(rl[1]));
        }
        if (lastRegion > 0) Host.Preferences.SetInt(PreferenceKeys.LastRegion, lastRegion);
        Open(MainMenuScene.Name);

        var cont = Runtime.FindObject("Continue")!;
        Assert.Equal(region > 0, cont.ActiveSelf);
        // Without Continue, Play stands in its place, and the daily puzzle in Play's.
        Assert.Equal(region > 0 ? MainMenuScene.PlayY : MainMenuScene.ContinueY, Object("Play").Transform.Position.Y, 3);
        Assert.Equal(region > 0 ? MainMenuScene.DailyY : MainMenuScene.PlayY, Object("Daily").Transform.Position.Y, 3);
        if (region == 0) return;

        Tap(cont);
        Assert.Equal(GameScene.Name, Scene);
        Assert.Equal((region, level), (Config.numRegion, Config.numLevel));
    }

    [Fact]
    public void Play_still_goes_to_the_regions_and_a_played_level_becomes_the_region_played_last()
    {
        Complete(2, 1, 4);
        Open(MainMenuScene.Name);
        Tap("Play");
        Assert.Equal(RegionSelectScene.Name, Scene);

        Config.numRegion = 3;
        Config.numLevel = 1;
        Open(GameScene.Name);
        Host.Step();
        Assert.Equal(3, Host.Preferences.GetInt(PreferenceKeys.LastRegion));
        Open(MainMenuScene.Name);
        Tap("Continue");
        Assert.Equal((3, 1), (Config.numRegion, Config.numLevel));
    }
}
