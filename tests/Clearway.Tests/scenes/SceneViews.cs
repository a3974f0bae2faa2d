/*
 * Brings the game into a named state and leaves it there, so that a derived test can check what is
 * drawn. The constructor puts the needed level files in place, and a test then takes a name and a
 * size from ViewsInBoth and calls the three-argument Show. That resizes the window and passes the
 * name to the switch, which stores progress and picks a level where needed, opens the scene
 * through Open and drives it with keys, taps and frames. Saved stars and the chosen level go in
 * before the scene opens, and the asserts stop a view that missed its state.
 */
using System.Numerics;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>
/// The scenes in the states a player meets, each shown in a window of a given size: the views the checks of what is
/// drawn walk through, in either arrangement.
/// </summary>
public abstract class SceneViews : PlayTest
{
    protected SceneViews()
    {
        // The shipped levels the scenes show, and the pack's index for the panel's fewest moves.
        string shipped = Path.Combine(AppContext.BaseDirectory, "Resources", "Levels");
        // File 3 is left out on purpose: the "unplayable level" view needs it missing. A view that
        // picks another level needs that level's file in this list, or it meets the same error.
        foreach (var name in new[] { "1", "2", "20", "index.txt" })
            WriteText(name, File.ReadAllText(Path.Combine(shipped, name)));
        // The pool is a binary format, so it is copied as bytes; a round trip through text could
        // change it.
        WriteResource(PuzzlePool.FileName, File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", PuzzlePool.FileName)));
        Art.WaitUntilPainted();
    }

    /// <summary>
    /// Each name must be known to the switch in Show, which throws for one it does not know. The
    /// names are also the test data, so adding one here adds a row per arrangement.
    /// </summary>
    public static readonly string[] AllViews =
    [
        "preloader", "main menu", "main menu with continue", "regions", "endless",
        "levels of region 1", "levels of region 2", "levels of region 3", "levels of region 4",
        "first level with its help", "play", "hint reason", "end panel", "end panel with the perfect mark", "solution",
        "unplayable level", "statistics", "frame counter", "showcase", "daily",
        "end panel after the window changed shape",
        "settings", "reset question", "pause", "settings over the pause", "key list",
    ];

    /// <summary>A portrait and a landscape window, the two arrangements.</summary>
    public static readonly (int Width, int Height)[] BothArrangements = [(540, 960), (1920, 1080)];

    /// <summary>Every view in both arrangements.</summary>
    public static TheoryData<string, int, int> ViewsInBoth()
    {
        // Pairs each name with each window size: 26 views in 2 arrangements give 52 rows.
        var data = new TheoryData<string, int, int>();
        foreach (var view in AllViews)
            foreach (var (w, h) in BothArrangements) data.Add(view, w, h);
        return data;
    }

    /// <summary>Shows <paramref name="view"/> in a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    protected void Show(string view, int width, int height)
    {
        // Kept as well as applied, because the view whose window changes shape must know the size
        // it has to end in.
        window = (width, height);
        Host.Resize(width, height);
        Show(view);
    }

    /// <summary>
    /// Holds the virtual screen's size until the three-argument Show sets it, so a direct call of
    /// Show(view) has a size to turn from and back to.
    /// </summary>
    private (int Width, int Height) window = (VirtualScreen.Width, VirtualScreen.Height);

    /// <summary>
    /// Stars follow 1 + l % 3, so levels 1, 2, 3 and 4 get 2, 3, 1 and 2 stars. The tutorial is
    /// marked as done too; the view "first level with its help" therefore skips this call.
    /// </summary>
    private void Progress()
    {
        // Region r: levels 1 to 20 done with one to three stars, so page 2 holds done, open and locked tiles.
        for (int r = 1; r <= 4; r++)
            for (int l = 1; l <= 20; l++)
                Host.Preferences.SetInt(PreferenceKeys.Stars(r, l), 1 + l % 3);
        Host.Preferences.SetInt(Spotlight.TutorialDoneKey, 1);
    }

    protected void Show(string view)
    {
        // Cases that share a scene differ in what is done before and after Open. A case that needs
        // more than Open's two frames steps the rest itself.
        switch (view)
        {
            case "preloader":
                // It stands for one frame only: its picture is the one built before its first frame.
                Host.LoadScene(PreloaderScene.Name);
                // No frame is stepped here, so the draw list is built by hand; going through Open
                // would run two frames and leave the preloader behind.
                Runtime.BuildDrawList(Host.DrawList);
                return;
            case "main menu": Open(MainMenuScene.Name); break;
            case "settings": Open(SettingsScene.Name); break;
            case "key list":
                Progress();
                KeyOverlay.Create();
                Open(GameScene.Name);
                Host.PressKey(Key.F1);
                Host.Steps(2);
                Assert.True(KeyOverlay.IsOpen);
                break;
            case "reset question":
                Open(SettingsScene.Name);
                Host.Tap(Runtime.FindObject("ResetProgress")!.GetComponent<UiButton>()!);
                break;
            case "pause":
            case "settings over the pause":
                Progress();
                Open(GameScene.Name);
                Host.PressKey(Key.P);
                Host.Steps(2);
                // Both names reach the pause in the same way; the second goes one tap further,
                // into the settings.
                if (view != "pause") Host.Tap(Runtime.FindObject("PauseSettings")!.GetComponent<UiButton>()!);
                break;
            case "main menu with continue": Progress(); Open(MainMenuScene.Name); break;
            case "regions": Progress(); Open(RegionSelectScene.Name); break;
            case "endless": Progress(); Open(EndlessScene.Name); break;
            case "showcase": Open(ShowcaseScene.Name); break;
            case "first level with its help": Open(GameScene.Name); break;
            case "play":
                Progress();
                (Config.numRegion, Config.numLevel) = (2, 10);
                // Region 2 plays each second file, so its level 10 is file 20, one of those the
                // constructor copied.
                Open(GameScene.Name);
                Host.Steps(120);
                break;
            case "hint reason":
                Progress();
                Open(GameScene.Name);
                Host.Tap(Hint.Instance!.button!);
                Assert.NotEqual("", Hint.Instance.reason!.Text);
                break;
            case "end panel":
                Progress();
                (Config.numRegion, Config.numLevel) = (2, 10);
                Open(GameScene.Name);
                // The hint must come before the level ends, for the panel to carry the "Hint used"
                // line asserted below.
                Game.Hint();
                Game.EndLevel();
                Host.Steps(40);
                Assert.Equal("Hint used", Game.hintUsedText!.Text);
                break;
            case "end panel with the perfect mark":
                Progress();
                (Config.numRegion, Config.numLevel) = (1, 2);
                Open(GameScene.Name);
                // Region 1 plays the files one by one, so level 2 is file 2, and its par is asked
                // for by that number. Setting the step count to the par before EndLevel is what
                // earns the perfect line.
                Game.numSteps = Game.Par(2)!.Value;
                Game.EndLevel();
                Host.Steps(40);
                Assert.Equal(PlayTexts.PerfectLine, Game.perfectText!.Text);
                break;
            case "solution":
                Progress();
                (Config.numRegion, Config.numLevel) = (2, 10);
                Open(GameScene.Name);
                Game.EndLevel();
                Host.Steps(40);
                // The viewer is opened from the ended level, after its panel has had 40 frames; a
                // refusal fails the test here, not later as a wrong picture.
                Assert.True(SolutionViewer.Open());
                Host.Steps(30);
                break;
            case "statistics": Progress(); Open(StatisticsScene.Name); break;
            case "end panel after the window changed shape":
                // Opened in the other arrangement, then the window turns: everything moves to its new place.
                Progress();
                // For a 540 × 960 view the level opens and ends at 960 × 540, then the window
                // returns to 540 × 960 and gets 30 frames to settle.
                Host.Resize(window.Height, window.Width);
                (Config.numRegion, Config.numLevel) = (2, 10);
                Open(GameScene.Name);
                Game.EndLevel();
                Host.Steps(10);
                Host.Resize(window.Width, window.Height);
                Host.Steps(30);
                break;
            case "daily":
                Progress();
                // Read once, so the puzzle dealt and the day played cannot fall on two dates
                // around midnight.
                var today = Daily.Today;
                var puzzle = Daily.Deal(today, out int number);
                Config.PlayDaily(today, puzzle, number);
                Open(GameScene.Name);
                break;
            case "unplayable level":
                Progress();
                (Config.numRegion, Config.numLevel) = (1, 3);
                Open(GameScene.Name);
                Assert.NotEqual("", Game.unplayableText!.Text);
                Assert.Contains(Log.Errors, e => e.Contains("Levels/3")); // the missing file is said so
                break;
            case "frame counter":
                Progress();
                FrameCounterToggle.Create(shown: true);
                Open(GameScene.Name);
                Host.Steps(70);
                break;
            default:
                if (view.StartsWith("levels of region ", StringComparison.Ordinal))
                {
                    Progress();
                    // Takes the last character alone, so "levels of region 3" gives 3; a region
                    // number of two digits would be cut to its last one.
                    Config.numRegion = int.Parse(view[^1..]);
                    Open(LevelSelectScene.Name);
                    break;
                }
                throw new ArgumentException(view);
        }
    }

    protected void Open(string scene)
    {
        Host.LoadScene(scene);
        Host.Steps(2);
    }
}
