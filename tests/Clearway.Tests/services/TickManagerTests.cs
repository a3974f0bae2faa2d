/*
 * Checks the order and the period of the calls TickManager makes, in the regular tick and in the
 * catch-up tick after a pause. The constructor installs the services, finds the manager and
 * replaces its wall clock with a field, so the paused time is whatever a test adds to that field.
 * Listeners and the OnTick event write to one list, which shows their order relative to each
 * other.
 */
using Clearway.Engine;

public class TickManagerTests : GameTest
{
    private readonly TickManager ticks;
    private DateTime wall = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Local);
    private readonly List<string> log = new();

    public TickManagerTests()
    {
        StaticInstaller.Init();
        ticks = Runtime.FindFirst<TickManager>()!;
        ticks.WallClock = () => wall;
        ticks.OnTick += () => log.Add("OnTick");
    }

    /// <summary>
    /// Entries read as name and period, so "A 30" is one call to A for 30 seconds.
    /// </summary>
    private TickLog Listener(string name) => new() { name = name, shared = log };

    [Fact]
    public void The_regular_tick_calls_the_newest_listener_first_and_the_catch_up_tick_the_oldest_first()
    {
        ticks.Add(Listener("A"));
        ticks.Add(Listener("B"));

        Host.Steps(10, 0.1f); // a second, in the longest frames a window reports
        Host.Pause();
        wall += TimeSpan.FromSeconds(30);
        Host.Resume();

        Assert.Equal(new[] { "B 1", "A 1", "OnTick", "A 30", "B 30", "OnTick" }, log);
    }

    [Fact]
    public void A_listener_added_twice_is_called_twice_and_Remove_takes_one_registration()
    {
        var a = Listener("A");
        ticks.Add(a);
        ticks.Add(a);
        ticks.Tick();
        ticks.Remove(a);
        // This is a different object that was never added, so the remaining registration of the
        // first listener must survive.
        ticks.Remove(Listener("never added"));
        ticks.Tick();

        Assert.Equal(new[] { "A 1", "A 1", "OnTick", "A 1", "OnTick" }, log);
    }

    [Fact]
    public void A_listener_may_remove_itself_and_another_during_the_regular_tick()
    {
        var a = Listener("A");
        var b = Listener("B");
        var c = new SelfRemover(ticks, log);
        ticks.Add(a);
        ticks.Add(b);
        c.alsoRemove = new ITick[] { a, b };
        // Added last, so the regular tick calls it first and it removes the other two before their
        // turn.
        ticks.Add(c);

        ticks.Tick();

        Assert.Equal(new[] { "C", "OnTick" }, log);
    }

    // P: pause notification, R: resume notification; each 30 wall-clock seconds (or the given step) after the last.
    [Theory]
    [InlineData("PR", 30, new[] { "A 30", "OnTick" })]
    [InlineData("PP", 30, new[] { "A 30", "OnTick" })]     // a second pause acts as the resume
    [InlineData("R", 30, new string[0])]                    // a resume without a pause does nothing
    [InlineData("PRR", 30, new[] { "A 30", "OnTick" })]
    [InlineData("PRPR", 30, new[] { "A 30", "OnTick", "A 30", "OnTick" })]
    [InlineData("PR", -30, new[] { "A -30", "OnTick" })]   // a clock set back passes on as it is
    public void Pause_notifications_raise_one_catch_up_tick_with_the_wall_clock_seconds_paused(string notifications, int stepSeconds, string[] expected)
    {
        ticks.Add(Listener("A"));

        foreach (char n in notifications)
        {
            // The clock also moves before the first notification, but only the time from pause to
            // resume counts: "PRR" moves it 90 seconds and still yields a single "A 30".
            wall += TimeSpan.FromSeconds(stepSeconds);
            ticks.PauseNotification(n == 'P');
        }

        Assert.Equal(expected, log);
    }

    private sealed class SelfRemover : ITick
    {
        private readonly TickManager _ticks;
        private readonly List<string> _log;
        public ITick[] alsoRemove = Array.Empty<ITick>();

        public SelfRemover(TickManager ticks, List<string> log) { _ticks = ticks; _log = log; }

        public void Tick(float tickPeriod)
        {
            _log.Add("C");
            // Removes itself while the manager is still going through its listeners, the case this
            // class exists to provoke.
            _ticks.Remove(this);
            foreach (var t in alsoRemove) _ticks.Remove(t);
        }
    }
}
