using System.Globalization;
using System.Runtime.InteropServices;

/// <summary>
/// A process measured from outside, as the kernel sees it: user + system CPU of a running process (all threads,
/// from /proc/PID/stat) and of every reaped child (its rusage), peak resident memory (VmHWM), and the load average.
/// </summary>
internal static class ProcessMeter
{
    /// <summary>User + system CPU seconds of process <paramref name="pid"/>; NaN once it is gone.</summary>
    public static double CpuSeconds(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // After the command name: state is field 3 of the man page, utime 14, stime 15.
            long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            return ticks / (double)ClockTicks;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return double.NaN;
        }
    }

    /// <summary>The most memory process <paramref name="pid"/> has held resident, in MiB; NaN once it is gone.</summary>
    public static double PeakRssMiB(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return double.NaN;
    }

    /// <summary>User + system CPU seconds of every child this process has reaped, to the microsecond.</summary>
    public static double ChildrenCpuSeconds()
    {
        var u = new long[18]; // struct rusage on 64-bit Linux: two timevals, then fourteen longs
        if (GetRusage(-1 /* RUSAGE_CHILDREN */, u) != 0) return double.NaN;
        return u[0] + u[1] / 1e6 + u[2] + u[3] / 1e6;
    }

    /// <summary>The load average over 1, 5 and 15 minutes.</summary>
    public static string Load()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) + " (1, 5, 15 min)"; }
        catch (IOException) { return "unknown"; }
    }

    private static readonly long ClockTicks = OperatingSystem.IsLinux() ? Math.Max(1, SysConf(2 /* _SC_CLK_TCK */)) : 100;

    [DllImport("libc", EntryPoint = "sysconf")]
    private static extern long SysConf(int name);

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRusage(int who, long[] usage);
}
