namespace Clearway.Engine.Hosting;

/// <summary>
/// A request from outside the game to end the run, taken as the window's close button is: the system's requests
/// to end the process reach it through <see cref="Platform.IEndSignals"/>. The first one ends the run in order (the
/// last frame, the run's end, the window's place kept, unsaved values flushed with a bounded wait, exit status 0).
/// Hosts look at <see cref="IsRequested"/> once a frame.
/// </summary>
public static class EndRequest
{
    private static string? _reason;

    /// <summary>True once a request has come.</summary>
    public static bool IsRequested => Volatile.Read(ref _reason) != null;

    /// <summary>What asked for the end ("SIGTERM"), or null.</summary>
    public static string? Reason => Volatile.Read(ref _reason);

    /// <summary>Asks the run to end; safe from any thread. False when an end was asked for already.</summary>
    public static bool Request(string reason) => Interlocked.CompareExchange(ref _reason, reason, null) == null;

    /// <summary>Forgets a request (tests; a process ends once).</summary>
    public static void Reset() => Volatile.Write(ref _reason, null);
}
