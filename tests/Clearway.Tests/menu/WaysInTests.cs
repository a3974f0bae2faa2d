using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>
/// Every way into play, after every other, taken as a player takes it (taps, Esc), and what opens: the level of a
/// region, the endless puzzle or the daily puzzle. Nothing of one play may ride along into the next.
/// </summary>
public sealed class WaysInTests : PlayTest
{
    private const float ActDelay = 0.4f;

    /// <summary>What the play scene plays: a level of a region, or a puzzle of the pool (its board as a picture), endless or daily.</summary>
    private sealed record Play(int Region, int Level, string? Puzzle = null, bool Daily = false)
    {
        public bool Endless => Puzzle != null && !Daily;
        public bool Pooled => Puzzle != null;
        public override string ToString() => Daily ? "daily " + Puzzle : Endless ? "endless " + Puzzle : $"region {Region} level {Level}";
    }

    /// <summary>A Tuesday: its daily puzzle is the pool's one medium puzzle, apart from the easy ones endless play deals.</summary>
    private static readonly DateOnly Today = new(2027, 3, 9);

    /// <summary>What the player expects the next way in to open, from what was played and finished so far.</summary>
    private readonly HashSet<(int, int)> done = [(1, 1), (1, 2), (1, 3), (2, 1)];
    private int lastRegion = 1;
    private Play? playing;
    private readonly List<string> puzzlesMet = [];

    public WaysInTests()
    {
        // Every level file: the main block at the left of the exit row, one upright block in its way.
        for (int file = 1; file <= 12; file++) WriteLevel(file, MainAt(1), V(3, 1));
        WriteResource(PuzzlePool.FileName, EndlessFixtures.Pool());
        foreach (var (r, l) in done) Host.Preferences.SetInt(PreferenceKeys.Stars(r, l), 3);
        Host.Preferences.SetInt(PreferenceKeys.LastRegion, lastRegion);
        Host.Preferences.SetInt(Spotlight.TutorialDoneKey, 1);
        Daily.Clock = () => Today;
        Host.LoadScene(MainMenuScene.Name);
        Host.Step();
    }

    public static TheoryData<string, string> Pairs()
    {
        var ways = new[] { "level tile", "continue", "next", "replay", "endless band", "daily", "back and in again" };
        var data = new TheoryData<string, string>();
        foreach (var a in ways)
            foreach (var b in ways) data.Add(a, b);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Each_way_into_play_opens_what_it_says_whatever_way_came_before(string first, string second)
    {
        foreach (var way in new[] { first, second })
        {
            var expected = Take(way);
            Assert.Equal(GameScene.Name, Scene);
            Assert.Equal(expected, Playing());
            playing = expected;
            if (!expected.Pooled) lastRegion = expected.Region;
            else if (expected.Endless) puzzlesMet.Add(expected.Puzzle!);
        }
    }

    /// <summary>Takes one way into play and returns what it should open.</summary>
    private Play Take(string way)
    {
        switch (way)
        {
            case "level tile":
                ToMainMenu();
                TapWorld("Play");
                TapWorld("Region2");
                TapWorld(Runtime.FindAll<OpenLevel>().Single(t => t.num == 2).SceneObject);
                return new Play(2, 2);
            case "continue":
                ToMainMenu();
                TapWorld("Continue");
                int level = Enumerable.Range(1, 128).First(l => !done.Contains((lastRegion, l)));
                return new Play(lastRegion, level);
            case "endless band":
                ToMainMenu();
                TapWorld("Play");
                TapWorld("Endless");
                TapWorld("Easy");
                return FreshPuzzle();
            case "daily":
                ToMainMenu();
                TapWorld("Daily");
                return TodaysPuzzle();
            case "next":
            case "replay":
            {
                var was = EnsurePlaying();
                Finish();
                Host.Tap(Runtime.FindObject(way == "next" ? "Next" : "Replay")!.GetComponent<UiButton>()!);
                Host.Steps(2);
                if (way == "replay") return was;
                if (was.Daily)
                {
                    // There is one daily puzzle a day: next leads back to the menu, whose button opens it again.
                    Assert.Equal(MainMenuScene.Name, Scene);
                    Assert.Equal("Solved today · streak 1", Runtime.FindAll<OpenDaily>().Single().detail!.Text);
                    TapWorld("Daily");
                    return TodaysPuzzle();
                }
                return was.Endless ? FreshPuzzle() : new Play(was.Region, was.Level + 1);
            }
            case "back and in again":
            {
                var was = EnsurePlaying();
                Host.PressKey(Key.Escape);
                Host.Step();
                LeaveIfAsked();
                Wait(0.1f);
                if (was.Daily)
                {
                    Assert.Equal(MainMenuScene.Name, Scene);
                    TapWorld("Daily");
                    return TodaysPuzzle();
                }
                if (was.Endless)
                {
                    // An endless puzzle left unsolved is given up: coming back deals a fresh one.
                    Assert.Equal(EndlessScene.Name, Scene);
                    TapWorld("Easy");
                    return FreshPuzzle();
                }
                Assert.Equal(LevelSelectScene.Name, Scene);
                TapWorld(Runtime.FindAll<OpenLevel>().Single(t => t.num == was.Level).SceneObject);
                return was;
            }
            default: throw new ArgumentException(way);
        }
    }

    /// <summary>A way that starts in play, taken first, starts from the level Continue opens.</summary>
    private Play EnsurePlaying()
    {
        if (playing != null) return playing;
        var p = Take("continue");
        Assert.Equal(p, Playing());
        lastRegion = p.Region;
        return playing = p;
    }

    /// <summary>An endless puzzle of the easy difficulty that the player has not met in this walk.</summary>
    private Play FreshPuzzle()
    {
        string picture = PuzzlePool.Picture(Config.endlessPuzzle!.Board);
        Assert.DoesNotContain(picture, puzzlesMet);
        Assert.Contains(picture, EndlessFixtures.EasyFive.Select(p => PuzzlePool.Picture(p.Board)));
        return new Play(0, 0, picture);
    }

    /// <summary>Today's daily puzzle, the same at every way in.</summary>
    private static Play TodaysPuzzle() => new(0, 0, PuzzlePool.Picture(Daily.Deal(Today, out _).Board), Daily: true);

    /// <summary>What the play scene shows and has loaded now.</summary>
    private Play Playing()
    {
        var game = Game.instance!;
        var heading = game.headingText!.Text;
        var load = Host.Analytics.Events.Last(e => e.Name.StartsWith("Load", StringComparison.Ordinal));
        if (heading.StartsWith("Daily", StringComparison.Ordinal))
        {
            Assert.Equal("Daily puzzle · Medium", heading);
            Assert.Equal("LoadDaily", load.Name);
            return new Play(0, 0, PuzzlePool.Picture(game.CurrentBoard()!), Daily: true);
        }
        if (heading.StartsWith("Endless", StringComparison.Ordinal))
        {
            Assert.Equal("Endless · Easy", heading);
            Assert.Equal("LoadEndless", load.Name);
            return new Play(0, 0, PuzzlePool.Picture(game.CurrentBoard()!));
        }
        var e = load;
        Assert.Equal("LoadLevel", e.Name);
        var parts = heading.Replace("Region ", "").Replace(" · Level ", " ").Split(' ');
        var play = new Play(int.Parse(parts[0]), int.Parse(parts[1]));
        Assert.Equal(play.Region * play.Level, (int)e.Parameters["level"]);
        return play;
    }

    private void Finish()
    {
        var game = Game.instance!;
        var blocker = game.slideObjects.Single(b => !b.isMain);
        Drag(blocker, 0, EndlessFixtures.FreeingDrag(blocker));
        Wait(3f);
        Assert.True(game.IsLevelOver);
        if (!playing!.Pooled) done.Add((playing.Region, playing.Level));
    }

    /// <summary>Esc until the main menu, giving up an endless puzzle where the game asks.</summary>
    private void ToMainMenu()
    {
        for (int i = 0; i < 6 && Scene != MainMenuScene.Name; i++)
        {
            Host.PressKey(Key.Escape);
            Host.Step();
            LeaveIfAsked();
            Wait(0.1f);
        }
        Assert.Equal(MainMenuScene.Name, Scene);
        Wait(0.1f);
    }

    private void LeaveIfAsked()
    {
        if (Scene != GameScene.Name || Game.instance?.IsAsking != true) return;
        Host.Tap(Game.instance.leaveQuestion!.leave!);
        Host.Step();
    }

    private void TapWorld(string name) => TapWorld(Runtime.FindObject(name) ?? throw new InvalidOperationException($"no '{name}' in {Scene}"));

    private void TapWorld(SceneObject target)
    {
        var at = target.Transform.Position;
        Host.Press(at);
        Host.Step();
        Host.Release();
        Host.Step();
        Wait(ActDelay);
        Host.Steps(2);
    }

    private string Scene => Runtime.Scenes.ActiveName;
}
