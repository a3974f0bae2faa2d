using Clearway.Engine;
using Clearway.Engine.Raylib;

public static class Program
{
    public static int Main(string[] args)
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
        FileCheck.Kinds = UnixFileKinds.ForThisSystem();
        // What the window waits for and needs nothing of the game is started now, while the game sets itself up.
        if (!cl.Headless) DesktopHost.Prepare();

        string dataDir = DataFolder.Resolve(cl.DataDir);
        if (File.Exists(dataDir))
        {
            Console.Error.WriteLine($"Clearway: the data folder '{dataDir}' is a file; give a folder with --data-dir.");
            return 2;
        }
        string resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        if (!Directory.Exists(resources))
        {
            Console.Error.WriteLine($"Clearway: the game's resource folder is missing ('{resources}'); reinstall the game.");
            return 1;
        }

        var console = new ConsoleLogSink();
        Log.AddSink(console);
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
            var cache = ContentCache.Open(CacheFolder.Resolve(cl.DataDir));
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
