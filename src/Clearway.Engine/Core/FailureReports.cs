using System.Runtime.CompilerServices;

namespace Clearway.Engine.Core;

/// <summary>
/// Reports exceptions thrown by components' callbacks. The first failure of a callback on a component is
/// logged whole, with its stack; its repeats are only counted, with a line at 10, 100, 1000... failures and
/// a final count when the runtime ends. A callback that runs every frame and fails on
/// <see cref="SwitchOffAfter"/> frames in a row is switched off for the rest of its component's life, with
/// one line, so a broken component cannot fill the log or cost a frame's time forever.
/// </summary>
internal sealed class FailureReports
{
    /// <summary>Failing frames in a row after which an every-frame callback is switched off.</summary>
    public const int SwitchOffAfter = 10;

    private sealed class Entry
    {
        public long Count;
        public long LastFrame = long.MinValue;
        public int Streak;
        public long Reported;
        public bool Off;
    }

    private readonly Dictionary<(Component Component, string Callback), Entry> _entries = new(new KeyComparer());
    private int _switchedOff;

    /// <summary>True once any callback has been switched off; the frame loop asks <see cref="IsSwitchedOff"/> only then.</summary>
    public bool AnySwitchedOff => _switchedOff > 0;

    public bool IsSwitchedOff(Component c, string callback) =>
        _switchedOff > 0 && _entries.TryGetValue((c, callback), out var e) && e.Off;

    /// <summary>
    /// Counts a failure of <paramref name="callback"/> on <paramref name="c"/> in frame <paramref name="frame"/>.
    /// <paramref name="everyFrame"/>: the callback runs every frame and its caller skips it once
    /// <see cref="IsSwitchedOff"/> says so.
    /// </summary>
    public void Report(Component c, string callback, Exception e, long frame, bool everyFrame)
    {
        if (!_entries.TryGetValue((c, callback), out var entry)) _entries[(c, callback)] = entry = new Entry();
        entry.Count++;
        if (frame == entry.LastFrame + 1) entry.Streak++;
        else if (frame != entry.LastFrame) entry.Streak = 1;
        entry.LastFrame = frame;

        string who = $"{callback} of {c.GetType().Name} on '{c.SceneObject?.Name}'";
        if (entry.Count == 1)
        {
            Log.Error($"{who} failed: {e}");
            entry.Reported = 1;
        }
        if (everyFrame && !entry.Off && entry.Streak >= SwitchOffAfter)
        {
            entry.Off = true;
            _switchedOff++;
            Log.Error($"{who} failed on {SwitchOffAfter} frames in a row ({entry.Count} failures in all); it is switched off.");
            entry.Reported = entry.Count;
            return;
        }
        if (entry.Count > 1 && IsPowerOfTen(entry.Count))
        {
            Log.Error($"{who} has failed {entry.Count} times; the first failure is logged above with its stack.");
            entry.Reported = entry.Count;
        }
    }

    /// <summary>One line for every callback whose last repeats were not yet counted in the log.</summary>
    public void ReportTotals()
    {
        foreach (var ((c, callback), e) in _entries)
            if (e.Count > e.Reported)
                Log.Error($"{callback} of {c.GetType().Name} on '{c.SceneObject?.Name}' failed {e.Count} times in all.");
        _entries.Clear();
        _switchedOff = 0;
    }

    private static bool IsPowerOfTen(long n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }

    private sealed class KeyComparer : IEqualityComparer<(Component Component, string Callback)>
    {
        public bool Equals((Component Component, string Callback) a, (Component Component, string Callback) b) =>
            ReferenceEquals(a.Component, b.Component) && string.Equals(a.Callback, b.Callback, StringComparison.Ordinal);

        public int GetHashCode((Component Component, string Callback) k) =>
            HashCode.Combine(RuntimeHelpers.GetHashCode(k.Component), StringComparer.Ordinal.GetHashCode(k.Callback));
    }
}
