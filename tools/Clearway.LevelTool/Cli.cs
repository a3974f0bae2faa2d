using System.Diagnostics;
using System.Globalization;
using Clearway.Puzzles;
using Spectre.Console;

namespace Clearway.LevelTool;

/// <summary>Command line over the puzzle library. Exit codes: 0 fine, 1 the work found problems, 2 usage error.</summary>
internal static class Cli
{
    /// <summary>The seed the shipped pack was made with; keep the Levels README in step.</summary>
    public const ulong PackSeed = LevelGenerator.ShippedPackSeed;

    private const string TopUsage = """
        Usage: Clearway.LevelTool <command> [options]

        Commands:
          solve FILE...                     minimum moves and one shortest solution per level file
          verify DIR                        check every level in DIR against the rules and DIR/index.txt
          generate --out DIR [options]      make a level pack (files 1..N and index.txt)
          stats DIR                         difficulty curve of the pack in DIR

        Run 'Clearway.LevelTool <command> --help' for a command's options.
        """;

    private const string SolveUsage = """
        Usage: Clearway.LevelTool solve FILE...

        Prints, per file, the minimum number of moves, the time taken and the moves as
        #line (fromX,fromY)->(toX,toY), anchors as in the level format. Exit code 1 if a file
        cannot be read as a board or cannot be solved.
        """;

    private const string VerifyUsage = """
        Usage: Clearway.LevelTool verify DIR

        Checks each level file (name = its number) in DIR: readable without diagnostics, one
        horizontal two-cell main block in row 2, blocks inside the board and apart, solvable,
        minimum equal to DIR/index.txt, files numbered 1..N. Problems are printed as
        FILE:LINE: message and give exit code 1.
        """;

    private static readonly string GenerateUsage = $"""
        Usage: Clearway.LevelTool generate --out DIR [--count N] [--seed S] [--tasks T] [--steps K] [--threads P]

          --out DIR      folder to write files 1..N and index.txt into (other numbered files there are removed)
          --count N      levels in the pack (default 512)
          --seed S       master seed; the same seed and options give the same pack (default {PackSeed})
          --tasks T      independent searches (default {new GeneratorOptions().Tasks})
          --steps K      layouts each search tries (default {new GeneratorOptions().StepsPerTask})
          --threads P    threads to use (default: all cores); does not change the result
        """;

    private const string StatsUsage = """
        Usage: Clearway.LevelTool stats DIR

        Shows how many levels need each number of moves, how the moves rise through the pack and
        through each region (files 1-128, every 2nd to 256, every 3rd to 384, every 4th to 512).
        Reads DIR/index.txt when present, otherwise solves every file.
        """;

    public static int Run(string[] args)
    {
        if (args.Length == 0)
            return Usage(TopUsage, "no command given");
        if (args[0] is "--help" or "-h" or "help")
            return Help(TopUsage);

        string command = args[0];
        string[] rest = args[1..];
        bool help = rest.Contains("--help") || rest.Contains("-h");
        try
        {
            return command switch
            {
                "solve" => help ? Help(SolveUsage) : Solve(rest),
                "verify" => help ? Help(VerifyUsage) : Verify(rest),
                "generate" => help ? Help(GenerateUsage) : Generate(rest),
                "stats" => help ? Help(StatsUsage) : Stats(rest),
                _ => Usage(TopUsage, $"unknown command '{command}'"),
            };
        }
        catch (UsageException e)
        {
            return Usage(command switch
            {
                "solve" => SolveUsage,
                "verify" => VerifyUsage,
                "generate" => GenerateUsage,
                _ => StatsUsage,
            }, e.Message);
        }
    }

    private sealed class UsageException(string message) : Exception(message);

    private static int Help(string text)
    {
        Console.Out.WriteLine(text);
        return 0;
    }

    private static int Usage(string text, string error)
    {
        Console.Error.WriteLine($"error: {error}");
        Console.Error.WriteLine(text);
        return 2;
    }

    private static void RejectOptions(string[] args)
    {
        foreach (string a in args)
            if (a.StartsWith('-'))
                throw new UsageException($"unknown option '{a}'");
    }

    private static int Solve(string[] args)
    {
        RejectOptions(args);
        if (args.Length == 0)
            throw new UsageException("no level file given");
        int status = 0;
        foreach (string file in args)
        {
            if (!File.Exists(file))
            {
                Console.Error.WriteLine($"{file}:0: no such file");
                status = 1;
                continue;
            }

            var level = LevelReader.Parse(File.ReadAllText(file));
            foreach (var d in level.Diagnostics)
                Console.Error.WriteLine($"{file}:{d.Line}: {d.Kind}: {d.Message}");
            if (!level.TryToBoard(out var board, out string error))
            {
                Console.Error.WriteLine($"{file}:0: {error}");
                status = 1;
                continue;
            }

            var sw = Stopwatch.StartNew();
            var solution = Solver.Solve(board);
            double ms = sw.Elapsed.TotalMilliseconds;
            if (!solution.IsSolvable)
            {
                Console.Out.WriteLine($"{file}: unsolvable ({ms:F2} ms, {solution.PositionsExplored} positions)");
                status = 1;
                continue;
            }

            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{file}: {solution.Moves} moves ({ms:F2} ms): {string.Join(' ', solution.Path)}"));
        }

        return status;
    }

    private static string SingleDirectory(string[] args)
    {
        RejectOptions(args);
        if (args.Length != 1)
            throw new UsageException(args.Length == 0 ? "no folder given" : "expected one folder");
        if (!Directory.Exists(args[0]))
            throw new UsageException($"no such folder '{args[0]}'");
        return args[0];
    }

    private static int Verify(string[] args)
    {
        string dir = SingleDirectory(args);
        var sw = Stopwatch.StartNew();
        var report = PackVerifier.VerifyDirectory(dir);
        foreach (var issue in report.Issues)
            Console.Error.WriteLine($"{Path.Combine(dir, issue.File)}:{issue.Line}: {issue.Message}");
        if (!report.IsValid)
        {
            Console.Error.WriteLine($"{report.Issues.Count} problem(s) in {dir}");
            return 1;
        }

        var moves = report.Levels.Select(l => l.Moves).ToList();
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{report.Levels.Count} levels verified in {sw.Elapsed.TotalSeconds:F1} s: {moves.Min()}..{moves.Max()} moves"));
        return 0;
    }

    private static int Generate(string[] args)
    {
        var defaults = new GeneratorOptions { Seed = PackSeed };
        string? outDir = null;
        var options = defaults;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            string Value() => i + 1 < args.Length ? args[++i] : throw new UsageException($"{name} needs a value");
            int Int(int min)
            {
                string v = Value();
                return int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min
                    ? n
                    : throw new UsageException($"{name} expects a whole number of at least {min}, got '{v}'");
            }

            switch (name)
            {
                case "--out": outDir = Value(); break;
                case "--count": options = options with { Count = Int(1) }; break;
                case "--tasks": options = options with { Tasks = Int(1) }; break;
                case "--steps": options = options with { StepsPerTask = Int(1) }; break;
                case "--threads": options = options with { MaxDegreeOfParallelism = Int(1) }; break;
                case "--seed":
                    string s = Value();
                    options = ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed)
                        ? options with { Seed = seed }
                        : throw new UsageException($"--seed expects a non-negative whole number, got '{s}'");
                    break;
                default: throw new UsageException($"unknown option '{name}'");
            }
        }

        if (outDir is null)
            throw new UsageException("--out is required");

        var sw = Stopwatch.StartNew();
        IReadOnlyList<GeneratedLevel> levels = null!;
        long searchDone = 0, searchTotal = 1, reduceDone = 0, reduceTotal = 1;
        var progress = new Progress(p =>
        {
            if (p.Phase == "search") { Volatile.Write(ref searchTotal, p.Total); Volatile.Write(ref searchDone, p.Done); }
            else { Volatile.Write(ref reduceTotal, p.Total); Volatile.Write(ref reduceDone, p.Done); }
        });

        var work = Task.Run(() => levels = LevelGenerator.Generate(options, progress));
        AnsiConsole.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(),
                     new ElapsedTimeColumn(), new RemainingTimeColumn(), new SpinnerColumn())
            .Start(ctx =>
            {
                var search = ctx.AddTask("searching layouts", maxValue: 1);
                var reduce = ctx.AddTask("removing idle blocks", autoStart: false, maxValue: 1);
                while (!work.IsCompleted)
                {
                    work.Wait(200);
                    search.MaxValue = Volatile.Read(ref searchTotal);
                    search.Value = Volatile.Read(ref searchDone);
                    long rd = Volatile.Read(ref reduceDone);
                    if (rd > 0 && !reduce.IsStarted) reduce.StartTask();
                    reduce.MaxValue = Volatile.Read(ref reduceTotal);
                    reduce.Value = rd;
                }

                search.Value = search.MaxValue;
                if (work.IsCompletedSuccessfully) { reduce.StartTask(); reduce.Value = reduce.MaxValue; }
            });
        work.GetAwaiter().GetResult();

        Directory.CreateDirectory(outDir);
        foreach (string path in Directory.EnumerateFiles(outDir))
        {
            string name = Path.GetFileName(path);
            if (name.Length > 0 && name.All(char.IsAsciiDigit))
                File.Delete(path);
        }

        var index = new Dictionary<int, int>();
        for (int i = 0; i < levels.Count; i++)
        {
            File.WriteAllText(Path.Combine(outDir, (i + 1).ToString(CultureInfo.InvariantCulture)), LevelWriter.Write(levels[i].Board));
            index[i + 1] = levels[i].Moves;
        }

        File.WriteAllText(Path.Combine(outDir, LevelIndex.FileName), LevelIndex.Format(index));
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"wrote {levels.Count} levels to {outDir} in {sw.Elapsed.TotalSeconds:F0} s: {levels[0].Moves}..{levels[^1].Moves} moves (seed {options.Seed})"));
        return 0;
    }

    private sealed class Progress(Action<GeneratorProgress> report) : IProgress<GeneratorProgress>
    {
        public void Report(GeneratorProgress value) => report(value);
    }

    private static int Stats(string[] args)
    {
        string dir = SingleDirectory(args);
        string indexPath = Path.Combine(dir, LevelIndex.FileName);
        List<(int Number, int Moves)> levels;
        if (File.Exists(indexPath))
        {
            levels = LevelIndex.Parse(File.ReadAllText(indexPath)).Select(e => (e.Key, e.Value)).OrderBy(e => e.Key).ToList();
        }
        else
        {
            var report = PackVerifier.VerifyDirectory(dir);
            levels = report.Levels.Select(l => (l.Number, l.Moves)).ToList();
        }

        if (levels.Count == 0)
        {
            Console.Error.WriteLine($"{dir}: no levels");
            return 1;
        }

        var byMoves = new Table().Title("levels per number of moves").AddColumns("moves", "levels", "files");
        foreach (var g in levels.GroupBy(l => l.Moves).OrderBy(g => g.Key))
            byMoves.AddRow(g.Key.ToString(CultureInfo.InvariantCulture), g.Count().ToString(CultureInfo.InvariantCulture),
                $"{g.Min(l => l.Number)}-{g.Max(l => l.Number)}");
        AnsiConsole.Write(byMoves);

        // Regions as the game walks them: files 1..128, then every 2nd, 3rd and 4th file.
        var regions = new Table().Title("regions").AddColumns("region", "files", "first", "median", "last", "rising");
        for (int r = 1; r <= LevelPack.Regions; r++)
        {
            var picked = levels.Where(l => LevelPack.RegionPlays(r, l.Number)).Select(l => l.Moves).ToList();
            if (picked.Count == 0) continue;
            bool rising = picked.Zip(picked.Skip(1)).All(p => p.Second >= p.First);
            regions.AddRow(r.ToString(CultureInfo.InvariantCulture), picked.Count.ToString(CultureInfo.InvariantCulture),
                picked[0].ToString(CultureInfo.InvariantCulture), picked[picked.Count / 2].ToString(CultureInfo.InvariantCulture),
                picked[^1].ToString(CultureInfo.InvariantCulture), rising ? "yes" : "[red]no[/]");
        }

        AnsiConsole.Write(regions);

        int buckets = Math.Min(16, levels.Count);
        var chart = new BarChart().Label("most moves per slice of the pack").Width(72);
        for (int b = 0; b < buckets; b++)
        {
            int from = b * levels.Count / buckets, to = (b + 1) * levels.Count / buckets;
            var slice = levels.Skip(from).Take(to - from).ToList();
            chart.AddItem($"{slice[0].Number,3}-{slice[^1].Number,3}", slice.Max(l => l.Moves), Color.SteelBlue);
        }

        AnsiConsole.Write(chart);
        return 0;
    }
}
