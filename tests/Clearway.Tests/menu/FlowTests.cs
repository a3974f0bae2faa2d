/*
 * Boots the whole game on a headless host and plays it by drags and taps, checking scenes, stars,
 * the save file and the notices on screen. A data folder outlives the GameTest built on it, so
 * disposing one and building another on the same folder stands for quitting and starting again.
 * Resources.Root is static: each run sets it before GameSetup.Boot, and Dispose clears it. The
 * helpers at the end find buttons, blocks and objects through Runtime.Current and Game.instance,
 * so they act on whichever run is current.
 */
using System.Numerics;
using Clearway.Engine;

/// <summary>
/// Whole runs of the game: the preloader's two paths and a player's walk from the first start through a
/// level and the menus, then a second start on the same data folder. Level files are small fixtures.
/// </summary>
public sealed class FlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so both folders start fresh and
    /// no progress carries over from one case to another.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("clearway-flow-data-").FullName;
    private readonly string _resources = Directory.CreateTempSubdirectory("clearway-flow-levels-").FullName;

    public FlowTests()
    {
        // Two levels are enough: finishing level 1 leads on to level 2, which the tests open but
        // do not finish.
        Directory.CreateDirectory(Path.Combine(_resources, "Levels"));
        // Level 1: the main block at the left of the exit row, one upright block in its way at x = 3.
        // Level 2: the same blocker one column further.
        File.WriteAllText(Path.Combine(_resources, "Levels", "1"), "4 2 1 1 2\n2 2 0 0 2");
        File.WriteAllText(Path.Combine(_resources, "Levels", "2"), "4 2 1 1 2\n1 2 0 0 2");
    }

    /// <summary>
    /// Boots a run on the shared data folder and steps twice, by which time the preloader has
    /// handed over to level 1 or to the main menu. The caller disposes the run before starting
    /// another on the same folder.
    /// </summary>
    private GameTest Start()
    {
        var t = new GameTest(_data);
        Resources.Root = _resources;
        GameSetup.Boot(t.Runtime);
        t.Host.Step();
        t.Host.Step();
        return t;
    }

    private string SavePath => Path.Combine(_data, SaveSystem.FileName);

    [Fact]
    public void The_first_start_goes_into_level_1_with_the_flag_saved_first_and_later_starts_reach_the_menu()
    {
        Assert.Equal(PreloaderScene.Name, GameSetup.FirstScene);
        bool savedBeforePlay = false;
        using (var t = new GameTest(_data))
        {
            Resources.Root = _resources;
            // The check is made at the moment the game scene loads; looking after the steps would
            // not show that the file was there before play. The handler has to be hooked up
            // between construction and Boot, which is why Start is not used here.
            t.Runtime.Scenes.Loaded += name => { if (name == GameScene.Name) savedBeforePlay = File.Exists(SavePath); };
            GameSetup.Boot(t.Runtime);
            t.Host.Step();
            t.Host.Step();
            Assert.Equal(GameScene.Name, t.Runtime.Scenes.ActiveName);
            Assert.True(savedBeforePlay);
            Assert.Equal((1, 1), (Config.numRegion, Config.numLevel));
            // Straight into play on a fresh installation, and still with sound.
            Assert.Equal(1f, Audio.MasterVolume);
            Assert.Same(Sounds.GameMusic, Music.instance!.AS!.Clip);
        }
        // The second round shows that a start which only read the flag also left it in place.
        for (int run = 0; run < 2; run++)
        {
            using var t = Start();
            Assert.Equal(MainMenuScene.Name, t.Runtime.Scenes.ActiveName);
        }
    }

    [Fact]
    public void A_player_finishes_level_1_goes_on_and_finds_the_stars_in_the_menus()
    {
        using (var t = Start())
        {
            var host = t.Host;
            Assert.Equal(GameScene.Name, t.Runtime.Scenes.ActiveName);
            Assert.Same(Sounds.GameMusic, Music.instance!.AS!.Clip);

            FinishLevel(host);
            Assert.Equal(3, host.Preferences.GetInt("Region1Level1"));

            host.Tap(Ui("Next"));
            Settle(host);
            Assert.Equal(2, Config.numLevel);
            Assert.Equal(GameScene.Name, t.Runtime.Scenes.ActiveName);

            host.Tap(Ui("Back"));
            Settle(host);
            Assert.Equal(LevelSelectScene.Name, t.Runtime.Scenes.ActiveName);
            Assert.Same(Sounds.MenuMusic, Music.instance!.AS!.Clip);
            var tiles = t.Runtime.FindAll<OpenLevel>();
            var first = tiles.Single(x => x.num == 1);
            Assert.All(first.stars, s => Assert.Equal(Color.White, s.Color));
            // Level 2 is open because level 1 now has stars; level 3 stays locked because level 2
            // was left unfinished.
            Assert.False(tiles.Single(x => x.num == 2).button!.isDisable);
            Assert.True(tiles.Single(x => x.num == 3).button!.isDisable);

            // The menus' Back is pressed at its place in the world, whereas the Back in play above
            // is a UiButton found by name.
            TapWorld(host, "Back");
            Assert.Equal(RegionSelectScene.Name, t.Runtime.Scenes.ActiveName);
            var region1 = t.Runtime.FindAll<OpenRegion>().Single(r => r.numRegion == 1);
            // The total comes first, then the stars earned: 128 levels at 3 stars make 384, and
            // level 1 gave 3.
            Assert.Equal("384/3", region1.starCounter!.Text);

            TapWorld(host, "Back");
            Assert.Equal(MainMenuScene.Name, t.Runtime.Scenes.ActiveName);
        }
        using (var again = Start())
            Assert.Equal(MainMenuScene.Name, again.Runtime.Scenes.ActiveName);
    }

    [Theory]
    [InlineData("no save file")]
    [InlineData("a damaged save file")]
    public void A_player_with_stars_is_not_sent_back_into_level_1_whatever_became_of_the_save_file(string saveFile)
    {
        using (var first = Start())
        {
            FinishLevel(first.Host);
            Assert.Equal(3, first.Host.Preferences.GetInt("Region1Level1"));
        }
        byte[] damaged = { 0xC1, 0x00, 0x42 };
        if (saveFile == "no save file") File.Delete(SavePath);
        else File.WriteAllBytes(SavePath, damaged);

        using (var t = Start())
        {
            // The stars are kept in the preference store, apart from the save file, so they
            // survive both cases and lead to the menu although the first-run flag is gone.
            Assert.Equal(MainMenuScene.Name, t.Runtime.Scenes.ActiveName);
            if (saveFile == "a damaged save file")
            {
                string kept = Assert.Single(Directory.GetFiles(_data, SaveSystem.FileName + ".damaged-*"));
                Assert.Equal(damaged, File.ReadAllBytes(kept));
                Assert.Equal($"The save file was damaged; a copy was kept as {Path.GetFileName(kept)}.", Runtime.Current.FindFirst<Notice>()!.Current);
                Assert.Contains("kept as", Assert.Single(t.Log.Errors));
            }
        }
        // The flag is back in the file: the start after that finds it there.
        Assert.True(SaveSystem.TryReadFile(File.ReadAllBytes(SavePath), out var items, out _));
        Assert.True(((SaveItem<bool>)items![GoToScene.FirstRunKey]).item);
    }

    /// <summary>Notes the real time of every frame, to find the longest one.</summary>
    private sealed class FrameClock : Component
    {
        /// <summary>
        /// Stopwatch timestamps, one for each Update, in rising order.
        /// </summary>
        public readonly List<long> Ticks = new();
        protected override void Update() => Ticks.Add(System.Diagnostics.Stopwatch.GetTimestamp());

        /// <summary>
        /// Pairs each timestamp with the next and takes the largest gap: 100, 110, 150 give 10 and
        /// 40, so 40 is converted to a TimeSpan. With fewer than two timestamps there is no gap,
        /// and Max would throw on the empty sequence.
        /// </summary>
        public TimeSpan Longest() => Ticks.Count < 2 ? TimeSpan.Zero
            : System.Diagnostics.Stopwatch.GetElapsedTime(0, Ticks.Zip(Ticks.Skip(1), (x, y) => y - x).Max());
    }

    [Fact]
    public void A_level_finished_while_another_program_locks_the_preference_file_keeps_its_pace_and_its_stars_land_once_released()
    {
        using var t = Start();
        var clock = new SceneObject("Clock").AddComponent<FrameClock>();
        // Next loads another scene, and the clock has to go on measuring through that change.
        t.Runtime.KeepAcrossLoads(clock.SceneObject);
        // Only writing is locked out, so ReadStored can still look at the file while the lock is
        // held.
        var holder = new LockHolder(_data, readsToo: false);

        FinishLevel(t.Host);
        t.Host.Tap(Ui("Next"));
        Settle(t.Host);
        Assert.Equal(3, t.Host.Preferences.GetInt("Region1Level1"));
        Assert.Equal(2, Config.numLevel);
        // Guards the next check: a clock that never ran would report zero and pass as fast.
        Assert.True(clock.Ticks.Count > 60);
        Assert.True(clock.Longest() < TimeSpan.FromMilliseconds(500), $"a frame took {clock.Longest().TotalMilliseconds:F0} ms");
        // GetInt above already answers 3 while the file has no such key, so the stars are held in
        // memory until they can be written.
        Assert.False(SqlitePreferenceStore.ReadStored(_data).ContainsKey("Region1Level1"));

        // Held past the writer's first tries: the player is told, and the frames still keep their pace.
        var notice = t.Runtime.FindFirst<Notice>()!;
        var shown = new List<string>();
        // Adds a notice only when it differs from the last one noted, so a text that stays up for
        // many frames counts once.
        void Watch() { if (notice.Current != null && (shown.Count == 0 || shown[^1] != notice.Current)) shown.Add(notice.Current); }
        var held = System.Diagnostics.Stopwatch.StartNew();
        // Bounded by real time rather than by a number of frames, because headless steps can run
        // much faster than the writer's tries.
        while (held.Elapsed < TimeSpan.FromSeconds(2.5)) { t.Host.Step(); Watch(); }
        Assert.True(clock.Longest() < TimeSpan.FromMilliseconds(500), $"a frame took {clock.Longest().TotalMilliseconds:F0} ms");
        Assert.Equal("prefs.db is in use by another program", t.Host.Preferences.Problem);
        Assert.False(SqlitePreferenceStore.ReadStored(_data).ContainsKey("Region1Level1"));

        holder.Dispose();
        var wait = System.Diagnostics.Stopwatch.StartNew();
        // Running out of the ten seconds does not fail here; the checks below then do.
        while (t.Host.Preferences.UnsavedKeys.Count > 0 && wait.Elapsed < TimeSpan.FromSeconds(10)) { t.Host.Step(); Watch(); }
        Assert.Equal(3, SqlitePreferenceStore.ReadStored(_data)["Region1Level1"]);
        Assert.Null(t.Host.Preferences.Problem);
        // The store can be free of unsaved keys before the notice has come up, so a few more
        // frames are run.
        t.Host.Steps(10);
        Watch();
        Assert.Equal(new[] { "Progress cannot be saved: prefs.db is in use by another program.", "Progress is saved again." }, shown);
        Assert.Contains("database is locked", Assert.Single(t.Log.Errors));
    }

    [Fact]
    public void A_read_only_data_folder_shows_the_stars_it_holds_and_says_once_on_screen_why_progress_cannot_be_saved()
    {
        using var folder = HostileFolder.Make(HostileFolder.Kind.ReadOnly);
        var data = folder.Path;
        using (var first = new GameTest(data))
        {
            Resources.Root = _resources;
            GameSetup.Boot(first.Runtime);
            first.Host.Steps(2);
            FinishLevel(first.Host);
        }
        // The folder turns read-only only after the first run has stored its stars and been
        // disposed.
        folder.Break();

        using var t = new GameTest(data);
        Resources.Root = _resources;
        GameSetup.Boot(t.Runtime);
        t.Host.Steps(2);
        Assert.Equal(MainMenuScene.Name, t.Runtime.Scenes.ActiveName);
        t.Runtime.Scenes.LoadNow(RegionSelectScene.Name);
        t.Host.Step();
        Assert.Equal("384/3", t.Runtime.FindAll<OpenRegion>().Single(r => r.numRegion == 1).starCounter!.Text);

        var notice = t.Runtime.FindFirst<Notice>()!;
        var shown = new List<string>();
        // Over these 1200 frames, a second notice with another text would show up as a further
        // entry.
        for (int i = 0; i < 60 * 20; i++)
        {
            t.Host.Step();
            if (notice.Current != null && (shown.Count == 0 || shown[^1] != notice.Current)) shown.Add(notice.Current);
        }
        Assert.Equal(new[] { "Progress cannot be saved: the data folder is read-only." }, shown);
        t.Log.ExpectErrors();
    }

    // Drags the blocker up out of the exit row and waits for the main block to run off and the panel to open.
    private static void FinishLevel(Clearway.Engine.Hosting.HeadlessHost host)
    {
        var game = Game.instance!;
        // Single holds the fixtures to exactly one block besides the main one.
        var blocker = game.slideObjects.Single(b => b != game.mainObject);
        var at = blocker.Transform.Position;
        host.Press(at);
        host.Step();
        for (int i = 1; i <= 10; i++)
        {
            // Each move is measured from the starting point, not from the last one: step 3 is 1.5
            // up, step 10 is 5.
            host.Move(at + new Vector3(0, 0.5f * i, 0));
            host.Step();
        }
        host.Release();
        host.Step();
        // Both conditions count: the main block has gone and the panel is open. The limit is 600
        // frames.
        Assert.True(host.StepUntil(() => game.mainObject == null && game.EndLevelObj!.ActiveSelf, 600));
        Settle(host);
    }

    private static UiButton Ui(string name) =>
        Runtime.Current.FindAll<UiButton>().Single(b => b.SceneObject.Name == name);

    private static void TapWorld(Clearway.Engine.Hosting.HeadlessHost host, string name)
    {
        var obj = Runtime.Current.FindObject(name)!;
        host.Press(obj.Transform.Position);
        // Press and release fall in separate frames, so the game sees the button held before it is
        // let go.
        host.Step();
        host.Release();
        host.Step();
        Settle(host);
    }

    private static void Settle(Clearway.Engine.Hosting.HeadlessHost host) => host.Steps(30);

    public void Dispose()
    {
        Resources.Root = null;
        // Pooled connections keep the database file open after they are closed, and on Windows an
        // open file cannot be deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
        try { Directory.Delete(_resources, recursive: true); } catch (IOException) { }
    }
}
