using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>The end panel's stars coming in one by one, each with its note, and what a finished region or a best streak adds.</summary>
public sealed class StarRevealTests : PlayTest
{
    private readonly HashSet<AudioSource> _heard = new(ReferenceEqualityComparer.Instance);

    private Game Begin(int level)
    {
        Config.numRegion = 1;
        Config.numLevel = level;
        WriteLevel(level, MainAt(3), V(0, 3));
        var game = StartGame();
        game.SetTimeStars();
        return game;
    }

    /// <summary>
    /// Runs frames for <paramref name="seconds"/> after the level's end: every effect that starts, with when, and the
    /// earned stars' sizes just before and when it does.
    /// </summary>
    private List<(string Clip, float At)> Listen(Game game, float seconds, List<float[]>? sizes = null)
    {
        var heard = new List<(string, float)>();
        float start = Time.Now;
        while (Time.Now - start < seconds)
        {
            Host.Step(1f / 60f);
            sizes?.Add(game.Stars.Select(s => s.Transform.LocalScale.X).ToArray());
            foreach (var s in Runtime.AudioSources)
                if (s.Bus == AudioBus.Effects && _heard.Add(s)) heard.Add((s.Clip!.Name, Time.Now - start));
        }
        return heard;
    }

    [Theory]
    [InlineData(0f, 5, new[] { "star-1", "star-2", "star-3" })]
    [InlineData(100f, 5, new[] { "star-1", "star-2" })]
    [InlineData(130f, 5, new[] { "star-1" })]
    [InlineData(0f, 128, new[] { "star-1", "star-2", "star-3", "region-complete" })]
    [InlineData(130f, 128, new[] { "star-1", "region-complete" })]
    public void Each_earned_star_comes_in_with_a_note_of_its_own_and_the_last_level_of_a_region_ends_with_a_fanfare(float played, int level, string[] expected)
    {
        var game = Begin(level);
        Host.Driver.MaxDelta = float.PositiveInfinity;
        Host.Step(played);
        int earned = expected.Count(c => c.StartsWith("star", StringComparison.Ordinal));
        game.EndLevel();
        // Until its moment an earned star is not there; the others stand grey at their full size.
        for (int i = 0; i < 3; i++) Assert.Equal(i < earned ? 0f : 1f, game.Stars[i].Transform.LocalScale.X);

        var sizes = new List<float[]>();
        var heard = Listen(game, 3f, sizes);
        Assert.Equal(expected, heard.Select(h => h.Clip));
        for (int i = 0; i < earned; i++)
        {
            float due = StarReveal.FirstAt + i * StarReveal.Between;
            Assert.InRange(heard[i].At, due, due + 1.5f / 60f);
            // The star and its note come together: nothing of it before, growing from then.
            int frame = (int)MathF.Round(heard[i].At * 60f) - 1;
            Assert.Equal(0f, sizes[frame - 1][i]);
            Assert.True(sizes[frame + 3][i] > 0.2f);
        }
        if (level == 128) Assert.True(heard[^1].At > heard[earned - 1].At + 0.3f, "the fanfare must follow the stars, not sound over them");
        Assert.All(sizes[^1], s => Assert.Equal(1f, s));
    }

    [Fact]
    public void A_new_best_streak_in_endless_play_ends_the_panel_with_its_own_sound()
    {
        var text = $"{MainAt(1)}\n{V(3, 1)}\n";
        Config.endlessPuzzle = new PoolPuzzle(LevelReader.Parse(text).ToBoard(), 1);
        Config.endlessBand = 0;
        Host.Preferences.SetInt(PreferenceKeys.EndlessOpen(Endless.Bands[0].Name), 1);
        Host.Preferences.SetInt(PreferenceKeys.EndlessStreak, 4);
        Host.Preferences.SetInt(PreferenceKeys.EndlessBestStreak, 4);
        var game = StartGame();
        game.SetTimeStars();
        game.EndLevel();
        Assert.Equal(new[] { "star-1", "star-2", "star-3", "best-streak" }, Listen(game, 3f).Select(h => h.Clip));

        // Solved again after a restart it counts nothing, so it is no new best either.
        game.RestartLevel();
        Host.Step();
        _heard.UnionWith(Runtime.AudioSources);
        game.SetTimeStars();
        game.EndLevel();
        Assert.Equal(new[] { "star-1", "star-2", "star-3" }, Listen(game, 3f).Select(h => h.Clip));
    }

    [Theory]
    [InlineData(1, 4, 4, true)]  // five in a row beats four
    [InlineData(1, 2, 4, false)] // three does not
    [InlineData(1, 0, 0, true)]  // the first ever solved is the first best
    [InlineData(0, 9, 9, false)] // nothing was dealt: nothing counted
    public void Solving_says_whether_the_streak_is_now_the_longest_yet(int open, int streak, int best, bool newBest)
    {
        Host.Preferences.SetInt(PreferenceKeys.EndlessOpen(Endless.Bands[0].Name), open);
        Host.Preferences.SetInt(PreferenceKeys.EndlessStreak, streak);
        Host.Preferences.SetInt(PreferenceKeys.EndlessBestStreak, best);
        Assert.Equal(newBest, Endless.Solved(0));
    }
}
