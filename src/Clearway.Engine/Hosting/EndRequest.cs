using System.Runtime.InteropServices;
using Clearway.Engine.Platform;

namespace Clearway.Engine.Hosting;

/// <summary>
/// A request from outside the game to end the run, taken as the window's close button is: the system's
/// termination signals (SIGTERM when the desktop session ends, SIGINT from a terminal's Ctrl+C, SIGHUP when the
/// terminal goes away). The first one is caught and ends the run in order (the last frame, the run's end, the
/// window's place kept, unsaved values flushed with a bounded wait, exit status 0); a second one while that is
/// under way ends the process at once, as the system's default would. Hosts look at <see cref="IsRequested"/>
/// once a frame.
/// </summary>
public static class EndRequest
{
    private static string? _reason;
    private static readonly List<PosixSignalRegistration> Registrations = new();

    /// <summary>True once a request has come.</summary>
    public static bool IsRequested => Volatile.Read(ref _reason) != null;

    /// <summary>What asked for the end ("SIGTERM"), or null.</summary>
    public static string? Reason => Volatile.Read(ref _reason);

    /// <summary>Asks the run to end; safe from any thread. False when an end was asked for already.</summary>
    public static bool Request(string reason) => Interlocked.CompareExchange(ref _reason, reason, null) == null;

    /// <summary>Catches the termination signals from now on (once per process; later calls do nothing).</summary>
    public static void ListenForSignals()
    {
        lock (Registrations)
        {
            if (Registrations.Count > 0) return;
            foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            {
                try
                {
                    Registrations.Add(PosixSignalRegistration.Create(signal, context =>
                    {
                        // A second signal is not caught: whoever sent it wants the process gone now.
                        context.Cancel = Request(context.Signal.ToString());
                        if (context.Cancel) Log.Info($"{context.Signal} received: the game ends as when its window is closed.");
                    }));
                }
                catch (PlatformNotSupportedException) { /* a system without this signal */ }
            }
        }
    }

    /// <summary>Forgets a request (tests; a process ends once).</summary>
    public static void Reset() => Volatile.Write(ref _reason, null);
}
