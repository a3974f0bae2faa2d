using Clearway.Engine;

public sealed class ClockTests : PlayTest
{
    public ClockTests()
    {
        // Whole quarters of a second keep the clock exact, so a reading can land on a deadline; the long waits
        // are single frames, which a window would cut to a tenth of a second.
        Host.FrameTime = 0.25f;
        Host.Driver.MaxDelta = float.PositiveInfinity;
        WriteLevel(1, MainAt(1), V(3, 1, 3));
    }

    /// <summary>
    /// Seconds are cut off, not rounded: 89.9 reads 1:29. A deadline reached exactly has passed, so
    /// 90 already shows the two-star one. From an hour on, hours appear: 3725 = 3600 + 2 × 60 + 5.
    /// </summary>
    [Theory]
    [InlineData(0.25f, "0:00", "★★★ 1:30")]
    [InlineData(89.9f, "1:29", "★★★ 1:30")]
    [InlineData(90f, "1:30", "★★ 2:00")]
    [InlineData(119.9f, "1:59", "★★ 2:00")]
    [InlineData(120f, "2:00", "")]
    [InlineData(3725f, "1:02:05", "")]
    public void The_play_screen_shows_the_time_played_and_the_next_star_deadline_still_ahead(float elapsed, string clock, string deadline)
    {
        var game = StartGame(0.25f);
        // Starting the game may already have used some time, so only the remainder is stepped.
        Host.Step(elapsed - game.Elapsed);
        Assert.Equal(elapsed, game.Elapsed, 3);
        Assert.Equal(clock, game.clockText!.Text);
        Assert.Equal(deadline, game.deadlineText!.Text);

        // The stars are sprites, the rest is text: no font has to hold the star.
        var drawn = Host.DrawList.Interface.ToArray();
        int stars = drawn.Count(i => i.Kind == DrawKind.UiImage && i.Sprite == Art.StarOn);
        Assert.Equal(StarText.LeadingStars(deadline), stars);
        Assert.DoesNotContain(drawn, i => i.Kind == DrawKind.UiText && i.Text!.Contains(StarText.Star));
        Assert.Contains(drawn, i => i.Kind == DrawKind.UiText && i.Text == clock);
        // The drawn text is the deadline without its stars and the space after them, so "★★ 2:00"
        // leaves "2:00".
        if (deadline.Length > 0) Assert.Contains(drawn, i => i.Kind == DrawKind.UiText && i.Text == deadline.TrimStart(StarText.Star).Trim());
    }

    [Fact]
    public void The_clock_stands_still_while_the_game_is_paused_and_the_stars_go_by_the_clock()
    {
        var game = StartGame(0.25f);
        Host.Step(80f);
        Host.Pause();
        Host.Step(100f);
        Assert.Equal("1:20", game.clockText!.Text);
        Host.Resume();
        // The pause the focus loss opened stays until the player goes on.
        Host.Step(5f);
        Assert.Equal("1:20", game.clockText!.Text);
        PlayPause.Instance!.Resume();
        Host.Step(5f);
        Assert.Equal("1:25", game.clockText!.Text);
        Assert.Equal("★★★ 1:30", game.deadlineText!.Text);

        game.EndLevel();
        Assert.Equal(3, Host.Preferences.GetInt("Region1Level1"));
        Assert.Equal("1:25", game.numTimeText!.Text);
        Assert.Equal("1:25", game.clockText!.Text);
    }

    [Fact]
    public void A_level_that_ends_while_paused_is_timed_up_to_the_pause_and_a_restart_while_paused_starts_at_zero()
    {
        var game = StartGame(0.25f);
        Host.Step(85f);
        Host.Pause();
        Host.Step(60f);
        game.EndLevel();
        // With the 60 paused seconds included this would read 2:25 and cost stars.
        Assert.Equal("1:25", game.numTimeText!.Text);
        Assert.Equal(3, Host.Preferences.GetInt("Region1Level1"));

        game.RestartLevel();
        Host.Step(30f);
        Host.Resume();
        Host.Step(2f);
        // The 30 seconds between the restart and Resume are not counted, only the 2 after it.
        Assert.Equal("0:02", game.clockText!.Text);
    }
}
