/*
 * Starts the game and a bare window as child processes and prints how the game's start-up, CPU per
 * frame, memory and rest compare with the bare window's. Run checks for a display and both
 * programs, then hands Measure a temporary root that holds all data and cache folders of the runs.
 * Measure first prepares a data folder and a warm cache, then collects short starts and long runs
 * by kind, and Report turns them into medians and ratios. A failed run carries NaN figures, which
 * the medians leave out, so one failure does not spoil the rest.
 */
using System.Globalization;
using Clearway.Engine.Raylib;

/// <summary>
/// The real game as a player's machine runs it, against a bare Raylib-cs window (<see cref="BareWindow"/>), both
/// started as child processes on the current display (run the bench under xvfb-run) and measured from outside
/// (<see cref="WindowStart"/>, <see cref="WindowRun"/>). Runs of the two sides alternate, so a change in the
/// machine's load falls on both; every figure is the median of its runs.
/// </summary>
public static class WindowBench
{
    /// <summary>
    /// Odd counts give a true middle value: index 5 of 11 sorted runs, index 1 of 3. If a failure
    /// leaves an even count, the upper of the two middle values is taken.
    /// </summary>
    private const int StartRuns = 11, LongRuns = 3;
    private const int AutoplayLevels = 5;
    /// <summary>The window both sides are measured in: a landscape desktop window unless CLEARWAY_BENCH_WINDOW says otherwise.</summary>
    private static readonly string Size = Environment.GetEnvironmentVariable("CLEARWAY_BENCH_WINDOW") is { Length: > 0 } s ? s : "1920x1080";

    public static void Run(TextWriter o)
    {
        // Having neither variable set counts as a skip, not a failure, and nothing is started or
        // created.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            o.WriteLine("window: skipped (no display; run the bench under xvfb-run)");
            return;
        }
        // The window size is bound to both launches here, so every later command line of either
        // side carries the same one.
        var game = Launch.Find("Clearway")?.AlwaysWith("--window", Size);
        var bare = Launch.Find("Clearway.Bench")?.AlwaysWith(BareWindow.SizeFlag, Size);
        if (game == null || bare == null)
        {
            o.WriteLine("window: failed (the built game or the bench is missing next to the bench)");
            return;
        }
        var root = Directory.CreateTempSubdirectory("clearway-window-bench-").FullName;
        try { Measure(o, game.Value, bare.Value, root); }
        finally
        {
            // A folder that cannot be deleted is left behind: an exception thrown from this
            // finally block would replace one coming out of Measure.
            try { Directory.Delete(root, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static void Measure(TextWriter o, Launch game, Launch bare, string root)
    {
        o.WriteLine($"window: the built game ({game.Describe}) against the bare window ({bare.Describe} {BareWindow.Flag})");
        o.WriteLine($"window: sound: {SoundNote()}");
        o.WriteLine($"window: built as {Form()}");
        o.WriteLine($"window: both sides in a {Size} window (CLEARWAY_BENCH_WINDOW; the X screen must hold it: xvfb-run -s \"-screen 0 {Size}x24\")");
        o.WriteLine($"window: load before: {ProcessMeter.Load()}");

        // A warm cache and a data folder past the first start: what every later start finds.
        string cache = Path.Combine(root, "cache"), later = Path.Combine(root, "later");
        // Ten seconds: the music is made in the background and kept only once made whole, which a start that
        // quits after a frame never lets happen; such starts would make it again each time.
        var prep = Prepare(game, later, cache, "--frames", "600");
        // A snapshot of the cache after the long preparing run. The one-frame start that follows
        // should leave it unchanged; if it differs, the later starts are still making content, and
        // the warning below says so.
        var kept = CacheFiles(cache);
        var check = Prepare(game, later, cache, "--frames", "1");
        // Both runs must quit with 0, and the second must name the main menu in its output;
        // otherwise the "later" and "menu" figures would describe some other scene, so nothing is
        // measured.
        if (prep.Exit != 0 || check.Exit != 0 || !check.Output.Contains("'MainMenu'", StringComparison.Ordinal))
        {
            o.WriteLine($"window: failed (the prepared data folder does not start on the main menu; exit {prep.Exit}/{check.Exit})");
            o.WriteLine(check.Output);
            return;
        }
        if (CacheFiles(cache) != kept)
            o.WriteLine("window: warning: a later start still wrote to the cache after the preparing run (its figures include making content)");

        var start = new Dictionary<string, List<WindowStart>> { ["bare"] = new(), ["later"] = new(), ["first"] = new() };
        for (int i = 0; i < StartRuns; i++)
        {
            start["bare"].Add(WindowStart.Measure(bare.With(BareWindow.Flag, "1"), null));
            start["later"].Add(WindowStart.Measure(game.With("--data-dir", later, "--frames", "1"), Env(cache)));
            // A first start needs both an unused data folder and an empty cache, so each round
            // gets its own pair, such as first-0/data and first-0/cache.
            string fresh = Path.Combine(root, $"first-{i}");
            var firstStart = game.With("--data-dir", Path.Combine(fresh, "data"), "--frames", "1");
            start["first"].Add(WindowStart.Measure(firstStart, Env(Path.Combine(fresh, "cache"))));
        }
        o.WriteLine($"window: load after the starts: {ProcessMeter.Load()}");

        var runs = new Dictionary<string, List<WindowRun>>
        {
            ["bare"] = new(),
            ["menu"] = new(),
            ["play"] = new(),
            ["idle"] = new(),
            ["first"] = new(),
        };
        string levels = AutoplayLevels.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < LongRuns; i++)
        {
            runs["bare"].Add(WindowRun.Again(() => WindowRun.Frames(bare.With(BareWindow.Flag), null)));
            // Env returns a new dictionary on each call, so the idle setting added here reaches
            // the menu run only and not the play or idle runs.
            var awake = Env(cache);
            // Every frame drawn, so a drawn menu frame is measured (a menu at rest otherwise rests).
            awake[DesktopHost.IdleVariable] = "0";
            runs["menu"].Add(WindowRun.Again(() => WindowRun.Frames(game.With("--data-dir", later), awake)));
            // Autoplay ends by itself, so untilExit counts frames up to the last mark rather than
            // stopping at the end mark. It plays on a new data folder but with the warm cache.
            runs["play"].Add(WindowRun.Again(() =>
                WindowRun.Frames(game.With("--data-dir", Fresh(root, "play"), "--autoplay", levels), Env(cache), untilExit: true)));
            runs["idle"].Add(WindowRun.Again(() => WindowRun.Idle(game.With("--data-dir", later), Env(cache))));
            // The folder is chosen inside the lambda because Again may call it twice: a retry on
            // the first attempt's folders would no longer be a first start.
            runs["first"].Add(WindowRun.Again(() =>
            {
                string fresh = Fresh(root, "first-long");
                return WindowRun.Frames(game.With("--data-dir", Path.Combine(fresh, "data")), Env(Path.Combine(fresh, "cache")));
            }));
        }
        o.WriteLine($"window: load after the long runs: {ProcessMeter.Load()}");

        // Takes the first failure of each kind. A long run that failed once and then passed its
        // retry has no Failure and is not listed. The report still follows, made from the runs
        // that worked.
        var failed = start.Select(kv => (kv.Key, kv.Value.FirstOrDefault(f => f.Failure != null)?.Failure))
            .Concat(runs.Select(kv => (kv.Key, kv.Value.FirstOrDefault(f => f.Failure != null)?.Failure)));
        foreach (var (kind, failure) in failed)
            if (failure != null) o.WriteLine($"window: a run failed ({kind}: {failure})");

        Report(o, start, runs);
    }

    private static void Report(TextWriter o, Dictionary<string, List<WindowStart>> start, Dictionary<string, List<WindowRun>> runs)
    {
        // The bare window's medians are the divisors and baselines for all that follows; if every
        // bare run failed they are NaN, and so are the ratios.
        double bareStart = Median(start["bare"], f => f.FirstFrame), bareStartCpu = Median(start["bare"], f => f.Cpu);
        double bareFrame = Median(runs["bare"], f => f.CpuPerFrameMs), bareRss = Median(runs["bare"], f => f.PeakRssMiB);
        int n = StartRuns, m = LongRuns;
        string frames = $"frames {WindowRun.SettleFrame}-{WindowRun.EndFrame}";

        Ratio(o, "start-to-first-frame.later", "a later start, to the main menu",
            start["later"].Select(f => f.FirstFrame), bareStart, "s", 1.5, n);
        Ratio(o, "start-cpu.later", "user + sys of a later start that draws one frame and quits",
            start["later"].Select(f => f.Cpu), bareStartCpu, "s", 3, n);
        // A null aim prints the ratio without a verdict: first starts are reported but not judged.
        Ratio(o, "start-to-first-frame.first", "a first start, to level 1 with the spotlight",
            start["first"].Select(f => f.FirstFrame), bareStart, "s", null, n);
        Ratio(o, "start-cpu.first", "user + sys of a first start that draws one frame and quits",
            start["first"].Select(f => f.Cpu), bareStartCpu, "s", null, n);
        Ratio(o, "cpu-per-frame.menu", $"the main menu at 60 fps, every frame drawn, {frames}",
            runs["menu"].Select(f => f.CpuPerFrameMs), bareFrame, "ms", 1.25, m);
        Ratio(o, "cpu-per-frame.play", $"--autoplay {AutoplayLevels} from frame {WindowRun.SettleFrame} to its end",
            runs["play"].Select(f => f.CpuPerFrameMs), bareFrame, "ms", 1.8, m);
        Ratio(o, "cpu-per-frame.first", $"level 1 with the spotlight on a first start, left alone (so mostly resting), engine {frames}",
            runs["first"].Select(f => f.CpuPerFrameMs), bareFrame, "ms", null, m);
        var memoryRuns = new[] { ("menu", "a later start, main menu for 10 s"), ("play", $"--autoplay {AutoplayLevels}"), ("first", "a first start, 10 s") };
        foreach (var (kind, what) in memoryRuns)
        {
            // Memory is compared by difference, not by ratio: 130 MiB against a bare 100 MiB is
            // bare + 30 MiB and meets the aim of 40. The "first" kind gets no aim.
            double rss = Median(runs[kind], f => f.PeakRssMiB);
            string aim = kind is "menu" or "play" ? $" (aim <= bare + 40 MiB: {(rss - bareRss <= 40 ? "met" : "not met")})" : "";
            o.WriteLine(F($"window.peak-rss.{kind}: {rss:F1} MiB, bare {bareRss:F1} MiB: bare + {rss - bareRss:F1} MiB{aim}; {what}; VmHWM, median of {m}"));
        }

        double idlePerSecond = Median(runs["idle"], f => f.CpuPerFrameMs); // ms of CPU per second at rest
        double idleFrames = Median(runs["idle"], f => f.FramesPerSecond);
        // Idle runs hold milliseconds of CPU per second, so dividing by 60 gives the cost of one
        // frame's time. At 6 ms per second that is 0.1 ms, and against a bare frame of 1 ms the
        // share is 0.1x, within the aim of 0.2x.
        double idleShare = idlePerSecond / 60 / bareFrame;
        // Each piece goes through F on its own, since joining interpolated strings with + gives a
        // plain string that F cannot take.
        o.WriteLine(F($"window.idle.menu: {idlePerSecond:F1} ms of CPU per second ")
            + F($"({idlePerSecond / 60:F3} ms per 1/60 s, {idleFrames:F1} engine frames per second), ")
            + F($"bare frame {bareFrame:F3} ms: {idleShare:F2}x a bare frame (aim <= 0.2x: {(idleShare <= 0.2 ? "met" : "not met")}); ")
            + F($"the main menu at rest, no input, {WindowRun.IdleSeconds} s after {WindowRun.IdleSettleSeconds} s, median of {m}"));
        double Fps(string kind) => Median(runs[kind], f => f.FramesPerSecond);
        o.WriteLine(F($"window.fps: bare {Fps("bare"):F1}, menu {Fps("menu"):F1}, play {Fps("play"):F1}"));
    }

    private static void Ratio(TextWriter o, string name, string what, IEnumerable<double> gameRuns, double bare, string unit, double? aim, int runs)
    {
        // Failed runs drop out here. Game values 0.9, 1.2 and 1.0 sort to a median of 1.0; against
        // a bare 0.5 that is 2.00x, so an aim of 1.5 is not met. With no finite value the median
        // is NaN, the range prints as "-", and any aim reads "not met", because comparisons with
        // NaN are false.
        var values = gameRuns.Where(double.IsFinite).OrderBy(v => v).ToList();
        double game = values.Count > 0 ? values[values.Count / 2] : double.NaN;
        double ratio = game / bare;
        string verdict = aim is double a ? F($" (aim <= {a:0.##}x: {(ratio <= a ? "met" : "not met")})") : "";
        string range = values.Count > 0 ? F($"{values[0]:F3}-{values[^1]:F3}") : "-";
        o.WriteLine(F($"window.{name}: {game:F3} {unit}, bare {bare:F3} {unit}: {ratio:F2}x{verdict}; {what}; median of {runs} (game {range})"));
    }

    /// <summary>
    /// Applies the same rule as Ratio, finite values only and the upper middle one, so game and
    /// bare figures are comparable. Returns NaN when no run worked.
    /// </summary>
    private static double Median<T>(List<T> runs, Func<T, double> pick)
    {
        var values = runs.Select(pick).Where(double.IsFinite).OrderBy(v => v).ToList();
        return values.Count == 0 ? double.NaN : values[values.Count / 2];
    }

    /// <summary>
    /// Formats with a point as the decimal sign whatever the machine's culture. Pass the
    /// interpolated string directly: one already turned into a string has been formatted in the
    /// current culture.
    /// </summary>
    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static Dictionary<string, string?> Env(string cache) => new() { [Clearway.Engine.Desktop.CacheFolder.EnvironmentVariable] = cache };

    /// <summary>
    /// One counter serves all kinds, so names run play-1, first-long-2, play-3. The first-long
    /// prefix also keeps them apart from the first-0, first-1 folders of the short starts.
    /// </summary>
    private static int _fresh;

    /// <summary>A folder name under <paramref name="root"/> no run has used.</summary>
    private static string Fresh(string root, string kind) => Path.Combine(root, $"{kind}-{Interlocked.Increment(ref _fresh)}");

    /// <summary>Runs the game on a data folder and cache to the end, for what it leaves there; its exit code and what it printed.</summary>
    private static (int Exit, string Output) Prepare(Launch game, string data, string cache, params string[] args)
    {
        using var child = ChildProcess.Start(game.With(new[] { "--data-dir", data }.Concat(args).ToArray()), Env(cache));
        // Reads the marks until no more come; the exit code is read only after the wait that
        // follows.
        while (child.NextMark(30) != null) { }
        child.WaitExit(60);
        return (child.ExitCode, child.Output);
    }

    /// <summary>Each cache file's name, length and time of writing, in one line.</summary>
    private static string CacheFiles(string cache) =>
        !Directory.Exists(cache) ? "" : string.Join("\n", new DirectoryInfo(cache).GetFiles().OrderBy(f => f.Name, StringComparer.Ordinal)
            .Select(f => F($"{f.Name} {f.Length} {f.LastWriteTimeUtc.Ticks}")));

    /// <summary>How the game next to the bench was built: the developers' build, or the form the release builds ship in.</summary>
    private static string Form()
    {
        string dir = AppContext.BaseDirectory;
        string runtime = OperatingSystem.IsWindows() ? "coreclr.dll" : OperatingSystem.IsMacOS() ? "libcoreclr.dylib" : "libcoreclr.so";
        // A self-contained build carries the runtime library next to the program; one that uses
        // the installed .NET does not.
        bool selfContained = File.Exists(Path.Combine(dir, runtime));
        bool ahead;
        try
        {
            using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(Path.Combine(dir, "Clearway.dll")));
            // Code compiled ahead of time leaves a non-empty managed native header in the
            // assembly. A missing CLR header gives null, and null > 0 is false; a missing or
            // unreadable file also counts as not compiled ahead.
            ahead = pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        }
        catch (Exception e) when (e is IOException or BadImageFormatException) { ahead = false; }
        // The two usual combinations get a full description; a mixed one, such as self-contained
        // but compiled as it runs, is put together from its two halves.
        return (selfContained, ahead) switch
        {
            (true, true) => "the release builds ship it: self-contained, compiled ahead of time (ReadyToRun)",
            (false, false) => "dotnet build makes it: on the installed .NET, compiled as it runs (the form players download: bash bench/window-shipped.sh)",
            _ => $"{(selfContained ? "self-contained" : "on the installed .NET")}, {(ahead ? "compiled ahead of time" : "compiled as it runs")}",
        };
    }

    private static string SoundNote()
    {
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        // Looks only for signs of sound: a named server, a server's entry in the runtime folder,
        // or the /dev/snd folder below. No device is opened, hence the "may" in the answer.
        bool server = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))
            || (!string.IsNullOrEmpty(runtimeDir) && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))));
        return server || Directory.Exists("/dev/snd")
            ? "a sound device may be open in the game (the bare window opens none)"
            : "none (no sound device or server: the game runs silently)";
    }
}
