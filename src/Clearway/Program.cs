using Clearway.Engine;
using Clearway.Engine.Desktop;
using Clearway.Engine.Hosting;
using Clearway.Engine.Raylib;

public static class Program
{
    /// <summary>What a second start on the same data folder says, and exits with status 4.</summary>
    public const string AlreadyRunning = "Clearway is already running with this data folder.";

    public static int Main(string[] args)
    {
        // Before anything else is loaded: under too low a limit even loading the rest of the game fails.
        if (ResourceLimits.TooLow() is string low)
        {
            // Straight to standard error: the console's own classes are more files to load than such a limit may allow.
            using var stderr = new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(2, ownsHandle: false), FileAccess.Write, 1);
            stderr.Write(System.Text.Encoding.UTF8.GetBytes("Clearway: " + low + "\n"));
            return 1;
        }
        return Run(args);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int Run(string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
        if (cl == null)
        {
            Console.Error.WriteLine("Clearway: " + error);
            Console.Error.Write(CommandLine.Usage);
            return 2;
        }
        if (cl.Help)
        {
            Console.Write(CommandLine.Usage);
            return 0;
        }
        // Every file the game reads is looked at first with the system's own call: a pipe or a device is never opened.
        DesktopServices.Install();

        InterfaceScale.ForThisRun = cl.Scale ?? 0;
        if (cl.Scene != null && !SceneCatalog.Names.Contains(cl.Scene, StringComparer.Ordinal))
        {
            Console.Error.WriteLine($"Clearway: there is no scene '{cl.Scene}'; the scenes are {string.Join(", ", SceneCatalog.Names)}.");
            Console.Error.Write(CommandLine.Usage);
            return 2;
        }

        string dataDir = DesktopServices.Folders.Data(cl.DataDir);
        if (File.Exists(dataDir))
        {
            Console.Error.WriteLine($"Clearway: the data folder '{dataDir}' is a file; give a folder with --data-dir.");
            return 2;
        }
        if (SqlitePreferenceStore.FolderProblem(dataDir) is string tooLong)
        {
            Console.Error.WriteLine($"Clearway: {tooLong}; give a shorter one with --data-dir.");
            return 2;
        }
        // One copy per data folder: a second start touches nothing there.
        var single = DesktopServices.SingleCopy.TryTake(dataDir, out var copy, out var noLock);
        if (single == SingleCopyOutcome.HeldByAnother)
        {
            Console.Error.WriteLine(AlreadyRunning);
            return 4;
        }
        using var heldCopy = copy;
        // What the window waits for and needs nothing of the game is started now, while the game sets itself up.
        if (!cl.Headless) DesktopHost.Prepare();
        // The system's request to end (logout, Ctrl+C, a closed terminal) ends the game as its close button does.
        DesktopServices.Signals.Listen(EndRequest.Request);
        string resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        if (!Directory.Exists(resources))
        {
            Console.Error.WriteLine($"Clearway: the game's resource folder is missing ('{resources}'); reinstall the game.");
            return 1;
        }

        var console = new ConsoleLogSink();
        Log.AddSink(console);
        if (noLock != null) Log.Info($"No lock keeps a second copy of the game off this data folder ({noLock}).");
        int comeForward = 0;
        if (copy != null)
            copy.Poked += () =>
            {
                Notice.Show("A second start was turned away: " + AlreadyRunning);
                Volatile.Write(ref comeForward, 1);
            };
        FileLogSink? fileLog = null;
        DeferredPreferenceStore? prefs = null;
        Runtime? runtime = null;
        var desktop = cl.Headless ? null : new DesktopOptions
        {
            Width = cl.WindowWidth,
            Height = cl.WindowHeight,
            Fullscreen = cl.Fullscreen,
            Frames = cl.Frames,
            Screenshot = cl.Screenshot,
            ComeForward = () => Interlocked.Exchange(ref comeForward, 0) == 1,
            // Content and the first scene are made while the window opens; the first frame waits for them.
            Setup = () =>
            {
                GameSetup.Register(runtime!);
                GameSetup.Boot(runtime!, cl);
            },
        };

        // The log file, the caches, the stores and the runtime; with a window, made on a worker while it opens.
        Runtime Build()
        {
            try { Directory.CreateDirectory(dataDir); }
            catch (Exception e) { Log.Error($"Data folder '{dataDir}' cannot be created ({e.Message}); progress will not be kept."); }
            fileLog = new FileLogSink(Path.Combine(dataDir, "clearway.log"));
            Log.AddSink(fileLog);

            // Art and sound made at an earlier start are read back instead of made again.
            var cache = ContentCache.Open(DesktopServices.Folders.Cache(cl.DataDir));
            cache.Remove(Sounds.RetiredEntries);
            Art.Cache = cache;
            Sounds.Cache = cache;

            // Read on a worker; the first use waits for it.
            prefs = new DeferredPreferenceStore(() => SqlitePreferenceStore.Open(dataDir, PreferenceKeys.RuleOf));
            var advertising = new LocalAdvertising { Ready = Environment.GetEnvironmentVariable("CLEARWAY_ADS_READY") != "0" };
            runtime = new Runtime(new RuntimeOptions
            {
                Preferences = prefs,
                Analytics = new LocalAnalytics(Path.Combine(dataDir, "analytics.jsonl")),
                Advertising = advertising,
                DataPath = dataDir,
                ResourcePath = resources,
                RandomSeed = cl.Seed,
                LinkLauncher = DesktopServices.Links,
            });
            if (desktop != null) GameSetup.ConfigureDesktop(cl, desktop, prefs);
            return runtime;
        }

        try
        {
            int code;
            if (desktop == null)
            {
                Build();
                GameSetup.Register(runtime!);
                GameSetup.Boot(runtime!, cl);
                code = GameSetup.RunHeadless(runtime!, cl);
            }
            else code = DesktopHost.Run(Build, desktop);
            return GameSetup.Finish(runtime!, cl, code);
        }
        finally
        {
            // Closed while the log still listens, also after a crash: what could not be saved in the end is said there.
            runtime?.Dispose();
            prefs?.Dispose();
            if (fileLog != null)
            {
                Log.RemoveSink(fileLog);
                fileLog.Dispose();
            }
            Log.RemoveSink(console);
        }
    }
}
