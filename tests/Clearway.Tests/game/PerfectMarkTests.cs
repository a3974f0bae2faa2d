using Clearway.Engine;

/// <summary>
/// The perfect mark: a level solved in its fewest moves without a hint keeps it under a key of its own; nothing lowers
/// it, and a finish after the solution was shown earns none.
/// </summary>
public sealed class PerfectMarkTests : PlayTest
{
    private const string Mark = "Region1Level1Perfect";
    private const string Shown = "Region1Level1SolutionShown";

    /// <summary>Level 1: the main block with two blocks in its way and one more, so a hint can be given; two moves clear it.</summary>
    private Game Start()
    {
        WriteText("index.txt", "1 2\n");
        WriteLevel(1, MainAt(1), V(3, 1), V(4, 0, 3), H(2, 4));
        return StartGame(0.25f);
    }

    /// <summary>One finish after another, each "moves", "moves" + h (a hint first) or s + … (the solution shown first).</summary>
    [Theory]
    [InlineData("2", PlayTexts.PerfectLine, true)]
    [InlineData("2h", "", false)]                              // a hint took a block away
    [InlineData("1h", "", false)]                              // fewer than the fewest, with a block gone
    [InlineData("3", "", false)]
    [InlineData("2 5", "", true)]                              // a later, worse finish takes nothing away
    [InlineData("2 2h", "", true)]
    [InlineData("3 2", PlayTexts.PerfectLine, true)]
    [InlineData("s2", PlayTexts.SolutionShownLine, false)]     // the solution was shown: this finish earns none
    [InlineData("s3", PlayTexts.SolutionShownLine, false)]
    [InlineData("s2 2", PlayTexts.PerfectLine, true)]          // that finish cleared the flag: the next can earn it
    [InlineData("2 s2", PlayTexts.SolutionShownLine, true)]    // a mark earned before stays
    public void A_finish_in_the_fewest_moves_without_a_hint_earns_the_mark_and_nothing_lowers_it(string finishes, string line, bool marked)
    {
        var game = Start();
        var steps = finishes.Split(' ');
        foreach (var (step, i) in steps.Select((s, i) => (s, i)))
        {
            if (i > 0) game.RestartLevel();
            var moves = step.TrimStart('s').TrimEnd('h');
            if (step.StartsWith('s'))
            {
                Assert.True(SolutionViewer.Open());
                SolutionViewer.Instance!.Close();
                Assert.Equal(1, Host.Preferences.GetInt(Shown));
            }
            if (step.EndsWith('h')) game.Hint();
            game.numSteps = int.Parse(moves);
            game.EndLevel();
            Assert.False(Host.Preferences.HasKey(Shown)); // every completion clears the flag
        }

        Assert.Equal(line, game.perfectText!.Text);
        Assert.Equal(line == PlayTexts.PerfectLine, game.perfectIcon!.Enabled);
        Assert.Equal(marked ? 1 : 0, Host.Preferences.GetInt(Mark));
        Assert.Equal(3, Host.Preferences.GetInt("Region1Level1")); // the stars keep their own rule
    }

    [Fact]
    public void The_level_tile_shows_the_mark_and_the_region_tile_counts_the_marks()
    {
        for (int l = 1; l <= 20; l++) Host.Preferences.SetInt(PreferenceKeys.Stars(2, l), 2);
        foreach (int l in new[] { 1, 3, 18 }) Host.Preferences.SetInt(PreferenceKeys.Perfect(2, l), 1);
        Host.Preferences.SetInt(PreferenceKeys.Perfect(1, 7), 1);

        Host.LoadScene(RegionSelectScene.Name);
        Host.Step();
        var tiles = Runtime.FindAll<OpenRegion>().ToDictionary(t => t.numRegion);
        Assert.Equal("Perfect 3/128", tiles[2].perfectCounter!.Text);
        Assert.Equal("Perfect 1/128", tiles[1].perfectCounter!.Text);
        Assert.Equal("Perfect 0/128", tiles[3].perfectCounter!.Text);

        Config.ChooseRegion(2);
        Host.LoadScene(LevelSelectScene.Name);
        Host.Step();
        // The page of level 21, the first not completed: of its levels only 18 holds the mark.
        var shown = Runtime.FindAll<OpenLevel>().Where(t => t.perfectMark!.ActiveSelf).Select(t => t.num);
        Assert.Equal([18], shown);
    }
}
