/*
 * Finds the benchmark classes by reflection and runs the chosen ones in name order, so a new area
 * needs no registration here. Main checks the arguments first, then prints a header describing the
 * machine, then calls each area's Run with the console writer. An area that throws is reported and
 * counted, and the others still run. The exit code is 0 for success, 1 when an area failed and 2
 * for an unknown area name.
 */
using System.Reflection;
using System.Runtime.InteropServices;

/// <summary>
/// Prints every performance figure of the project. Each area is a static class named "...Bench" with
/// <c>Run(TextWriter)</c>; arguments pick areas by name (frame, puzzle, save, ...), none runs them all.
/// </summary>
namespace Clearway.Bench;

public static class BenchProgram
{
    public static int Main(string[] args)
    {
        // Reflection shows a static class as both abstract and sealed. The suffix is cut off and
        // the rest lowered, so FrameBench becomes "frame"; a class without a public static
        // Run(TextWriter) is dropped.
        var areas = typeof(BenchProgram).Assembly.GetTypes()
            .Where(t => t.IsClass && t.IsAbstract && t.IsSealed && t.Name.EndsWith("Bench", StringComparison.Ordinal))
            .Select(t => (Name: t.Name[..^"Bench".Length].ToLowerInvariant(), Run: t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, new[] { typeof(TextWriter) })))
            .Where(a => a.Run != null)
            .OrderBy(a => a.Name, StringComparer.Ordinal)
            .ToList();

        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine("Usage: Clearway.Bench [AREA...]   areas: " + string.Join(", ", areas.Select(a => a.Name)));
            return 0;
        }
        // A misspelt area ends the program before anything is measured. Arguments with a leading
        // dash are not taken for areas.
        var unknown = args.Where(a => !a.StartsWith('-') && areas.All(x => x.Name != a.ToLowerInvariant())).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine("Unknown area: " + string.Join(", ", unknown) + ". Areas: " + string.Join(", ", areas.Select(a => a.Name)));
            return 2;
        }

        var o = Console.Out;
        o.WriteLine("# Clearway benchmarks");
        o.WriteLine($"machine: {Environment.ProcessorCount} logical cores, {RuntimeInformation.OSDescription.Trim()}, {RuntimeInformation.ProcessArchitecture}, .NET {Environment.Version}");
        o.WriteLine($"cpu: {CpuName()}");
        o.WriteLine($"memory: {GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024 * 1024.0):F1} GiB");
        o.WriteLine($"date: {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC");
        var chosen = args.Where(a => !a.StartsWith('-')).Select(a => a.ToLowerInvariant()).ToHashSet();
        int failures = 0;
        foreach (var (name, run) in areas)
        {
            if (chosen.Count > 0 && !chosen.Contains(name)) continue;
            o.WriteLine();
            o.WriteLine($"## {name}");
            // Invoke wraps whatever the area throws, so the inner exception is the one worth
            // printing.
            try { run!.Invoke(null, new object[] { o }); }
            catch (TargetInvocationException e)
            {
                failures++;
                o.WriteLine($"{name}: failed: {e.InnerException?.GetType().Name}: {e.InnerException?.Message}");
            }
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Takes the first "model name" line of Linux's /proc/cpuinfo; a system without that file or
    /// line gets "unknown".
    /// </summary>
    private static string CpuName()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
                if (line.StartsWith("model name", StringComparison.Ordinal)) return line[(line.IndexOf(':') + 1)..].Trim();
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return "unknown";
    }
}
