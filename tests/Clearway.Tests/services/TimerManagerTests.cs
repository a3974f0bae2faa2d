using Clearway.Engine;

public class TimerManagerTests : GameTest
{
    // Timers are checked against single frames of any length (a frame that comes late, seconds at once), which a
    // window would cut to a tenth of a second.
    public TimerManagerTests() => Host.Driver.MaxDelta = float.PositiveInfinity;

    private TimerManager NewTimers()
    {
        var tm = new SceneObject("Timers").AddComponent<TimerManager>();
        tm.Init();
        return tm;
    }

    private sealed class Probe
    {
        public readonly List<float> firedAt = new();
        public void Hit() => firedAt.Add(Time.Now);
    }

    // Added at 10.0 with period 2.0; the first frame at or after 12.0 comes `late` seconds after it.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    public void A_timer_fires_in_the_first_frame_at_or_after_its_due_time_and_re_arms_from_that_frame(float late)
    {
        var tm = NewTimers();
        var p = new Probe();
        Host.Step(10f);
        tm.AddTimer(p.Hit, 2f, repeat: true);

        Host.Step(1.99f);
        Assert.Empty(p.firedAt);
        Host.Step(0.01f + late);
        Assert.Equal(12f + late, p.firedAt.Single(), 4);

        // Next due two seconds after the frame it fired in, not after its previous due time.
        Host.Step(1.99f);
        Assert.Single(p.firedAt);
        Host.Step(0.02f);
        Assert.Equal(2, p.firedAt.Count);
    }

    [Fact]
    public void A_zero_period_timer_added_by_an_action_fires_in_the_same_pass()
    {
        var tm = NewTimers();
        var frames = new List<long>();
        tm.AddTimer(() =>
        {
            frames.Add(Time.Frame);
            tm.AddTimer(() => frames.Add(Time.Frame), 0f, repeat: false);
        }, 0.5f, repeat: false);

        Host.Steps(40);

        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0], frames[1]);
    }

    [Fact]
    public void RemoveTimer_removes_the_timers_of_an_equal_callback_only()
    {
        var tm = NewTimers();
        var p1 = new Probe();
        var p2 = new Probe();
        tm.AddTimer(p1.Hit, 0f, repeat: true);
        tm.AddTimer(p1.Hit, 0.5f, repeat: false);
        tm.AddTimer(p2.Hit, 0f, repeat: true);

        tm.RemoveTimer(new Action(p1.Hit));
        Host.Steps(60);

        Assert.Empty(p1.firedAt);
        Assert.Equal(60, p2.firedAt.Count);
    }

    [Fact]
    public void A_failing_repeating_timer_keeps_firing_until_a_one_shot_timer_fires_in_a_pass()
    {
        var tm = NewTimers();
        int failures = 0;
        tm.AddTimer(() => { failures++; throw new InvalidOperationException(); }, 0f, repeat: true);
        tm.AddTimer(null, 0f, repeat: true);

        Host.Steps(3);
        Assert.Equal(3, failures);
        Assert.Equal(2, tm.PendingCount);

        tm.AddTimer(null, 0f, repeat: false);
        Host.Steps(3);

        Assert.Equal(4, failures);
        Assert.Equal(0, tm.PendingCount); // the failed one, the repeating one without action and the one-shot
        Assert.Empty(Log.Errors);         // errors of actions are dropped, not reported
    }

    [Fact]
    public void StopTicking_clears_every_timer_not_only_the_tick()
    {
        StaticInstaller.Init();
        var ticks = Runtime.FindFirst<TickManager>()!;
        var timers = Runtime.FindFirst<TimerManager>()!;
        var listener = new TickLog();
        ticks.Add(listener);
        var p = new Probe();
        timers.AddTimer(p.Hit, 0.5f, repeat: false);

        ticks.StopTicking();
        Host.Steps(3, 1f);

        Assert.Empty(listener.Calls);
        Assert.Empty(p.firedAt);
    }
}
