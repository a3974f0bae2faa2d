/*
 * Times three searches on the hardest level listed in the level index and prints their speeds. Run
 * finds the level folder, turns the chosen level into a board, then measures Solver.Solve,
 * ReachableSet.Explore and LayoutSearch.Explore one after the other. Each search runs once for the
 * counts that are printed and is then repeated for about two seconds or more for its time. Without
 * a level folder, Run prints one line and returns.
 */
using System.Diagnostics;
using System.Globalization;
using Clearway.Puzzles;

namespace Clearway.Bench;

/// <summary>
/// Figures for the puzzle library: search speed on one core, time to solve the hardest shipped
/// level, size of its reachable set, and the whole-layout search the generator is made of.
/// </summary>
public static class PuzzleBench
{
    public static void Run(TextWriter o)
    {
        string? dir = FindLevels();
        if (dir is null)
        {
            o.WriteLine("puzzle: no Resources/Levels folder found next to the program or in the repository");
            return;
        }

        var index = LevelIndex.Parse(File.ReadAllText(Path.Combine(dir, LevelIndex.FileName)));
        // The index maps level number to moves. Among levels with equal moves the highest number
        // wins: 7 and 9 at the same count give 9. An empty index makes Last throw.
        var (hardestNumber, hardestMoves) = index.OrderBy(e => e.Value).ThenBy(e => e.Key).Last();
        var board = LevelReader.Parse(File.ReadAllText(Path.Combine(dir, hardestNumber.ToString(CultureInfo.InvariantCulture)))).ToBoard();
        o.WriteLine(F($"puzzle: hardest shipped level is {hardestNumber} ({hardestMoves} moves, {board.Blocks.Count} blocks)"));

        // The first call pays for compiling the search; the game sees that once, so report it apart.
        var sw = Stopwatch.StartNew();
        var first = Solver.Solve(board);
        double firstMs = sw.Elapsed.TotalMilliseconds;

        // Let the runtime finish optimising the hot loops before timing.
        Repeat(TimeSpan.FromSeconds(1), () => Solver.Solve(board));

        var times = new List<double>();
        long expanded = 0;
        long generated = 0;
        var total = Stopwatch.StartNew();
        // Both conditions must be met, so a slow solve still yields 20 samples.
        while (total.Elapsed < TimeSpan.FromSeconds(2) || times.Count < 20)
        {
            sw.Restart();
            var s = Solver.Solve(board);
            times.Add(sw.Elapsed.TotalMilliseconds);
            expanded += s.PositionsExplored;
            generated += s.PositionsGenerated;
        }

        // The rates divide by the summed solve times, not by total, which also includes the
        // bookkeeping between solves.
        double solveSeconds = times.Sum() / 1000;
        times.Sort();
        // Needs the sorted list: index 0 is the fastest run, and with 20 runs the median is
        // times[10], the upper of the middle two.
        o.WriteLine(F($"puzzle: solve hardest: {first.Moves} moves, median {times[times.Count / 2]:F2} ms, best {times[0]:F2} ms, first call {firstMs:F1} ms ({times.Count} runs)"));
        o.WriteLine(F($"puzzle: solver, one core: {expanded / solveSeconds / 1e6:F1} M positions expanded/s, {generated / solveSeconds / 1e6:F1} M successor positions generated and checked/s ({first.PositionsExplored} expanded per solve)"));

        var set = ReachableSet.Explore(board);
        int runs = 0;
        sw.Restart();
        while (sw.Elapsed < TimeSpan.FromSeconds(2))
        {
            ReachableSet.Explore(board);
            runs++;
        }

        // The clock is checked only between runs, so the last run is finished and counted, and the
        // mean covers whole runs.
        double exploreMs = sw.Elapsed.TotalMilliseconds / runs;
        o.WriteLine(F($"puzzle: reachable set of hardest: {set.Count} positions, {set.GoalCount} with the way free, farthest {set.MaxDistance} moves"));
        // Positions per millisecond divided by 1,000 are millions per second: 50,000 positions in
        // 10 ms make 5.0 M/s.
        o.WriteLine(F($"puzzle: whole-set exploration with distances, one core: {exploreMs:F2} ms, {set.Count / exploreMs / 1e3:F1} M positions/s"));

        var layout = Layout.Of(board);
        var all = LayoutSearch.Explore(layout)!;
        runs = 0;
        sw.Restart();
        while (sw.Elapsed < TimeSpan.FromSeconds(2) || runs < 5)
        {
            LayoutSearch.Explore(layout);
            runs++;
        }

        double layoutMs = sw.Elapsed.TotalMilliseconds / runs;
        o.WriteLine(F($"puzzle: whole layout of hardest: {all.Positions} positions in {all.Components.Count} solvable sets, searched in {layoutMs:F2} ms on one core ({all.Positions / layoutMs / 1e3:F1} M positions/s)"));
    }

    private static void Repeat(TimeSpan time, Action action)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < time)
            action();
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is given, so figures have
    /// a decimal point on every machine.
    /// </summary>
    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A folder counts only if it holds the index file. The one beside the program is preferred;
    /// otherwise the search climbs from the program's folder to the root.
    /// </summary>
    internal static string? FindLevels()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "Resources", "Levels");
        if (File.Exists(Path.Combine(beside, LevelIndex.FileName)))
            return beside;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Clearway.sln")))
                continue;
            string inRepo = Path.Combine(d.FullName, "src", "Clearway", "Resources", "Levels");
            // The first folder with the solution file decides: if its levels lack an index, the
            // result is null and no higher folder is tried.
            return File.Exists(Path.Combine(inRepo, LevelIndex.FileName)) ? inRepo : null;
        }

        return null;
    }
}
