namespace Clearway.Engine.Core;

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
