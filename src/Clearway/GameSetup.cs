using System.Runtime;
using Clearway.Engine;
using Clearway.Engine.Hosting;
using Clearway.Engine.Raylib;

/// <summary>Wires the game's content into the engine: art, sound, scenes, data assets and the start-up order.</summary>
public static class GameSetup
{
    public const string FirstScene = "Preloader";
    private static int _startupMemoryReleased;

    /// <summary>Paints the art, synthesizes the sound, names the sorting layers and registers every scene and data asset.</summary>
    public static void Register(Runtime runtime)
    {
        Art.Init();
        Sounds.Init();
        // Painting and synthesis leave tens of megabytes of scratch arrays on the large-object heap, which only a
        // full collection frees; once both are done, one compacting collection hands them back to the system.
        if (Interlocked.Exchange(ref _startupMemoryReleased, 1) == 0)
            Task.WhenAll(Art.Painting, Sounds.Synthesis).ContinueWith(_ =>
            {
                GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }, TaskScheduler.Default);
        runtime.SortingLayers.Set(Layers.BackToFront);
        SceneCatalog.Register(runtime.Scenes);
        // The menus' keys come from the game's table; play's buttons come and go with the board, so its focus is not kept.
        runtime.Focus.Commands = KeyTable.Command;
        runtime.Focus.Unremembered.Add(GameScene.Name);
        // Template objects instantiated once at start-up, before the first scene.
        Resources.RegisterAsset(StaticInstaller.PrefabAssetName, () => new PrefabAssetRunInstaller { Prefabs = new List<Template>() });
    }

    /// <summary>Runs the start-up routine and loads the first scene.</summary>
    public static void Boot(Runtime runtime, CommandLine? cl = null)
    {
        string first = cl?.Scene ?? (cl?.Showcase == true ? "Showcase" : FirstScene);
        // The global managers exist, injected and initialised, before the first scene's container looks for them.
        StaticInstaller.Init();
        SoundSettings.Apply();
        Motion.Apply();
        PlaySettings.Apply();
        FrameCounterToggle.Create(cl?.ShowFps == true);
        FocusOutline.Create();
        SoundKey.Create();
        EscapeKey.Ensure();
        KeyOverlay.Create();
        SoundSign.Create();
        Notice.Create();
        SaveWarnings.Create();
        runtime.Scenes.LoadNow(first);
    }

    private static Autoplayer? _autoplayer;

    public static int RunHeadless(Runtime runtime, CommandLine cl)
    {
        _autoplayer = cl.Autoplay is int n ? new Autoplayer(n) : null;
        // An autoplay ends by itself; the frame limit only guards against a run that never does.
        long frames = cl.Frames ?? (_autoplayer != null ? 60L * 60 * 60 : 600);
        var driver = new FrameDriver(runtime) { InputHook = _autoplayer is { } player ? player.Next : null };
        for (long i = 0; i < frames && !runtime.QuitRequested && !EndRequest.IsRequested; i++)
        {
            driver.Step(1f / 60f, InputSnapshot.Empty);
            if (_autoplayer?.Done == true) break;
        }
        runtime.EndRun();
        return 0;
    }

    public static void ConfigureDesktop(CommandLine cl, DesktopOptions options, IPreferenceStore prefs)
    {
        // A size asked for on the command line wins over the one kept from last time; the place is kept either way.
        options.Remembered = cl.WindowGiven ? null : () => WindowMemory.Load(prefs);
        options.Remember = place => WindowMemory.Save(prefs, place);
        options.Icon = Art.Emblem;
        options.FullScreenKey = input => !KeyOverlay.IsOpen && KeyTable.Matches(input, KeyScreen.Everywhere, KeyAction.FullScreen);
        // A screenshot of a fixed run (a frame count and a seed) repeats byte for byte: frames of a fixed length, the
        // first one drawn once the art is painted.
        if (cl.Screenshot != null && cl.Frames != null && cl.Seed != null)
        {
            options.FixedStep = 1f / 60f;
            options.ContentReady = () => Art.Painting;
        }
        if (cl.Autoplay is not int n) return;
        _autoplayer = new Autoplayer(n);
        options.InputHook = real => _autoplayer.Next(real);
        options.ShouldStop = () => _autoplayer.Done;
    }

    /// <summary>
    /// The end of a run, however it came (quit, the window closed, a signal, the frame count reached): the run ends first,
    /// so what its components keep as they go (a level won during its run-off) is stored; then values still on
    /// their way to disk get a bounded wait, and a save-file commit that failed one more try. The exit code: an
    /// autoplay that did not finish every level, or whose progress did not all reach the disk, fails with its reason.
    /// </summary>
    public static int Finish(Runtime runtime, CommandLine cl, int code)
    {
        // Hosts end the run after their last frame; a caller that did not (a test) gets the same end here.
        runtime.EndRun();
        bool prefsSaved = runtime.Preferences.Flush(SqlitePreferenceStore.ExitWait);
        bool saveFileSaved = SaveSystem.SaveAtExit();
        if (_autoplayer == null || code != 0) return code;
        if (!_autoplayer.Done) _autoplayer.Next(InputSnapshot.Empty);
        string? failure = _autoplayer.Failure
            ?? (_autoplayer.LevelsFinished < cl.Autoplay ? $"only {_autoplayer.LevelsFinished} of {cl.Autoplay} levels finished" : null)
            ?? (!prefsSaved ? $"progress did not all reach the disk ({runtime.Preferences.Problem ?? "no reason given"})" : null)
            ?? (!saveFileSaved ? "the save file could not be written" : null);
        if (failure != null)
        {
            Console.Error.WriteLine("Clearway autoplay failed: " + failure);
            return 3;
        }
        Console.WriteLine($"Clearway autoplay: {_autoplayer.LevelsFinished} levels finished, {_autoplayer.MovesMade} moves.");
        return 0;
    }
}
