using Clearway.Engine.Core;

namespace Clearway.Engine.Platform;

/// <summary>
/// Work done off the main thread (painting, synthesis, looking things up) whose failure must not go unseen:
/// the fault is logged once, whole, with its stack, and a fallback takes the work's place, so the game goes on
/// with something the player can see (a plain sprite, a notice) instead of a hole or a silent crash later.
/// The tasks these give back never fault; waiting on them is always safe.
/// </summary>
public static class BackgroundWork
{
    /// <summary>Runs <paramref name="work"/> on the thread pool; on a fault logs it and runs <paramref name="fallback"/>.</summary>
    public static Task Run(string what, Action work, Action? fallback = null) =>
        Task.Run(() => Attempt(what, work, fallback));

    /// <summary>Runs <paramref name="work"/> on the thread pool; on a fault logs it and gives the fallback's result.</summary>
    public static Task<T> Run<T>(string what, Func<T> work, Func<T> fallback) =>
        Task.Run(() => Attempt(what, work, fallback));

    /// <summary>
    /// Runs <paramref name="work"/> here, on the caller's thread (a step of a larger piece of background work,
    /// one of many in a parallel loop); on a fault logs it and runs <paramref name="fallback"/>. True when the
    /// work itself succeeded.
    /// </summary>
    public static bool Attempt(string what, Action work, Action? fallback = null)
    {
        try
        {
            work();
            return true;
        }
        catch (Exception e)
        {
            Fail<bool>(what, e, fallback == null ? null : () => { fallback(); return true; });
            return false;
        }
    }

    /// <summary>The result of <paramref name="work"/>, or on a fault (logged) the result of <paramref name="fallback"/>.</summary>
    public static T Attempt<T>(string what, Func<T> work, Func<T> fallback)
    {
        try { return work(); }
        catch (Exception e) { return Fail(what, e, fallback); }
    }

    /// <summary>Watches a task started elsewhere: a fault is logged once and <paramref name="fallback"/> runs.</summary>
    public static Task Observe(Task task, string what, Action? fallback = null) =>
        task.ContinueWith(t =>
        {
            if (t.IsFaulted) Fail<bool>(what, Unwrap(t.Exception!), fallback == null ? null : () => { fallback(); return true; });
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    private static T Fail<T>(string what, Exception e, Func<T>? fallback)
    {
        Log.Error($"Background work '{what}' failed: {e}");
        if (fallback == null) return default!;
        try { return fallback(); }
        catch (Exception f)
        {
            Log.Error($"The fallback of background work '{what}' failed too: {f}");
            return default!;
        }
    }

    private static Exception Unwrap(AggregateException e)
    {
        var flat = e.Flatten();
        return flat.InnerExceptions.Count == 1 ? flat.InnerExceptions[0] : flat;
    }
}
