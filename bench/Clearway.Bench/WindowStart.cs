using System.Diagnostics;

/// <summary>
/// One start of a program with a window, measured from outside: the seconds from spawn to its first-frame mark,
/// and the CPU of the whole process (user + system) once it has quit; a start that fails says why.
/// </summary>
internal sealed record WindowStart(double FirstFrame, double Cpu, string? Failure = null)
{
    public static WindowStart Measure(ProcessStartInfo psi, Dictionary<string, string?>? env)
    {
        double before = ProcessMeter.ChildrenCpuSeconds();
        using var child = ChildProcess.Start(psi, env);
        var first = child.NextMark(30);
        if (!child.WaitExit(60)) return new WindowStart(double.NaN, double.NaN, "did not quit");
        double cpu = ProcessMeter.ChildrenCpuSeconds() - before;
        if (first == null || child.ExitCode != 0)
            return new WindowStart(double.NaN, double.NaN, $"exit {child.ExitCode}, no first frame: {child.Errors}");
        return new WindowStart(first.Value.At, cpu);
    }
}
