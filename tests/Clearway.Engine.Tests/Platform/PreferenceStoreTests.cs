using Clearway.Engine;

namespace Clearway.Engine.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("clearway-prefs-").FullName;
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, true);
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
        using var b = SqlitePreferenceStore.Open(_dir);
        Assert.IsType<SqlitePreferenceStore>(b);
        Assert.Equal(3, b.GetInt("Region1Level1"));
        Assert.Equal("{\"x\":1}", b.GetString("Save"));
        Assert.False(b.HasKey("gone"));
        Assert.Equal(0, b.GetInt("gone"));
        Assert.Empty(_log.Errors);
    }

    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFE, 0xFD, 0x00, 0x41 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(new byte[] { (byte)'S', (byte)'Q', (byte)'L', (byte)'i', (byte)'t', (byte)'e', (byte)' ', (byte)'f', (byte)'o', (byte)'r', (byte)'m', (byte)'a', (byte)'t', (byte)' ', (byte)'3', 0, 0xFF, 0xFF, 0xFF })]
    public void A_damaged_file_is_moved_aside_and_a_fresh_store_works(byte[] content)
    {
        string path = Path.Combine(_dir, SqlitePreferenceStore.FileName);
        File.WriteAllBytes(path, content.Concat(Enumerable.Repeat((byte)0x5A, 4096)).ToArray());
        using (var s = SqlitePreferenceStore.Open(_dir))
        {
            s.SetInt("sound", 1);
            Assert.Equal(1, s.GetInt("sound"));
        }
        Assert.True(_log.Errors.Count() == 1, string.Join("\n", _log.Lines.Select(l => l.Message)));
        Assert.Single(Directory.GetFiles(_dir, SqlitePreferenceStore.FileName + ".damaged-*"));
        using var again = SqlitePreferenceStore.Open(_dir);
        Assert.Equal(1, again.GetInt("sound"));
    }

    [Fact]
    public void A_truncated_database_is_treated_as_damaged()
    {
        using (var s = SqlitePreferenceStore.Open(_dir))
            for (int i = 0; i < 500; i++) s.SetString("k" + i, new string('x', 200));
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        string path = Path.Combine(_dir, SqlitePreferenceStore.FileName);
        foreach (var extra in Directory.GetFiles(_dir, "*-wal")) File.Delete(extra);
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes.Take(bytes.Length / 3).ToArray());
        using var fresh = SqlitePreferenceStore.Open(_dir);
        fresh.SetInt("after", 7);
        Assert.Equal(7, fresh.GetInt("after"));
    }

    [Fact]
    public void An_unwritable_folder_gives_a_store_in_memory_and_one_error()
    {
        string file = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(file, "x");
        using var s = SqlitePreferenceStore.Open(file);
        Assert.IsType<MemoryPreferenceStore>(s);
        s.SetInt("a", 1);
        Assert.Equal(1, s.GetInt("a"));
        Assert.Single(_log.Errors);
    }
}
