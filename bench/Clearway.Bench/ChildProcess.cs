using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Clearway.Engine.Raylib;

/// <summary>
/// A child process of the window figures whose standard output is read line by line, each line stamped on
/// arrival; its frame marks (<see cref="FrameMarks"/>) tell how far it has come.
/// </summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process _p;
    private readonly BlockingCollection<(double At, string Line)> _lines = new();
    private readonly StringBuilder _output = new(), _errors = new();
    private long _lastFrame;

    private ChildProcess(Process p) => _p = p;

    public int Pid => _p.Id;
    public int ExitCode => _p.HasExited ? _p.ExitCode : -1;
    public long LastFrame => Interlocked.Read(ref _lastFrame);

    /// <summary>What it printed other than frame marks.</summary>
    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>The end of what it wrote to standard error.</summary>
    public string Errors
    {
        get { lock (_errors) return _errors.Length > 2000 ? _errors.ToString(_errors.Length - 2000, 2000) : _errors.ToString(); }
    }

    /// <summary>Starts <paramref name="psi"/> with frame marks on and the variables of <paramref name="env"/> set.</summary>
    public static ChildProcess Start(ProcessStartInfo psi, Dictionary<string, string?>? env)
    {
        psi.Environment[FrameMarks.EnvironmentVariable] = "1";
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        var clock = Stopwatch.StartNew();
        var p = new Process { StartInfo = psi };
        var child = new ChildProcess(p);
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                child._lines.CompleteAdding();
                return;
            }
            double at = clock.Elapsed.TotalSeconds;
            if (FrameOf(e.Data) is long f) Interlocked.Exchange(ref child._lastFrame, f);
            else lock (child._output) child._output.AppendLine(e.Data);
            child._lines.Add((at, e.Data));
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (child._errors) child._errors.AppendLine(e.Data);
        };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return child;
    }

    private static long? FrameOf(string line) =>
        line.StartsWith("frame ", StringComparison.Ordinal)
        && long.TryParse(line.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var f) ? f : null;

    /// <summary>The next frame mark with its arrival time, or null when the child quit or said nothing for so long.</summary>
    public (double At, long Frame)? NextMark(double timeoutSeconds)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            var left = TimeSpan.FromSeconds(timeoutSeconds) - waited.Elapsed;
            if (left <= TimeSpan.Zero) return null;
            try
            {
                if (!_lines.TryTake(out var item, left)) return null;
                if (FrameOf(item.Line) is long f) return (item.At, f);
            }
            catch (InvalidOperationException)
            {
                return null; // completed: the child closed its output
            }
        }
    }

    public bool WaitExit(double seconds)
    {
        if (!_p.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            Kill();
            return false;
        }
        _p.WaitForExit(); // the output readers finish too
        return true;
    }

    public void Kill()
    {
        try
        {
            if (!_p.HasExited) _p.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        _p.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _p.Dispose();
    }
}
