using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>A region's last level: the end panel says the region is complete, and Next lights the tile to go on with.</summary>
public sealed class RegionCompleteTests : PlayTest
{
    public RegionCompleteTests() => WriteResource(PuzzlePool.FileName, EndlessFixtures.Pool());

    private void Complete(int region, int stars = 3, int upTo = LevelPack.LevelsPerRegion)
    {
        for (int l = 1; l <= upTo; l++) Host.Preferences.SetInt(PreferenceKeys.Stars(region, l), stars);
    }

    private Game Finish(int region, int level)
    {
        WriteLevel(region * level, MainAt(5));
        Config.PlayLevel(region, level);
        var game = StartGame();
        game.EndLevel();
        Host.Steps(2);
        return game;
    }

    private bool BannerShown => Runtime.FindObject("RegionComplete")?.ActiveInHierarchy == true;

    [Fact]
    public void The_end_panel_of_a_regions_last_level_says_the_region_is_complete_with_its_stars_and_no_other_does()
    {
        Complete(2, stars: 2, upTo: 127);
        Finish(2, 127); // now at 3 stars
        Assert.False(BannerShown);

        var game = Finish(2, 128);
        Assert.True(game.EndLevelObj!.ActiveSelf);
        Assert.True(BannerShown);
        Assert.Equal("Region complete", Runtime.FindObject("RegionCompleteText")!.GetComponent<UiText>()!.Text);
        Assert.Equal("258 / 384", game.regionStarsText!.Text); // 126 levels at 2 stars, 127 and 128 at 3

        // The panel of a later finish of another level says only its own.
        Config.PlayLevel(2, 5);
        WriteLevel(10, MainAt(5));
        game.RestartLevel();
        game.EndLevel();
        Host.Steps(2);
        Assert.False(BannerShown);
    }

    [Theory]
    // The region just completed, the regions complete besides, the tile lit: a region, or 5 for endless play.
    [InlineData(1, "", 2)]
    [InlineData(2, "1,3", 3)]    // the next region, complete or not
    [InlineData(3, "", 4)]
    [InlineData(4, "1,3", 2)]    // after the last: the first not yet complete
    [InlineData(4, "", 1)]
    [InlineData(4, "1,2,3", 5)]  // every region complete: endless play
    public void Next_after_a_regions_last_level_opens_the_region_screen_with_the_tile_to_go_on_with_lit_and_in_focus(int region, string complete, int lit)
    {
        foreach (var r in complete.Split(',', StringSplitOptions.RemoveEmptyEntries)) Complete(int.Parse(r));
        Complete(region, upTo: 127);
        Finish(region, 128);
        Host.Tap(Runtime.FindObject("Next")!.GetComponent<UiButton>()!);
        Host.Steps(2);

        Assert.Equal(RegionSelectScene.Name, Runtime.Scenes.ActiveName);
        var lights = Runtime.FindAll<TileLight>();
        var light = Assert.Single(lights);
        string name = lit <= LevelPack.Regions ? "Region" + lit : "Endless";
        Assert.Equal(name, light.SceneObject.Name);
        Assert.Same(light.button, Runtime.Focus.Current);
        Assert.True(Runtime.Focus.Shown);
        Assert.Contains(Host.DrawList.World.ToArray(), d => d.Sprite == Art.TileGlow);

        // Enter opens it, as a tap would.
        Host.PressKey(Key.Enter);
        Host.Step();
        for (int i = 0; i < 30; i++) Host.Step();
        Assert.Equal(lit <= LevelPack.Regions ? LevelSelectScene.Name : EndlessScene.Name, Runtime.Scenes.ActiveName);
        if (lit <= LevelPack.Regions) Assert.Equal(lit, Config.numRegion);

        // Only this once: the region screen reached again is as ever.
        Host.LoadScene(RegionSelectScene.Name);
        Host.Step();
        Assert.Empty(Runtime.FindAll<TileLight>());
    }
}
