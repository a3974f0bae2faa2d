using System.Runtime.InteropServices;

namespace Clearway.Engine.Desktop;

/// <summary>
/// The termination signals as requests to end: SIGTERM when the desktop session ends, SIGINT from a terminal's
/// Ctrl+C, SIGHUP when the terminal goes away. A request taken cancels the signal, so the game ends in order; a
/// second one is not cancelled, so whoever sent it gets the system's default and the process goes at once.
/// </summary>
public sealed class PosixEndSignals : IEndSignals
{
    private static readonly List<PosixSignalRegistration> Registrations = new();

    public void Listen(Func<string, bool> request)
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
                        context.Cancel = request(context.Signal.ToString());
                        if (context.Cancel) Log.Info($"{context.Signal} received: the game ends as when its window is closed.");
                    }));
                }
                catch (PlatformNotSupportedException) { /* a system without this signal */ }
            }
        }
    }
}
