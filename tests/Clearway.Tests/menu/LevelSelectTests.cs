/*
 * Loads the level selection on the headless host and checks what a player would see and be able to
 * press. Each test stores star counts and, where it matters, the region, then calls Open, because
 * the scene picks its page and locks from those values as it starts. The checks then read the
 * tiles, label and page buttons through the lookups at the top, or press them with Tap. Levels
 * come 16 to a page, and 128 of them make 8 pages.
 */
using Clearway.Engine;

/// <summary>The level selection: the first page from the stored stars, tiles, paging and opening a level.</summary>
public sealed class LevelSelectTests : MenuTest
{
    /// <summary>
    /// Looked up on each use, so it follows scene loads; it throws unless exactly one is present.
    /// Inside this class the plain name System means this property, not the namespace.
    /// </summary>
    private SelectLevelSystem System => One<SelectLevelSystem>();
    /// <summary>
    /// Finds tiles of the shown page only: asking for level 20 while page 1 is open throws.
    /// </summary>
    private OpenLevel Tile(int num) => System.levels.Single(t => t.num == num);
    private PageControl Pager(PageControl.eType type) => Runtime.FindAll<PageControl>().Single(p => p.type == type);

    [Theory]
    [InlineData(0, 1)]      // nothing done
    [InlineData(16, 2)]     // the first page done: the page of level 17
    [InlineData(40, 3)]
    [InlineData(127, 8)]
    [InlineData(128, 1)]    // everything done: back to the start, not the last page
    public void Opens_on_the_page_of_the_first_level_without_stars(int completed, int page)
    {
        // With 40 levels done the first without stars is 41, and (41 - 1) / 16 + 1 gives page 3.
        // With 0 the loop in Complete does not run at all.
        Complete(1, 1, completed);
        Open(LevelSelectScene.Name);

        Assert.Equal(page, System.page);
        Assert.Equal(Enumerable.Range(16 * page - 15, 16), System.levels.Select(t => t.num));
        Assert.Equal(page.ToString(), System.pageNum!.Text);
    }

    [Fact]
    public void Only_the_current_region_counts()
    {
        // Region 1 alone would open page 2, at level 21. Region 2 has just its first level done,
        // so page 1 must open with level 2 free and level 3 locked.
        Complete(1, 1, 20);
        Config.numRegion = 2;
        SetStars(2, 1, 1);
        Open(LevelSelectScene.Name);

        Assert.Equal(1, System.page);
        Assert.False(Tile(2).button!.isDisable);
        Assert.True(Tile(3).button!.isDisable);
    }

    [Fact]
    public void Tiles_show_stars_and_locks()
    {
        SetStars(1, 1, 3);
        SetStars(1, 2, 2);
        // Level 3 not done; level 5 done out of order: 4 stays locked (3 has no stars), 6 opens.
        SetStars(1, 5, 1);
        Open(LevelSelectScene.Name);
        var white = (Color)new Color32(255, 255, 255, 255);
        var unlit = (Color)LevelSelectScene.UnlitStar;
        var open = (Color)LevelSelectScene.OpenTile;

        var t1 = Tile(1);
        Assert.All(t1.stars, s => Assert.Equal(white, s.Color));
        Assert.Equal(white, t1.button!.spr!.Color);

        var t2 = Tile(2);
        Assert.Equal(new[] { white, white, unlit }, t2.stars.Select(s => s.Color));
        Assert.Equal(white, t2.button!.spr!.Color);
        Assert.Equal(new Color32(255, 255, 255, 255), t2.button.NormalColor);

        var t3 = Tile(3);
        Assert.False(t3.button!.isDisable);
        Assert.Equal(open, t3.button.spr!.Color);
        // An open level without stars still shows its star sprites, unlike a locked one, whose
        // sprites are switched off.
        Assert.All(t3.stars, s => Assert.True(s.Enabled));
        Assert.False(t3.lockIcon!.ActiveSelf);

        var t4 = Tile(4);
        Assert.True(t4.button!.isDisable);
        Assert.Equal((Color)t4.button.DisabColor, t4.button.spr!.Color);
        Assert.All(t4.stars, s => Assert.False(s.Enabled));
        Assert.True(t4.lockIcon!.ActiveSelf);
        Assert.Equal("4", t4.numLevel!.Text);

        Assert.False(Tile(6).button!.isDisable);
        Assert.True(Tile(7).button!.isDisable);
    }

    [Fact]
    public void A_damaged_star_value_lights_no_more_than_three_stars()
    {
        // A tile has three star sprites, so a stored 9 must light those three and log no error.
        SetStars(1, 1, 9);
        Open(LevelSelectScene.Name);
        Assert.All(Tile(1).stars, s => Assert.Equal(Color.White, s.Color));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Tiles_stand_in_four_rows_of_four_2_6_apart()
    {
        Open(LevelSelectScene.Name);
        var origin = System.container!.Transform.Position;
        for (int i = 0; i < 16; i++)
        {
            var p = System.levels[i].Transform.Position - origin;
            // Tile 6, for example, is in column 2 of row 1, so it stands at (5.2, -2.6) from the
            // container.
            Assert.Equal(2.6f * (i % 4), p.X, 3);
            Assert.Equal(-2.6f * (i / 4), p.Y, 3);
        }
    }

    [Fact]
    public void Page_buttons_follow_the_limits()
    {
        Open(LevelSelectScene.Name);
        var prev = Pager(PageControl.eType.PrevPage).button!;
        var next = Pager(PageControl.eType.NextPage).button!;
        Assert.True(prev.isDisable);
        Assert.False(next.isDisable);

        Tap(next.SceneObject);
        Assert.Equal(2, System.page);
        Assert.Equal(17, System.levels[0].num);
        Assert.False(prev.isDisable);
        // The old page's tiles are gone, not hidden.
        Assert.Equal(16, Runtime.FindAll<OpenLevel>().Count);

        // Ten calls from page 2 run past the end on purpose; paging must stop at 8, whose first
        // level is 16 * 8 - 15 = 113.
        for (int i = 0; i < 10; i++) System.NextPage();
        Assert.Equal(8, System.page);
        Assert.Equal(113, System.levels[0].num);
        Assert.Equal(128, System.levels[^1].num);
        Assert.True(next.isDisable);
        Assert.False(prev.isDisable);

        // A disabled page button ignores the tap.
        Tap(next.SceneObject);
        Assert.Equal(8, System.page);

        Tap(prev.SceneObject);
        Assert.Equal(7, System.page);
        Assert.False(next.isDisable);
    }

    [Fact]
    public void At_a_limit_paging_only_rewrites_the_label()
    {
        Open(LevelSelectScene.Name);
        var first = System.levels[0];
        // The marker text shows that PrevPage writes the label even on page 1, while the unchanged
        // tile object shows that nothing was rebuilt.
        System.pageNum!.Text = "x";
        System.PrevPage();
        Assert.Equal("1", System.pageNum.Text);
        Assert.Same(first, System.levels[0]);
    }

    [Fact]
    public void An_open_tile_opens_its_level_and_a_locked_one_does_nothing()
    {
        // Level 19 opens because 18 has stars; level 20 stays locked because 19 has none. Both are
        // on page 2, where the scene opens.
        Complete(1, 1, 18);
        Config.numRegion = 1;
        Open(LevelSelectScene.Name);

        Tap(Tile(20).SceneObject);
        Assert.Equal(LevelSelectScene.Name, Scene);
        Assert.Equal(1, Config.numLevel);

        Tap(Tile(19).SceneObject);
        Assert.Equal(GameScene.Name, Scene);
        Assert.Equal(19, Config.numLevel);
        Assert.Equal(1, Config.numRegion);
    }
}
