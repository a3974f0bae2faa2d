using System.Formats.Tar;
using System.IO.Compression;
using System.Text;

namespace Clearway.Release;

/// <summary>One file or folder of an archive: a relative name with '/' between parts, its bytes, its Unix mode.</summary>
internal sealed record ArchiveEntry(string Name, byte[]? Content, UnixFileMode Mode)
{
    public const UnixFileMode Plain = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    public const UnixFileMode Executable = Plain | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    public bool IsFolder => Content == null;

    public static ArchiveEntry File(string name, byte[] content, bool executable = false) => new(name, content, executable ? Executable : Plain);
    public static ArchiveEntry Folder(string name) => new(name.TrimEnd('/') + "/", null, Executable);
}

/// <summary>
/// Writes archives that depend only on their entries and one timestamp: entries sorted by name, every folder
/// listed, no owner, no machine's path. Two runs over the same files give the same bytes.
/// </summary>
internal static class Archives
{
    /// <summary>The entries of <paramref name="folder"/> under <paramref name="prefix"/>, with its subfolders.</summary>
    public static IEnumerable<ArchiveEntry> FromFolder(string folder, string prefix, Func<string, bool> executable)
    {
        yield return ArchiveEntry.Folder(prefix);
        foreach (var dir in Directory.EnumerateDirectories(folder, "*", SearchOption.AllDirectories))
            yield return ArchiveEntry.Folder(prefix + "/" + Relative(folder, dir));
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            string rel = Relative(folder, file);
            yield return ArchiveEntry.File(prefix + "/" + rel, System.IO.File.ReadAllBytes(file), executable(rel));
        }
    }

    private static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');

    /// <summary>Refuses names that would land outside the folder the archive is unpacked into.</summary>
    public static IReadOnlyList<ArchiveEntry> Checked(IEnumerable<ArchiveEntry> entries)
    {
        var list = entries.OrderBy(e => e.Name, StringComparer.Ordinal).ToList();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in list)
        {
            string name = e.Name.TrimEnd('/');
            if (name.Length == 0 || name.StartsWith('/') || name.Contains('\\') || name.Contains(':')
                || name.Split('/').Any(part => part is "" or "." or ".."))
                throw new InvalidOperationException($"Archive entry '{e.Name}' is not a plain relative path.");
            if (!seen.Add(name)) throw new InvalidOperationException($"Archive entry '{e.Name}' is there twice.");
        }
        return list;
    }

    public static void WriteTarGz(string path, IEnumerable<ArchiveEntry> entries, DateTimeOffset time)
    {
        var list = Checked(entries);
        using var file = System.IO.File.Create(path);
        // GZipStream writes no name and no time into its header.
        using var gz = new GZipStream(file, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gz, TarEntryFormat.Ustar, leaveOpen: true);
        foreach (var e in list)
        {
            var entry = new UstarTarEntry(e.IsFolder ? TarEntryType.Directory : TarEntryType.RegularFile, e.Name)
            {
                Mode = e.Mode,
                ModificationTime = time,
                Uid = 0,
                Gid = 0,
                UserName = "",
                GroupName = "",
            };
            if (e.Content != null) entry.DataStream = new MemoryStream(e.Content, writable: false);
            tar.WriteEntry(entry);
        }
    }

    public static void WriteZip(string path, IEnumerable<ArchiveEntry> entries, DateTimeOffset time)
    {
        var list = Checked(entries);
        using var file = System.IO.File.Create(path);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create, leaveOpen: false, Encoding.UTF8);
        // Zip keeps local time without a zone; the same clock reading is written wherever the tool runs.
        var stamp = new DateTimeOffset(time.UtcDateTime.Ticks, TimeSpan.Zero);
        foreach (var e in list)
        {
            var entry = zip.CreateEntry(e.Name, e.IsFolder ? CompressionLevel.NoCompression : CompressionLevel.SmallestSize);
            entry.LastWriteTime = stamp;
            // The upper half of the external attributes carries the Unix mode and file type, which macOS's and
            // Linux's unzip tools apply: the bundle's executable must keep its execute bit.
            int type = e.IsFolder ? 0x4000 : 0x8000;
            entry.ExternalAttributes = ((type | (int)e.Mode) << 16) | (e.IsFolder ? 0x10 : 0);
            if (e.Content != null)
            {
                using var s = entry.Open();
                s.Write(e.Content);
            }
        }
    }
}
