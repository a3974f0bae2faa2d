using System.IO.Hashing;
using System.Text;

namespace Clearway.Engine.Desktop;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on a file kept in the user's runtime folder, named
/// after the data folder's real path (so a data folder that is read-only, or reached through a link, is still
/// one folder with one lock). The lock is the system's: it goes with the process that holds it, so a copy that
/// was killed never keeps the next start out. A start turned away leaves a poke beside the lock, which the
/// running copy notices (<see cref="Poked"/>) to come to the front and say why.
/// </summary>
public sealed class SingleCopy : ICopyHold
{
    private static readonly TimeSpan PokeLook = TimeSpan.FromMilliseconds(250);

    private readonly FileStream _lock;
    private readonly string _pokePath;
    private readonly Timer _watch;
    private DateTime _lastPoke;
    private int _disposed;

    private SingleCopy(FileStream held, string pokePath)
    {
        _lock = held;
        _pokePath = pokePath;
        _lastPoke = PokeTime();
        _watch = new Timer(_ => Look(), null, PokeLook, PokeLook);
    }

    /// <summary>Raised, on a worker thread, each time another start on this data folder is turned away.</summary>
    public event Action? Poked;

    /// <summary>The lock file.</summary>
    public string LockPath => _lock.Name;

    /// <summary>
    /// Takes the lock of <paramref name="dataFolder"/> in <paramref name="runtimeFolder"/>. <see cref="SingleCopyOutcome.HeldByAnother"/>:
    /// another copy runs with this folder; it has been poked and nothing else was touched.
    /// <see cref="SingleCopyOutcome.NoLock"/>: no lock can be had here (the folder cannot be made or is not the user's own);
    /// <paramref name="note"/> says why, and the game runs without one.
    /// </summary>
    public static SingleCopyOutcome TryTake(string dataFolder, string runtimeFolder, out SingleCopy? held, out string? note)
    {
        held = null;
        note = null;
        string name = "data-" + Key(dataFolder);
        string lockPath = Path.Combine(runtimeFolder, name + ".lock"), pokePath = Path.Combine(runtimeFolder, name + ".poke");
        try
        {
            PrivateFolder.Create(runtimeFolder);
            // A shared folder someone else made under this name could let them hold every lock.
            if (!PrivateFolder.IsPrivate(runtimeFolder, FileCheck.Kinds))
            {
                note = $"the lock folder '{runtimeFolder}' is not private to this user";
                return SingleCopyOutcome.NoLock;
            }
            if (FileCheck.Problem(lockPath) is string problem)
            {
                note = problem;
                return SingleCopyOutcome.NoLock;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            note = $"the lock folder '{runtimeFolder}' cannot be made ({e.Message})";
            return SingleCopyOutcome.NoLock;
        }
        try
        {
            // The system's own exclusive lock on the open file (flock on Linux and macOS, a sharing lock on Windows),
            // and a record lock on its first byte beside it where the system has one that .NET can take: the
            // runtime can be told to skip the first (DOTNET_SYSTEM_IO_DISABLEFILELOCKING), not the second.
            var stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                if (!OperatingSystem.IsMacOS()) stream.Lock(0, 1);
            }
            catch (IOException)
            {
                stream.Dispose();
                throw;
            }
            catch (PlatformNotSupportedException) { }
            held = new SingleCopy(stream, pokePath);
            return SingleCopyOutcome.Taken;
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException)
        {
            if (FileCheck.Look(lockPath).Kind != FileKind.Regular)
            {
                note = $"the lock file '{lockPath}' cannot be made ({e.Message})";
                return SingleCopyOutcome.NoLock;
            }
            Poke(pokePath);
            return SingleCopyOutcome.HeldByAnother;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            note = $"the lock file '{lockPath}' cannot be made ({e.Message})";
            return SingleCopyOutcome.NoLock;
        }
    }

    /// <summary>The data folder's real path (links resolved; letter case folded where the system folds it), hashed into a file name.</summary>
    internal static string Key(string dataFolder)
    {
        string real;
        try { real = FileNames.RealPath(dataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { real = Path.GetFullPath(dataFolder); }
        real = Path.TrimEndingDirectorySeparator(real);
        if (!FileNames.CaseSensitive) real = real.ToUpperInvariant();
        return Convert.ToHexStringLower(XxHash128.Hash(Encoding.UTF8.GetBytes(real)));
    }

    /// <summary>Leaves the poke whole: written under a name of its own and renamed into place.</summary>
    private static void Poke(string pokePath)
    {
        string temp = pokePath + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                f.Write(Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
            File.Move(temp, pokePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }

    private DateTime PokeTime()
    {
        var facts = FileCheck.Look(_pokePath);
        return facts.Kind == FileKind.Regular && !facts.IsLink ? File.GetLastWriteTimeUtc(_pokePath) : DateTime.MinValue;
    }

    private void Look()
    {
        if (Volatile.Read(ref _disposed) != 0) return;
        var now = PokeTime();
        if (now == _lastPoke) return;
        _lastPoke = now;
        if (now != DateTime.MinValue) Poked?.Invoke();
    }

    /// <summary>Gives the lock back (the process's end does the same).</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _watch.Dispose();
        _lock.Dispose();
    }
}
