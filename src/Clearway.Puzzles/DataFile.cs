using System.Text;
using Clearway.Files;

namespace Clearway.Puzzles;

/// <summary>
/// Reads the pack's files (levels, index, pool) as plain data. Whatever stands at a path, the
/// answer is the bytes or one sentence saying why not; nothing throws and nothing waits: the file is
/// read as <see cref="WholeFile"/> reads, with the system's look at what stands there.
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
        var read = WholeFile.Read(path, maxBytes, FileKinds.System);
        bytes = read.Bytes ?? [];
        problem = read.Refusal switch
        {
            ReadRefusal.None => "",
            ReadRefusal.Missing when read.Facts.IsLink => $"is a symbolic link to '{read.Facts.LinkTarget}', which does not exist or cannot be reached",
            ReadRefusal.Missing => "does not exist",
            ReadRefusal.NotAFile => NotAFile(read.Facts.Kind),
            ReadRefusal.TooLong => $"is {read.Length} bytes long, more than the {maxBytes} a data file may hold",
            _ => $"cannot be read: {read.Error}",
        };
        return read.Refusal == ReadRefusal.None;
    }

    private static string NotAFile(FileKind kind) => kind switch
    {
        FileKind.Folder => "is a folder, not a file",
        FileKind.Fifo => "is a named pipe (FIFO), not a file; it was not opened",
        FileKind.CharacterDevice => "is a character device, not a file; it was not opened",
        FileKind.BlockDevice => "is a block device, not a file; it was not opened",
        FileKind.Socket => "is a socket, not a file; it was not opened",
        _ => "is not a regular file; it was not opened",
    };
}
