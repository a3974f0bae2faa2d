namespace Clearway.Engine.Platform;

/// <summary>The system's requests to end the process (the session ending, Ctrl+C in a terminal, the terminal going away).</summary>
public interface IEndSignals
{
    /// <summary>
    /// From now on hands each request to <paramref name="request"/> with its name ("SIGTERM"). One it answers true to
    /// is taken: the process goes on and ends in order. One it answers false to ends the process as the system's
    /// default would. Listening starts once per process; later calls do nothing.
    /// </summary>
    void Listen(Func<string, bool> request);
}
