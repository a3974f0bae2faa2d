using Clearway.Puzzles;

namespace Clearway.Puzzles.Tests;

/// <summary>The level's clock, read at game-clock times that are whole quarters of a second, so a reading can land on a deadline.</summary>
public class LevelClockTests
{
    private static LevelClock StartedAt(float now)
    {
        var clock = new LevelClock();
        clock.NewLevel();
        clock.Start(now);
        return clock;
    }

    [Theory]
    [InlineData(89.75f, 3)]
    [InlineData(90f, 3)] // on the deadline the player made it
    [InlineData(90.25f, 2)]
    [InlineData(120f, 2)]
    [InlineData(120.25f, 1)]
    [InlineData(3600f, 1)]
    public void A_finish_is_rated_by_the_deadline_it_makes(float elapsed, int stars)
    {
        var clock = StartedAt(10f);
        float c = clock.FinishTime(10f + elapsed);
        Assert.Equal(stars, clock.StarsAt(c));
        clock.Finish(c);
        Assert.True(clock.IsOver);
        Assert.Equal(elapsed, clock.Elapsed(9999f));
    }

    [Theory]
    // Paused at 80 s for 100 s: the clock stood still, and every deadline moved on by the time away.
    [InlineData(80f, 100f, 5f, 85f, 3)]
    [InlineData(80f, 100f, 15f, 95f, 2)]
    // Paused at the start: its time runs from the resume.
    [InlineData(0f, 30f, 2f, 2f, 3)]
    public void While_paused_the_clock_stands_still_and_the_deadlines_move_on(
        float pausedAfter, float away, float after, float elapsed, int stars)
    {
        var clock = StartedAt(10f);
        float pauseAt = 10f + pausedAfter;
        clock.Pause(pauseAt);
        Assert.Equal(pausedAfter, clock.Elapsed(pauseAt + away));
        clock.Pause(pauseAt + away / 2); // a second pause changes nothing
        clock.Resume(pauseAt + away);
        clock.Resume(pauseAt + away + 1f); // nor a second resume

        float now = pauseAt + away + after;
        Assert.Equal(elapsed, clock.Elapsed(now));
        Assert.Equal(stars, clock.StarsAt(clock.FinishTime(now)));
    }

    [Fact]
    public void A_level_started_while_paused_starts_at_the_pause()
    {
        var clock = new LevelClock();
        clock.Pause(50f);
        clock.Start(80f);
        Assert.Equal(50f, clock.StartedAt);
        clock.Resume(110f);
        Assert.Equal(2f, clock.Elapsed(112f));
        Assert.Equal(110f + LevelClock.ThreeStarSeconds, clock.ThreeStarsBy);
    }

    [Fact]
    public void A_level_finished_while_paused_is_timed_up_to_the_pause_and_a_resume_moves_nothing_of_it()
    {
        var clock = StartedAt(0f);
        clock.Pause(85f);
        float c = clock.FinishTime(145f);
        Assert.Equal(85f, c);
        clock.Finish(c);
        clock.Resume(200f);
        Assert.Equal(85f, clock.Elapsed(300f));
        Assert.Equal(LevelClock.ThreeStarSeconds, clock.ThreeStarsBy);
    }

    [Fact]
    public void A_run_off_puts_the_finish_at_its_end_however_late_the_finish_is_seen_and_a_new_level_forgets_it()
    {
        var clock = StartedAt(0f);
        Assert.Equal(40f, clock.FinishTime(40f));
        clock.BeginRunOff(88f, 1.5f);
        clock.BeginRunOff(89f, 1.25f); // a drop during the run-off starts it again from there
        Assert.Equal(90.25f, clock.FinishTime(95f));
        Assert.Equal(2, clock.StarsAt(clock.FinishTime(95f)));

        clock.Finish(clock.FinishTime(95f));
        clock.NewLevel();
        clock.Start(100f);
        Assert.False(clock.IsOver);
        Assert.Null(clock.RunOffEndsAt);
        Assert.Equal(3f, clock.Elapsed(103f));
    }

    [Theory]
    [InlineData(88f, 89f, 200f, 3)]    // paused during the run-off, resumed long after it would have ended
    [InlineData(90f, 90.5f, 90.7f, 2)] // a short look away, the run-off ending past the three-star deadline
    [InlineData(90f, 91f, 400f, 2)]
    public void A_pause_during_the_run_off_leaves_the_levels_time_and_stars_as_waiting_would(
        float runOffAt, float pausedAt, float resumedAt, int stars)
    {
        var clock = StartedAt(0f);
        clock.BeginRunOff(runOffAt, 1.5f);
        clock.Pause(pausedAt);
        clock.Resume(resumedAt);
        float c = clock.FinishTime(resumedAt + 5f);
        clock.Finish(c);
        Assert.Equal(runOffAt + 1.5f, clock.TimeTaken, 3);
        Assert.Equal(stars, clock.StarsAt(c));
    }
}
