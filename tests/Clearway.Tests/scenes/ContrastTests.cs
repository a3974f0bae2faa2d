using System.Numerics;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>
/// Every text of every scene, in the states a player meets, stands out from what is drawn behind it: a contrast of
/// 4.5:1, or 3:1 for text of 24 pixels and more, measured from the colours the draw list puts on the screen.
/// </summary>
public sealed class ContrastTests : PlayTest
{
    private const float LargeText = 24f;

    public ContrastTests()
    {
        // The shipped levels the scenes show, and the pack's index for the panel's fewest moves.
        string shipped = Path.Combine(AppContext.BaseDirectory, "Resources", "Levels");
        foreach (var name in new[] { "1", "2", "20", "index.txt" })
            WriteText(name, File.ReadAllText(Path.Combine(shipped, name)));
        WriteResource(PuzzlePool.FileName, File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", PuzzlePool.FileName)));
        Art.WaitUntilPainted();
    }

    public static TheoryData<string> Views() => new()
    {
        "preloader", "main menu", "main menu with continue", "regions", "endless",
        "levels of region 1", "levels of region 2", "levels of region 3", "levels of region 4",
        "first level with its help", "play", "hint reason", "end panel", "end panel with the perfect mark", "solution",
        "unplayable level", "statistics", "frame counter", "showcase",
        "settings", "reset question", "pause", "settings over the pause",
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Every_text_stands_out_from_what_is_drawn_behind_it(string view)
    {
        Show(view);
        var pixels = new DrawnPixels(Host.DrawList);
        var faults = new List<string>();
        int texts = 0;
        for (int i = 0; i < pixels.Items.Count; i++)
        {
            var item = pixels.Items[i];
            if (item.Kind is not (DrawKind.Text or DrawKind.UiText) || string.IsNullOrWhiteSpace(item.Text)) continue;
            if (IsShadow(item)) continue;
            // The play screen behind the end panel is dimmed on purpose: out of play, it is not meant to be read.
            if (pixels.IsUnderDimming(i, Runtime.ScreenSize)) continue;
            texts++;
            float needed = item.FontSize >= LargeText ? 3f : 4.5f;
            var (ratio, at, ink, ground) = pixels.LowestContrast(i);
            if (ratio < needed)
                faults.Add($"'{item.Text}' ({item.FontSize:0} px) {ratio:0.00}:1 < {needed}:1 at ({at.X:0}, {at.Y:0}): ink {Hex(ink)} on {Hex(ground)}");
        }
        Assert.True(texts > 0, $"{view}: no text drawn");
        Assert.True(faults.Count == 0, $"{view}:\n" + string.Join("\n", faults));
    }

    // A shadow is a text in the shadow ink drawn under its label; it is part of the background the label stands on.
    private static bool IsShadow(in DrawItem item) => item.Color == MenuWidgets.ShadowInk;

    private static string Hex(Vector3 c) =>
        $"#{(int)MathF.Round(c.X * 255):X2}{(int)MathF.Round(c.Y * 255):X2}{(int)MathF.Round(c.Z * 255):X2}";

    private void Progress()
    {
        // Region r: levels 1 to 20 done with one to three stars, so page 2 holds done, open and locked tiles.
        for (int r = 1; r <= 4; r++)
            for (int l = 1; l <= 20; l++)
                Host.Preferences.SetInt(PreferenceKeys.Stars(r, l), 1 + l % 3);
        Host.Preferences.SetInt(Spotlight.TutorialDoneKey, 1);
    }

    private void Show(string view)
    {
        switch (view)
        {
            case "preloader":
                // It stands for one frame only: its picture is the one built before its first frame.
                Host.LoadScene(PreloaderScene.Name);
                Runtime.BuildDrawList(Host.DrawList);
                return;
            case "main menu": Open(MainMenuScene.Name); break;
            case "settings": Open(SettingsScene.Name); break;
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
                Game.Hint();
                Game.EndLevel();
                Host.Steps(40);
                Assert.Equal("Hint used", Game.hintUsedText!.Text);
                break;
            case "end panel with the perfect mark":
                Progress();
                (Config.numRegion, Config.numLevel) = (1, 2);
                Open(GameScene.Name);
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
                Assert.True(SolutionViewer.Open());
                Host.Steps(30);
                break;
            case "statistics": Progress(); Open(StatisticsScene.Name); break;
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
                    Config.numRegion = int.Parse(view[^1..]);
                    Open(LevelSelectScene.Name);
                    break;
                }
                throw new ArgumentException(view);
        }
    }

    private void Open(string scene)
    {
        Host.LoadScene(scene);
        Host.Steps(2);
    }
}
