/*
 * Checks how the menu screens lead to one another and out of the game, by tapping named objects or
 * pressing Escape on the headless host and then reading the active scene. Region counters are
 * checked from stars stored before the scene opens. Links never reach a browser: the host records
 * the addresses asked for and any text copied, and the tests compare those records with the
 * shipped help page beside the test binaries. Two tests register small scenes of their own, to set
 * up component states directly.
 */
using Clearway.Engine;

/// <summary>Region tiles with their counters, the scene buttons, Esc, quitting and links.</summary>
public sealed class NavigationTests : MenuTest
{
    private OpenRegion Region(int n) => Runtime.FindAll<OpenRegion>().Single(r => r.numRegion == n);

    [Fact]
    public void Region_counters_show_the_maximum_then_the_stars_earned()
    {
        // Region 2: 19 levels × 3 stars = 57; progress elsewhere must not leak in.
        Complete(2, 1, 19);
        // Each region gets a different total, so a mix-up would show: 128 × 1 = 128 here, 128 × 3
        // = 384 for region 3 and nothing for region 4. The maximum is 384 for all four.
        Complete(1, 1, 128, stars: 1);
        Complete(3, 1, 128);
        SetStars(2, 129, 3); // beyond the region's levels
        Open(RegionSelectScene.Name);

        Assert.Equal("384/128", Region(1).starCounter!.Text);
        Assert.Equal("384/57", Region(2).starCounter!.Text);
        Assert.Equal("384/384", Region(3).starCounter!.Text);
        Assert.Equal("384/0", Region(4).starCounter!.Text);
    }

    [Fact]
    public void A_region_tile_opens_its_level_selection_and_keeps_the_level()
    {
        // A value other than the usual start, so that a reset of the level on opening a region
        // would be noticed.
        Config.numLevel = 7;
        Open(RegionSelectScene.Name);
        Tap(Region(3).SceneObject);

        Assert.Equal(LevelSelectScene.Name, Scene);
        Assert.Equal(3, Config.numRegion);
        Assert.Equal(7, Config.numLevel);
        Assert.Equal("Region 3", Object("Heading").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void A_locked_region_tile_opens_once_shown()
    {
        Open(RegionSelectScene.Name);
        var tile = Region(2);
        // Set after the tile's first frame has run, so the lock holds and the press must leave the
        // scene as it is.
        tile.isLock = true;
        tile.MouseDown();
        Host.Step();
        Assert.Equal(RegionSelectScene.Name, Scene);

        // Built locked, the tile is opened by its first frame.
        Runtime.Scenes.Register("LockedTile", () =>
        {
            // A registered scene starts empty, and Tap reaches its target through a camera, so the
            // fixture has to make one.
            MenuWidgets.Camera();
            var b = MenuWidgets.SpriteButton("Tile", Art.RegionTile, System.Numerics.Vector3.Zero, 1f, new Color32(255, 255, 255));
            var r = MenuWidgets.Target<OpenRegion>(b);
            r.numRegion = 4;
            r.isLock = true;
        });
        Open("LockedTile");
        Assert.False(One<OpenRegion>().isLock);
        Tap("Tile");
        Assert.Equal(LevelSelectScene.Name, Scene);
        Assert.Equal(4, Config.numRegion);
    }

    [Theory]
    [InlineData("MainMenu", "Play", "RegionSelect")]
    [InlineData("RegionSelect", "Back", "MainMenu")]
    [InlineData("LevelSelect", "Back", "RegionSelect")]
    public void Buttons_move_between_screens(string from, string button, string to)
    {
        Open(from);
        Tap(button);
        Assert.Equal(to, Scene);
    }

    [Theory]
    [InlineData("RegionSelect", "MainMenu")]
    [InlineData("LevelSelect", "RegionSelect")]
    [InlineData("MainMenu", "MainMenu")]
    public void Escape_goes_one_screen_up_and_does_nothing_on_the_main_menu(string from, string to)
    {
        Open(from);
        Host.PressKey(Key.Escape);
        // Escape has no press animation to wait for, so two frames are enough here where Tap waits
        // for ActDelay.
        Host.Step();
        Host.Step();
        Assert.Equal(to, Scene);
        Assert.False(Runtime.QuitRequested);
    }

    [Fact]
    public void Quit_asks_the_application_to_quit()
    {
        Open(MainMenuScene.Name);
        Tap("Quit");
        Assert.True(Runtime.QuitRequested);
    }

    private static string HelpPage => Path.Combine(AppContext.BaseDirectory, "Resources", "Help", "index.html");

    [Fact]
    public void The_website_button_opens_the_shipped_help_page_and_stays()
    {
        Open(MainMenuScene.Name);
        Tap("Link");
        var opened = Assert.Single(Host.OpenedLinks);
        // The host records a file address; LocalPath turns it back into a path that can be
        // compared and looked up on disk.
        Assert.Equal(Path.GetFullPath(HelpPage), opened.LocalPath);
        Assert.True(File.Exists(opened.LocalPath));
        Assert.Equal(MainMenuScene.Name, Scene);
        Assert.Empty(Host.Copied);
    }

    [Fact]
    public void A_page_that_does_not_open_is_named_on_screen_and_put_on_the_clipboard()
    {
        // Makes the host report that links do not open, so the tap has to take the fallback: the
        // path goes to the clipboard and into a notice.
        Host.LinksOpen = false;
        Open(MainMenuScene.Name);
        Tap("Link");
        Assert.Equal(Path.GetFullPath(HelpPage), Assert.Single(Host.Copied));
        Assert.Contains("The page did not open; its address is copied: " + Path.GetFullPath(HelpPage), Notice.Pending);
    }

    [Theory]
    [InlineData("https://clearway.example/", "https://clearway.example/")]
    [InlineData("Help/index.html", null)]
    [InlineData("Help/../Help/index.html", null)]
    public void The_home_page_is_a_web_address_as_built_or_a_page_of_the_resource_folder(string configured, string? expected)
    {
        var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        // A null expectation stands for the help page's file address, which depends on where the
        // tests run and so cannot be written in the attribute. The path with ".." must come out as
        // the same address.
        Assert.Equal(expected ?? new Uri(HelpPage).AbsoluteUri, HomePage.Address(configured, resources));
    }

    [Fact]
    public void The_build_names_the_shipped_help_page()
    {
        Assert.Equal("Help/index.html", HomePage.Configured);
        Assert.True(File.Exists(HelpPage));
    }

    /// <summary>
    /// isHttp selects urlHttp, otherwise url is used. A refused choice does not fall back to the
    /// other field: in the third row the file address is refused although urlHttp holds a web link.
    /// </summary>
    [Theory]
    [InlineData(false, "https://a.example/url", "https://b.example/http", "https://a.example/url")]
    [InlineData(true, "https://a.example/url", "http://b.example/http", "http://b.example/http")]
    [InlineData(false, "file:///etc/passwd", "https://b.example/", null)]
    [InlineData(false, "javascript:alert(1)", "", null)]
    [InlineData(true, "https://a.example/", "xdg-open; rm -rf ~", null)]
    [InlineData(false, "RESOURCES/Help/index.html", "", "RESOURCES/Help/index.html")]
    [InlineData(false, "RESOURCES/Levels/../../Clearway.dll", "", null)]
    [InlineData(false, "RESOURCES/Help/missing.html", "", null)]
    public void A_link_opens_the_chosen_field_and_only_web_links_and_the_games_own_pages(bool isHttp, string url, string urlHttp, string? opened)
    {
        // Pages of the game's resource folder are named by their file address.
        string Resolve(string s) => s.StartsWith("RESOURCES/", StringComparison.Ordinal)
            ? new Uri(Path.Combine(AppContext.BaseDirectory, "Resources", s["RESOURCES/".Length..])).AbsoluteUri : s;
        // Attributes take constants only, so the RESOURCES/ prefix is replaced at run time.
        // Building the Uri also folds "..", so Levels/../../Clearway.dll becomes an address
        // outside the resource folder.
        url = Resolve(url);
        opened = opened == null ? null : Resolve(opened);
        Runtime.Scenes.Register("LinkFixture", () =>
        {
            var link = new SceneObject("Link").AddComponent<OpenLink>();
            link.isHttp = isHttp;
            link.url = url;
            link.urlHttp = urlHttp;
        });
        Open("LinkFixture");
        // Called directly because the fixture has neither a camera nor a sprite to tap.
        One<OpenLink>().MouseDown();

        // A refusal must leave both traces: no link passed to the host, and a logged error.
        if (opened == null)
        {
            Assert.Empty(Host.OpenedLinks);
            Assert.Contains(Log.Errors, e => e.StartsWith("Refused to open link", StringComparison.Ordinal));
        }
        else Assert.Equal(new[] { new Uri(opened) }, Host.OpenedLinks);
    }
}
