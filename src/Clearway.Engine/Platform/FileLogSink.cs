using Clearway.Engine.Core;

namespace Clearway.Engine.Platform;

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
