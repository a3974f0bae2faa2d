using System.Diagnostics;
using SQLitePCL;

namespace Clearway.Engine.Platform;

/// <summary>An error SQLite reported, with its result code (5 busy, 8 read-only, 11 damaged, 13 full, 14 cannot open, 26 not a database).</summary>
public sealed class SqliteError : Exception
{
    public SqliteError(string message, int code) : base(message) => Code = code;

    public int Code { get; }
}

/// <summary>
/// One SQLite file opened through the library's own calls: statements prepared, bound, stepped and read, nothing
/// more than the preference store asks for. A statement that meets a lock another connection holds is tried again
/// every 150 ms until the busy timeout has passed, then fails as busy.
/// </summary>
public sealed class SqliteFile : IDisposable
{
    private const int Busy = 5, Locked = 6, Row = 100, Done = 101, Ok = 0;
    private const int OpenReadOnly = 0x1, OpenReadWrite = 0x2, OpenCreate = 0x4, OpenUri = 0x40;
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(150);
    private static int _ready;

    private readonly sqlite3 _db;

    private SqliteFile(sqlite3 db, TimeSpan busyTimeout)
    {
        _db = db;
        BusyTimeout = busyTimeout;
    }

    /// <summary>How long a statement waits for a lock another connection holds.</summary>
    public TimeSpan BusyTimeout { get; }

    /// <summary>
    /// Opens <paramref name="source"/> (a path, or a <c>file:</c> address with its parameters), read-only or for
    /// reading and writing, made if missing. Throws <see cref="SqliteError"/> when it cannot be opened.
    /// </summary>
    public static SqliteFile Open(string source, bool readOnly, TimeSpan busyTimeout)
    {
        if (Interlocked.Exchange(ref _ready, 1) == 0) Batteries_V2.Init();
        int flags = readOnly ? OpenReadOnly : OpenReadWrite | OpenCreate;
        if (source.StartsWith("file:", StringComparison.Ordinal)) flags |= OpenUri;
        int rc = raw.sqlite3_open_v2(source, out var db, flags, null);
        if (rc != Ok)
        {
            var error = Error(db, rc);
            db.Dispose();
            throw error;
        }
        return new SqliteFile(db, busyTimeout);
    }

    /// <summary>Runs every statement of <paramref name="sql"/> to its end.</summary>
    public void Execute(string sql)
    {
        string rest = sql;
        while (rest.Trim().Length > 0)
        {
            using var statement = Prepare(rest, out rest);
            if (statement == null) break;
            while (statement.Step()) { }
        }
    }

    /// <summary>The one statement <paramref name="sql"/>, ready to bind and step.</summary>
    public SqliteStatement Query(string sql) => Prepare(sql, out _) ?? throw new SqliteError($"SQLite Error 1: 'no statement in \"{sql}\"'.", 1);

    /// <summary>The first column of the first row <paramref name="sql"/> gives, as text; null when it gives none.</summary>
    public string? Scalar(string sql)
    {
        using var q = Query(sql);
        return q.Step() && !q.IsNull(0) ? q.Text(0) : null;
    }

    /// <summary>True while a transaction is open on this connection.</summary>
    public bool InTransaction => raw.sqlite3_get_autocommit(_db) == 0;

    /// <summary>Copies the whole database into <paramref name="target"/> through SQLite's backup: a consistent picture even while others write.</summary>
    public void CopyTo(SqliteFile target)
    {
        using var backup = raw.sqlite3_backup_init(target._db, "main", _db, "main");
        if (backup == null || backup.IsInvalid) throw Error(target._db, raw.sqlite3_errcode(target._db));
        long started = Stopwatch.GetTimestamp();
        int rc;
        while ((rc = raw.sqlite3_backup_step(backup, -1)) is Busy or Locked && Stopwatch.GetElapsedTime(started) < BusyTimeout) Thread.Sleep(RetryPause);
        if (rc != Done) throw Error(target._db, rc);
    }

    private SqliteStatement? Prepare(string sql, out string rest)
    {
        long started = Stopwatch.GetTimestamp();
        while (true)
        {
            int rc = raw.sqlite3_prepare_v2(_db, sql, out var stmt, out rest);
            if (rc == Ok) return stmt == null || stmt.IsInvalid ? null : new SqliteStatement(this, stmt);
            stmt?.Dispose();
            if (rc is Busy or Locked && Stopwatch.GetElapsedTime(started) < BusyTimeout)
            {
                Thread.Sleep(RetryPause);
                continue;
            }
            throw Error(_db, rc);
        }
    }

    internal SqliteError Error(int rc) => Error(_db, rc);

    private static SqliteError Error(sqlite3? db, int rc)
    {
        string text = db != null && !db.IsInvalid ? raw.sqlite3_errmsg(db).utf8_to_string() : raw.sqlite3_errstr(rc).utf8_to_string();
        return new SqliteError($"SQLite Error {rc}: '{text}'.", rc);
    }

    internal static bool IsRow(int rc) => rc == Row;
    internal static bool IsDone(int rc) => rc == Done;
    internal static bool IsBusy(int rc) => rc is Busy or Locked;
    internal static TimeSpan Pause => RetryPause;

    public void Dispose() => _db.Dispose();
}

/// <summary>One prepared statement of a <see cref="SqliteFile"/>: values bound by name, stepped row by row, columns read.</summary>
public sealed class SqliteStatement : IDisposable
{
    private const int NullType = 5;
    private readonly SqliteFile _file;
    private readonly sqlite3_stmt _stmt;

    internal SqliteStatement(SqliteFile file, sqlite3_stmt stmt)
    {
        _file = file;
        _stmt = stmt;
    }

    /// <summary>Binds <paramref name="value"/> (text, a whole number, or null) to the parameter named <paramref name="name"/>, and starts the statement over.</summary>
    public SqliteStatement Bind(string name, object? value)
    {
        raw.sqlite3_reset(_stmt);
        int i = raw.sqlite3_bind_parameter_index(_stmt, name);
        if (i == 0) throw new ArgumentException($"The statement has no parameter {name}.", nameof(name));
        int rc = value switch
        {
            null => raw.sqlite3_bind_null(_stmt, i),
            string s => raw.sqlite3_bind_text(_stmt, i, s),
            int n => raw.sqlite3_bind_int64(_stmt, i, n),
            long n => raw.sqlite3_bind_int64(_stmt, i, n),
            _ => throw new ArgumentException($"A value of type {value.GetType().Name} is not stored.", nameof(value)),
        };
        if (rc != 0) throw _file.Error(rc);
        return this;
    }

    /// <summary>Runs on to the next row: true when there is one, false at the end. A lock held elsewhere is waited for (see <see cref="SqliteFile"/>).</summary>
    public bool Step()
    {
        long started = Stopwatch.GetTimestamp();
        while (true)
        {
            int rc = raw.sqlite3_step(_stmt);
            if (SqliteFile.IsRow(rc)) return true;
            if (SqliteFile.IsDone(rc)) return false;
            if (SqliteFile.IsBusy(rc) && Stopwatch.GetElapsedTime(started) < _file.BusyTimeout)
            {
                raw.sqlite3_reset(_stmt);
                Thread.Sleep(SqliteFile.Pause);
                continue;
            }
            raw.sqlite3_reset(_stmt);
            throw _file.Error(rc);
        }
    }

    /// <summary>Runs the statement to its end (for one that gives no rows).</summary>
    public void Run()
    {
        while (Step()) { }
        raw.sqlite3_reset(_stmt);
    }

    /// <summary>Starts the statement over, its bound values kept.</summary>
    public void Reset() => raw.sqlite3_reset(_stmt);

    public bool IsNull(int column) => raw.sqlite3_column_type(_stmt, column) == NullType;
    public long Int64(int column) => raw.sqlite3_column_int64(_stmt, column);
    public string Text(int column) => raw.sqlite3_column_text(_stmt, column).utf8_to_string() ?? "";

    public void Dispose() => _stmt.Dispose();
}
