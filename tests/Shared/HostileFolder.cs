using System.Diagnostics;
using Clearway.Engine;
using Microsoft.Data.Sqlite;

/// <summary>
/// A data folder that can be made to refuse writes and then mended: a read-only bind mount or a full tmpfs of
/// a few hundred kilobytes where the machine lets tests mount file systems (root on Linux), otherwise a stand-in
/// at the preference store's boundary that refuses its write connections with SQLite's own errors.
/// </summary>
public sealed class HostileFolder : IDisposable
{
    public enum Kind { ReadOnly, Full }

    private static bool? _canMount;
    private readonly string _root;
    private readonly Kind _kind;
    private readonly bool _mounted;
    private RefusingFiles? _standIn;
    private string? _filler;

    private HostileFolder(Kind kind)
    {
        _kind = kind;
        _root = Directory.CreateTempSubdirectory("clearway-hostile-").FullName;
        Path = System.IO.Path.Combine(_root, "data");
        Directory.CreateDirectory(Path);
        if (!CanMount()) return;
        _mounted = kind == Kind.ReadOnly
            ? Mount("--bind", Backing(), Path)
            : Mount("-t", "tmpfs", "-o", "size=256k,mode=0755", "tmpfs", Path);
    }

    public static HostileFolder Make(Kind kind) => new(kind);

    public string Path { get; }

    /// <summary>True when a real file system refuses the writes, not the stand-in.</summary>
    public bool IsReal => _mounted;

    /// <summary>The words the store should give for the problem.</summary>
    public string Reason => _kind == Kind.ReadOnly ? "the data folder is read-only" : "the disk is full";

    public void Break()
    {
        if (!_mounted)
        {
            _standIn = new RefusingFiles(SqlitePreferenceStore.Files, _kind);
            SqlitePreferenceStore.Files = _standIn;
            return;
        }
        if (_kind == Kind.ReadOnly)
        {
            Run("mount", "-o", "remount,bind,ro", Path);
            return;
        }
        _filler = System.IO.Path.Combine(Path, "filler");
        using var f = new FileStream(_filler, FileMode.Create, FileAccess.Write);
        var block = new byte[4096];
        try { while (true) { f.Write(block); f.Flush(); } }
        catch (IOException) { /* full */ }
    }

    public void Mend()
    {
        if (_standIn != null)
        {
            SqlitePreferenceStore.Files = _standIn.Inner;
            _standIn = null;
            return;
        }
        if (!_mounted) return;
        if (_kind == Kind.ReadOnly) Run("mount", "-o", "remount,bind,rw", Path);
        else if (_filler != null) { File.Delete(_filler); _filler = null; }
    }

    public void Dispose()
    {
        Mend();
        SqliteConnection.ClearAllPools();
        if (_mounted) Run("umount", "-l", Path);
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string Backing()
    {
        string b = System.IO.Path.Combine(_root, "backing");
        Directory.CreateDirectory(b);
        return b;
    }

    private static bool CanMount()
    {
        if (_canMount is bool known) return known;
        bool can = false;
        // CLEARWAY_TESTS_NO_MOUNT=1 runs the stand-in even where mounting works, to check it too.
        if (OperatingSystem.IsLinux() && Environment.UserName == "root" && Environment.GetEnvironmentVariable("CLEARWAY_TESTS_NO_MOUNT") != "1")
        {
            var probe = Directory.CreateTempSubdirectory("clearway-mount-probe-").FullName;
            can = Mount("-t", "tmpfs", "-o", "size=16k", "tmpfs", probe) && Run("umount", probe);
            try { Directory.Delete(probe); } catch (IOException) { }
        }
        _canMount = can;
        return can;
    }

    private static bool Mount(params string[] args) => Run("mount", args);

    private static bool Run(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (Exception) { return false; }
    }

    /// <summary>Write connections fail as SQLite fails on such a folder; reading goes on as before.</summary>
    private sealed class RefusingFiles : SqlitePreferenceStore.IFiles
    {
        private readonly Kind _kind;

        public RefusingFiles(SqlitePreferenceStore.IFiles inner, Kind kind)
        {
            Inner = inner;
            _kind = kind;
        }

        public SqlitePreferenceStore.IFiles Inner { get; }

        public SqliteFile OpenReadWrite(string path) => throw (_kind == Kind.ReadOnly
            ? new SqliteError("SQLite Error 8: 'attempt to write a readonly database'.", 8)
            : new SqliteError("SQLite Error 13: 'database or disk is full'.", 13));

        public SqliteFile OpenReadOnly(string path) => Inner.OpenReadOnly(path);
    }
}
