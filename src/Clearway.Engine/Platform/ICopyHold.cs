namespace Clearway.Engine.Platform;

/// <summary>A data folder's lock held by this copy of the game; disposing gives it back (the process's end does too).</summary>
public interface ICopyHold : IDisposable
{
    /// <summary>Raised, on a worker thread, each time another start on this data folder is turned away.</summary>
    event Action? Poked;
}
