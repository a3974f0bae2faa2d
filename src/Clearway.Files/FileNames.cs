namespace Clearway.Files;

/// <summary>How this system compares file names.</summary>
public static class FileNames
{
    /// <summary>
    /// Linux tells names apart by letter case; Windows and macOS (on their usual file systems) take names that
    /// differ only in case for the same file.
    /// </summary>
    public static bool CaseSensitive => OperatingSystem.IsLinux();

    /// <summary>The comparison of two paths of this system.</summary>
    public static StringComparison Comparison => CaseSensitive ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;

    /// <summary>The absolute path with every symbolic link on the way replaced by what it points at.</summary>
    public static string RealPath(string path)
    {
        string full = Path.GetFullPath(path);
        string root = Path.GetPathRoot(full) ?? "";
        string current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            string next = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            current = info.LinkTarget != null ? info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? next : next;
        }
        return current;
    }
}
