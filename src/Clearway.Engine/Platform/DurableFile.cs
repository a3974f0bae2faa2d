namespace Clearway.Engine.Platform;

/// <summary>File steps that make a replaced file survive a power cut, through the system's <see cref="IDurableFolders"/>.</summary>
public static class DurableFile
{
    private sealed class Unsupported : IDurableFolders
    {
        public bool Flush(string folder) => false;
    }

    private static volatile IDurableFolders _folders = new Unsupported();

    /// <summary>The system's flush, set by the host at start; until then nothing is forced to disk.</summary>
    public static IDurableFolders Folders
    {
        get => _folders;
        set => _folders = value ?? new Unsupported();
    }

    /// <summary>Forces a folder's entries to disk (after a rename into it); false where it could not be done.</summary>
    public static bool FlushFolder(string folder) => Folders.Flush(folder);
}
