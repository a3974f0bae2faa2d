namespace Clearway.Files;

/// <summary>
/// A whole file, read only after a look at what stands at its path: a regular file (or a link to one) of at most
/// a bound is opened and read; anything else is refused unopened, so nothing waits on a pipe or reads a device for
/// ever. The reader words the refusal for its own readers (the game's screen, a tool's report).
/// </summary>
public readonly record struct WholeFile(byte[]? Bytes, FileFacts Facts, ReadRefusal Refusal, long Length = 0, string? Error = null)
{
    /// <summary>The bytes at <paramref name="path"/>, looked at with <paramref name="kinds"/> first, or why there are none.</summary>
    public static WholeFile Read(string path, long maxBytes, IFileKinds kinds)
    {
        var facts = kinds.Look(path);
        if (facts.Kind == FileKind.Missing) return new(null, facts, ReadRefusal.Missing);
        if (facts.Kind != FileKind.Regular) return new(null, facts, ReadRefusal.NotAFile);
        if (facts.Size > maxBytes) return new(null, facts, ReadRefusal.TooLong, facts.Size);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            // The entry can change between the look and the open: its length is asked again of the open file.
            long length = stream.Length;
            if (length > maxBytes) return new(null, facts, ReadRefusal.TooLong, length);
            var bytes = new byte[length];
            stream.ReadExactly(bytes);
            return new(bytes, facts, ReadRefusal.None, length);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new(null, FileFacts.Missing, ReadRefusal.Missing);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(null, facts, ReadRefusal.Failed, Error: e.Message);
        }
    }
}
