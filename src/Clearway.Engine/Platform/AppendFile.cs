using Clearway.Files;

namespace Clearway.Engine.Platform;

/// <summary>Opens files the game appends to (the log, the analytics events) the safe way.</summary>
internal static class AppendFile
{
    /// <summary>
    /// A stream appending to <paramref name="path"/>, or null with the reason when the path is a link or not a
    /// plain file (the reason is null for an ordinary failure to open). A file already past
    /// <paramref name="maxBytes"/> is first moved to the same name with ".1" appended.
    /// </summary>
    public static FileStream? Open(string path, long maxBytes, out string? refusal)
    {
        refusal = null;
        try
        {
            refusal = Refusal(path);
            if (refusal != null) return null;
            var info = new FileInfo(path);
            if (info.Exists && info.Length > maxBytes)
            {
                string older = path + ".1";
                if (Refusal(older) is string r) { refusal = r; return null; }
                File.Move(path, older, overwrite: true);
            }
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            // Checked again once open: a link put there in between is not written through either.
            refusal = Refusal(path);
            if (refusal == null) return stream;
            stream.Dispose();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Why <paramref name="path"/> must not be appended to: anything but a plain file or nothing (opening a pipe to write waits for a reader).</summary>
    private static string? Refusal(string path)
    {
        var facts = FileCheck.Look(path);
        if (facts.IsLink) return "it is a symbolic link (to '" + facts.LinkTarget + "')";
        return facts.Kind is FileKind.Regular or FileKind.Missing ? null : "it is " + FileCheck.Describe(facts.Kind) + ", not a file";
    }
}
