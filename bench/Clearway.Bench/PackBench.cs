using System.Diagnostics;
using System.Globalization;
using Clearway.Puzzles;

namespace Clearway.Bench;

/// <summary>
/// Regenerates the pack and the endless pool with the shipped seed on 8 threads (minutes; its own
/// area so that the puzzle figures stay quick), with the machine's load before and after.
/// </summary>
public static class PackBench
{
    public static void Run(TextWriter o)
    {
        o.WriteLine($"pack: load before: {Load()}");
        var options = new GeneratorOptions { Seed = LevelGenerator.ShippedPackSeed, MaxDegreeOfParallelism = 8 };
        var sw = Stopwatch.StartNew();
        var pack = LevelGenerator.Generate(options);
        double seconds = sw.Elapsed.TotalSeconds;
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"pack: generate {pack.Levels.Count} levels and {pack.Pool.Count} pool puzzles on 8 threads: {seconds:F0} s, ")
            + string.Create(CultureInfo.InvariantCulture, $"{pack.LayoutsSearched} layouts searched, {pack.Levels[0].Moves}..{pack.Levels[^1].Moves} moves"));
        o.WriteLine($"pack: load after: {Load()}");
    }

    private static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Trim(); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }
}
