/*
 * Runs the level tool's four commands and turns their outcome into a process exit code. Run picks
 * the command and answers help requests; the handlers read their own arguments and throw
 * UsageException for bad ones, which Run catches and prints with that command's usage text.
 * Solving, checking and generating are left to the puzzle library, while this code reads options,
 * writes files and prints. Results go to standard output and problems mostly to standard error as
 * FILE:LINE: message, through PrintIssues. Solve and Verify carry on after a bad target and return
 * 1 at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Clearway.Puzzles;
using Spectre.Console;

namespace Clearway.LevelTool;

/// <summary>Command line over the puzzle library. Exit codes: 0 fine, 1 the work found problems, 2 usage error.</summary>
internal static class Cli
{
    /// <summary>The seed the shipped pack was made with; the README's command to make the pack again names it too.</summary>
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
        Usage: Clearway.LevelTool verify DIR|POOL...

        Checks each level file (name = its number) in DIR: readable without diagnostics, one
        horizontal two-cell main block in row 2, blocks inside the board and apart, solvable,
        minimum equal to DIR/index.txt, files numbered 1..N. A file (endless.pool) is checked as
        the endless-play pool: header, length and checksum, every entry whole, distinct, solved
        in its recorded par and inside a difficulty. Problems are printed as FILE:LINE: message
        (LINE is the entry for a pool) and give exit code 1.
        """;

    /// <summary>
    /// Built at run time, not a constant, because several defaults are read from GeneratorOptions
    /// and so follow it. The 512 for --count is typed in and has to be kept equal by hand.
    /// </summary>
    private static readonly string GenerateUsage = $"""
        Usage: Clearway.LevelTool generate --out DIR [--pool FILE] [--count N] [--pool-count N] [--seed S] [--climbs C] [--layouts L] [--threads P]

          --out DIR        folder to write files 1..N and index.txt into (other numbered files there are removed)
          --pool FILE      also write the endless-play pool, none of its puzzles a pack level
          --count N        levels in the pack (default 512)
          --pool-count N   puzzles in the pool (default {new GeneratorOptions().PoolCount})
          --seed S         master seed; the same seed and options give the same pack (default {PackSeed})
          --climbs C       independent climbs over layouts (default {new GeneratorOptions().Climbs})
          --layouts L      layouts each climb searches (default {new GeneratorOptions().LayoutsPerClimb})
          --threads P      threads to use (default: all cores); does not change the result
        """;

    private const string StatsUsage = """
        Usage: Clearway.LevelTool stats DIR

        Shows how many levels need each number of moves, how the moves rise through the pack and
        through each region (files 1-128, every 2nd to 256, every 3rd to 384, every 4th to 512).
        Solves every file; problems are printed as for verify and give exit code 1.
        """;

    public static int Run(string[] args)
    {
        if (args.Length == 0)
            return Usage(TopUsage, "no command given");
        if (args[0] is "--help" or "-h" or "help")
            return Help(TopUsage);

        string command = args[0];
        string[] rest = args[1..];
        // A help flag anywhere after the command wins before the options are read, so "generate
        // --seed --help" prints the help instead of complaining about the seed.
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Anything the file system refuses while writing (an output folder that is a file, a
            // full disk) is a diagnostic, not a stack trace.
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
        catch (UsageException e)
        {
            // An unknown command returned above without throwing, so the last arm can only mean
            // stats. A new command that throws UsageException needs its own arm here.
            return Usage(command switch
            {
                "solve" => SolveUsage,
                "verify" => VerifyUsage,
                "generate" => GenerateUsage,
                _ => StatsUsage,
            }, e.Message);
        }
    }

    /// <summary>
    /// Lets a handler, or a helper deep inside its option loop, give up with one message; Run's
    /// catch makes it exit code 2.
    /// </summary>
    private sealed class UsageException(string message) : Exception(message);

    /// <summary>
    /// Help that was asked for is a result: it goes to standard output with exit code 0, unlike
    /// Usage, which writes to standard error and returns 2.
    /// </summary>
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

    /// <summary>
    /// For commands without options of their own. A file whose name starts with a dash is refused
    /// too, and has to be given as ./-name.
    /// </summary>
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
        // Rises to 1 at the first bad file and is not lowered again, while the loop goes on to the
        // remaining files.
        int status = 0;
        foreach (string file in args)
        {
            if (!DataFile.TryReadText(file, out string text, out string problem))
            {
                Console.Error.WriteLine($"{file}:0: {problem}");
                status = 1;
                continue;
            }

            var level = LevelReader.Parse(text);
            // Diagnostics are printed but do not change the exit code; that depends on whether a
            // board can still be made and solved. The empty folder leaves the path as it was
            // typed.
            PrintIssues(level.Diagnostics.Select(d => new PackIssue(file, d.Line, $"{d.Kind}: {d.Message}")), "");
            if (!level.TryToBoard(out var board, out string error))
            {
                Console.Error.WriteLine($"{file}:0: {error}");
                status = 1;
                continue;
            }

            // Started after reading and parsing, so the printed time is the solver's alone.
            var sw = Stopwatch.StartNew();
            var solution = Solver.Solve(board);
            double ms = sw.Elapsed.TotalMilliseconds;
            if (!solution.IsSolvable)
            {
                Console.Out.WriteLine($"{file}: unsolvable ({ms:F2} ms, {solution.PositionsExplored} positions)");
                status = 1;
                continue;
            }

            // The invariant culture keeps the decimal point in the time whatever the machine's
            // language, so scripts can read the line.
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
        RejectOptions(args);
        if (args.Length == 0)
            throw new UsageException("no folder or pool file given");
        int status = 0;
        foreach (string target in args)
        {
            var sw = Stopwatch.StartNew();
            // The target's kind is decided by whether such a folder exists; anything else, a
            // mistyped folder name included, is handed on as a pool file.
            if (Directory.Exists(target))
            {
                var report = PackVerifier.VerifyDirectory(target);
                PrintIssues(report.Issues, target);
                if (!report.IsValid)
                {
                    Console.Error.WriteLine($"{report.Issues.Count} problem(s) in {target}");
                    status = 1;
                    continue;
                }

                var moves = report.Levels.Select(l => l.Moves).ToList();
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{report.Levels.Count} levels verified in {sw.Elapsed.TotalSeconds:F1} s: {moves.Min()}..{moves.Max()} moves"));
                continue;
            }

            var (puzzles, issues) = PackVerifier.VerifyPool(target);
            // Issues are printed relative to the pool's folder: "out/endless.pool" gives "out",
            // and a bare file name gives an empty string.
            PrintIssues(issues, Path.GetDirectoryName(target) ?? "");
            if (issues.Count > 0)
            {
                Console.Error.WriteLine($"{issues.Count} problem(s) in {target}");
                status = 1;
                continue;
            }

            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{puzzles} pool puzzles verified in {sw.Elapsed.TotalSeconds:F1} s"));
        }

        return status;
    }

    /// <summary>
    /// Works in a fixed order: read the options, make the folder, search on a worker while this
    /// thread draws progress, then clear old levels and write the new ones. A failed search returns
    /// before any old file is touched.
    /// </summary>
    private static int Generate(string[] args)
    {
        var defaults = new GeneratorOptions { Seed = PackSeed };
        string? outDir = null;
        string? poolFile = null;
        var options = defaults;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            // Moves the loop's own index forward, so the value is not read again as an option. The
            // next argument is taken whatever it looks like: "--out --count" names a folder
            // "--count".
            string Value() => i + 1 < args.Length ? args[++i] : throw new UsageException($"{name} needs a value");
            int Int(int min)
            {
                string v = Value();
                // NumberStyles.None accepts digits only, so "-5", "+5", " 5" and "1,000" are
                // refused. A number too large for an int fails to parse and gets the same message.
                return int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min
                    ? n
                    : throw new UsageException($"{name} expects a whole number of at least {min}, got '{v}'");
            }

            switch (name)
            {
                case "--out": outDir = Value(); break;
                case "--count": options = options with { Count = Int(1) }; break;
                case "--pool": poolFile = Value(); break;
                case "--pool-count": options = options with { PoolCount = Int(1) }; break;
                case "--climbs": options = options with { Climbs = Int(1) }; break;
                case "--layouts": options = options with { LayoutsPerClimb = Int(1) }; break;
                case "--threads": options = options with { MaxDegreeOfParallelism = Int(1) }; break;
                case "--seed":
                    string s = Value();
                    // Zero is a valid seed, and the range is that of a ulong, wider than what Int
                    // could read.
                    options = ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed)
                        ? options with { Seed = seed }
                        : throw new UsageException($"--seed expects a non-negative whole number, got '{s}'");
                    break;
                default: throw new UsageException($"unknown option '{name}'");
            }
        }

        if (outDir is null)
            throw new UsageException("--out is required");
        // Without a file to write to, no pool is made, even if --pool-count was given.
        if (poolFile is null)
            options = options with { PoolCount = 0 };
        // Before the search, so a folder that cannot be made fails in a second, not after minutes.
        Directory.CreateDirectory(outDir);

        var sw = Stopwatch.StartNew();
        // Set by the worker; it may be read only once GetResult below has returned without
        // throwing.
        GeneratedPack pack = null!;
        // Shared between the worker, which writes them through the callback, and the drawing loop,
        // which samples them. Volatile access makes each new value visible across threads and
        // reads a long whole on 32-bit machines too.
        long searchDone = 0, searchTotal = 1, reduceDone = 0, reduceTotal = 1;
        var progress = new Progress(p =>
        {
            // Any phase not named "search" is counted as the second bar.
            if (p.Phase == "search") { Volatile.Write(ref searchTotal, p.Total); Volatile.Write(ref searchDone, p.Done); }
            else { Volatile.Write(ref reduceTotal, p.Total); Volatile.Write(ref reduceDone, p.Done); }
        });

        // Runs off this thread, which is needed for drawing. An exception stays in the task until
        // GetResult rethrows it.
        var work = Task.Run(() => pack = LevelGenerator.Generate(options, progress));
        AnsiConsole.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(),
                     new ElapsedTimeColumn(), new RemainingTimeColumn(), new SpinnerColumn())
            .Start(ctx =>
            {
                var search = ctx.AddTask("climbing over layouts", maxValue: 1);
                var reduce = ctx.AddTask("removing idle blocks", autoStart: false, maxValue: 1);
                // The wait ends after 200 ms or as soon as the task finishes, so the bars move
                // about five times a second and the end is not delayed. Waiting on the handle does
                // not throw when the task failed, unlike Task.Wait.
                while (!work.IsCompleted)
                {
                    ((IAsyncResult)work).AsyncWaitHandle.WaitOne(200);
                    search.MaxValue = Volatile.Read(ref searchTotal);
                    search.Value = Volatile.Read(ref searchDone);
                    long rd = Volatile.Read(ref reduceDone);
                    // Started at the first reported progress, so that its elapsed time does not
                    // include the search.
                    if (rd > 0 && !reduce.IsStarted) reduce.StartTask();
                    reduce.MaxValue = Volatile.Read(ref reduceTotal);
                    reduce.Value = rd;
                }

                // The task may finish between two samples, leaving a bar short of its end, so the
                // bars are filled here. The second is filled only on success, as a failed run may
                // never have reached it.
                search.Value = search.MaxValue;
                if (work.IsCompletedSuccessfully) { reduce.StartTask(); reduce.Value = reduce.MaxValue; }
            });
        try
        {
            // Rethrows the worker's own exception, not an AggregateException; the catch below and
            // the file errors caught in Run depend on that.
            work.GetAwaiter().GetResult();
        }
        catch (InvalidOperationException e)
        {
            // The search found too little for the pack asked for: say so, write nothing.
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }

        var levels = pack.Levels;
        // Each pair is moves:count, so 12:40 means 40 distinct sets that need 12 moves.
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{pack.LayoutsSearched} layouts searched; distinct sets by moves: {string.Join(' ', pack.FoundPerMoves.Select(kv => $"{kv.Key}:{kv.Value}"))}"));

        foreach (string path in Directory.EnumerateFiles(outDir))
        {
            string name = Path.GetFileName(path);
            // Removes levels of an earlier pack: after 512 files, a run with --count 100 would
            // otherwise leave 101 to 512 behind and break the numbering 1..N. Other names,
            // index.txt among them, stay.
            if (name.Length > 0 && name.All(char.IsAsciiDigit))
                File.Delete(path);
        }

        var index = new Dictionary<int, int>();
        for (int i = 0; i < levels.Count; i++)
        {
            // List positions start at 0 and file names at 1, so levels[0] becomes file "1"; the
            // index must use the same shift.
            File.WriteAllText(Path.Combine(outDir, (i + 1).ToString(CultureInfo.InvariantCulture)), LevelWriter.Write(levels[i].Board));
            index[i + 1] = levels[i].Moves;
        }

        File.WriteAllText(Path.Combine(outDir, LevelIndex.FileName), LevelIndex.Format(index));
        // The pool's path is taken as given, not placed inside the output folder.
        if (poolFile is not null)
            File.WriteAllBytes(poolFile, PuzzlePool.Write(pack.Pool.Select(p => new PoolPuzzle(p.Board, p.Moves)).ToList()));
        // The moves shown are those of the first and last level, not a minimum and maximum. Both
        // exist because --count is at least 1.
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"wrote {levels.Count} levels to {outDir} in {sw.Elapsed.TotalSeconds:F0} s on {options.MaxDegreeOfParallelism ?? Environment.ProcessorCount} threads: {levels[0].Moves}..{levels[^1].Moves} moves (seed {options.Seed})"));
        if (poolFile is not null)
            Console.Out.WriteLine($"wrote {pack.Pool.Count} pool puzzles to {poolFile}: "
                + string.Join(", ", PuzzlePool.Bands.Select(b => $"{b.Name} {pack.Pool.Count(p => PuzzlePool.BandOf(p.Moves) == b)}")));
        return 0;
    }

    /// <summary>
    /// Calls the callback at once on the reporting thread. System.Progress&lt;T&gt; would post it
    /// elsewhere, where reports can arrive late or out of order.
    /// </summary>
    private sealed class Progress(Action<GeneratorProgress> report) : IProgress<GeneratorProgress>
    {
        public void Report(GeneratorProgress value) => report(value);
    }

    private static int Stats(string[] args)
    {
        string dir = SingleDirectory(args);
        // The curve is drawn from what the solver finds, so a damaged file or a wrong index entry
        // is reported here as well instead of being drawn over.
        var report = PackVerifier.VerifyDirectory(dir);
        PrintIssues(report.Issues, dir);
        // The regions and slices below take the levels in this order, so they count on the report
        // listing them by number.
        var levels = report.Levels.Select(l => (l.Number, l.Moves)).ToList();
        if (levels.Count == 0)
        {
            Console.Error.WriteLine($"{dir}: no levels");
            return 1;
        }

        var byMoves = new Table().Title("levels per number of moves").AddColumns("moves", "levels", "files");
        // The files column gives the lowest and highest number in the group, not an unbroken run:
        // files 3, 7 and 9 show as 3-9.
        foreach (var g in levels.GroupBy(l => l.Moves).OrderBy(g => g.Key))
            byMoves.AddRow(g.Key.ToString(CultureInfo.InvariantCulture), g.Count().ToString(CultureInfo.InvariantCulture),
                $"{g.Min(l => l.Number)}-{g.Max(l => l.Number)}");
        AnsiConsole.Write(byMoves);

        // Regions as the game walks them: files 1..128, then every 2nd, 3rd and 4th file.
        var regions = new Table().Title("regions").AddColumns("region", "files", "first", "median", "last", "rising");
        for (int r = 1; r <= LevelPack.Regions; r++)
        {
            var picked = levels.Where(l => LevelPack.RegionPlays(r, l.Number)).Select(l => l.Moves).ToList();
            // A small pack may hold no file for a later region, and indexing the empty list would
            // throw.
            if (picked.Count == 0) continue;
            // Compares each level with the next one. Equal neighbours pass, so 5, 5, 6 is rising
            // and 5, 7, 6 is not; a single level has no pair and counts as rising.
            bool rising = picked.Zip(picked.Skip(1)).All(p => p.Second >= p.First);
            // The middle figure is the level halfway through the play order, index 64 of 128. The
            // red marking is Spectre markup, which the table interprets.
            regions.AddRow(r.ToString(CultureInfo.InvariantCulture), picked.Count.ToString(CultureInfo.InvariantCulture),
                picked[0].ToString(CultureInfo.InvariantCulture), picked[picked.Count / 2].ToString(CultureInfo.InvariantCulture),
                picked[^1].ToString(CultureInfo.InvariantCulture), rising ? "yes" : "[red]no[/]");
        }

        AnsiConsole.Write(regions);

        // Never more slices than levels, so no slice is empty and slice[0] below exists.
        int buckets = Math.Min(16, levels.Count);
        var chart = new BarChart().Label("most moves per slice of the pack").Width(72);
        for (int b = 0; b < buckets; b++)
        {
            // Multiplying before dividing spreads the remainder and leaves no gap: 100 levels in
            // 16 slices start 0-6, 6-12, 12-18, 18-25, and the last is 93-100, with the upper end
            // excluded.
            int from = b * levels.Count / buckets, to = (b + 1) * levels.Count / buckets;
            var slice = levels.Skip(from).Take(to - from).ToList();
            chart.AddItem($"{slice[0].Number,3}-{slice[^1].Number,3}", slice.Max(l => l.Moves), Color.SteelBlue);
        }

        AnsiConsole.Write(chart);
        // Checked last, so a partly broken pack still gets its tables, but the exit code tells of
        // the problems.
        if (!report.IsValid)
        {
            Console.Error.WriteLine($"{report.Issues.Count} problem(s) in {dir}; the tables leave out the broken files");
            return 1;
        }

        return 0;
    }

    /// <summary>
    /// Prints issues as FILE:LINE: message, at most <see cref="IssuesPerFile"/> for one file: a
    /// garbage file of a million lines is reported in a screenful, with the count of the rest.
    /// </summary>
    private static void PrintIssues(IEnumerable<PackIssue> issues, string dir)
    {
        foreach (var group in issues.GroupBy(i => i.File))
        {
            int shown = 0, more = 0;
            foreach (var issue in group)
            {
                // With 25 issues for one file the first 20 are printed and 5 are counted for the
                // closing line.
                if (shown++ < IssuesPerFile)
                    Console.Error.WriteLine($"{Path.Combine(dir, issue.File)}:{issue.Line}: {issue.Message}");
                else
                    more++;
            }

            if (more > 0)
                Console.Error.WriteLine($"{Path.Combine(dir, group.Key)}: {more} more problem(s) not shown");
        }
    }

    private const int IssuesPerFile = 20;
}
