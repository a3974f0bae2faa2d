/*
 * Tests the check that decides from a path's facts whether it may be opened, and how the resource
 * folder, the preference store and the managed look behave around it. FileCheckTests puts its own
 * look into the static FileCheck.Kinds, so a test can declare an ordinary temporary file to be a
 * pipe, socket or device without making one. Kinds, the list of refusals and Resources.Root are
 * shared by the whole process, so the constructor sets up the first two and Dispose puts all three
 * back. ManagedFileKindsTests uses real files, folders and links instead.
 */
using Clearway.Engine;
using Clearway.Engine.Hosting;

namespace Clearway.Engine.Tests.Platform;

/// <summary>
/// The one check before any file is opened, with a stand-in for the desktop's look (what stands at each path),
/// and what the stores and the resource folder do with a refusal.
/// </summary>
public sealed class FileCheckTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("clearway-check-").FullName;
    private readonly LogCapture _log = new();
    private readonly Planted _planted = new();

    /// <summary>Tells the planted kinds at their paths and the class library's answer everywhere else.</summary>
    private sealed class Planted : IFileKinds
    {
        /// <summary>
        /// Keys must be full paths, because Look turns the path it is asked about into a full one
        /// before searching; a relative key would never match.
        /// </summary>
        public readonly Dictionary<string, FileFacts> At = new();
        public FileFacts Look(string path) => At.TryGetValue(Path.GetFullPath(path), out var f) ? f : ManagedFileKinds.Instance.Look(path);
    }

    public FileCheckTests()
    {
        FileCheck.Kinds = _planted;
        // Refusals are kept in static state, so one left by an earlier test would upset the count
        // of exactly one below.
        FileCheck.ResetRefusals();
    }

    /// <summary>
    /// The static settings are restored before anything that can throw. Pooled SQLite connections
    /// can keep their files open, so the pools are cleared before the folder is deleted, and the
    /// check for unseen errors comes last so that it cannot skip the clean-up.
    /// </summary>
    public void Dispose()
    {
        FileCheck.Kinds = ManagedFileKinds.Instance;
        FileCheck.ResetRefusals();
        Resources.Root = null;
        Resources.ClearAssets();
        _log.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, true);
        _log.ThrowIfUnseenErrors();
    }

    /// <summary>
    /// Writes a real, readable file and then plants other facts for its path. A reader that skipped
    /// the check would get the text, so a refusal can only come from the planted facts. Subfolders
    /// in the name, as in 'Levels/7', are made on the way.
    /// </summary>
    private string Plant(string name, FileFacts facts)
    {
        string path = Path.Combine(_dir, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "a file the look says is something else");
        _planted.At[Path.GetFullPath(path)] = facts;
        return path;
    }

    /// <summary>
    /// Each row holds the facts, the bound in bytes and the expected problem, where null means the
    /// file may be opened. The bound is inclusive: 10 bytes pass a bound of 10 and 11 do not, while
    /// a null bound sets no limit. A missing file is no problem, but a link whose target is missing
    /// is one.
    /// </summary>
    public static TheoryData<FileFacts, long?, string?> Verdicts => new()
    {
        { new FileFacts(FileKind.Regular, 10), null, null },
        { new FileFacts(FileKind.Regular, 10, "/elsewhere/real"), 10, null },
        { new FileFacts(FileKind.Regular, 11), 10, "'f' is 11 bytes long, more than the 10 such a file may hold" },
        { FileFacts.Missing, null, null },
        { FileFacts.Missing with { LinkTarget = "/gone" }, null, "'f' is a link to '/gone', which does not exist" },
        { new FileFacts(FileKind.Fifo, 0), null, "'f' is a named pipe (FIFO), not a file" },
        { new FileFacts(FileKind.CharacterDevice, 0, "/dev/null"), null, "'f' is a link to '/dev/null', which is a device, not a file" },
        { new FileFacts(FileKind.Socket, 0), null, "'f' is a socket, not a file" },
        { new FileFacts(FileKind.Folder, 0), null, "'f' is a folder, not a file" },
    };

    /// <summary>
    /// The facts are handed in, so nothing has to exist at /data/f; the path only supplies the name
    /// 'f' that the messages quote.
    /// </summary>
    [Theory]
    [MemberData(nameof(Verdicts))]
    public void Only_a_regular_file_within_its_bound_may_be_opened(FileFacts facts, long? bound, string? problem) =>
        Assert.Equal(problem, FileCheck.Problem("/data/f", facts, bound));

    [Fact]
    public void A_level_file_that_is_a_pipe_reads_as_a_missing_one_and_is_said_once_for_the_screen()
    {
        Resources.Root = _dir;
        Plant("Levels/7", new FileFacts(FileKind.Fifo, 0));

        Assert.Null(Resources.LoadText("Levels/7"));

        Assert.Contains("'7' is a named pipe (FIFO), not a file; it is read as a missing one", Assert.Single(_log.Errors));
        Assert.Single(FileCheck.Refusals);
    }

    /// <summary>
    /// The last row plants the write-ahead log, not the database. SQLite opens that side file by
    /// itself, so checking prefs.db alone would let the pipe through.
    /// </summary>
    public static TheoryData<string, FileFacts, string> StoreFiles => new()
    {
        { "prefs.db", new FileFacts(FileKind.Fifo, 0), "'prefs.db' is a named pipe (FIFO), not a file" },
        { "prefs.db", new FileFacts(FileKind.CharacterDevice, 0, "/dev/null"), "'prefs.db' is a link to '/dev/null', which is a device, not a file" },
        { "prefs.db-wal", new FileFacts(FileKind.Fifo, 0), "'prefs.db-wal' is a named pipe (FIFO), not a file" },
    };

    [Theory]
    [MemberData(nameof(StoreFiles))]
    public void The_preference_store_opens_none_of_its_files_that_is_not_a_file_and_says_what_it_is(string name, FileFacts facts, string reason)
    {
        Plant(name, facts);
        using (var store = SqlitePreferenceStore.Open(_dir))
        {
            store.SetInt("Region1Level1", 3);

            // The refused store still answers from memory: the 3 can be read back although Flush
            // reports that nothing reached the disk. ReadStored has no such memory and throws
            // instead of returning an empty set.
            Assert.Equal(reason, store.Problem);
            Assert.Equal(3, store.GetInt("Region1Level1"));
            Assert.False(store.Flush(TimeSpan.FromSeconds(5)));
            Assert.ThrowsAny<IOException>(() => SqlitePreferenceStore.ReadStored(_dir));
        }
        // This test does not look at the log itself, so it declares the errors expected before
        // Dispose checks for unseen ones.
        _log.ExpectErrors();
    }

    [Fact]
    public void A_table_of_another_program_under_the_store_s_name_is_named_and_left_as_it_is()
    {
        string path = Path.Combine(_dir, SqlitePreferenceStore.FileName);
        // Without pooling the connection really closes at the end of the block, so the store below
        // meets a file nobody holds.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            db.Open();
            using var c = db.CreateCommand();
            // The table has the store's table name but other columns, name and value where the
            // store uses key, ival and sval.
            c.CommandText = "CREATE TABLE prefs(name TEXT, value BLOB); INSERT INTO prefs VALUES ('theirs', x'01')";
            c.ExecuteNonQuery();
        }
        using (var store = SqlitePreferenceStore.Open(_dir))
        {
            store.SetInt("sound", 1);
            Assert.Contains("holds a table 'prefs' of another program", store.Problem);
            Assert.False(store.Flush(TimeSpan.FromSeconds(5)));
        }
        using var check = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        check.Open();
        using var count = check.CreateCommand();
        count.CommandText = "SELECT count(*) FROM prefs";
        // SQLite returns a count as a long, hence 1L. One row means the planted one is still there
        // and 'sound' was not added to it.
        Assert.Equal(1L, count.ExecuteScalar());
        _log.ExpectErrors();
    }

    [Fact]
    public void A_data_folder_whose_path_sqlite_cannot_take_is_named_as_too_long()
    {
        // The longest folder SQLite takes: its journal's full name fills SQLite's limit exactly (names of 100 bytes at most).
        string near = _dir;
        // What is left for the next folder name is the limit less the path so far, the 17
        // characters of '/prefs.db-journal' and one separator. With 250 left, the names take 100,
        // 100 and 48 characters and left runs 250, 149, 48, -1; at -1 the folder and the journal's
        // name fill the limit exactly. Characters are counted as bytes, which holds for an ASCII
        // path.
        for (int left; (left = SqlitePreferenceStore.MaxPathBytes - near.Length - "/prefs.db-journal".Length - 1) > 0;)
            near = Path.Combine(near, new string('a', Math.Min(left, 100)));
        Assert.Null(SqlitePreferenceStore.FolderProblem(near));
        Assert.Contains("too long", SqlitePreferenceStore.FolderProblem(near + "b"));
        using (var store = SqlitePreferenceStore.Open(near + "b"))
        {
            store.SetInt("sound", 1);
            Assert.Contains("path is too long", store.Problem);
        }
        _log.ExpectErrors();
    }
}

/// <summary>What the class library alone tells, the fallback where the desktop has no better look.</summary>
public sealed class ManagedFileKindsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("clearway-managed-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Files_folders_and_links_to_each_are_told_apart()
    {
        string P(string n) => Path.Combine(_dir, n);
        File.WriteAllText(P("file"), "123");
        Directory.CreateDirectory(P("folder"));
        File.CreateSymbolicLink(P("to-file"), P("file"));
        Directory.CreateSymbolicLink(P("to-folder"), P("folder"));
        File.CreateSymbolicLink(P("dangling"), P("nowhere"));
        var look = ManagedFileKinds.Instance;

        // For a link the facts describe what it leads to and add the target's path, so 'to-file'
        // has the 3 bytes of 'file'. A dangling link differs from a path with nothing there only
        // by its LinkTarget.
        Assert.Equal(new FileFacts(FileKind.Regular, 3), look.Look(P("file")));
        Assert.Equal(new FileFacts(FileKind.Folder, 0), look.Look(P("folder")));
        Assert.Equal(new FileFacts(FileKind.Regular, 3, P("file")), look.Look(P("to-file")));
        Assert.Equal(new FileFacts(FileKind.Folder, 0, P("folder")), look.Look(P("to-folder")));
        Assert.Equal(FileFacts.Missing with { LinkTarget = P("nowhere") }, look.Look(P("dangling")));
        Assert.Equal(FileFacts.Missing, look.Look(P("nothing")));
    }
}
