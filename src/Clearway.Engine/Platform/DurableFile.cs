using System.Runtime.InteropServices;

namespace Clearway.Engine.Platform;

/// <summary>File steps that make a replaced file survive a power cut, not just a crash.</summary>
public static class DurableFile
{
    /// <summary>
    /// Forces a folder's entries to disk. A file written to a temporary name, synced and renamed over the old
    /// one is only safe once the rename itself is on disk, which takes a sync of the folder. False where it
    /// could not be done; Windows journals its folders itself, so there is nothing to do there.
    /// </summary>
    public static bool FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            int fd = open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return false;
            try { return fsync(fd) == 0; }
            finally { close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int close(int fd);
}
