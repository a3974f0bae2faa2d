namespace Clearway.Engine.Desktop;

/// <summary>The desktop's <see cref="ISingleCopyLock"/>: a <see cref="SingleCopy"/> lock in the runtime folder of <see cref="Folders"/>.</summary>
public sealed class CopyLocks(IUserFolders folders) : ISingleCopyLock
{
    public IUserFolders Folders { get; } = folders;

    public SingleCopyOutcome TryTake(string dataFolder, out ICopyHold? held, out string? note)
    {
        var outcome = SingleCopy.TryTake(dataFolder, Folders.Runtime(), out var copy, out note);
        held = copy;
        return outcome;
    }
}
