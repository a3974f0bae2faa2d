using Clearway.Engine.Core;
using Clearway.Files;

namespace Clearway.Engine.Platform;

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
        var read = WholeFile.Read(path, maxBytes, Kinds);
        problem = read.Refusal switch
        {
            ReadRefusal.None => null,
            ReadRefusal.TooLong => Problem(path, read.Facts with { Size = read.Length }, maxBytes),
            ReadRefusal.Failed => $"'{Path.GetFileName(path)}' cannot be read ({read.Error})",
            _ => Problem(path, read.Facts, maxBytes),
        };
        return read.Bytes;
    }

    private static string Capitalised(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
