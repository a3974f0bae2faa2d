/*
 * Tests the settings store on real SQLite files in a temporary folder: normal use, damaged files,
 * locks held by others, folders that refuse writes and a writer thread that cannot start. The
 * store answers reads and writes from memory and brings them to disk later, so most tests compare
 * two views: the store's own getters, and ReadStored, which reads the file afresh. Flush joins the
 * two, returning whether everything reached the disk within the time given, while Problem and
 * UnsavedKeys tell what is still held back. Several tests first fill the file through a store and
 * dispose it, since disposing writes what is pending.
 */
using System.Diagnostics;
using Clearway.Engine;
using Microsoft.Data.Sqlite;

namespace Clearway.Engine.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("clearway-prefs-").FullName;
    private readonly LogCapture _log = new();

    /// <summary>
    /// The pools are cleared before the folder is deleted, because pooled connections can keep the
    /// database open. The check that may throw comes last, so the folder is removed even when a
    /// test left errors unseen.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, true);
        _log.ThrowIfUnseenErrors();
    }

    [Fact]
    public void A_writer_that_cannot_start_is_said_and_tried_again_and_the_end_writes_without_it()
    {
        int refused = 0;
        // The hook is static and serves every store, so the finally block must put the real thread
        // start back or later tests would have no writer.
        SqlitePreferenceStore.StartThread = _ => { refused++; throw new OutOfMemoryException("no room for a stack"); };
        try
        {
            using (var store = SqlitePreferenceStore.Open(_dir))
            {
                store.SetInt("Region1Level1", 3);
                Assert.Contains("no room to start the settings writer", store.Problem);
                store.SetInt("Region1Level2", 2);
                Assert.Equal(2, refused); // tried again at the next write
                // The hook still refuses at this point, so a successful Flush shows that the
                // values can be written without the writer thread.
                Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
                Assert.Null(store.Problem);
            }
            Assert.Single(_log.Errors, e => e.Contains("no room to start the settings writer"));
        }
        finally { SqlitePreferenceStore.StartThread = t => t.Start(); }
        var stored = SqlitePreferenceStore.ReadStored(_dir);
        Assert.Equal((3, 2), ((int)stored["Region1Level1"], (int)stored["Region1Level2"]));
    }

    [Fact]
    public void Values_written_by_one_store_are_read_by_the_next()
    {
        using (var a = SqlitePreferenceStore.Open(_dir))
        {
            a.SetInt("Region1Level1", 3);
            a.SetString("Save", "{\"x\":1}");
            a.SetInt("gone", 1);
            a.DeleteKey("gone");
            Assert.Equal(0, a.GetInt("missing"));
        }
        // Nothing was flushed by hand; disposing the first store is what puts its values in the
        // file before this one opens it.
        using var b = SqlitePreferenceStore.Open(_dir);
        Assert.IsType<SqlitePreferenceStore>(b);
        Assert.Equal(3, b.GetInt("Region1Level1"));
        Assert.Equal("{\"x\":1}", b.GetString("Save"));
        Assert.False(b.HasKey("gone"));
        Assert.Equal(0, b.GetInt("gone"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public async Task A_store_still_opening_answers_nothing_before_the_file_is_read_and_what_it_is_given_reaches_the_disk()
    {
        using (var first = SqlitePreferenceStore.Open(_dir)) first.SetInt("Region1Level1", 2);
        using var held = new ManualResetEventSlim();
        // The opening function blocks until the event is set, so the time before the file is read
        // lasts as long as the test needs.
        var store = new DeferredPreferenceStore(() =>
        {
            held.Wait();
            return SqlitePreferenceStore.Open(_dir);
        });
        var read = Task.Run(() => store.GetInt("Region1Level1"));
        var written = Task.Run(() => store.SetInt("Region1Level2", 3));
        // If the read had answered early, WhenAny would return it instead of the 100 ms delay.
        // Both the read and the write have to wait for the real store, as an early 0 would pass
        // for the stored value.
        Assert.NotSame(read, await Task.WhenAny(read, Task.Delay(100)));
        Assert.False(written.IsCompleted);

        held.Set();
        Assert.Equal(2, await read);
        await written;
        Assert.True(store.Flush(TimeSpan.FromSeconds(5)));
        store.Dispose();
        var stored = SqlitePreferenceStore.ReadStored(_dir);
        Assert.Equal(2, stored["Region1Level1"]);
        Assert.Equal(3, stored["Region1Level2"]);
    }

    [Theory]
    [InlineData(4_294_967_299L)]   // wraps to 3 as an int
    [InlineData(-4_294_967_296L)]  // wraps to 0
    [InlineData(long.MaxValue)]
    public void An_integer_outside_the_range_of_an_int_on_disk_reads_as_missing_and_loses_to_the_next_write(long planted)
    {
        // A store is opened first so that the file and its table exist. The insert below then
        // changes the row of Region1Level1 and adds one for Region1Level2, both with the number
        // planted.
        using (var a = SqlitePreferenceStore.Open(_dir)) a.SetInt("Region1Level1", 1);
        SqliteConnection.ClearAllPools();
        using (var db = new SqliteConnection($"Data Source={Path.Combine(_dir, SqlitePreferenceStore.FileName)};Pooling=False"))
        {
            db.Open();
            using var plant = db.CreateCommand();
            plant.CommandText = "INSERT INTO prefs(key, ival, sval) VALUES ('Region1Level1', $v, NULL), ('Region1Level2', $v, NULL) ON CONFLICT(key) DO UPDATE SET ival = excluded.ival";
            plant.Parameters.AddWithValue("$v", planted);
            plant.ExecuteNonQuery();
        }
        // The Higher rule makes the case hard: taken as a number, 4294967299 would beat the 2
        // written below, and so would the 3 it wraps to. The 2 wins only if the planted value
        // counts as no value at all.
        using (var b = SqlitePreferenceStore.Open(_dir, key => key.StartsWith("Region", StringComparison.Ordinal) ? MergeRule.Higher : MergeRule.Replace))
        {
            Assert.False(b.HasKey("Region1Level1"));
            Assert.Equal(0, b.GetInt("Region1Level2"));
            b.SetInt("Region1Level1", 2);
            Assert.True(b.Flush(TimeSpan.FromSeconds(10)));
            Assert.Equal(2, b.GetInt("Region1Level1"));
        }
        var stored = SqlitePreferenceStore.ReadStored(_dir);
        Assert.Equal(2, (int)stored["Region1Level1"]);
        // Region1Level2 was not written again, and a fresh read of the file leaves it out too
        // instead of giving a wrapped number.
        Assert.False(stored.ContainsKey("Region1Level2"));
    }

    /// <summary>
    /// The first two rows do not begin like a database. The third starts with the header text of
    /// SQLite 3 files, so its damage shows only in what follows that text.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFE, 0xFD, 0x00, 0x41 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(new byte[] { (byte)'S', (byte)'Q', (byte)'L', (byte)'i', (byte)'t', (byte)'e', (byte)' ', (byte)'f', (byte)'o', (byte)'r', (byte)'m', (byte)'a', (byte)'t', (byte)' ', (byte)'3', 0, 0xFF, 0xFF, 0xFF })]
    public void A_damaged_file_is_moved_aside_and_a_fresh_store_works(byte[] content)
    {
        string path = Path.Combine(_dir, SqlitePreferenceStore.FileName);
        File.WriteAllBytes(path, content.Concat(Enumerable.Repeat((byte)0x5A, 4096)).ToArray());
        string warning;
        using (var s = SqlitePreferenceStore.Open(_dir))
        {
            s.SetInt("sound", 1);
            Assert.Equal(1, s.GetInt("sound"));
            warning = Assert.Single(s.Warnings);
        }
        Assert.True(_log.Errors.Count() == 1, string.Join("\n", _log.Lines.Select(l => l.Message)));
        string kept = Assert.Single(Directory.GetFiles(_dir, SqlitePreferenceStore.FileName + ".damaged-*"));
        // The filler is compared as well, so the copy kept must be the whole damaged file, byte
        // for byte.
        Assert.Equal(content.Concat(Enumerable.Repeat((byte)0x5A, 4096)), File.ReadAllBytes(kept));
        Assert.Equal($"The settings and stars were damaged; a copy was kept as {Path.GetFileName(kept)}.", warning);
        // Opening once more shows that the fresh store was written to disk under the usual name
        // and was not just kept in memory.
        using var again = SqlitePreferenceStore.Open(_dir);
        Assert.Equal(1, again.GetInt("sound"));
    }

    [Fact]
    public void A_truncated_database_is_treated_as_damaged()
    {
        // 500 values of 200 characters make about 100,000 characters, enough to spread the table
        // over many pages, so that cutting the file to a third loses some of them.
        using (var s = SqlitePreferenceStore.Open(_dir))
            for (int i = 0; i < 500; i++) s.SetString("k" + i, new string('x', 200));
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        string path = Path.Combine(_dir, SqlitePreferenceStore.FileName);
        // A write-ahead log left behind could supply the missing pages again, so it is removed
        // before the file is cut.
        foreach (var extra in Directory.GetFiles(_dir, "*-wal")) File.Delete(extra);
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes.Take(bytes.Length / 3).ToArray());
        using var fresh = SqlitePreferenceStore.Open(_dir);
        fresh.SetInt("after", 7);
        Assert.Equal(7, fresh.GetInt("after"));
        Assert.Contains("was damaged", Assert.Single(_log.Errors));
    }

    [Fact]
    public void A_data_folder_path_that_is_a_file_gives_a_working_store_in_memory_that_says_why()
    {
        string file = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(file, "x");
        using var s = SqlitePreferenceStore.Open(file);
        s.SetInt("a", 1);
        Assert.Equal(1, s.GetInt("a"));
        Assert.Equal("the data folder cannot be made", s.Problem);
        Assert.Equal(new[] { "a" }, s.UnsavedKeys);
        Assert.False(s.Flush(TimeSpan.FromSeconds(5)));
        Assert.Single(_log.Errors);
        // Disposed by hand so that the closing message is in the log before the next line reads
        // it. The using disposes the store a second time at the end of the test, so Dispose has to
        // bear being called twice.
        s.Dispose();
        Assert.Contains("could not be written before the end (a)", _log.Errors.Last());
    }

    /// <summary>
    /// Returns only after the store is disposed, so the values are on disk before the caller takes
    /// a lock or opens another store.
    /// </summary>
    private void Seed(params (string Key, int Value)[] values)
    {
        using var s = SqlitePreferenceStore.Open(_dir);
        foreach (var (k, v) in values) s.SetInt(k, v);
    }

    /// <summary>
    /// Reads the file and not a store's memory; null means the file has no such key, which differs
    /// from a stored 0.
    /// </summary>
    private int? Stored(string key) =>
        SqlitePreferenceStore.ReadStored(_dir).TryGetValue(key, out var v) ? (int)v : null;

    [Fact]
    public void A_write_while_another_program_holds_the_lock_returns_at_once_and_lands_after_the_lock_is_released()
    {
        Seed(("sound", 1));
        using var store = SqlitePreferenceStore.Open(_dir);
        // The holder blocks writers only, so the file can still be read: the store opens with its
        // values, and Stored can show the old 1 while the lock is held.
        var holder = new LockHolder(_dir, readsToo: false);

        var sw = Stopwatch.StartNew();
        store.SetInt("sound", 0);
        store.SetInt("Region1Level1", 3);
        // SetInt only has to change memory, so it must come back at once even though the lock is
        // held all the while.
        Assert.True(sw.ElapsedMilliseconds < 500, $"a write waited {sw.ElapsedMilliseconds} ms for the lock");
        Assert.Equal(0, store.GetInt("sound"));
        Assert.False(store.Flush(TimeSpan.FromSeconds(2)));
        Assert.Equal("prefs.db is in use by another program", store.Problem);
        // The keys are sorted because the test relies on no order from UnsavedKeys.
        Assert.Equal(new[] { "Region1Level1", "sound" }, store.UnsavedKeys.Order());
        Assert.Equal(1, Stored("sound"));

        holder.Dispose();
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)), store.Problem);
        Assert.Null(store.Problem);
        Assert.Empty(store.UnsavedKeys);
        Assert.Equal((0, 3), (Stored("sound"), Stored("Region1Level1")));
        Assert.Contains("database is locked", Assert.Single(_log.Errors)); // said once, not once per try
    }

    [Fact]
    public void A_start_while_another_program_holds_the_file_whole_does_not_wait_for_it_and_reads_it_once_released()
    {
        // Here the lock keeps readers out too, so the store is written to before it has seen the
        // file. That turns the outcome round: in the test above the new sound of 0 replaces the
        // stored 1, here the stored 1 replaces the 0.
        Seed(("Region1Level1", 3), ("sound", 1));
        var holder = new LockHolder(_dir, readsToo: true);

        var sw = Stopwatch.StartNew();
        using var store = SqlitePreferenceStore.Open(_dir);
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(5), $"opening waited {sw.Elapsed.TotalSeconds:F1} s for the lock");
        // This 0 means not read yet, not missing: the file holds 3, and the store must take it
        // over once the lock is gone.
        Assert.Equal(0, store.GetInt("Region1Level1"));
        Assert.Equal("prefs.db is in use by another program", store.Problem);
        // What a start writes into a store it sees empty: defaults over the player's values, and new ones.
        store.SetInt("sound", 0);
        store.SetInt("Region1Level2", 2);

        holder.Dispose();
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)), store.Problem);
        // The file's values arrive and win; what the file did not hold goes to disk.
        Assert.Equal((3, 1, 2), (store.GetInt("Region1Level1"), store.GetInt("sound"), store.GetInt("Region1Level2")));
        Assert.Equal((3, 1, 2), (Stored("Region1Level1"), Stored("sound"), Stored("Region1Level2")));
        Assert.Contains("database is locked", Assert.Single(_log.Errors));
    }

    [Theory]
    [InlineData(HostileFolder.Kind.ReadOnly)]
    [InlineData(HostileFolder.Kind.Full)]
    public void A_folder_that_refuses_writes_shows_what_it_holds_keeps_new_values_and_writes_them_once_it_can(HostileFolder.Kind kind)
    {
        using var folder = HostileFolder.Make(kind);
        // The values have to be written and the store disposed before Break, since afterwards the
        // folder takes no more writes.
        using (var first = SqlitePreferenceStore.Open(folder.Path))
        {
            first.SetInt("Region1Level1", 3);
            first.SetString("name", "kept");
        }
        folder.Break();

        using var store = SqlitePreferenceStore.Open(folder.Path);
        Assert.Equal(3, store.GetInt("Region1Level1"));
        Assert.Equal("kept", store.GetString("name"));
        Assert.Equal(folder.Reason, store.Problem);

        store.SetInt("Region1Level2", 2);
        store.SetInt("Region1Level2", 2); // the same value again is no second write, and no lost one
        Assert.Equal(2, store.GetInt("Region1Level2"));
        Assert.False(store.Flush(TimeSpan.FromSeconds(3)));
        // Only the new key is listed: the values read from the file count as saved, and setting
        // Region1Level2 twice does not list it twice.
        Assert.Equal(new[] { "Region1Level2" }, store.UnsavedKeys);
        Assert.False(SqlitePreferenceStore.ReadStored(folder.Path).ContainsKey("Region1Level2"));

        folder.Mend();
        // The same store recovers without being reopened; Flush tries again the write it could not
        // make before.
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)), store.Problem);
        Assert.Null(store.Problem);
        var stored = SqlitePreferenceStore.ReadStored(folder.Path);
        Assert.Equal((3, 2), ((int)stored["Region1Level1"], (int)stored["Region1Level2"]));
        _log.ExpectErrors();
    }
}
