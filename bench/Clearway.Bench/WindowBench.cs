/*
 * Compares the game's start time, CPU cost and peak memory with those of a bare window, and prints
 * one line per figure. Run checks for a display and finds both launchers, then Measure drives the
 * runs and the report. Start, Frames and Idle spawn a Child, read its frame marks and return
 * records in which a failed run holds NaN and a Failure text; Median and Ratio leave NaN out. The
 * preparing run has to come first, because the later, menu, play and idle runs reuse the cache it
 * fills. Children run one at a time, since start CPU is read from a counter shared by all reaped
 * children.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Clearway.Engine.Raylib;

/// <summary>
/// The real game as a player's machine runs it, against a bare Raylib-cs window (<see cref="BareWindow"/>), both
/// started as child processes on the current display (run the bench under xvfb-run) and measured from outside:
/// wall clock from spawn to the child's first-frame mark, the child's CPU from the kernel (its rusage once reaped,
/// /proc/PID/stat while it runs), peak resident memory from VmHWM. Runs of the two sides alternate, so a change
/// in the machine's load falls on both; every figure is the median of its runs.
/// </summary>
public static class WindowBench
{
    /// <summary>
    /// Both counts are odd, so the median is a real middle run: index 5 of 11, or index 1 of 3.
    /// </summary>
    private const int StartRuns = 11, LongRuns = 3;
    /// <summary>
    /// Marks below SettleFrame are ignored, which keeps start-up work out of the per-frame cost.
    /// The span is 480 frames, or 8 s at 60 fps.
    /// </summary>
    private const long SettleFrame = 120, EndFrame = 600;
    private const double IdleSettleSeconds = 3, IdleSeconds = 8;
    private const int AutoplayLevels = 5;

    /// <summary>
    /// Without DISPLAY or WAYLAND_DISPLAY set, nothing is started and one skip line is written, so
    /// the rest of a bench run can go on.
    /// </summary>
    public static void Run(TextWriter o)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            o.WriteLine("window: skipped (no display; run the bench under xvfb-run)");
            return;
        }
        var game = Launcher("Clearway");
        var bare = Launcher("Clearway.Bench");
        if (game == null || bare == null)
        {
            o.WriteLine("window: failed (the built game or the bench is missing next to the bench)");
            return;
        }
        // Data folders and caches of the game runs go under this one temporary root, so nothing
        // touches a player's real data and one delete cleans up. A delete that fails with an IO or
        // access error is dropped, leaving the printed results intact.
        var root = Directory.CreateTempSubdirectory("clearway-window-bench-").FullName;
        try { Measure(o, game.Value, bare.Value, root); }
        finally { try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
    }

    private static void Measure(TextWriter o, Launch game, Launch bare, string root)
    {
        o.WriteLine($"window: the built game ({game.Describe}) against the bare window ({bare.Describe} {BareWindow.Flag}), sound: {SoundNote()}");
        o.WriteLine($"window: built as {Form()}");
        o.WriteLine($"window: load before: {Load()}");

        // A warm cache and a data folder past the first start: what every later start finds.
        string cache = Path.Combine(root, "cache"), later = Path.Combine(root, "later");
        // Ten seconds: the music is made in the background and kept only once made whole, which a start that
        // quits after a frame never lets happen; such starts would make it again each time.
        var prep = Game(game, later, cache, "--frames", "600");
        // This listing is compared with one taken after the check run. A difference in name,
        // length or write time shows that a later start still wrote to the cache.
        var kept = CacheFiles(cache);
        // A one-frame start on the prepared folder must exit with 0 and print 'MainMenu';
        // otherwise the "later" figures would time some other screen, so the bench stops here.
        var check = Game(game, later, cache, "--frames", "1");
        if (prep.Exit != 0 || check.Exit != 0 || !check.Output.Contains("'MainMenu'", StringComparison.Ordinal))
        {
            o.WriteLine($"window: failed (the prepared data folder does not start on the main menu; exit {prep.Exit}/{check.Exit})");
            o.WriteLine(check.Output);
            return;
        }
        if (CacheFiles(cache) != kept)
            o.WriteLine("window: warning: a later start still wrote to the cache after the preparing run (its figures include making content)");

        var start = new Dictionary<string, List<StartFigures>> { ["bare"] = new(), ["later"] = new(), ["first"] = new() };
        // One run of each kind per round, rather than all runs of one kind in a row, spreads
        // drifting machine load over the kinds being compared.
        for (int i = 0; i < StartRuns; i++)
        {
            // Start waits for the child to quit by itself, so this call passes an extra argument
            // that the long bare run, which gets killed, does without.
            start["bare"].Add(Start(bare.With(BareWindow.Flag, "1"), null));
            start["later"].Add(Start(game.With("--data-dir", later, "--frames", "1"), Env(cache)));
            // Data and cache both sit under a folder numbered by the round, so no round finds what
            // an earlier one left and each is a true first start.
            string fresh = Path.Combine(root, $"first-{i}");
            start["first"].Add(Start(game.With("--data-dir", Path.Combine(fresh, "data"), "--frames", "1"), Env(Path.Combine(fresh, "cache"))));
        }
        o.WriteLine($"window: load after the starts: {Load()}");

        var longRuns = new Dictionary<string, List<LongFigures>> { ["bare"] = new(), ["menu"] = new(), ["play"] = new(), ["idle"] = new(), ["first"] = new() };
        for (int i = 0; i < LongRuns; i++)
        {
            longRuns["bare"].Add(Again(() => Frames(bare.With(BareWindow.Flag), null)));
            // Env builds a new dictionary per call, so the variable added below reaches the menu
            // run and not the idle run, which needs the menu to rest.
            var awake = Env(cache);
            // Every frame drawn, so a drawn menu frame is measured (a menu at rest otherwise rests).
            awake[DesktopHost.IdleVariable] = "0";
            longRuns["menu"].Add(Again(() => Frames(game.With("--data-dir", later), awake)));
            // Fresh is called inside the lambda, so a retry by Again also gets an unused data
            // folder. The cache is the prepared one, and untilExit lets the run be measured up to
            // its last mark.
            longRuns["play"].Add(Again(() => Frames(game.With("--data-dir", Fresh(root, "play"), "--autoplay", AutoplayLevels.ToString(CultureInfo.InvariantCulture)), Env(cache), untilExit: true)));
            longRuns["idle"].Add(Again(() => Idle(game.With("--data-dir", later), Env(cache))));
            // The folder is chosen inside the lambda for the same reason: a second attempt must
            // not find the data or cache of the failed first one.
            longRuns["first"].Add(Again(() =>
            {
                string fresh = Fresh(root, "first-long");
                return Frames(game.With("--data-dir", Path.Combine(fresh, "data")), Env(Path.Combine(fresh, "cache")));
            }));
        }
        o.WriteLine($"window: load after the long runs: {Load()}");

        // Takes the first failure of each kind. Failures are printed but do not stop the report,
        // since the medians are formed from the runs that gave finite figures.
        var failed = start.Where(kv => kv.Value.Any(f => f.Failure != null)).Select(kv => kv.Key + ": " + kv.Value.First(f => f.Failure != null).Failure)
            .Concat(longRuns.Where(kv => kv.Value.Any(f => f.Failure != null)).Select(kv => kv.Key + ": " + kv.Value.First(f => f.Failure != null).Failure)).ToList();
        foreach (var f in failed) o.WriteLine("window: a run failed (" + f + ")");

        // These bare medians are the divisors for the ratios below. If no bare run gave a figure
        // they are NaN, and a ratio with an aim then reads "not met".
        double bareStart = Median(start["bare"], f => f.FirstFrame), bareStartCpu = Median(start["bare"], f => f.Cpu);
        double bareFrame = Median(longRuns["bare"], f => f.CpuPerFrameMs), bareRss = Median(longRuns["bare"], f => f.PeakRssMiB);
        int n = StartRuns, m = LongRuns;

        // The number before the run count is the highest ratio that still counts as met; null
        // prints the ratio without a verdict.
        Ratio(o, "start-to-first-frame.later", "a later start, to the main menu", start["later"].Select(f => f.FirstFrame), bareStart, "s", 1.5, n);
        Ratio(o, "start-cpu.later", "user + sys of a later start that draws one frame and quits", start["later"].Select(f => f.Cpu), bareStartCpu, "s", 3, n);
        Ratio(o, "start-to-first-frame.first", "a first start, to level 1 with the spotlight", start["first"].Select(f => f.FirstFrame), bareStart, "s", null, n);
        Ratio(o, "start-cpu.first", "user + sys of a first start that draws one frame and quits", start["first"].Select(f => f.Cpu), bareStartCpu, "s", null, n);
        Ratio(o, "cpu-per-frame.menu", $"the main menu at 60 fps, every frame drawn, frames {SettleFrame}-{EndFrame}", longRuns["menu"].Select(f => f.CpuPerFrameMs), bareFrame, "ms", 1.25, m);
        Ratio(o, "cpu-per-frame.play", $"--autoplay {AutoplayLevels} from frame {SettleFrame} to its end", longRuns["play"].Select(f => f.CpuPerFrameMs), bareFrame, "ms", 1.8, m);
        Ratio(o, "cpu-per-frame.first", $"level 1 with the spotlight on a first start, left alone (so mostly resting), engine frames {SettleFrame}-{EndFrame}", longRuns["first"].Select(f => f.CpuPerFrameMs), bareFrame, "ms", null, m);
        foreach (var (kind, what) in new[] { ("menu", "a later start, main menu for 10 s"), ("play", $"--autoplay {AutoplayLevels}"), ("first", "a first start, 10 s") })
        {
            double rss = Median(longRuns[kind], f => f.PeakRssMiB);
            // Memory is judged by difference, not ratio, and for the menu alone: 120 MiB against a
            // bare 90 MiB is +30 MiB, which meets the aim of 40.
            string aim = kind == "menu" ? $" (aim <= bare + 40 MiB: {(rss - bareRss <= 40 ? "met" : "not met")})" : "";
            o.WriteLine(F($"window.peak-rss.{kind}: {rss:F1} MiB, bare {bareRss:F1} MiB: bare + {rss - bareRss:F1} MiB{aim}; {what}; VmHWM, median of {m}"));
        }
        double idlePerSecond = Median(longRuns["idle"], f => f.CpuPerFrameMs); // ms of CPU per second at rest
        double idleFrames = Median(longRuns["idle"], f => f.FramesPerSecond);
        // A resting menu may draw few frames, so its cost is taken per 1/60 s of time instead of
        // per drawn frame. With 12 ms of CPU per second and a bare frame of 2 ms, 12 / 60 = 0.2
        // ms, or 0.10x.
        double idleShare = idlePerSecond / 60 / bareFrame;
        o.WriteLine(F($"window.idle.menu: {idlePerSecond:F1} ms of CPU per second ({idlePerSecond / 60:F3} ms per 1/60 s, {idleFrames:F1} engine frames per second), bare frame {bareFrame:F3} ms: {idleShare:F2}x a bare frame (aim <= 0.2x: {(idleShare <= 0.2 ? "met" : "not met")}); the main menu at rest, no input, {IdleSeconds} s after {IdleSettleSeconds} s, median of {m}"));
        o.WriteLine(F($"window.fps: bare {Median(longRuns["bare"], f => f.FramesPerSecond):F1}, menu {Median(longRuns["menu"], f => f.FramesPerSecond):F1}, play {Median(longRuns["play"], f => f.FramesPerSecond):F1}"));
    }

    /// <summary>
    /// Prints the median of the finite game runs over the bare median. Runs of 0.5, 0.7 and 0.6 s
    /// against a bare 0.5 s give 0.600 s, 1.20x and the range 0.500-0.700; with an aim of 1.5 that
    /// is "met".
    /// </summary>
    private static void Ratio(TextWriter o, string name, string what, IEnumerable<double> gameRuns, double bare, string unit, double? aim, int runs)
    {
        var values = gameRuns.Where(double.IsFinite).OrderBy(v => v).ToList();
        double game = values.Count > 0 ? values[values.Count / 2] : double.NaN;
        double ratio = game / bare;
        // The verdict uses the unrounded ratio, so 1.504 against an aim of 1.5 prints as 1.50x and
        // "not met".
        string verdict = aim is double a ? F($" (aim <= {a:0.##}x: {(ratio <= a ? "met" : "not met")})") : "";
        string range = values.Count > 0 ? F($"{values[0]:F3}-{values[^1]:F3}") : "-";
        o.WriteLine(F($"window.{name}: {game:F3} {unit}, bare {bare:F3} {unit}: {ratio:F2}x{verdict}; {what}; median of {runs} (game {range})"));
    }

    private static double Median<T>(List<T> runs, Func<T, double> pick)
    {
        // NaN from failed runs is removed before sorting. If that leaves an even count, the upper
        // of the two middle values is taken: index 2 of 4.
        var values = runs.Select(pick).Where(double.IsFinite).OrderBy(v => v).ToList();
        return values.Count == 0 ? double.NaN : values[values.Count / 2];
    }

    /// <summary>
    /// Taking a FormattableString delays formatting until here, so decimals get a point whatever
    /// the machine's locale.
    /// </summary>
    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static Dictionary<string, string?> Env(string cache) => new() { [Clearway.Engine.Platform.CacheFolder.EnvironmentVariable] = cache };

    private sealed record StartFigures(double FirstFrame, double Cpu, string? Failure = null);

    /// <summary>Spawn to the first-frame mark, and the CPU of the whole process once it has quit.</summary>
    private static StartFigures Start(ProcessStartInfo psi, Dictionary<string, string?>? env)
    {
        // The kernel's counter covers children already waited for, so the cost is the difference
        // of two readings: 12.40 s before and 13.15 s after gives 0.75 s. The second reading must
        // follow WaitExit, and no other child may be reaped in between.
        double before = ChildrenCpuSeconds();
        using var child = Child.Start(psi, env);
        // A missing mark is not acted on yet: the child is first given time to exit, so that the
        // failure text can carry its exit code and error output.
        var first = child.NextMark(30);
        if (!child.WaitExit(60)) return new StartFigures(double.NaN, double.NaN, "did not quit");
        double cpu = ChildrenCpuSeconds() - before;
        if (first == null || child.ExitCode != 0) return new StartFigures(double.NaN, double.NaN, $"exit {child.ExitCode}, no first frame: {child.Errors}");
        return new StartFigures(first.Value.At, cpu);
    }

    /// <summary>
    /// One counter serves all kinds, so names stay unique across rounds and retries, for example
    /// play-1 and then first-long-2.
    /// </summary>
    private static int _fresh;

    /// <summary>A folder name under <paramref name="root"/> no run has used.</summary>
    private static string Fresh(string root, string kind) => Path.Combine(root, $"{kind}-{Interlocked.Increment(ref _fresh)}");

    /// <summary>A run that failed (a stall of the shared machine, a child that did not report) is tried once more; both failures are told.</summary>
    private static LongFigures Again(Func<LongFigures> measure)
    {
        var first = measure();
        if (first.Failure == null) return first;
        var second = measure();
        // The second record is kept with its NaN figures, and only its text grows, so the medians
        // still skip the run.
        return second.Failure == null ? second : second with { Failure = first.Failure + "; again: " + second.Failure };
    }

    private sealed record LongFigures(double CpuPerFrameMs, double FramesPerSecond, double PeakRssMiB, string? Failure = null);

    /// <summary>CPU per drawn frame from the settle mark to the end mark (or the last mark before the child quits).</summary>
    private static LongFigures Frames(ProcessStartInfo psi, Dictionary<string, string?>? env, bool untilExit = false)
    {
        using var child = Child.Start(psi, env);
        (double At, long Frame, double Cpu, double Rss)? settled = null, last = null;
        // Ends when NextMark returns null: the child closed its output, or no mark came for 30 s.
        while (child.NextMark(30) is { } mark)
        {
            if (mark.Frame < SettleFrame) continue;
            // The mark carries its arrival time, while CPU and memory are read from /proc right
            // after it is taken, so the child must still exist at this point.
            var sample = (mark.At, mark.Frame, CpuSeconds(child.Pid), PeakRssMiB(child.Pid));
            if (double.IsNaN(sample.Item3)) break; // it quit meanwhile
            // The first sample past the settle frame becomes the base and stays; last moves on
            // with each later mark, so a child that quits still leaves a usable end point.
            settled ??= sample;
            last = sample;
            if (!untilExit && mark.Frame >= EndFrame) break;
        }
        // Killing first also waits for the exit, so the failure text below can give a real exit
        // code instead of -1.
        child.Kill();
        // Two different marks are needed: with a single one the frame count would be 0 and the
        // divisions below meaningless.
        if (settled == null || last == null || last.Value.Frame == settled.Value.Frame)
            return new LongFigures(double.NaN, double.NaN, double.NaN, $"too few frames (last mark {child.LastFrame}, exit {child.ExitCode}): {child.Errors}");
        var (s, e) = (settled.Value, last.Value);
        long frames = e.Frame - s.Frame;
        // CPU going from 1.20 s to 2.16 s between frames 120 and 600 is 960 ms / 480 = 2 ms per
        // frame; if the marks arrived 8 s apart, that is 60 frames per second. The peak memory is
        // the one read at the last sample.
        return new LongFigures((e.Cpu - s.Cpu) * 1000 / frames, frames / (e.At - s.At), e.Rss);
    }

    /// <summary>CPU per second of the main menu left alone (<see cref="LongFigures.CpuPerFrameMs"/> holds ms per second here).</summary>
    private static LongFigures Idle(ProcessStartInfo psi, Dictionary<string, string?>? env)
    {
        using var child = Child.Start(psi, env);
        // The first mark proves that the window is up; the settle time is counted from there and
        // not from the spawn.
        if (child.NextMark(30) == null) { child.Kill(); return new LongFigures(double.NaN, double.NaN, double.NaN, "no first frame: " + child.Errors); }
        Thread.Sleep(TimeSpan.FromSeconds(IdleSettleSeconds));
        long frames0 = child.LastFrame;
        // The rates are divided by measured time, not by IdleSeconds, so a sleep that runs long
        // does not inflate them.
        var clock = Stopwatch.StartNew();
        double cpu0 = CpuSeconds(child.Pid);
        Thread.Sleep(TimeSpan.FromSeconds(IdleSeconds));
        double cpu1 = CpuSeconds(child.Pid), seconds = clock.Elapsed.TotalSeconds;
        // LastFrame is updated by the output reader, so no marks have to be taken from the queue
        // while this thread sleeps. With steps of 60 frames over 8 s, the rate is known to about
        // 7.5 frames per second.
        long frames1 = child.LastFrame;
        double rss = PeakRssMiB(child.Pid);
        child.Kill();
        // Marks come every 60th engine frame: their count is known to that step.
        return new LongFigures((cpu1 - cpu0) * 1000 / seconds, (frames1 - frames0) / seconds, rss);
    }

    private readonly record struct Launch(string File, string? Dll)
    {
        public string Describe => Dll == null ? Path.GetFileName(File) : "dotnet " + Path.GetFileName(Dll);

        /// <summary>
        /// Both streams are redirected because Child reads them, which requires UseShellExecute to
        /// be off. Arguments go in one by one, so a path with spaces needs no quoting.
        /// </summary>
        public ProcessStartInfo With(params string[] args)
        {
            var psi = new ProcessStartInfo(File) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // The dotnet host takes the assembly path first; what follows it is passed to the
            // program.
            if (Dll != null) psi.ArgumentList.Add(Dll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            return psi;
        }
    }

    /// <summary>The program's own launcher next to the bench, or the dotnet host with its assembly.</summary>
    private static Launch? Launcher(string name)
    {
        string dir = AppContext.BaseDirectory;
        string native = Path.Combine(dir, OperatingSystem.IsWindows() ? name + ".exe" : name);
        if (File.Exists(native)) return new Launch(native, null);
        string dll = Path.Combine(dir, name + ".dll");
        if (!File.Exists(dll)) return null;
        // If the bench itself runs under a dotnet host, that same host starts the child, so both
        // use one installation; otherwise "dotnet" is looked up by the system.
        return new Launch(Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet", dll);
    }

    /// <summary>
    /// Runs the game until it quits, taking marks just to wait for the end of output. WaitExit also
    /// lets the readers finish, so the returned Output is complete; it holds the lines that are not
    /// frame marks.
    /// </summary>
    private static (int Exit, string Output) Game(Launch game, string data, string cache, params string[] args)
    {
        using var child = Child.Start(game.With(new[] { "--data-dir", data }.Concat(args).ToArray()), Env(cache));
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
        // A copy of the runtime library beside the bench is the sign of a self-contained build.
        bool selfContained = File.Exists(Path.Combine(dir, OperatingSystem.IsWindows() ? "coreclr.dll" : OperatingSystem.IsMacOS() ? "libcoreclr.dylib" : "libcoreclr.so"));
        bool ahead;
        try
        {
            using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(Path.Combine(dir, "Clearway.dll")));
            // Precompiled code leaves a non-empty managed native header in the assembly. Without a
            // CLR header the comparison is with null and gives false.
            ahead = pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        }
        catch (Exception e) when (e is IOException or BadImageFormatException) { ahead = false; }
        return (selfContained, ahead) switch
        {
            (true, true) => "the release builds ship it: self-contained, compiled ahead of time (ReadyToRun)",
            (false, false) => "dotnet build makes it: on the installed .NET, compiled as it runs (the form players download: bash bench/window-shipped.sh)",
            _ => $"{(selfContained ? "self-contained" : "on the installed .NET")}, {(ahead ? "compiled ahead of time" : "compiled as it runs")}",
        };
    }

    private static string SoundNote()
    {
        // Looks for signs of sound without opening a device: a server named in the environment, a
        // server's socket in the runtime folder, or the kernel's sound directory.
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        bool server = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))
            || (!string.IsNullOrEmpty(runtimeDir) && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))));
        return server || Directory.Exists("/dev/snd") ? "a sound device may be open in the game (the bare window opens none)" : "none (no sound device or server: the game runs silently)";
    }

    private static string Load()
    {
        // Keeps the three averages: "0.52 0.58 0.59 1/467 12345" becomes "0.52 0.58 0.59 (1, 5, 15
        // min)". Where /proc does not exist the read fails with an IOException and the load is
        // "unknown".
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) + " (1, 5, 15 min)"; }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>User + system CPU of the process, all threads, from /proc/PID/stat; NaN once it is gone.</summary>
    private static double CpuSeconds(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The command name stands in brackets and may itself contain spaces or brackets, so
            // splitting starts after the last ')'. Field n of the man page is then at index n - 3:
            // 14 at 11 and 15 at 12. With 100 ticks per second, 250 + 50 ticks make 3 s.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // After the command name: state is field 3 of the man page, utime 14, stime 15.
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / (double)ClockTicks;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return double.NaN; }
    }

    private static double PeakRssMiB(int pid)
    {
        try
        {
            // The kernel gives the value in kB, so "VmHWM: 92160 kB" becomes 90 MiB.
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return double.NaN;
    }

    [DllImport("libc", EntryPoint = "sysconf")]
    private static extern long SysConf(int name);

    /// <summary>
    /// The number passed to sysconf is Linux's own, so other systems skip the call. Math.Max keeps
    /// an error result of -1 from becoming the divisor in CpuSeconds.
    /// </summary>
    private static readonly long ClockTicks = OperatingSystem.IsLinux() ? Math.Max(1, SysConf(2 /* _SC_CLK_TCK */)) : 100;

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRusage(int who, long[] usage);

    /// <summary>User + system CPU of every child this process has reaped, to the microsecond.</summary>
    private static double ChildrenCpuSeconds()
    {
        // The native call fills the whole structure, so the array must hold all 18 longs (2 × 2 +
        // 14); a shorter one would be written past its end.
        var u = new long[18]; // struct rusage on 64-bit Linux: two timevals, then fourteen longs
        if (GetRusage(-1 /* RUSAGE_CHILDREN */, u) != 0) return double.NaN;
        // Seconds and microseconds alternate, user time before system time: 1, 500000, 0, 250000
        // gives 1.75 s.
        return u[0] + u[1] / 1e6 + u[2] + u[3] / 1e6;
    }

    /// <summary>A child process whose standard output is read line by line, each line stamped on arrival.</summary>
    private sealed class Child : IDisposable
    {
        private readonly Process _p;
        private readonly Stopwatch _clock;
        /// <summary>
        /// Hands lines from the output reader's thread to the measuring thread. The time is stored
        /// with the line, so a late taker still sees when it arrived.
        /// </summary>
        private readonly BlockingCollection<(double At, string Line)> _lines = new();
        /// <summary>
        /// The reader callbacks append while the measuring thread may read, so both sides lock the
        /// builder they use.
        /// </summary>
        private readonly StringBuilder _output = new(), _errors = new();
        private long _lastFrame;

        private Child(Process p, Stopwatch clock) { _p = p; _clock = clock; }

        public int Pid => _p.Id;
        public int ExitCode => _p.HasExited ? _p.ExitCode : -1;
        public long LastFrame => Interlocked.Read(ref _lastFrame);
        public string Output { get { lock (_output) return _output.ToString(); } }
        /// <summary>
        /// Failure texts get at most the last 2000 characters of the error output.
        /// </summary>
        public string Errors { get { lock (_errors) return _errors.Length > 2000 ? _errors.ToString(_errors.Length - 2000, 2000) : _errors.ToString(); } }

        public static Child Start(ProcessStartInfo psi, Dictionary<string, string?>? env)
        {
            // Asks the child to print frame marks. It is set before the caller's variables, so an
            // entry of the same name in env would win.
            psi.Environment[FrameMarks.EnvironmentVariable] = "1";
            if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
            // The clock starts before the process does, so the cost of creating the process is
            // part of the start time.
            var clock = Stopwatch.StartNew();
            var p = new Process { StartInfo = psi };
            var child = new Child(p, clock);
            p.OutputDataReceived += (_, e) =>
            {
                // Null data means the output has ended; completing the queue wakes a waiting
                // NextMark at once instead of letting it run into its timeout.
                if (e.Data == null) { child._lines.CompleteAdding(); return; }
                double at = clock.Elapsed.TotalSeconds;
                // "frame 120" sets the last frame to 120. A line such as "frame time 3" does not
                // parse as digits and is kept as ordinary output.
                if (e.Data.StartsWith("frame ", StringComparison.Ordinal) && long.TryParse(e.Data.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var f))
                    Interlocked.Exchange(ref child._lastFrame, f);
                else lock (child._output) child._output.AppendLine(e.Data);
                child._lines.Add((at, e.Data));
            };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (child._errors) child._errors.AppendLine(e.Data); };
            p.Start();
            // Both pipes have to be drained throughout, or a child that fills one would block on
            // its next write.
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return child;
        }

        /// <summary>The next frame mark with its arrival time, or null when the child quit or said nothing for so long.</summary>
        public (double At, long Frame)? NextMark(double timeoutSeconds)
        {
            // One deadline covers the whole call, so ordinary lines, which are taken and skipped,
            // do not extend the wait for a mark.
            var deadline = Stopwatch.StartNew();
            while (true)
            {
                var left = TimeSpan.FromSeconds(timeoutSeconds) - deadline.Elapsed;
                if (left <= TimeSpan.Zero) return null;
                try
                {
                    if (!_lines.TryTake(out var item, left)) return null;
                    if (item.Line.StartsWith("frame ", StringComparison.Ordinal) && long.TryParse(item.Line.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var f))
                        return (item.At, f);
                }
                catch (InvalidOperationException) { return null; } // completed: the child closed its output
            }
        }

        public bool WaitExit(double seconds)
        {
            // A child that overruns is killed and reported as false, so it is gone either way when
            // this returns.
            if (!_p.WaitForExit(TimeSpan.FromSeconds(seconds))) { Kill(); return false; }
            // The wait with a timeout can return before the asynchronous readers are done; the one
            // without waits for them, which makes Output and Errors complete.
            _p.WaitForExit(); // the output readers finish too
            return true;
        }

        public void Kill()
        {
            // Takes the whole process tree, so helpers started by the child do not stay behind and
            // load later runs. The child may exit between the check and the kill, hence the catch.
            try { if (!_p.HasExited) _p.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            _p.WaitForExit();
        }

        public void Dispose()
        {
            // Ends a child that still runs when its using block is left early, for example by an
            // exception; after a normal exit there is nothing left to kill.
            Kill();
            _p.Dispose();
        }
    }
}
