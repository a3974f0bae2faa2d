using System.Runtime.InteropServices;
using System.Text;

namespace Clearway.Puzzles;

/// <summary>
/// Reads the pack's files (levels, index, pool) as plain data. Whatever stands at a path, the
/// answer is the bytes or one sentence saying why not; nothing throws and nothing waits. Opening a
/// FIFO for reading blocks until a writer appears and a device can stream for ever, so the kind of
/// entry is looked up before anything is opened, and only regular files (or links to them) are read.
/// </summary>
public static class DataFile
{
    /// <summary>Far above any file the pack holds; a larger one is refused rather than read.</summary>
    public const long DefaultMaxBytes = 64L << 20;

    public static bool TryReadText(string path, out string text, out string problem, long maxBytes = DefaultMaxBytes)
    {
        text = "";
        if (!TryReadBytes(path, out byte[] bytes, out problem, maxBytes))
            return false;
        // Invalid sequences become U+FFFD, which the readers then report as unreadable lines.
        text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false).GetString(bytes);
        if (text.Length > 0 && text[0] == '\uFEFF')
            text = text[1..];
        return true;
    }

    public static bool TryReadBytes(string path, out byte[] bytes, out string problem, long maxBytes = DefaultMaxBytes)
    {
        bytes = [];
        if (!IsRegularFile(path, out problem))
            return false;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            long length = stream.Length;
            if (length > maxBytes)
            {
                problem = $"is {length} bytes long, more than the {maxBytes} a data file may hold";
                return false;
            }

            bytes = new byte[length];
            stream.ReadExactly(bytes);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The entry can change between the look and the read; say so as for any other failure.
            problem = $"cannot be read: {e.Message}";
            bytes = [];
            return false;
        }
    }

    /// <summary>True when <paramref name="path"/> is a regular file or a link that ends at one.</summary>
    public static bool IsRegularFile(string path, out string problem)
    {
        if (OperatingSystem.IsWindows())
            return IsRegularFileWindows(path, out problem);

        if (UnixStat.Of(path, followLinks: false, out int kind) is false)
        {
            problem = "does not exist";
            return false;
        }

        if (kind == UnixStat.Link)
        {
            string target = SafeLinkTarget(path);
            if (UnixStat.Of(path, followLinks: true, out kind) is false)
            {
                problem = $"is a symbolic link to '{target}', which does not exist or cannot be reached";
                return false;
            }
        }

        problem = kind switch
        {
            UnixStat.Regular => "",
            UnixStat.Directory => "is a folder, not a file",
            UnixStat.Fifo => "is a named pipe (FIFO), not a file; it was not opened",
            UnixStat.CharDevice => "is a character device, not a file; it was not opened",
            UnixStat.BlockDevice => "is a block device, not a file; it was not opened",
            UnixStat.Socket => "is a socket, not a file; it was not opened",
            UnixStat.Unknown => "",
            _ => "is not a regular file; it was not opened",
        };
        return problem.Length == 0;
    }

    private static string SafeLinkTarget(string path)
    {
        try { return new FileInfo(path).LinkTarget ?? "?"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "?"; }
    }

    private static bool IsRegularFileWindows(string path, out string problem)
    {
        try
        {
            var attributes = File.GetAttributes(path);
            problem = (attributes & FileAttributes.Directory) != 0 ? "is a folder, not a file"
                : (attributes & FileAttributes.Device) != 0 ? "is a device, not a file; it was not opened"
                : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e is FileNotFoundException or DirectoryNotFoundException ? "does not exist" : $"cannot be read: {e.Message}";
        }

        return problem.Length == 0;
    }

    /// <summary>
    /// The kind of a directory entry on Unix. The class library does not expose it (a FIFO and a
    /// device look like any file to <see cref="FileInfo"/>), so this asks the runtime's own native
    /// helper, whose status record has one layout on every Unix the runtime runs on: flags, then
    /// the mode with the file-type bits in the runtime's fixed numbering.
    /// </summary>
    private static class UnixStat
    {
        public const int Unknown = -1, Fifo = 0x1000, CharDevice = 0x2000, Directory = 0x4000,
            BlockDevice = 0x6000, Regular = 0x8000, Link = 0xA000, Socket = 0xC000;

        private const int TypeMask = 0xF000;

        // Larger than the record has ever been, so a later runtime adding fields writes into spare room.
        [StructLayout(LayoutKind.Sequential, Size = 512)]
        private struct Status
        {
            public int Flags;
            public int Mode;
        }

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
        private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out Status status);

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat")]
        private static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out Status status);

        private static bool _unavailable;

        /// <summary>False when nothing is at the path (or, following links, at the link's end).
        /// <paramref name="kind"/> is <see cref="Unknown"/> when the helper cannot be called.</summary>
        public static bool Of(string path, bool followLinks, out int kind)
        {
            kind = Unknown;
            if (!_unavailable)
            {
                try
                {
                    int rc = followLinks ? Stat(path, out var s) : LStat(path, out s);
                    if (rc != 0)
                        return false;
                    kind = s.Mode & TypeMask;
                    return true;
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    _unavailable = true;
                }
            }

            // Without the helper only existence can be told; reading then relies on the size limit.
            var info = new FileInfo(path);
            if (!followLinks && info.LinkTarget is not null)
            {
                kind = Link;
                return true;
            }

            if (System.IO.Directory.Exists(path))
            {
                kind = Directory;
                return true;
            }

            return File.Exists(path);
        }
    }
}
