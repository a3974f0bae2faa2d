using Clearway.Engine;

/// <summary>
/// Delayed and repeating actions on the game clock, checked once a frame. A repeating timer re-arms from the frame
/// it fired in, so lateness is not made up. Errors raised by actions are dropped.
/// </summary>
public sealed class TimerManager : AbstractManager
{
    private static readonly Predicate<Timer> Finished = static t => t.isCompleted || t.action == null;

    private List<Timer> timers = null!;

    public sealed class Timer
    {
        public Action? action;
        /// <summary>Game-clock seconds at which the timer is next due.</summary>
        public float time;
        public float period;
        public bool repeat;
        /// <summary>Finished and removable; not consulted before firing.</summary>
        public bool isCompleted;
    }

    /// <summary>Timers waiting, completed ones included until the next removal.</summary>
    internal int PendingCount => timers?.Count ?? 0;

    protected override void OnInit() => timers = new List<Timer>();

    /// <summary>Runs <paramref name="action"/> <paramref name="period"/> seconds from now (at once for zero or less).</summary>
    public void AddTimer(Action? action, float period, bool repeat) =>
        timers.Add(new Timer { action = action, time = Time.Now + period, period = period, repeat = repeat });

    /// <summary>Removes every timer whose action equals <paramref name="action"/> (same target and method).</summary>
    public void RemoveTimer(Action action) => timers.RemoveAll(t => t.action == action);

    public void ClearTimers() => timers.Clear();

    protected override void Update()
    {
        if (timers == null) return;
        float now = Time.Now;
        bool removal = false;
        // The count is read each step: a timer added by an action is visited in this same pass.
        for (int i = 0; i < timers.Count; i++)
        {
            var t = timers[i];
            if (t.time > now) continue;
            if (t.action != null)
            {
                try { t.action(); }
                catch (Exception) { t.isCompleted = true; }
            }
            if (t.repeat) t.time = now + t.period;
            else
            {
                t.isCompleted = true;
                removal = true;
            }
        }
        if (removal) timers.RemoveAll(Finished);
    }
}
