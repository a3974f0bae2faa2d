using System.Runtime.InteropServices;

namespace Clearway.Engine.Desktop;

/// <summary>
/// A sleep to a fraction of a millisecond: the runtime's own counts whole milliseconds, so a frame's last short
/// wait would either end early or come back at once again and again. The C library's nanosleep where there is
/// one; on Windows whole milliseconds, rounded up (the window library sets the system's timer to 1 ms there).
/// </summary>
public static class Nap
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds, Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "nanosleep")]
    private static extern int NanoSleep(in TimeSpec request, nint remaining);

    private static bool _noLibc = OperatingSystem.IsWindows();

    public static void Sleep(double seconds)
    {
        if (!(seconds > 0)) return;
        if (!_noLibc)
        {
            long ns = (long)(seconds * 1e9);
            try
            {
                // Woken early by a signal, it returns: the caller looks at the clock and sleeps again.
                NanoSleep(new TimeSpec { Seconds = (nint)(ns / 1_000_000_000), Nanoseconds = (nint)(ns % 1_000_000_000) }, 0);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _noLibc = true; }
        }
        Thread.Sleep((int)Math.Ceiling(seconds * 1000));
    }
}
