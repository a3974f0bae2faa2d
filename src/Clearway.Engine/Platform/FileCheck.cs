namespace Clearway.Engine.Platform;

/// <summary>What stands at a path, as the file system says without opening it.</summary>
public enum FileKind { Missing, Regular, Folder, Fifo, CharacterDevice, BlockDevice, Socket, Other }

/// <summary>
/// One look at a path: the kind of what it ends at (links followed), its size, and the link on the way when the
/// path itself is a symbolic link (a link whose end is missing reads as <see cref="FileKind.Missing"/>).
/// </summary>
public readonly record struct FileFacts(FileKind Kind, long Size, string? LinkTarget = null)
{
    public static FileFacts Missing => new(FileKind.Missing, 0);
    public bool IsLink => LinkTarget != null;
}

/// <summary>
/// Tells what stands at a path without opening it. Opening a named pipe for reading waits for a writer that
/// may never come, and a device can stream for ever, so every file the game reads is looked at this way first.
/// The class library cannot tell a pipe, a device or a socket from a file (all read as plain files), so the
/// desktop supplies a look through the system's own call; <see cref="ManagedFileKinds"/> serves where it cannot.
/// </summary>
public interface IFileKinds
{
    FileFacts Look(string path);
}

/// <summary>
/// What the class library alone can tell: missing, folder, symbolic link, size. Pipes, devices and sockets read as
/// regular files here, so this is only the fallback of a system without a better look (on Windows, where named
/// pipes do not live among files, it is all there is to tell).
/// </summary>
public sealed class ManagedFileKinds : IFileKinds
{
    public static ManagedFileKinds Instance { get; } = new();

    public FileFacts Look(string path)
    {
        try
        {
            var info = new FileInfo(path);
            string? link = info.LinkTarget;
            if (link != null)
            {
                // The end comes back as a file's info whatever it is; a folder there is asked for as a folder.
                var end = info.ResolveLinkTarget(returnFinalTarget: true);
                if (end != null && Directory.Exists(end.FullName)) return new(FileKind.Folder, 0, link);
                if (end is not FileInfo { Exists: true } f) return FileFacts.Missing with { LinkTarget = link };
                return new(Device(f) ? FileKind.CharacterDevice : FileKind.Regular, f.Length, link);
            }
            if (info.Exists) return new(Device(info) ? FileKind.CharacterDevice : FileKind.Regular, info.Length);
            return Directory.Exists(path) ? new(FileKind.Folder, 0) : FileFacts.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileFacts.Missing;
        }
    }

    private static bool Device(FileInfo f) => (f.Attributes & FileAttributes.Device) != 0;
}

/// <summary>
/// The one check before the game opens a file (the preference store, the save file, cache entries, fonts, level
/// files, the puzzle pool): it must be a regular file, or a link to one, within the size its kind may have.
/// Whatever else stands there is refused with one sentence saying what it really is, and never opened.
/// </summary>
public static class FileCheck
{
    private static readonly object Gate = new();
    private static readonly List<string> RefusalLines = new();
    private static volatile IFileKinds _kinds = ManagedFileKinds.Instance;

    /// <summary>The look in use: the desktop's where it has set one, else the class library's.</summary>
    public static IFileKinds Kinds
    {
        get => _kinds;
        set => _kinds = value ?? ManagedFileKinds.Instance;
    }

    public static FileFacts Look(string path) => Kinds.Look(path);

    /// <summary>
    /// Null when <paramref name="path"/> may be opened and read: a regular file (links followed) of at most
    /// <paramref name="maxBytes"/> (null: no bound), or nothing at all when <paramref name="missingIsFine"/>.
    /// Otherwise what is wrong, as a sentence that starts with the file's name ("'prefs.db' is a named pipe
    /// (FIFO), not a file").
    /// </summary>
    public static string? Problem(string path, long? maxBytes = null, bool missingIsFine = true) =>
        Problem(path, Look(path), maxBytes, missingIsFine);

    public static string? Problem(string path, FileFacts facts, long? maxBytes = null, bool missingIsFine = true)
    {
        string name = "'" + Path.GetFileName(path) + "'";
        string what = facts.IsLink ? $"{name} is a link to '{facts.LinkTarget}', which is " : name + " is ";
        switch (facts.Kind)
        {
            case FileKind.Regular:
                if (maxBytes is long max && facts.Size > max) return $"{what}{facts.Size} bytes long, more than the {max} such a file may hold";
                return null;
            case FileKind.Missing:
                if (missingIsFine && !facts.IsLink) return null;
                return facts.IsLink ? $"{name} is a link to '{facts.LinkTarget}', which does not exist" : $"{name} does not exist";
            default:
                return what + Describe(facts.Kind) + ", not a file";
        }
    }

    /// <summary>The kind in words, with its article: "a named pipe (FIFO)".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Folder => "a folder",
        FileKind.Fifo => "a named pipe (FIFO)",
        FileKind.CharacterDevice => "a device",
        FileKind.BlockDevice => "a disk device",
        FileKind.Socket => "a socket",
        FileKind.Regular => "a file",
        FileKind.Missing => "nothing",
        _ => "something other than a file",
    };

    /// <summary>
    /// Says a refusal once in the log and keeps it for the player's screen (<see cref="Refusals"/>):
    /// <paramref name="what"/> names the file's role ("the level file", "a cache entry"), <paramref name="outcome"/>
    /// what the game does instead.
    /// </summary>
    public static void Refuse(string path, string problem, string what, string outcome)
    {
        string line = $"{Capitalised(what)} {problem}; {outcome}.";
        if (Tell(line)) Log.Error($"{line} ({path})");
    }

    /// <summary>
    /// Keeps a refusal already logged elsewhere for the player's screen (a font the text renderer reports in its
    /// own words). False when the same line is kept already.
    /// </summary>
    public static bool Tell(string line)
    {
        lock (Gate)
        {
            if (RefusalLines.Contains(line)) return false;
            RefusalLines.Add(line);
            return true;
        }
    }

    /// <summary>How many refusals have been said: a frame that shows them asks for the lines only when this grows.</summary>
    public static int RefusalCount { get { lock (Gate) return RefusalLines.Count; } }

    /// <summary>Every refusal said so far, oldest first, for the player's screen.</summary>
    public static IReadOnlyList<string> Refusals { get { lock (Gate) return RefusalLines.ToArray(); } }

    /// <summary>Forgets the refusals (tests start each case clean).</summary>
    public static void ResetRefusals() { lock (Gate) RefusalLines.Clear(); }

    /// <summary>
    /// The whole file, after the check; null with the reason when the check refuses it or the read fails.
    /// A missing file gives null and a null reason.
    /// </summary>
    public static byte[]? ReadAllBytes(string path, long maxBytes, out string? problem)
    {
        var facts = Look(path);
        problem = Problem(path, facts, maxBytes);
        if (problem != null || facts.Kind == FileKind.Missing) return null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            long length = stream.Length;
            if (length > maxBytes)
            {
                problem = $"'{Path.GetFileName(path)}' is {length} bytes long, more than the {maxBytes} such a file may hold";
                return null;
            }
            var bytes = new byte[length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e is FileNotFoundException or DirectoryNotFoundException ? null : $"'{Path.GetFileName(path)}' cannot be read ({e.Message})";
            return null;
        }
    }

    private static string Capitalised(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
