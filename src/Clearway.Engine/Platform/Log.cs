using Clearway.Files;

namespace Clearway.Engine.Platform;

public enum LogLevel { Info, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The engine log. Sinks are process-wide; tests add a <see cref="LogCapture"/> and remove it.</summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new();
    private static readonly object Gate = new();

    public static void AddSink(ILogSink sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (Gate) Sinks.Remove(sink); }
    public static void ClearSinks() { lock (Gate) Sinks.Clear(); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            for (int i = 0; i < Sinks.Count; i++)
            {
                try { Sinks[i].Write(level, message); }
                catch (Exception) { /* a broken sink must not break the game */ }
            }
        }
    }
}

/// <summary>
/// Keeps every line written while it is attached. It also knows which error lines nobody has looked at yet:
/// reading <see cref="Errors"/> or <see cref="Lines"/> counts as looking, and <see cref="ExpectErrors"/> says the
/// errors so far were provoked on purpose. Test bases fail a test that leaves errors nobody looked at.
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    private int _errorCount, _errorsSeen;

    public LogCapture() => Log.AddSink(this);

    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (_lines) { _errorsSeen = _errorCount; return _lines.ToArray(); } } }
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);
    public IEnumerable<string> Infos { get { lock (_lines) return _lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Message).ToArray(); } }

    /// <summary>Error lines written since the errors were last read, without marking them read.</summary>
    public IReadOnlyList<string> UnseenErrors
    {
        get
        {
            lock (_lines)
                return _lines.Where(l => l.Level == LogLevel.Error).Skip(_errorsSeen).Select(l => l.Message).ToArray();
        }
    }

    /// <summary>The error lines written so far were expected (a test that provokes them on purpose).</summary>
    public void ExpectErrors() { lock (_lines) _errorsSeen = _errorCount; }

    /// <summary>Throws, listing them, if error lines were written that nobody looked at.</summary>
    public void ThrowIfUnseenErrors() => ThrowIfAny(UnseenErrors);

    /// <summary>Throws, listing them, if <paramref name="unseen"/> holds any error line.</summary>
    public static void ThrowIfAny(IReadOnlyList<string> unseen)
    {
        if (unseen.Count > 0)
            throw new InvalidOperationException($"{unseen.Count} error line(s) in the log that nobody expected:\n" + string.Join("\n", unseen));
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lines)
        {
            _lines.Add((level, message));
            if (level == LogLevel.Error) _errorCount++;
        }
    }

    public void Clear() { lock (_lines) { _lines.Clear(); _errorCount = _errorsSeen = 0; } }
    public void Dispose() => Log.RemoveSink(this);
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Console.Error.WriteLine("[error] " + message);
        else Console.WriteLine("[info] " + message);
    }
}

/// <summary>
/// Appends log lines to a file. The file is never a symbolic link or anything but a plain file: a link planted
/// in the data folder would make the game write wherever it points. Past <see cref="MaxBytes"/> the file is
/// moved to a name ending in ".1" (replacing the one before) and a new one begun, so the log cannot fill a disk.
/// A file that cannot be written is given up, with one line to the other sinks.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 4L * 1024 * 1024;

    private readonly string _path;
    private readonly long _maxBytes;
    private StreamWriter? _writer;

    public FileLogSink(string path) : this(path, MaxBytes) { }

    internal FileLogSink(string path, long maxBytes)
    {
        _path = path;
        _maxBytes = maxBytes;
        _writer = Open();
    }

    private StreamWriter? Open()
    {
        var stream = AppendFile.Open(_path, _maxBytes, out var refusal);
        if (stream == null)
        {
            if (refusal != null) Log.Error($"The log is not written to '{_path}': {refusal}.");
            return null;
        }
        return new StreamWriter(stream) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        try
        {
            if (_writer == null) return;
            _writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {(level == LogLevel.Error ? "ERROR" : "INFO ")} {message}");
            if (_writer.BaseStream.Length > _maxBytes)
            {
                _writer.Dispose();
                _writer = null;
                _writer = Open();
            }
        }
        catch (Exception) { _writer = null; }
    }

    public void Dispose() { _writer?.Dispose(); _writer = null; }
}

/// <summary>Opens files the game appends to (the log, the analytics events) the safe way.</summary>
internal static class AppendFile
{
    /// <summary>
    /// A stream appending to <paramref name="path"/>, or null with the reason when the path is a link or not a
    /// plain file (the reason is null for an ordinary failure to open). A file already past
    /// <paramref name="maxBytes"/> is first moved to the same name with ".1" appended.
    /// </summary>
    public static FileStream? Open(string path, long maxBytes, out string? refusal)
    {
        refusal = null;
        try
        {
            refusal = Refusal(path);
            if (refusal != null) return null;
            var info = new FileInfo(path);
            if (info.Exists && info.Length > maxBytes)
            {
                string older = path + ".1";
                if (Refusal(older) is string r) { refusal = r; return null; }
                File.Move(path, older, overwrite: true);
            }
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            // Checked again once open: a link put there in between is not written through either.
            refusal = Refusal(path);
            if (refusal == null) return stream;
            stream.Dispose();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Why <paramref name="path"/> must not be appended to: anything but a plain file or nothing (opening a pipe to write waits for a reader).</summary>
    private static string? Refusal(string path)
    {
        var facts = FileCheck.Look(path);
        if (facts.IsLink) return "it is a symbolic link (to '" + facts.LinkTarget + "')";
        return facts.Kind is FileKind.Regular or FileKind.Missing ? null : "it is " + FileCheck.Describe(facts.Kind) + ", not a file";
    }
}
