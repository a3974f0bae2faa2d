using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>
/// Endless play from the region screen: the tile, the choice of difficulty, dealing from a small pool that
/// each test writes, solving a puzzle and what the preference store keeps of it, and a pool that is damaged.
/// </summary>
public sealed class EndlessTests : PlayTest
{
    private const float ActDelay = 0.4f;

    private static PoolPuzzle Puzzle(int column, int row, int par) => EndlessFixtures.Puzzle(column, row, par);
    private static readonly PoolPuzzle[] EasyFive = EndlessFixtures.EasyFive;
    private static byte[] Pool() => EndlessFixtures.Pool();

    private void Open(string scene)
    {
        Host.LoadScene(scene);
        Host.Step();
    }

    private void Tap(string name)
    {
        var at = Runtime.FindObject(name)!.Transform.Position;
        Host.Press(at);
        Host.Step();
        Host.Release();
        Host.Step();
        Wait(ActDelay);
    }

    private string Scene => Runtime.Scenes.ActiveName;

    [Fact]
    public void A_difficulty_deals_each_puzzle_once_per_pass_and_the_order_goes_on_after_a_restart()
    {
        WriteResource(PuzzlePool.FileName, Pool());

        var pass = new List<string>();
        for (int i = 0; i < 3; i++) pass.Add(PuzzlePool.Picture(Endless.Deal(0).Board));
        Endless.ResetForTests(); // a new start reads the pool again; the store keeps where the pass stands
        for (int i = 0; i < 2; i++) pass.Add(PuzzlePool.Picture(Endless.Deal(0).Board));
        var next = Enumerable.Range(0, 5).Select(_ => PuzzlePool.Picture(Endless.Deal(0).Board)).ToList();

        Assert.Equal(EasyFive.Select(p => PuzzlePool.Picture(p.Board)).Order(), pass.Order());
        Assert.Equal(pass.Order(), next.Order());
        Assert.NotEqual(pass, next); // the second pass has an order of its own
        Assert.Equal(PuzzlePool.Picture(Puzzle(4, 2, 12).Board), PuzzlePool.Picture(Endless.Deal(1).Board));
    }

    [Fact]
    public void A_dealt_puzzle_plays_to_its_end_panel_and_counts_for_its_difficulty_and_the_streak()
    {
        WriteResource(PuzzlePool.FileName, Pool());
        Open(RegionSelectScene.Name);
        Assert.False(Runtime.FindAll<OpenEndless>().Single().button!.isDisable);
        Tap("Endless");
        Assert.Equal(EndlessScene.Name, Scene);
        Tap("Easy");
        Host.Step();
        Assert.Equal(GameScene.Name, Scene);
        Host.Step();

        var game = Game;
        Assert.Equal("Endless · Easy", game.headingText!.Text);
        Assert.DoesNotContain(Runtime.FindAll<Spotlight>(), s => s.Showing); // the first level's help is not for this
        var dealt = PuzzlePool.Picture(Config.endlessPuzzle!.Board);
        Assert.Equal($"Fewest moves: {Config.endlessPuzzle.Par}", game.parText!.Text);
        var blocker = game.slideObjects.Single(b => !b.isMain);
        Drag(blocker, 0, EndlessFixtures.FreeingDrag(blocker));
        Wait(3f);

        Assert.Equal("Open", game.EndLevelObj!.GetComponent<Animator>()!.LastTrigger);
        Assert.Equal(1, Host.Preferences.GetInt(PreferenceKeys.EndlessSolved("Easy")));
        Assert.Equal((1, 1), (Host.Preferences.GetInt(PreferenceKeys.EndlessStreak), Host.Preferences.GetInt(PreferenceKeys.EndlessBestStreak)));
        Assert.Equal(0, Host.Preferences.GetInt("Region1Level1")); // an endless puzzle is no level
        Assert.Equal("Streak: 1 · Best streak: 1", game.bestText!.Text); // the panel tells the streak instead of a best,
        // and the puzzle keeps neither a best nor a region played last
        Assert.DoesNotContain(Host.Preferences.Snapshot().Keys, k => k.EndsWith("BestMoves", StringComparison.Ordinal) || k == PreferenceKeys.LastRegion);
        Assert.Equal(3, game.Stars.Count(s => s.Color == (Color)game.normalColorStar));

        // A restart and a second solve of the same puzzle count nothing more; the next one is fresh.
        game.RestartLevel();
        Host.Step();
        game.EndLevel();
        Assert.Equal(1, Host.Preferences.GetInt(PreferenceKeys.EndlessSolved("Easy")));
        game.NextLevel();
        Host.Step();
        Assert.NotEqual(dealt, PuzzlePool.Picture(Config.endlessPuzzle!.Board));

        // Left unsolved, the puzzle ends the streak when the next one is dealt; the best stays.
        Endless.Deal(0);
        Assert.Equal((0, 1), (Host.Preferences.GetInt(PreferenceKeys.EndlessStreak), Host.Preferences.GetInt(PreferenceKeys.EndlessBestStreak)));
    }

    public static TheoryData<string> DamagedPools => new() { "missing", "garbage", "flipped byte", "one band empty" };

    [Theory]
    [MemberData(nameof(DamagedPools))]
    public void A_damaged_pool_greys_the_endless_tile_with_its_reason_and_everything_else_works(string damage)
    {
        byte[] pool = Pool();
        switch (damage)
        {
            case "garbage": WriteResource(PuzzlePool.FileName, [1, 2, 3]); break;
            case "flipped byte": pool[PuzzlePool.HeaderSize + 5] ^= 0x10; WriteResource(PuzzlePool.FileName, pool); break;
            case "one band empty": WriteResource(PuzzlePool.FileName, PuzzlePool.Write(EasyFive)); break;
        }

        WriteLevel(1, MainAt(1), V(3, 2));
        Open(RegionSelectScene.Name);
        var tile = Runtime.FindAll<OpenEndless>().Single();

        Assert.True(tile.button!.isDisable);
        Assert.StartsWith("Unavailable: the puzzle pool", tile.detail!.Text);
        var logged = damage == "missing" ? Log.Infos : Log.Errors;
        Assert.Contains(logged, e => e.Contains(PuzzlePool.FileName) && e.Contains("endless play is unavailable"));
        Tap("Endless");
        Assert.Equal(RegionSelectScene.Name, Scene);
        Tap("Region1");
        Assert.Equal(LevelSelectScene.Name, Scene);
    }
}
