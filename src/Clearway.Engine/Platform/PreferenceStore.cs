/*
 * Keeps the game's settings as integers and texts by key, in a SQLite file or, when that cannot be
 * used, in memory for the run. Open picks the store: it tries the file, moves a damaged one aside
 * and tries once more, and falls back to memory on other failures, so callers work with the
 * interface alone. The SQLite store loads its table into a dictionary at open and answers reads
 * from there; a write changes the dictionary first and then the table, on the caller's thread.
 * Nothing here takes a lock, so calls on one store must not overlap.
 */
using Microsoft.Data.Sqlite;

namespace Clearway.Engine.Platform;

/// <summary>Persistent key/value store of integers and texts. A missing integer reads 0.</summary>
public interface IPreferenceStore : IDisposable
{
    /// <summary>
    /// The type stored counts as well as the key. After SetString("a", "5"), HasKey("a") is true,
    /// yet GetInt("a", 7) gives 7, because the text is not converted.
    /// </summary>
    int GetInt(string key, int fallback = 0);
    void SetInt(string key, int value);
    string GetString(string key, string fallback = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>Every key with its value as stored (int or string), for checks and tools.</summary>
    IReadOnlyDictionary<string, object> Snapshot();
}

/// <summary>Used when no file can be written: the game keeps working for this run.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    /// <summary>
    /// Holds boxed int or string values only; the getters tell them apart by type. Ordinal
    /// comparison makes keys case-sensitive.
    /// </summary>
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public void SetInt(string key, int value) => _values[key] = value;
    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) && v is string s ? s : fallback;
    public void SetString(string key, string value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    /// <summary>
    /// A copy, so later writes do not change a snapshot already handed out.
    /// </summary>
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(_values, StringComparer.Ordinal);
    public void Dispose() { }
}

/// <summary>
/// SQLite-backed store: one row per key, every write committed at once, so a process killed at any
/// moment leaves the last committed value.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.db";

    private readonly SqliteConnection _db;
    /// <summary>
    /// Mirrors the table: filled once by OpenFile, then changed by each set and delete. Reads never
    /// go to the disk.
    /// </summary>
    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;

    /// <summary>
    /// The two commands are built once and reused for each write. Write and DeleteKey fill the
    /// parameters by position, so the order in which they are added here must match the indexes
    /// used there.
    /// </summary>
    private SqlitePreferenceStore(SqliteConnection db)
    {
        _db = db;
        _upsert = db.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs(key, ival, sval) VALUES ($k, $i, $s) ON CONFLICT(key) DO UPDATE SET ival = excluded.ival, sval = excluded.sval";
        _upsert.Parameters.Add("$k", SqliteType.Text);
        _upsert.Parameters.Add("$i", SqliteType.Integer);
        _upsert.Parameters.Add("$s", SqliteType.Text);
        _delete = db.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $k";
        _delete.Parameters.Add("$k", SqliteType.Text);
    }

    /// <summary>
    /// Hides System.IO.Path inside this class, which is why that type is written out in full.
    /// </summary>
    public string? Path { get; private init; }

    /// <summary>
    /// Opens the store in <paramref name="folder"/>. A damaged file is moved aside and replaced by a fresh
    /// store; a folder that cannot be written gives an in-memory store. Either case logs one error line.
    /// </summary>
    public static IPreferenceStore Open(string folder)
    {
        // The folder is not created here, and SQLite does not make one either: a missing folder
        // ends in the last catch, with a store in memory.
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            return OpenFile(path);
        }
        catch (Exception e) when (File.Exists(path) && IsDamage(e))
        {
            string aside = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff");
            try
            {
                SqliteConnection.ClearAllPools();
                File.Move(path, aside);
                // SQLite finds these companions by the main file's name, so they move with it:
                // "prefs.db-wal" takes the aside name plus "-wal". Left behind, they would sit
                // beside the fresh database as if they were its own.
                foreach (var extra in new[] { path + "-wal", path + "-shm", path + "-journal" })
                    if (File.Exists(extra)) File.Move(extra, aside + extra[path.Length..]);
                Log.Error($"Preference store '{path}' was damaged ({e.Message}); moved it to '{aside}' and started a fresh one.");
                return OpenFile(path);
            }
            catch (Exception e2)
            {
                Log.Error($"Preference store '{path}' is damaged and could not be replaced ({e2.Message}); using a store in memory for this run.");
                return new MemoryPreferenceStore();
            }
        }
        catch (Exception e)
        {
            Log.Error($"Preference store '{path}' cannot be opened ({e.Message}); using a store in memory for this run.");
            return new MemoryPreferenceStore();
        }
    }

    /// <summary>
    /// Only these errors let Open move the file. Others, such as a locked file or a refused folder,
    /// say nothing against its contents, so it stays where it is.
    /// </summary>
    private static bool IsDamage(Exception e) =>
        e is SqliteException se && (se.SqliteErrorCode == 26 /* NOTADB */ || se.SqliteErrorCode == 11 /* CORRUPT */)
        || e is InvalidDataException;

    private static SqlitePreferenceStore OpenFile(string path)
    {
        // Without pooling, disposing the connection really closes the file, which Open relies on
        // before renaming it.
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        try
        {
            // A file that is not a database can still open here, as SQLite may not read its header
            // until a statement needs it; the error then comes from a statement below.
            db.Open();
            using (var pragma = db.CreateCommand())
            {
                // Full synchronous commits: a committed write survives a crash or a power cut.
                pragma.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL;";
                pragma.ExecuteNonQuery();
            }
            using (var create = db.CreateCommand())
            {
                create.CommandText = "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, ival INTEGER, sval TEXT)";
                create.ExecuteNonQuery();
            }
            var store = new SqlitePreferenceStore(db) { Path = path };
            using (var check = db.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var result = check.ExecuteScalar() as string;
                // This exception type counts as damage in IsDamage, so a failed check leads to the
                // same replacement as SQLite's own corruption codes.
                if (result != "ok") throw new InvalidDataException("integrity check failed: " + result);
            }
            using (var read = db.CreateCommand())
            {
                read.CommandText = "SELECT key, ival, sval FROM prefs";
                using var r = read.ExecuteReader();
                while (r.Read())
                {
                    string key = r.GetString(0);
                    // A text wins over an integer in the same row. A row with neither is left out,
                    // so HasKey is false for it.
                    if (!r.IsDBNull(2)) store._cache[key] = r.GetString(2);
                    else if (!r.IsDBNull(1)) store._cache[key] = unchecked((int)r.GetInt64(1));
                }
            }
            return store;
        }
        catch
        {
            // Closes the file before the exception reaches Open, which may have to move it;
            // Windows can refuse to rename a file that is open.
            db.Dispose();
            throw;
        }
    }

    public int GetInt(string key, int fallback = 0) => _cache.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public string GetString(string key, string fallback = "") => _cache.TryGetValue(key, out var v) && v is string s ? s : fallback;
    public bool HasKey(string key) => _cache.ContainsKey(key);
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(_cache, StringComparer.Ordinal);

    public void SetInt(string key, int value)
    {
        // Skips a synchronous commit when nothing changes. A missing key set to 0 is still
        // written, since it is not in the cache, and so is an integer that replaces a text.
        if (_cache.TryGetValue(key, out var old) && old is int i && i == value) return;
        _cache[key] = value;
        Write(key, value, null);
    }

    public void SetString(string key, string value)
    {
        if (_cache.TryGetValue(key, out var old) && old is string s && s == value) return;
        _cache[key] = value;
        Write(key, null, value);
    }

    public void DeleteKey(string key)
    {
        // The cache knows the keys loaded or set, so an unknown key needs no statement.
        if (!_cache.Remove(key)) return;
        try
        {
            _delete.Parameters[0].Value = key;
            _delete.ExecuteNonQuery();
        }
        catch (Exception e) { Log.Error($"Preference store: could not delete '{key}': {e.Message}"); }
    }

    /// <summary>
    /// Callers pass a value for one column and null for the other. Both columns are overwritten,
    /// because an old text left beside a new integer would win at the next load. A failure is
    /// logged, not thrown, and the cache keeps the new value for this run.
    /// </summary>
    private void Write(string key, int? ival, string? sval)
    {
        try
        {
            _upsert.Parameters[0].Value = key;
            _upsert.Parameters[1].Value = ival.HasValue ? ival.Value : DBNull.Value;
            _upsert.Parameters[2].Value = (object?)sval ?? DBNull.Value;
            _upsert.ExecuteNonQuery();
        }
        catch (Exception e) { Log.Error($"Preference store: could not write '{key}': {e.Message}"); }
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _db.Dispose();
    }
}
