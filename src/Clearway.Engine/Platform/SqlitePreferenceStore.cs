using Clearway.Engine.Core;
using Clearway.Files;

namespace Clearway.Engine.Platform;

/// <summary>
/// SQLite-backed store, one row per key. Reads come from a cache filled at open; writes change the cache at
/// once and reach the disk through a background writer, so a frame never waits for the disk or for another
/// program's lock. The writer commits in order and retries until each value lands; the cache knows which keys
/// are not on disk yet, and <see cref="Dispose"/> waits a bounded time for them.
/// </summary>
/// <remarks>
/// A folder that cannot be written (read-only, full) or a file another program holds still shows what it
/// stores: the file is read read-only, <see cref="Problem"/> says why nothing can be saved, and new values stay
/// in memory until a write succeeds. A file that cannot even be read at the start (another program holds it
/// whole) is read as soon as it can be; its values then win over what the run wrote blind. A damaged file is
/// moved aside, with the time in its name, and a fresh store takes its place. Each commit is synchronous on disk
/// (full sync), so a process killed at any moment leaves the last committed value. Each value meets the one on
/// disk by its key's <see cref="MergeRule"/> in the transaction that writes it, so another copy's progress in
/// between is never written over with an older value; the cache then holds the merged value. A file that is
/// not a regular file (a pipe, a link to a device), a table of another program under the store's name, or a
/// path too long for SQLite is never opened or written, and <see cref="Problem"/> says which.
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.db";

    /// <summary>The longest wait at exit for values still on their way to disk.</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(3);

    /// <summary>
    /// How long one statement waits for another program's lock (in seconds; the driver counts whole seconds).
    /// The main thread only meets it while opening; the writer meets it on every try.
    /// </summary>
    private const int BusySeconds = 1;
    private static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(2);

    private readonly record struct Write(string Key, int? Int, string? Text)
    {
        public bool IsDelete => Int == null && Text == null;
    }

    /// <summary>SQLite's longest file name (its default, in bytes); the store's journal adds "-journal" to the file's.</summary>
    public const int MaxPathBytes = 512;
    private const string LongestCompanion = "-journal";
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    private readonly object _gate = new();
    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    // Writes not yet on disk, oldest first, and how many of them each key has.
    private readonly List<Write> _queue = new();
    private readonly Dictionary<string, int> _unsaved = new(StringComparer.Ordinal);
    private readonly string _folder;
    private readonly Func<string, MergeRule> _rules;
    // For counted keys (MergeRule.Add): the value in this copy's terms that matches what is on disk now.
    private readonly Dictionary<string, int> _countBase = new(StringComparer.Ordinal);
    private bool _loaded;
    private string? _writerFailure;
    private bool _closing;
    private Thread? _writer;
    // Set under the gate: whether the last try failed and whether that failure can pass by itself (a lock).
    private bool _lastTryFailed, _lastFailureTransient;
    private long _tries;
    // Writes queued so far, and how many there were when a flush last gave up: the exit need not wait twice.
    private long _enqueued, _flushGaveUpAt = -1;
    private string? _problem;
    private string? _loggedProblem;
    // Replaced whole on each new line, so the frame that reads it allocates nothing.
    private volatile string[] _warnings = Array.Empty<string>();
    // Owned by the writer thread once it runs; before that only the opening thread touches it.
    private SqliteFile? _db;

    private SqlitePreferenceStore(string folder, string path, Func<string, MergeRule>? rules)
    {
        _folder = folder;
        Path = path;
        _rules = rules ?? (_ => MergeRule.Replace);
    }

    public string Path { get; }

    /// <summary>Stands between the store and its files, so tests can play a folder that refuses writes.</summary>
    public interface IFiles
    {
        /// <summary>A connection that can write, with the store's table; throws as SQLite does when it cannot.</summary>
        SqliteFile OpenReadWrite(string path);
        /// <summary>A connection that only reads an existing file, whatever the folder allows.</summary>
        SqliteFile OpenReadOnly(string path);
    }

    /// <summary>Starts the writer's thread; tests put a system out of threads in its place.</summary>
    internal static Action<Thread> StartThread = t => t.Start();

    /// <summary>The store's way to its files: SQLite's, unless a test has put a stand-in in its place.</summary>
    public static IFiles Files { get; set; } = new SqliteFiles();

    /// <summary>
    /// Opens the store in <paramref name="folder"/> and reads it. Never throws and never waits long: whatever
    /// goes wrong gives one error line and a store that works, in memory where it must.
    /// </summary>
    /// <param name="folder">The data folder.</param>
    /// <param name="rules">The rule each key's value meets the disk's by; without it every value is written as it is.</param>
    public static SqlitePreferenceStore Open(string folder, Func<string, MergeRule>? rules = null)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        var store = new SqlitePreferenceStore(folder, path, rules);
        store.Load();
        return store;
    }

    /// <summary>
    /// Null when SQLite can keep the store's file in <paramref name="folder"/>; otherwise why not, in words for
    /// the player: its path (links resolved, as SQLite resolves them) is longer than SQLite takes.
    /// </summary>
    public static string? FolderProblem(string folder)
    {
        string real;
        try { real = FileNames.RealPath(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { real = System.IO.Path.GetFullPath(folder); }
        int bytes = System.Text.Encoding.UTF8.GetByteCount(System.IO.Path.Combine(real, FileName) + LongestCompanion);
        if (bytes <= MaxPathBytes) return null;
        int folderBytes = System.Text.Encoding.UTF8.GetByteCount(real);
        return $"the data folder's path is too long for the settings file ({folderBytes} bytes; at most {folderBytes - (bytes - MaxPathBytes)})";
    }

    /// <summary>A file of the store that is refused before SQLite sees it; its message is the player's reason.</summary>
    private sealed class RefusedException(string reason) : IOException(reason);

    /// <summary>
    /// The store's file and its companions (log, index, journal) must each be a regular file or nothing: SQLite
    /// would wait for ever on a pipe, write into a device, or create a file where a dangling link points.
    /// </summary>
    private static void CheckFiles(string path)
    {
        if (FolderProblem(System.IO.Path.GetDirectoryName(path)!) is string tooLong) throw new RefusedException(tooLong);
        foreach (var file in Companions.Select(c => path + c).Prepend(path))
            if (FileCheck.Problem(file) is string problem) throw new RefusedException(problem);
    }

    /// <summary>
    /// The values stored in <paramref name="folder"/>'s file, read as the next start would read them but without
    /// changing anything. Throws when the file cannot be read.
    /// </summary>
    public static IReadOnlyDictionary<string, object> ReadStored(string folder)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        CheckFiles(path);
        if (FileCheck.Look(path).Kind == FileKind.Missing) return new Dictionary<string, object>(StringComparer.Ordinal);
        using var db = Files.OpenReadOnly(path);
        return ReadRows(db);
    }

    private void Load()
    {
        try
        {
            Directory.CreateDirectory(_folder);
            _db = OpenOrReplace(out var rows);
            Fill(rows);
            return;
        }
        catch (Exception e)
        {
            _db?.Dispose();
            _db = null;
            _problem = Reason(e);
            _lastFailureTransient = IsBusy(e);
            if (!IsBusy(e) && TryReadOnly(out var rows))
            {
                Fill(rows);
                Log.Error($"Preference store '{Path}' cannot be written ({e.Message}); it is read as it is, and new values stay in memory until they can be written.");
                _loggedProblem = _problem;
                return;
            }
            Log.Error($"Preference store '{Path}' cannot be read ({e.Message}); it starts empty and is read again as soon as it can be.");
            _loggedProblem = _problem;
        }
        // Not read yet: the writer keeps trying, and fills in what the file holds once it can.
        lock (_gate) StartWriter();
    }

    private void Fill(IReadOnlyDictionary<string, object> rows)
    {
        foreach (var (k, v) in rows)
        {
            _cache[k] = v;
            if (v is int i) _countBase[k] = i;
        }
        _loaded = true;
    }

    private bool TryReadOnly(out IReadOnlyDictionary<string, object> rows)
    {
        rows = new Dictionary<string, object>();
        try
        {
            CheckFiles(Path);
            if (FileCheck.Look(Path).Kind == FileKind.Missing) return true;
            using var db = Files.OpenReadOnly(Path);
            rows = ReadRows(db);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Preference store '{Path}' cannot even be read ({e.Message}).");
            return false;
        }
    }

    /// <summary>Opens the file for writing and reads it; a damaged file is moved aside first and a fresh one made.</summary>
    private SqliteFile OpenOrReplace(out Dictionary<string, object> rows)
    {
        try
        {
            return OpenAndRead(out rows);
        }
        catch (Exception e) when (File.Exists(Path) && IsDamage(e))
        {
            string aside = Path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff");
            File.Move(Path, aside);
            foreach (var extra in new[] { Path + "-wal", Path + "-shm", Path + "-journal" })
                if (File.Exists(extra)) File.Move(extra, aside + extra[Path.Length..]);
            Log.Error($"Preference store '{Path}' was damaged ({e.Message}); moved it to '{aside}' and started a fresh one.");
            lock (_gate) _warnings = [.. _warnings, $"The settings and stars were damaged; a copy was kept as {System.IO.Path.GetFileName(aside)}."];
            return OpenAndRead(out rows);
        }
    }

    private SqliteFile OpenAndRead(out Dictionary<string, object> rows)
    {
        CheckFiles(Path);
        var db = Files.OpenReadWrite(Path);
        try
        {
            rows = ReadRows(db);
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private static bool IsDamage(Exception e) =>
        e is SqliteError { Code: 26 /* NOTADB */ or 11 /* CORRUPT */ }
        || e is InvalidDataException;

    private static bool IsBusy(Exception e) => e is SqliteError { Code: 5 /* BUSY */ or 6 /* LOCKED */ };

    /// <summary>What keeps values from the disk, in words for the player.</summary>
    private string Reason(Exception e)
    {
        if (e is RefusedException) return e.Message;
        if (IsBusy(e)) return FileName + " is in use by another program";
        if (Directory.Exists(Path)) return FileName + " is a folder, not a file";
        if (e is SqliteError { Code: 13 /* FULL */ }) return "the disk is full";
        try
        {
            if (new DriveInfo(Directory.Exists(_folder) ? _folder : System.IO.Path.GetDirectoryName(_folder) ?? _folder).AvailableFreeSpace < 256 * 1024)
                return "the disk is full";
        }
        catch (Exception) { /* no figure for this folder: judge by the error alone */ }
        if (e is SqliteError { Code: 8 /* READONLY */ or 14 /* CANTOPEN */ } or UnauthorizedAccessException
            || e is IOException && !Directory.Exists(_folder))
            return Directory.Exists(_folder) ? "the data folder is read-only" : "the data folder cannot be made";
        return "the data folder cannot be written";
    }

    /// <summary>
    /// The integer in column <paramref name="column"/>, or null when there is none or it is outside the range of an
    /// int: a value no copy of the game writes is damage, read as missing, so it neither wraps into a different
    /// number nor beats a real value under a keep-the-best rule (the next write of the key replaces it).
    /// </summary>
    private static int? StoredInt(SqliteStatement r, int column)
    {
        if (r.IsNull(column)) return null;
        long v = r.Int64(column);
        return v is >= int.MinValue and <= int.MaxValue ? (int)v : null;
    }

    internal static Dictionary<string, object> ReadRows(SqliteFile db)
    {
        var rows = new Dictionary<string, object>(StringComparer.Ordinal);
        var result = db.Scalar("PRAGMA quick_check");
        if (result != "ok") throw new InvalidDataException("integrity check failed: " + result);
        {
            // A table of another program under the same name is not the store's, and is not written into.
            using var r = db.Query("SELECT name, pk FROM pragma_table_info('prefs')");
            var found = new Dictionary<string, long>(StringComparer.Ordinal);
            while (r.Step()) found[r.Text(0)] = r.Int64(1);
            if (found.Count > 0 && (found.Count != 3 || found.GetValueOrDefault("key", -1) != 1 || !found.ContainsKey("ival") || !found.ContainsKey("sval")))
                throw new RefusedException($"{FileName} holds a table 'prefs' of another program (columns {string.Join(", ", found.Keys)})");
        }
        try
        {
            using var r = db.Query("SELECT key, ival, sval FROM prefs");
            while (r.Step())
            {
                string key = r.Text(0);
                if (!r.IsNull(2)) rows[key] = r.Text(2);
                else if (StoredInt(r, 1) is int value) rows[key] = value;
            }
        }
        // A file made by SQLite but never given the table (a start that could not write) holds nothing yet.
        catch (SqliteError e) when (e.Code == 1 && e.Message.Contains("no such table", StringComparison.Ordinal)) { }
        return rows;
    }

    public int GetInt(string key, int fallback = 0) { lock (_gate) return _cache.TryGetValue(key, out var v) && v is int i ? i : fallback; }
    public string GetString(string key, string fallback = "") { lock (_gate) return _cache.TryGetValue(key, out var v) && v is string s ? s : fallback; }
    public bool HasKey(string key) { lock (_gate) return _cache.ContainsKey(key); }
    public IReadOnlyDictionary<string, object> Snapshot() { lock (_gate) return new Dictionary<string, object>(_cache, StringComparer.Ordinal); }

    public IReadOnlyCollection<string> UnsavedKeys { get { lock (_gate) return _unsaved.Keys.ToArray(); } }

    public string? Problem { get { lock (_gate) return _problem; } }

    public IReadOnlyList<string> Warnings => _warnings;

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            // The same value is either on disk or still queued; a second write would add nothing.
            if (_cache.TryGetValue(key, out var old) && old is int i && i == value) return;
            _cache[key] = value;
            Enqueue(new Write(key, value, null));
        }
    }

    public void SetString(string key, string value)
    {
        lock (_gate)
        {
            if (_cache.TryGetValue(key, out var old) && old is string s && s == value) return;
            _cache[key] = value;
            Enqueue(new Write(key, null, value ?? ""));
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            // Before the file has been read the key may be there even though the cache does not know it.
            if (!_cache.Remove(key) && _loaded) return;
            Enqueue(new Write(key, null, null));
        }
    }

    private void Enqueue(Write w)
    {
        _queue.Add(w);
        _enqueued++;
        _unsaved[w.Key] = _unsaved.GetValueOrDefault(w.Key) + 1;
        StartWriter();
        Monitor.PulseAll(_gate);
    }

    /// <summary>
    /// Starts the writer unless it runs. A system out of threads or address space refuses it: that is said (in
    /// the log and as the <see cref="Problem"/>), and the next write, or <see cref="Flush"/>, tries again.
    /// </summary>
    private void StartWriter()
    {
        if (_writer != null || _closing) return;
        var writer = new Thread(Pump) { IsBackground = true, Name = "preference writer" };
        try
        {
            StartThread(writer);
        }
        catch (Exception e) when (e is OutOfMemoryException or ThreadStartException or InvalidOperationException)
        {
            string problem = "the system has no room to start the settings writer (" + e.GetType().Name + ")";
            if (_writerFailure == null) Log.Error($"Preference store '{Path}': {problem}; values stay in memory and it is tried again.");
            _writerFailure = _problem = problem;
            return;
        }
        _writer = writer;
        if (_writerFailure != null && _problem == _writerFailure) _problem = null;
        _writerFailure = null;
    }

    /// <summary>The writer: takes everything queued, commits it in order in one transaction, and tries again after a pause when that fails.</summary>
    private void Pump() => Pump(untilEmpty: false);

    /// <param name="untilEmpty">
    /// Run on the caller's thread when no writer could be started: commit what is queued once, and return when it
    /// is written or the try failed.
    /// </param>
    private void Pump(bool untilEmpty)
    {
        var pause = TimeSpan.Zero;
        while (true)
        {
            Write[] batch;
            bool read;
            lock (_gate)
            {
                if (untilEmpty)
                {
                    if (_queue.Count == 0 && _loaded) return;
                }
                else
                {
                    if (pause > TimeSpan.Zero && !_closing) Monitor.Wait(_gate, pause);
                    while (_queue.Count == 0 && _loaded && !_closing) Monitor.Wait(_gate);
                    if (_queue.Count == 0 && (_loaded || _closing)) return;
                }
                batch = _queue.ToArray();
                read = _loaded;
            }

            Exception? failure = null;
            Dictionary<string, object>? lateRows = null;
            Dictionary<string, int>? merged = null;
            try
            {
                if (_db == null)
                {
                    _db = OpenOrReplace(out var rows);
                    if (!read) lateRows = rows;
                }
                else if (!read) lateRows = ReadRows(_db);
                if (lateRows != null)
                    lock (_gate)
                    {
                        MergeLate(lateRows);
                        batch = _queue.ToArray();
                    }
                if (batch.Length > 0) merged = Commit(_db, batch);
            }
            catch (Exception e)
            {
                failure = e;
                // A lock passes with the same connection; anything else may need a fresh one (a folder remounted, space freed).
                if (!IsBusy(e))
                {
                    _db?.Dispose();
                    _db = null;
                }
            }

            lock (_gate)
            {
                _tries++;
                if (failure == null)
                {
                    _queue.RemoveRange(0, batch.Length);
                    foreach (var w in batch)
                        if (--_unsaved[w.Key] == 0) _unsaved.Remove(w.Key);
                    foreach (var w in batch)
                        if (w.IsDelete) _countBase.Remove(w.Key);
                    if (merged != null) Adopt(batch, merged);
                    _lastTryFailed = false;
                    if (_problem != null && _queue.Count == 0)
                    {
                        _problem = null;
                        _loggedProblem = null;
                        Log.Info($"Preference store '{Path}': every value is written.");
                    }
                    pause = TimeSpan.Zero;
                }
                else
                {
                    _lastTryFailed = true;
                    _lastFailureTransient = IsBusy(failure);
                    _problem = Reason(failure);
                    if (_problem != _loggedProblem)
                    {
                        _loggedProblem = _problem;
                        Log.Error($"Preference store '{Path}' could not write {_queue.Count} value(s) ({failure.Message}); they stay in memory and are written as soon as they can be.");
                    }
                    pause = pause == TimeSpan.Zero ? FirstRetry : TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, LongestRetry.Ticks));
                }
                Monitor.PulseAll(_gate);
                if (failure != null && (_closing || untilEmpty)) return;
            }
        }
    }

    /// <summary>
    /// The file, read at last, wins for every key it holds: what this run wrote before could see nothing of the
    /// player's values (a start writes defaults, sound on and the free hints, into an empty store) and must not
    /// replace them. Values of keys the file does not hold are this run's own and still go to disk.
    /// </summary>
    private void MergeLate(Dictionary<string, object> rows)
    {
        // A value that may only get better is kept where this run's is better: its write goes on and meets the disk's by its rule.
        bool Improves(Write w) => w.Int is int mine && rows.TryGetValue(w.Key, out var v) && v is int theirs
            && _rules(w.Key) is MergeRule.Higher or MergeRule.Lower && Better(_rules(w.Key), theirs, mine) != theirs;
        foreach (var (k, v) in rows)
        {
            if (v is int theirs && _cache.TryGetValue(k, out var c) && c is int mine && _rules(k) is MergeRule.Higher or MergeRule.Lower)
                _cache[k] = Better(_rules(k), theirs, mine);
            else _cache[k] = v;
            if (v is int i) _countBase[k] = i;
        }
        _queue.RemoveAll(w => rows.ContainsKey(w.Key) && !Improves(w));
        _unsaved.Clear();
        foreach (var w in _queue) _unsaved[w.Key] = _unsaved.GetValueOrDefault(w.Key) + 1;
        _loaded = true;
        Log.Info($"Preference store '{Path}' could be read at last ({rows.Count} values).");
    }

    private static int Better(MergeRule rule, int a, int b) => rule == MergeRule.Lower ? Math.Min(a, b) : Math.Max(a, b);

    /// <summary>What reaches the disk when this copy writes <paramref name="mine"/> under <paramref name="rule"/> and the disk holds <paramref name="disk"/> (null: nothing).</summary>
    internal static int Merged(MergeRule rule, int? disk, int mine, int countBase) => (rule, disk) switch
    {
        (MergeRule.Higher or MergeRule.Lower, int theirs) => Better(rule, theirs, mine),
        (MergeRule.Add, _) => (int)Math.Clamp((long)(disk ?? 0) + mine - countBase, 0, int.MaxValue),
        _ => mine,
    };

    /// <summary>
    /// The cache and the writes still queued take the values the disk now holds for keys whose writes were merged
    /// (a better value found there, another copy's count added): <paramref name="merged"/> maps each such key to what
    /// was written, and the last write of the key in <paramref name="batch"/> is what this copy meant.
    /// </summary>
    private void Adopt(Write[] batch, Dictionary<string, int> merged)
    {
        foreach (var (key, written) in merged)
        {
            var rule = _rules(key);
            int meant = batch.Last(w => w.Key == key).Int!.Value;
            if (rule == MergeRule.Add)
            {
                // Another copy's count: everything this copy holds of the key moves by it.
                int shift = written - meant;
                _countBase[key] = written;
                if (shift == 0) continue;
                if (_cache.TryGetValue(key, out var c) && c is int now) _cache[key] = Math.Max(0, now + shift);
                for (int i = 0; i < _queue.Count; i++)
                    if (_queue[i].Key == key && _queue[i].Int is int later) _queue[i] = _queue[i] with { Int = Math.Max(0, later + shift) };
                continue;
            }
            if (written == meant) continue;
            if (_cache.TryGetValue(key, out var held) && held is int value) _cache[key] = Better(rule, value, written);
        }
    }

    /// <summary>
    /// Writes the batch in one transaction, each key's last write meeting the disk's value by its rule. The
    /// keys whose written value came out of a rule (not of a plain replace), with that value.
    /// </summary>
    private Dictionary<string, int> Commit(SqliteFile db, Write[] batch)
    {
        var merged = new Dictionary<string, int>(StringComparer.Ordinal);
        db.Execute("BEGIN IMMEDIATE");
        try
        {
            WriteBatch(db, batch, merged);
            db.Execute("COMMIT");
        }
        finally
        {
            // A write that failed part-way leaves nothing of the batch behind.
            if (db.InTransaction)
                try { db.Execute("ROLLBACK"); }
                catch (SqliteError) { /* the file is gone or broken; the next try opens it again */ }
        }
        return merged;
    }

    private void WriteBatch(SqliteFile db, Write[] batch, Dictionary<string, int> merged)
    {
        using var look = db.Query("SELECT ival, sval FROM prefs WHERE key = $k");
        using var upsert = db.Query("INSERT INTO prefs(key, ival, sval) VALUES ($k, $i, $s) ON CONFLICT(key) DO UPDATE SET ival = excluded.ival, sval = excluded.sval");
        using var delete = db.Query("DELETE FROM prefs WHERE key = $k");
        // Only each key's last write matters within one transaction.
        var last = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < batch.Length; i++) last[batch[i].Key] = i;
        for (int i = 0; i < batch.Length; i++)
        {
            var w = batch[i];
            if (last[w.Key] != i) continue;
            if (w.IsDelete)
            {
                delete.Bind("$k", w.Key).Run();
                continue;
            }
            int? value = w.Int;
            var rule = w.Int.HasValue ? _rules(w.Key) : MergeRule.Replace;
            if (rule != MergeRule.Replace)
            {
                int? disk = null;
                bool text = false;
                if (look.Bind("$k", w.Key).Step())
                {
                    text = !look.IsNull(1);
                    if (!text) disk = StoredInt(look, 0);
                }
                look.Reset();
                if (!text)
                {
                    int countBase;
                    lock (_gate) countBase = _countBase.GetValueOrDefault(w.Key);
                    value = Merged(rule, disk, w.Int!.Value, countBase);
                    merged[w.Key] = value.Value;
                }
            }
            upsert.Bind("$k", w.Key).Bind("$i", value).Bind("$s", w.Text).Run();
        }
    }

    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        bool noWriter;
        lock (_gate)
        {
            StartWriter();
            noWriter = _writer == null && _queue.Count > 0 && !_closing;
        }
        // Without a thread of its own the values are written here, once: an exit must not lose them for want of one.
        if (noWriter) Pump(untilEmpty: true);
        lock (_gate)
        {
            if (_queue.Count == 0) return true;
            long start = _tries;
            Monitor.PulseAll(_gate); // cut a pause after a failure short: try now
            while (_queue.Count > 0)
            {
                // After a fresh try, a failure that will not pass by itself (a read-only folder, a full disk) is not worth waiting for.
                if (_tries > start && _lastTryFailed && !_lastFailureTransient) break;
                if (_writer == null || !_writer.IsAlive) break;
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) break;
                Monitor.Wait(_gate, left);
            }
            if (_queue.Count == 0) return true;
            _flushGaveUpAt = _enqueued;
            return false;
        }
    }

    /// <summary>
    /// Writes every value still on its way, then copies the file through SQLite's backup (a consistent picture even
    /// while the writer runs) to a temporary name beside it, syncs the copy, renames it to <paramref name="name"/> and
    /// flushes the folder. A name that is taken already is not written over.
    /// </summary>
    public string? KeepCopy(string name)
    {
        if (name.Length == 0 || name != System.IO.Path.GetFileName(name)) throw new ArgumentException("A copy is named by a file name alone.", nameof(name));
        string target = System.IO.Path.Combine(_folder, name);
        string temp = target + ".tmp";
        if (!Flush(ExitWait))
        {
            Log.Error($"Preference store '{Path}': no copy was kept, values are still waiting to be written ({Problem ?? "the disk is slow"}).");
            return null;
        }
        try
        {
            if (File.Exists(target)) throw new IOException($"'{target}' exists already");
            File.Delete(temp);
            using (var source = Files.OpenReadOnly(Path))
            using (var copy = SqliteFile.Open(temp, readOnly: false, TimeSpan.FromSeconds(BusySeconds)))
                source.CopyTo(copy);
            using (var file = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite)) file.Flush(flushToDisk: true);
            File.Move(temp, target);
            DurableFile.FlushFolder(_folder);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteError)
        {
            Log.Error($"Preference store '{Path}': no copy could be kept as '{target}' ({e.Message}).");
            try { File.Delete(temp); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return null;
        }
    }

    /// <summary>Waits up to <see cref="ExitWait"/> for values still on their way, logs any that never made it, and closes the file.</summary>
    public void Dispose()
    {
        bool waitedAlready;
        lock (_gate) waitedAlready = _flushGaveUpAt == _enqueued;
        if (!waitedAlready) Flush(ExitWait);
        Thread? writer;
        lock (_gate)
        {
            if (_closing) return;
            _closing = true;
            if (_unsaved.Count > 0)
                Log.Error($"Preference store '{Path}': {_unsaved.Count} value(s) could not be written before the end ({string.Join(", ", _unsaved.Keys.Order(StringComparer.Ordinal).Take(10))}); they are lost.");
            writer = _writer;
            Monitor.PulseAll(_gate);
        }
        // The writer ends its try (each statement gives up within the busy timeout) and stops.
        if (writer == null || writer.Join(TimeSpan.FromSeconds(BusySeconds + 1))) _db?.Dispose();
    }

    /// <summary>The real files, through SQLite.</summary>
    private sealed class SqliteFiles : IFiles
    {
        // Full synchronous commits: a committed write survives a crash or a power cut.
        public SqliteFile OpenReadWrite(string path) => Connect(path, readOnly: false,
            "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, ival INTEGER, sval TEXT)");

        public SqliteFile OpenReadOnly(string path)
        {
            const string probe = "SELECT count(*) FROM sqlite_master";
            try
            {
                // Reads the write-ahead log too, where its index file exists or can be made.
                return Connect(path, readOnly: true, probe);
            }
            catch (SqliteError) when (!File.Exists(path + "-wal") || new FileInfo(path + "-wal").Length == 0)
            {
                // A folder that cannot take the log's index: read the main file alone, taking no locks. Not while
                // the log holds commits, which the main file alone would hide: the read then fails instead.
                return Connect(new Uri(System.IO.Path.GetFullPath(path)).AbsoluteUri + "?immutable=1", readOnly: true, probe);
            }
        }

        /// <summary>An open connection on which <paramref name="first"/> has run; nothing is left open when either fails.</summary>
        private static SqliteFile Connect(string source, bool readOnly, string first)
        {
            var db = SqliteFile.Open(source, readOnly, TimeSpan.FromSeconds(BusySeconds));
            try
            {
                db.Execute(first);
                return db;
            }
            catch
            {
                db.Dispose();
                throw;
            }
        }
    }
}
