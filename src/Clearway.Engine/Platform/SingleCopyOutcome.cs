namespace Clearway.Engine.Platform;

/// <summary>What <see cref="ISingleCopyLock.TryTake"/> found.</summary>
public enum SingleCopyOutcome
{
    /// <summary>This copy holds the data folder's lock.</summary>
    Taken,
    /// <summary>Another copy runs with this data folder; it has been told, and nothing else was touched.</summary>
    HeldByAnother,
    /// <summary>No lock can be had here (the folder for it cannot be made or is not the user's own); the game runs without one.</summary>
    NoLock,
}
