using System.Diagnostics;

namespace Clearway.Engine.Platform;

/// <summary>
/// With CLEARWAY_TRACE_STARTUP=1, prints one line per start-up phase to standard error: milliseconds since the
/// process started and since the previous mark. Costs one flag test when off.
/// </summary>
public static class StartupTrace
{
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("CLEARWAY_TRACE_STARTUP") == "1";
    private static readonly object Gate = new();
    private static double _last;

    public static void Mark(string phase)
    {
        if (Enabled) Write(phase);
    }

    // Apart, so that compiling a mark that is off does not load the process library.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Write(string phase)
    {
        double now = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        lock (Gate)
        {
            Console.Error.WriteLine($"startup {now,8:F1} ms (+{now - _last,7:F1}) [{Environment.CurrentManagedThreadId}] {phase}");
            _last = now;
        }
    }
}
