namespace Clearway.Engine.Platform;

/// <summary>
/// One copy of the game per data folder: a lock that the system gives back with the process holding it, so a
/// copy that was killed never keeps the next start out.
/// </summary>
public interface ISingleCopyLock
{
    /// <summary>
    /// Takes <paramref name="dataFolder"/>'s lock. <paramref name="held"/> is the lock when taken;
    /// <paramref name="note"/> says why there is none for <see cref="SingleCopyOutcome.NoLock"/>.
    /// </summary>
    SingleCopyOutcome TryTake(string dataFolder, out ICopyHold? held, out string? note);
}
