using System.Diagnostics;

/// <summary>
/// A longer run of a program with a window, measured from outside while it runs: CPU per drawn frame (for a run
/// at rest, CPU per second), frames per second and peak resident memory; a run that fails says why.
/// </summary>
internal sealed record WindowRun(double CpuPerFrameMs, double FramesPerSecond, double PeakRssMiB, string? Failure = null)
{
    /// <summary>The frame marks between which a run's frames are counted: after start-up has settled, up to the end mark.</summary>
    public const long SettleFrame = 120, EndFrame = 600;

    /// <summary>How long a run at rest is left before, and while, it is measured.</summary>
    public const double IdleSettleSeconds = 3, IdleSeconds = 8;

    private static WindowRun Failed(string why) => new(double.NaN, double.NaN, double.NaN, why);

    /// <summary>A run that failed (a stall of the shared machine, a child that did not report) is tried once more; both failures are told.</summary>
    public static WindowRun Again(Func<WindowRun> measure)
    {
        var first = measure();
        if (first.Failure == null) return first;
        var second = measure();
        return second.Failure == null ? second : second with { Failure = first.Failure + "; again: " + second.Failure };
    }

    /// <summary>
    /// CPU per drawn frame from the settle mark to the end mark (or, with <paramref name="untilExit"/>, to the last
    /// mark before the child quits).
    /// </summary>
    public static WindowRun Frames(ProcessStartInfo psi, Dictionary<string, string?>? env, bool untilExit = false)
    {
        using var child = ChildProcess.Start(psi, env);
        (double At, long Frame, double Cpu, double Rss)? settled = null, last = null;
        while (child.NextMark(30) is { } mark)
        {
            if (mark.Frame < SettleFrame) continue;
            var sample = (mark.At, mark.Frame, ProcessMeter.CpuSeconds(child.Pid), ProcessMeter.PeakRssMiB(child.Pid));
            if (double.IsNaN(sample.Item3)) break; // it quit meanwhile
            settled ??= sample;
            last = sample;
            if (!untilExit && mark.Frame >= EndFrame) break;
        }
        child.Kill();
        if (settled == null || last == null || last.Value.Frame == settled.Value.Frame)
            return Failed($"too few frames (last mark {child.LastFrame}, exit {child.ExitCode}): {child.Errors}");
        var (s, e) = (settled.Value, last.Value);
        long frames = e.Frame - s.Frame;
        return new WindowRun((e.Cpu - s.Cpu) * 1000 / frames, frames / (e.At - s.At), e.Rss);
    }

    /// <summary>CPU per second of a program left alone after its start (<see cref="CpuPerFrameMs"/> holds ms per second here).</summary>
    public static WindowRun Idle(ProcessStartInfo psi, Dictionary<string, string?>? env)
    {
        using var child = ChildProcess.Start(psi, env);
        if (child.NextMark(30) == null)
        {
            child.Kill();
            return Failed("no first frame: " + child.Errors);
        }
        Thread.Sleep(TimeSpan.FromSeconds(IdleSettleSeconds));
        long frames0 = child.LastFrame;
        var clock = Stopwatch.StartNew();
        double cpu0 = ProcessMeter.CpuSeconds(child.Pid);
        Thread.Sleep(TimeSpan.FromSeconds(IdleSeconds));
        double cpu1 = ProcessMeter.CpuSeconds(child.Pid), seconds = clock.Elapsed.TotalSeconds;
        long frames1 = child.LastFrame;
        double rss = ProcessMeter.PeakRssMiB(child.Pid);
        child.Kill();
        // Marks come every 60th engine frame: their count is known to that step.
        return new WindowRun((cpu1 - cpu0) * 1000 / seconds, (frames1 - frames0) / seconds, rss);
    }
}
