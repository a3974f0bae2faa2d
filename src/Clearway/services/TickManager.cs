using Clearway.Engine;

/// <summary>
/// Raises a tick every second through the timer manager, and after the application comes back from a pause one
/// extra tick carrying the wall-clock seconds spent paused, so listeners can catch up.
/// </summary>
public sealed class TickManager : AbstractManager
{
    public const float tickPeriod = 1.0f;

    private List<ITick> ticks = null!;
    [Inject] private TimerManager timerManager = null!;
    private DateTime timePaused;
    private bool isPaused;

    /// <summary>Raised after the listeners on every tick.</summary>
    public event Action? OnTick;

    /// <summary>The device's local date and time; tests give their own.</summary>
    internal Func<DateTime> WallClock { get; set; } = static () => DateTime.Now;

    internal TimerManager TimerManager => timerManager;

    protected override void OnInit()
    {
        ticks = new List<ITick>();
        if (timerManager == null)
            throw new InvalidOperationException("The tick manager has no timer manager to drive its tick.");
        timerManager.AddTimer(Tick, tickPeriod, true);
    }

    public void Add(ITick tick) => ticks.Add(tick);

    public void Remove(ITick tick) => ticks.Remove(tick);

    /// <summary>The regular tick: the newest listener first, so a listener may remove itself.</summary>
    public void Tick()
    {
        for (int i = ticks.Count - 1; i >= 0; i--)
        {
            // A listener that removed others as well may have shortened the list below the walk.
            if (i >= ticks.Count) continue;
            ticks[i].Tick(tickPeriod);
        }
        OnTick?.Invoke();
    }

    /// <summary>A tick standing for <paramref name="forcedTime"/> seconds: the oldest listener first.</summary>
    public void Tick(float forcedTime)
    {
        for (int i = 0; i < ticks.Count; i++) ticks[i].Tick(forcedTime);
        OnTick?.Invoke();
    }

    /// <summary>Stops the regular tick by clearing every timer of the timer manager, not only the tick's.</summary>
    public void StopTicking() => timerManager.ClearTimers();

    protected override void OnApplicationPause(bool paused) => PauseNotification(paused);

    /// <summary>
    /// A pause starts the wall-clock count; the next notification (a resume, or a second pause) ends it with the
    /// catch-up tick. A resume without a pause does nothing.
    /// </summary>
    internal void PauseNotification(bool pause)
    {
        if (pause && !isPaused)
        {
            isPaused = true;
            timePaused = WallClock();
            return;
        }
        if (!isPaused) return;
        isPaused = false;
        float elapsed = (float)(WallClock() - timePaused).TotalSeconds;
        Tick(elapsed);
    }
}
