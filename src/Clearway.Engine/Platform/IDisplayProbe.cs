namespace Clearway.Engine.Platform;

/// <summary>
/// Whether the display a window would open on is there and answers, asked before the window library tries
/// (which, failing, can take the process down with it).
/// </summary>
public interface IDisplayProbe
{
    /// <summary>
    /// Starts asking, on a worker. The answer: null when the display answers (or there is nothing to ask on this
    /// system), otherwise what is wrong, in words; it comes within a bounded time whatever the display does.
    /// </summary>
    Task<string?> Ask();
}
