using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Clearway.Engine;
using Clearway.Engine.Raylib;

/// <summary>
/// The desktop window against a yardstick measured in the same run: a bare Raylib window that clears and
/// draws one line of text. Both run as child processes of this bench on the current display (run the
/// bench under xvfb-run): time from process start to the first drawn frame, CPU time per frame at 60 fps
/// with a busy scene (every sprite and label of the showcase), resident memory after 10 s.
/// </summary>
public static class WindowBench
{
    private const string ChildFlag = "--window-bench-child=";
    private const int StartupRuns = 3;
    private const double LongRunSeconds = 10, SettleSeconds = 2;

    public static void Run(TextWriter o)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            o.WriteLine("window: skipped (no display; run the bench under xvfb-run)");
            return;
        }
        var bare = Measure("bare");
        var game = Measure("game");
        // The game keeps a picture that has not changed and copies it; this run draws every frame in full.
        var redrawn = Measure("game", "long-redraw", startups: 0);
        if (bare == null || game == null)
        {
            o.WriteLine("window: failed (a child process did not report; see standard error)");
            return;
        }
        o.WriteLine(F($"window.startup.bare: {bare.Startup:F3} s (yardstick)"));
        o.WriteLine(F($"window.startup.game: {game.Startup:F3} s (target <= {1.3 * bare.Startup:F3} s, 1.3x bare; {game.Startup / bare.Startup:F2}x)"));
        o.WriteLine(F($"window.cpu-per-frame.bare: {bare.CpuPerFrameMs:F3} ms (yardstick, {bare.Fps:F1} fps)"));
        o.WriteLine(F($"window.cpu-per-frame.game: {game.CpuPerFrameMs:F3} ms (target <= {1.5 * bare.CpuPerFrameMs:F3} ms, 1.5x bare; {game.CpuPerFrameMs / bare.CpuPerFrameMs:F2}x, {game.Fps:F1} fps)"));
        if (redrawn != null)
            o.WriteLine(F($"window.cpu-per-frame.game-redrawn: {redrawn.CpuPerFrameMs:F3} ms (every frame drawn in full, as in an animated scene; {redrawn.CpuPerFrameMs / bare.CpuPerFrameMs:F2}x bare, {redrawn.Fps:F1} fps)"));
        o.WriteLine(F($"window.alloc-per-frame.game: {game.AllocPerFrame:F1} bytes (main thread, engine frame and drawing)"));
        o.WriteLine(F($"window.rss-after-10s.bare: {bare.RssMb:F1} MB (yardstick)"));
        o.WriteLine(F($"window.rss-after-10s.game: {game.RssMb:F1} MB (target <= {bare.RssMb + 40:F1} MB, bare + 40 MB; +{game.RssMb - bare.RssMb:F1} MB)"));
        o.WriteLine(F($"window.gc-heap-after-10s.game: {game.GcHeapMb:F1} MB (part of the resident memory: sprites' pixels, clips' samples, scenes)"));
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private sealed record Figures(double Startup, double CpuPerFrameMs, double Fps, double RssMb, double AllocPerFrame, double GcHeapMb);

    private static Figures? Measure(string mode, string longKind = "long", int startups = StartupRuns)
    {
        var startupTimes = new List<double>();
        for (int i = 0; i < startups; i++)
        {
            var r = RunChild(mode, "startup");
            if (r?.FirstFrame is not double t) return null;
            startupTimes.Add(t);
        }
        startupTimes.Sort();
        var run = RunChild(mode, longKind);
        if (run?.Cpu is not double cpu || run.Rss is not double rss || run.Fps is not double fps) return null;
        return new Figures(startupTimes.Count > 0 ? startupTimes[startupTimes.Count / 2] : double.NaN, cpu, fps, rss, run.Alloc ?? double.NaN, run.GcHeap ?? double.NaN);
    }

    private sealed record ChildReport(double? FirstFrame, double? Cpu, double? Rss, double? Fps, double? Alloc, double? GcHeap);

    private static ChildReport? RunChild(string mode, string kind)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string self = Environment.ProcessPath ?? "dotnet";
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            psi.FileName = self;
            psi.ArgumentList.Add(typeof(WindowBench).Assembly.Location);
        }
        else psi.FileName = self;
        psi.ArgumentList.Add(ChildFlag + mode + "," + kind);

        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi);
        if (p == null) return null;
        double? first = null, cpu = null, rss = null, fps = null, alloc = null, heap = null;
        var err = p.StandardError.ReadToEndAsync();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            var parts = line.Split(' ');
            if (parts[0] == "first-frame") first = clock.Elapsed.TotalSeconds;
            else if (parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            {
                if (parts[0] == "cpu-per-frame-ms") cpu = v;
                else if (parts[0] == "rss-mb") rss = v;
                else if (parts[0] == "fps") fps = v;
                else if (parts[0] == "alloc-per-frame-bytes") alloc = v;
                else if (parts[0] == "gc-heap-mb") heap = v;
            }
        }
        if (!p.WaitForExit(60_000)) { p.Kill(true); return null; }
        if (p.ExitCode != 0) Console.Error.WriteLine($"window bench child '{mode}' exited with {p.ExitCode}: {err.Result}");
        return new ChildReport(first, cpu, rss, fps, alloc, heap);
    }

    // The children are this same program started with a flag; they must run before the bench's Main
    // would treat the flag as an area to measure.
    [ModuleInitializer]
    internal static void RunChildIfAsked()
    {
        var flag = Environment.GetCommandLineArgs().FirstOrDefault(a => a.StartsWith(ChildFlag, StringComparison.Ordinal));
        if (flag == null) return;
        var parts = flag[ChildFlag.Length..].Split(',');
        Environment.Exit(Child(parts[0], parts.Length > 1 ? parts[1] : "startup"));
    }

    private static int Child(string mode, string kind)
    {
        var clock = Stopwatch.StartNew();
        var self = Process.GetCurrentProcess();
        bool longRun = kind.StartsWith("long", StringComparison.Ordinal);
        TimeSpan cpuAtSettle = default;
        long allocAtSettle = 0;
        int framesAtSettle = 0;
        double settledAt = 0;

        bool AfterFrame(int frame)
        {
            if (frame == 1)
            {
                Console.WriteLine("first-frame");
                Console.Out.Flush();
                if (!longRun) return false;
            }
            double t = clock.Elapsed.TotalSeconds;
            if (framesAtSettle == 0 && t >= SettleSeconds)
            {
                self.Refresh();
                cpuAtSettle = self.TotalProcessorTime;
                allocAtSettle = GC.GetAllocatedBytesForCurrentThread();
                framesAtSettle = frame;
                settledAt = t;
            }
            if (t < LongRunSeconds) return true;
            self.Refresh();
            int frames = frame - framesAtSettle;
            var cpu = (self.TotalProcessorTime - cpuAtSettle).TotalMilliseconds / Math.Max(frames, 1);
            Console.WriteLine(F($"cpu-per-frame-ms {cpu:F4}"));
            Console.WriteLine(F($"fps {frames / (t - settledAt):F2}"));
            Console.WriteLine(F($"alloc-per-frame-bytes {(GC.GetAllocatedBytesForCurrentThread() - allocAtSettle) / (double)Math.Max(frames, 1):F1}"));
            Console.WriteLine(F($"rss-mb {self.WorkingSet64 / (1024.0 * 1024.0):F2}"));
            Console.WriteLine(F($"gc-heap-mb {GC.GetGCMemoryInfo().HeapSizeBytes / (1024.0 * 1024.0):F2}"));
            return false;
        }

        if (mode == "bare") return DesktopHost.RunBare(int.MaxValue, afterFrame: AfterFrame);

        // The game as it starts: content painted and synthesized, scenes registered, the busiest scene loaded,
        // in the order the game's own start uses (content and scene made while the window opens).
        StartupTrace.Mark("bench child: main");
        Log.AddSink(new ConsoleLogSink());
        using var runtime = new Runtime(new RuntimeOptions { DataPath = Path.GetTempPath(), RandomSeed = 1 });
        int n = 0;
        bool stop = false;
        return DesktopHost.Run(runtime, new DesktopOptions
        {
            Setup = () =>
            {
                GameSetup.Register(runtime);
                runtime.Scenes.LoadNow(ShowcaseScene.Name);
                StartupTrace.Mark("bench child: scene loaded");
            },
            RedrawEveryFrame = kind == "long-redraw",
            AfterFrame = () => stop = !AfterFrame(++n),
            ShouldStop = () => stop,
        });
    }
}
