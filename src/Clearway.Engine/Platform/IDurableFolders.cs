namespace Clearway.Engine.Platform;

/// <summary>
/// The last step of a file replaced so that it survives a power cut, not just a crash: a file written under a
/// temporary name, synced and renamed over the old one is only safe once the rename itself is on disk.
/// </summary>
public interface IDurableFolders
{
    /// <summary>Forces <paramref name="folder"/>'s entries to disk; false where it could not be done.</summary>
    bool Flush(string folder);
}
