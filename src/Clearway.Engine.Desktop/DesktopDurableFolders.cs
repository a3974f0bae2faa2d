using System.Runtime.InteropServices;

namespace Clearway.Engine.Desktop;

/// <summary>
/// A folder's entries forced to disk with the C library's fsync on the open folder (Linux, macOS, the BSDs).
/// Windows journals its folders itself, so there is nothing to do there.
/// </summary>
public sealed class DesktopDurableFolders : IDurableFolders
{
    public bool Flush(string folder)
    {
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            int fd = Open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return false;
            try { return Fsync(fd) == 0; }
            finally { Close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
