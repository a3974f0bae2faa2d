/*
 * Writes small tar.gz and zip archives, reads them back with the platform's own readers and
 * compares names, modes, times and raw bytes. Published lays down a miniature release folder in a
 * temporary directory, and Archives.FromFolder turns it into the entries the writers take. Two
 * further tests give Archives.Checked names it must refuse, and the last searches a folder for
 * paths of the build machine. The writers get a fixed Time, without which the byte comparison
 * could not hold.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Text;
using Clearway.Release;

/// <summary>The release archives: what they hold, with which modes, and that they depend on nothing but their files.</summary>
public sealed class ArchiveTests : IDisposable
{
    /// <summary>
    /// Handed to the writers as the entry time, and compared with what the tar reader gives back.
    /// </summary>
    private static readonly DateTimeOffset Time = new(2025, 6, 1, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// xUnit constructs the class anew for each test, so no test sees another's archives.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("clearway-release-");

    private string In(string name) => Path.Combine(_dir.FullName, name);

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>A published folder in small: the launcher, a native library, a data file in a subfolder.</summary>
    private string Published()
    {
        string root = In("published");
        Directory.CreateDirectory(Path.Combine(root, "Resources", "Levels"));
        File.WriteAllText(Path.Combine(root, "Clearway"), "launcher");
        File.WriteAllText(Path.Combine(root, "libraylib.so"), "native");
        File.WriteAllText(Path.Combine(root, "Resources", "Levels", "1"), "level");
        return root;
    }

    /// <summary>
    /// Single throws unless exactly one target has this Rid. Its IsExecutable decides which files
    /// get the execute bits.
    /// </summary>
    private static readonly Target Linux = Target.All.Single(t => t.Rid == "linux-x64");

    [Fact]
    public void A_tar_holds_the_folder_under_one_relative_name_with_execute_bits_only_where_they_belong()
    {
        string tar = In("a.tar.gz");
        Archives.WriteTarGz(tar, Archives.FromFolder(Published(), "Clearway", Linux.IsExecutable), Time);

        var entries = new List<(string Name, TarEntryType Type, UnixFileMode Mode, DateTimeOffset Time, int Uid, string User)>();
        // The user name exists on PosixTarEntry alone; an entry of another format counts as having
        // an empty one.
        using (var reader = new TarReader(new GZipStream(File.OpenRead(tar), CompressionMode.Decompress)))
            while (reader.GetNextEntry() is { } e) entries.Add((e.Name, e.EntryType, e.Mode, e.ModificationTime, e.Uid, (e as PosixTarEntry)?.UserName ?? ""));

        // The order is part of the check. It is ordinal, so the capital R of Resources comes
        // before the small l of libraylib.so, and a folder comes before what it holds.
        Assert.Equal(new[] { "Clearway/", "Clearway/Clearway", "Clearway/Resources/", "Clearway/Resources/Levels/", "Clearway/Resources/Levels/1", "Clearway/libraylib.so" },
            entries.Select(e => e.Name));
        Assert.Equal(ArchiveEntry.Executable, entries.Single(e => e.Name == "Clearway/Clearway").Mode);
        Assert.Equal(ArchiveEntry.Executable, entries.Single(e => e.Name == "Clearway/libraylib.so").Mode);
        Assert.Equal(ArchiveEntry.Plain, entries.Single(e => e.Name == "Clearway/Resources/Levels/1").Mode);
        // User id 0 and an empty user name keep the account that ran the build out of the archive.
        Assert.All(entries, e => Assert.Equal((Time, 0, ""), (e.Time, e.Uid, e.User)));
    }

    [Fact]
    public void The_same_files_give_the_same_bytes_whatever_their_order_and_dates_on_disk()
    {
        string root = Published();
        Archives.WriteTarGz(In("1.tar.gz"), Archives.FromFolder(root, "Clearway", Linux.IsExecutable), Time);
        Archives.WriteZip(In("1.zip"), Archives.FromFolder(root, "Clearway", Linux.IsExecutable), Time);
        // The launcher's date on disk changes and the entries below arrive reversed, so equal
        // bytes mean the writers use the given time and put the entries in order themselves.
        File.SetLastWriteTimeUtc(Path.Combine(root, "Clearway"), DateTime.UtcNow.AddDays(-3));
        Archives.WriteTarGz(In("2.tar.gz"), Archives.FromFolder(root, "Clearway", Linux.IsExecutable).Reverse(), Time);
        Archives.WriteZip(In("2.zip"), Archives.FromFolder(root, "Clearway", Linux.IsExecutable).Reverse(), Time);

        Assert.Equal(File.ReadAllBytes(In("1.tar.gz")), File.ReadAllBytes(In("2.tar.gz")));
        Assert.Equal(File.ReadAllBytes(In("1.zip")), File.ReadAllBytes(In("2.zip")));
    }

    [Fact]
    public void A_zip_keeps_the_unix_mode_so_the_app_bundle_stays_executable()
    {
        string zip = In("a.zip");
        Archives.WriteZip(zip, new[]
        {
            ArchiveEntry.Folder("Clearway.app"),
            ArchiveEntry.File("Clearway.app/Clearway", "x"u8.ToArray(), executable: true),
            ArchiveEntry.File("Clearway.app/Info.plist", "<plist/>"u8.ToArray()),
        }, Time);

        using var archive = ZipFile.OpenRead(zip);
        // The upper 16 bits hold the Unix mode. A regular file's 0x8000 lands on the sign bit, so
        // the shift fills the top with ones and the mask takes them off again.
        int Mode(string name) => (archive.GetEntry(name)!.ExternalAttributes >> 16) & 0xFFFF;
        Assert.Equal(0x8000 | (int)ArchiveEntry.Executable, Mode("Clearway.app/Clearway"));
        Assert.Equal(0x8000 | (int)ArchiveEntry.Plain, Mode("Clearway.app/Info.plist"));
        // 0x8000 marks a regular file and 0x4000 a directory. The folder was given without a slash
        // but is stored with one, and needs execute bits to be entered.
        Assert.Equal(0x4000 | (int)ArchiveEntry.Executable, Mode("Clearway.app/"));
        Assert.Equal("<plist/>", new StreamReader(archive.GetEntry("Clearway.app/Info.plist")!.Open()).ReadToEnd());
    }

    /// <summary>
    /// One case per rule: a rooted path, a parent segment, a dot segment, a drive letter and a
    /// backslash.
    /// </summary>
    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("Clearway/../../outside")]
    [InlineData("Clearway/./x")]
    [InlineData("C:/Windows/x")]
    [InlineData("Clearway\\x")]
    public void Names_that_would_unpack_outside_the_folder_are_refused(string name) =>
        Assert.Throws<InvalidOperationException>(() => Archives.Checked(new[] { ArchiveEntry.File(name, []) }));

    /// <summary>
    /// The two spellings differ by a trailing slash and have to count as one name.
    /// </summary>
    [Fact]
    public void A_name_given_twice_is_refused() =>
        Assert.Throws<InvalidOperationException>(() => Archives.Checked(new[] { ArchiveEntry.Folder("a"), ArchiveEntry.Folder("a/") }));

    [Fact]
    public void A_path_of_the_build_machine_is_found_in_either_text_encoding()
    {
        string root = Published();
        const string machine = "/home/builder/clearway";
        // UTF-16 puts a zero byte after each ASCII character, so a search for the UTF-8 bytes
        // alone would miss this path.
        File.WriteAllBytes(Path.Combine(root, "Clearway.dll"), [.. "MZ"u8, .. Encoding.Unicode.GetBytes(machine + "/obj/Clearway.pdb"), 0]);
        // Holds a mapped source path and no machine path, so it must not be reported.
        File.WriteAllBytes(Path.Combine(root, "Clearway.pdb"), [.. Encoding.UTF8.GetBytes("/_/src/Clearway/Game.cs")]);
        File.WriteAllBytes(Path.Combine(root, "libraylib.so"), [.. "\u007fELF"u8, .. Encoding.UTF8.GetBytes(machine), 0]);

        var found = MachinePaths.Find(root, new[] { machine, "/home/other" }).Select(f => Path.GetFileName(f.File)).ToList();

        Assert.Equal(new[] { "Clearway.dll", "libraylib.so" }, found);
    }
}
