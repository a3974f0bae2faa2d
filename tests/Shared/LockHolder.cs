using Clearway.Engine;
using Microsoft.Data.Sqlite;

/// <summary>
/// Another program's connection to the preference file, holding its write lock until disposed; with
/// <c>readsToo</c> it takes the file whole, so that nobody else can even read it.
/// </summary>
public sealed class LockHolder : IDisposable
{
    private readonly SqliteConnection _db;

    public LockHolder(string dir, bool readsToo)
    {
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, SqlitePreferenceStore.FileName), Pooling = false }.ToString());
        _db.Open();
        Exec(readsToo ? "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; INSERT INTO prefs(key, ival) VALUES ('holder', 1);" : "BEGIN EXCLUSIVE;");
    }

    private void Exec(string sql)
    {
        using var c = _db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    public void Dispose()
    {
        Exec("ROLLBACK;");
        _db.Dispose();
    }
}
