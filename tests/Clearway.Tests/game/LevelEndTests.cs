/*
 * Plays small fixture levels on the headless host and checks what finishing one does: the star
 * rating, the time and move texts, the stored results, the analytics events and the end panel.
 * Start puts region and level into Config, writes the matching level file and only then opens the
 * play scene, which reads both. A test then passes time with Host.Step and calls EndLevel,
 * RestartLevel or NextLevel directly or through the panel's buttons. Results are read back from
 * the scene objects, Host.Preferences and Host.Analytics.
 */
using Clearway.Engine;

public sealed class LevelEndTests : PlayTest
{
    /// <summary>
    /// Start hands these two colours to the game, so a star's colour tells whether it was earned
    /// without relying on the colours set in the scene.
    /// </summary>
    private static readonly Color32 Earned = new(255, 255, 255, 255);
    private static readonly Color32 NotEarned = new(70, 70, 80, 255);

    public LevelEndTests()
    {
        // Whole quarters of a second keep the clock exact, so a finish can land on a deadline; the long waits
        // before a finish are single frames, which a window would cut to a tenth of a second.
        Host.FrameTime = 0.25f;
        Host.Driver.MaxDelta = float.PositiveInfinity;
    }

    /// <summary>
    /// The file number is region * level, so region 2, level 5 is written to file 10. With no lines
    /// given, the level has the main block on (2..3, 2) and an upright block on (0, 3..4), which
    /// leaves the main block's way out open.
    /// </summary>
    private Game Start(int region = 1, int level = 1, params string[] lines)
    {
        Config.numRegion = region;
        Config.numLevel = level;
        WriteLevel(region * level, lines.Length > 0 ? lines : [MainAt(3), V(0, 3)]);
        var game = StartGame(0.25f);
        game.normalColorStar = Earned;
        game.disabColorStar = NotEarned;
        // StartGame has already run two frames, yet the tests expect an elapsed time equal to
        // their own step, so no frame may pass between this call and that step.
        game.SetTimeStars();
        return game;
    }

    /// <summary>
    /// Both deadlines are inclusive: up to 90 seconds gives three stars, up to 120 gives two, and
    /// 120.1 already gives one.
    /// </summary>
    [Theory]
    [InlineData(89.9f, 3)]
    [InlineData(90f, 3)] // on the deadline the player made it
    [InlineData(90.5f, 2)]
    [InlineData(120f, 2)]
    [InlineData(120.1f, 1)]
    public void The_rating_follows_the_time_since_the_load_and_is_stored_shown_and_reported(float elapsed, int stars)
    {
        var game = Start(region: 2, level: 5);
        // Red is neither of the two expected colours, so the check below passes only if EndLevel
        // paints the earned stars and the missed ones alike.
        foreach (var s in game.Stars) s.Color = new Color(1, 0, 0, 1);
        Host.Step(elapsed);
        game.EndLevel();

        Assert.Equal(stars, Host.Preferences.GetInt("Region2Level5"));
        // Stars fill from index 0: a rating of 2 needs the earned colour at indexes 0 and 1 and
        // the other colour after them.
        for (int i = 0; i < game.Stars.Length; i++)
            Assert.Equal((Color)(i < stars ? Earned : NotEarned), game.Stars[i].Color);
        Assert.Equal("Open", game.EndLevelObj!.GetComponent<Animator>()!.LastTrigger);
        Assert.Empty(game.slideObjects);
        Assert.Null(game.mainObject);
        // Single also fails if the finish is reported twice. The event carries the level within
        // its region (5) and the region (2), not the file number 10.
        var e = Host.Analytics.Events.Single(x => x.Name == "Finish_level");
        Assert.Equal((5, 2), ((int)e.Parameters["level"], (int)e.Parameters["region"]));
    }

    /// <summary>
    /// Seconds are cut off, not rounded: 75.6 gives 1:15 and 59.99 stays 0:59. The hours appear
    /// from exactly 3600 on, and then the minutes get two digits: 3725 is 3600 + 2 * 60 + 5, so
    /// 1:02:05.
    /// </summary>
    [Theory]
    [InlineData(75.6f, "1:15")]
    [InlineData(59.99f, "0:59")]
    [InlineData(600f, "10:00")]
    [InlineData(3600f, "1:00:00")]
    [InlineData(3725f, "1:02:05")]
    [InlineData(360000f, "100:00:00")]
    public void The_time_shows_minutes_and_seconds_and_the_hours_past_an_hour(float elapsed, string text)
    {
        var game = Start();
        Host.Step(elapsed);
        game.EndLevel();
        Assert.Equal(text, game.numTimeText!.Text);
        Assert.Equal(elapsed, game.timeLevel, 2);
    }

    /// <summary>
    /// The kept rating is the higher of the two: 3 then 1 keeps 3, and 1 then 3 raises it to 3. The
    /// times lie well inside their bands, so the frames used by the drag can't change a rating.
    /// </summary>
    [Theory]
    [InlineData(10f, 200f, 3, 1, 3)]
    [InlineData(200f, 10f, 1, 3, 3)]
    [InlineData(100f, 100f, 2, 2, 2)]
    public void A_replay_shows_its_own_rating_and_the_best_one_is_kept_and_the_moves_count_from_the_restart(
        float first, float second, int firstStars, int secondStars, int kept)
    {
        // The main block's way stays shut (block 3 stands in it), so the level ends when the test says.
        var game = Start(2, 5, MainAt(3), V(0, 3), V(5, 1));
        // Block 2 is the upright one in column 0; one cell up is free, so this counts as exactly
        // one move.
        Drag(Block(2), 0f, 1f);
        Assert.Equal(1, game.numSteps);
        Host.Step(first);
        game.EndLevel();
        Assert.Equal("1", game.numStepsText!.Text);
        Assert.Equal(firstStars, Host.Preferences.GetInt("Region2Level5"));

        game.RestartLevel();
        Assert.Equal(0, game.numSteps);
        Host.Step(second);
        game.EndLevel();
        Assert.Equal("0", game.numStepsText!.Text);
        // The stars follow the second run even where the stored rating stays higher, as in the row
        // 10, 200: one star is lit while 3 stays stored.
        for (int i = 0; i < game.Stars.Length; i++)
            Assert.Equal((Color)(i < secondStars ? Earned : NotEarned), game.Stars[i].Color);
        Assert.Equal(kept, Host.Preferences.GetInt("Region2Level5"));
    }

    /// <summary>
    /// The file is region * (level + 1): region 2 after level 7 loads 2 * 8 = 16, and region 4
    /// after level 1 loads 4 * 2 = 8.
    /// </summary>
    [Theory]
    [InlineData(2, 7, 16)]
    [InlineData(1, 127, 128)]
    [InlineData(4, 1, 8)]
    public void Next_level_loads_the_file_of_the_following_level(int region, int level, int file)
    {
        var game = Start(region, level);
        WriteLevel(file, MainAt(4));
        // A count other than zero is set by hand, so the zero checked below has to come from
        // NextLevel.
        game.numSteps = 5;
        game.NextLevel();
        Assert.Equal(level + 1, Config.numLevel);
        Assert.Equal(0, game.numSteps);
        // Unlike Finish_level, this event's "level" is the file number. The main block at 4, where
        // Start's level has it at 3, shows that the new file was really read.
        var e = Host.Analytics.Events.Last(x => x.Name == "LoadLevel");
        Assert.Equal(file, e.Parameters["level"]);
        Assert.Equal(4, game.mainObject!.x);
    }

    [Fact]
    public void Next_level_after_the_last_of_a_region_goes_to_the_region_selection_without_loading()
    {
        // An empty scene under this name lets the switch go through without building the real
        // selection screen.
        Runtime.Scenes.Register("RegionSelect", static () => { });
        var game = Start(region: 3, level: 128);
        int loads = Count("LoadLevel");
        game.NextLevel();
        // The level number still goes up past 128; only the load is left out, so the LoadLevel
        // count has to stay the same.
        Assert.Equal(129, Config.numLevel);
        Assert.Equal(loads, Count("LoadLevel"));
        Host.Step();
        Assert.Equal("RegionSelect", Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void The_end_panel_buttons_restart_or_go_on_and_then_close_the_panel()
    {
        // File 2 is written up front for the later tap on the next-level button; its main block
        // stands at 5, which tells it from level 1.
        WriteLevel(2, MainAt(5));
        var game = Start();
        var panel = game.EndLevelObj!;
        Assert.False(panel.ActiveSelf);
        game.EndLevel();
        Host.Steps(2);
        Assert.True(panel.ActiveSelf);

        var restart = Runtime.FindAll<LevelOperation>().Single(o => o.type == LevelOperation.eType.RestartLevel);
        Host.Tap(restart.GetComponent<UiButton>()!);
        Assert.Equal(1, Config.numLevel);
        // EndLevel empties slideObjects, so two blocks here mean that the restart has built level
        // 1 again.
        Assert.Equal(2, game.slideObjects.Count);
        Assert.Equal(new[] { "Open", "Close" }, restart.EndLevel!.TriggerHistory);
        Host.Steps(2);
        Assert.False(panel.ActiveSelf);

        game.EndLevel();
        Host.Steps(2);
        var next = Runtime.FindAll<LevelOperation>().Single(o => o.type == LevelOperation.eType.NextLevel);
        Host.Tap(next.GetComponent<UiButton>()!);
        Assert.Equal(2, Config.numLevel);
        Assert.Equal(5, game.mainObject!.x);
        Assert.Equal("Close", next.EndLevel!.LastTrigger);
    }

    [Fact]
    public void The_panel_shows_the_par_from_the_pack_index_and_the_board_counts_moves_live()
    {
        // The index has to be in place before the game starts. Each line pairs a level with its
        // fewest moves, and the line starting with # must not be taken for an entry.
        WriteText("index.txt", "# level moves\n1 12\n2 1\n");
        var game = Start();
        Assert.Equal("Fewest moves: 12", game.parText!.Text);
        Assert.Equal("Moves: 0", game.movesText!.Text);
        Drag(Block(2), 0f, 1f);
        Assert.Equal("Moves: 1", game.movesText!.Text);
        WriteLevel(2, MainAt(5));
        game.NextLevel();
        Host.Step();
        Assert.Equal("Fewest moves: 1", game.parText!.Text);
        Assert.Equal("Moves: 0", game.movesText!.Text);
    }

    /// <summary>
    /// In these rows -1 stands for no stored best. Zero can't play that part, because a finish in 0
    /// moves is a real best and must be stored, as the last row checks.
    /// </summary>
    [Theory]
    [InlineData(-1, 3, false, "Your best: 3", 3, "")]          // the first finish sets the best
    [InlineData(2, 3, false, "Your best: 2", 2, "")]           // a better earlier best stays
    [InlineData(5, 3, false, "Your best: 3", 3, "")]           // a worse one is replaced
    [InlineData(5, 3, true, "Your best: 5", 5, "Hint used")]   // a finish with a hint never counts
    [InlineData(-1, 1, true, "", -1, "Hint used")]
    [InlineData(-1, 0, false, "Your best: 0", 0, "")]          // a level free from the start
    public void The_panel_says_the_fewest_moves_the_players_own_best_and_whether_a_hint_helped(
        int earlierBest, int moves, bool hint, string bestText, int storedBest, string hintText)
    {
        WriteText("index.txt", "1 2\n");
        WriteLevel(1, MainAt(1), V(3, 1), V(4, 0, 3), H(2, 4));
        var game = StartGame(0.25f);
        if (earlierBest >= 0) Host.Preferences.SetInt("Region1Level1BestMoves", earlierBest);
        if (hint) game.Hint();
        // Set after the hint, so the finish counts exactly this many moves whatever happened
        // before.
        game.numSteps = moves;
        game.EndLevel();

        Assert.Equal("Fewest moves: 2", game.parText!.Text);
        Assert.Equal(bestText, game.bestText!.Text);
        Assert.Equal(hintText, game.hintUsedText!.Text);
        // HasKey tells a missing best from a stored 0, which GetInt alone might not.
        Assert.Equal(storedBest >= 0, Host.Preferences.HasKey("Region1Level1BestMoves"));
        if (storedBest >= 0) Assert.Equal(storedBest, Host.Preferences.GetInt("Region1Level1BestMoves"));

        // The next play of the level starts without the last one's lines.
        game.RestartLevel();
        Assert.Equal("", game.bestText!.Text);
        Assert.Equal("", game.hintUsedText!.Text);
        Assert.False(game.HintUsed);
    }
}
