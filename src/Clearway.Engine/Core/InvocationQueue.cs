/*
 * Keeps timed calls in a list, each with its due time on the double-precision game clock. Add
 * resolves the method name once, and RunDue invokes what has come due. Cancelling only flags an
 * entry, so indexes stay valid when an invoked method cancels or adds calls; RunDue drops flagged
 * entries at its end.
 */
using System.Reflection;

namespace Clearway.Engine.Core;

/// <summary>Delayed and repeating calls of a component's named method, on the game clock.</summary>
internal sealed class InvocationQueue
{
    private struct Entry
    {
        public Component Target;
        public MethodInfo? Method;
        public string Name;
        public double Due;
        public float Period; // negative: once
        public bool Cancelled;
    }

    private readonly World _rt;
    private readonly List<Entry> _entries = new();

    public InvocationQueue(World rt) => _rt = rt;

    public int Count => _entries.Count;

    public void Add(Component target, string name, float delay, float period)
    {
        var m = target.Traits.Method(name);
        // An unknown name is still queued; RunDue lets it come due without invoking anything.
        if (m == null) Log.Error($"{target.GetType().Name} has no method '{name}' to call.");
        _entries.Add(new Entry { Target = target, Method = m, Name = name, Due = _rt.NowPrecise + Math.Max(0f, delay), Period = period });
    }

    public void Cancel(Component target, string? name)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            // Entry is a struct, so the changed copy must be written back.
            if (e.Target == target && (name == null || e.Name == name)) { e.Cancelled = true; _entries[i] = e; }
        }
    }

    public void Cancel(SceneObject o)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Target.SceneObject == o) { e.Cancelled = true; _entries[i] = e; }
        }
    }

    public double NextDue()
    {
        double due = double.PositiveInfinity;
        foreach (var e in _entries)
            if (!e.Cancelled && e.Due < due) due = e.Due;
        return due;
    }

    public void RunDue()
    {
        if (_entries.Count == 0) return;
        bool removal = false;
        // Fixed before the loop, so calls added by an invoked method wait for the next pass.
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.Cancelled) { removal = true; continue; }
            if (e.Due > _rt.NowPrecise + 1e-6) continue;
            if (e.Target.Destroyed) { e.Cancelled = true; _entries[i] = e; removal = true; continue; }
            if (e.Period >= 0f)
            {
                // Keep to the schedule; a frame that came late does not push later calls back.
                e.Due += Math.Max(e.Period, 0.0001f);
                // With period 0.5 and due 2.0, a pass at 2.1 gives 2.5; one at 2.7 gives 3.2,
                // skipping the missed call.
                if (e.Due <= _rt.NowPrecise) e.Due = _rt.NowPrecise + Math.Max(e.Period, 0.0001f);
            }
            else { e.Cancelled = true; removal = true; }
            // Stored before invoking, so a cancel made by the method itself is not overwritten.
            _entries[i] = e;
            // On an inactive object the call is dropped, not postponed.
            if (e.Method == null || !e.Target.SceneObject.ActiveInHierarchy) continue;
            try { e.Method.Invoke(e.Target, null); }
            catch (TargetInvocationException ex) { _rt.ReportFailure(e.Target, e.Name, ex.InnerException ?? ex); }
        }
        if (removal) _entries.RemoveAll(static e => e.Cancelled);
    }
}
