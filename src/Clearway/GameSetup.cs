using Clearway.Engine;
using Clearway.Engine.Raylib;

/// <summary>Wires the game's content into the engine: art, sound, scenes, data assets and the start-up order.</summary>
public static class GameSetup
{
    public const string FirstScene = "Boot";

    /// <summary>Paints the art, synthesizes the sound and registers every scene and data asset.</summary>
    public static void Register(Runtime runtime, CommandLine? cl = null)
    {
        Art.Init();
        Sounds.Init();
        SceneCatalog.Register(runtime.Scenes);
        // Template objects instantiated once at start-up, before the first scene.
        Resources.RegisterAsset(StaticInstaller.PrefabAssetName, () => new PrefabAssetRunInstaller { Prefabs = new List<Template>() });
    }

    /// <summary>Runs the start-up routine and loads the first scene.</summary>
    public static void Boot(Runtime runtime, CommandLine? cl = null)
    {
        string first = cl?.Scene ?? (cl?.Showcase == true ? "Showcase" : FirstScene);
        // The global managers exist, injected and initialised, before the first scene's container looks for them.
        StaticInstaller.Init();
        runtime.Scenes.LoadNow(first);
    }

    public static int RunHeadless(Runtime runtime, CommandLine cl)
    {
        int frames = cl.Frames ?? 600;
        for (int i = 0; i < frames && !runtime.QuitRequested; i++)
            runtime.RunFrame(1f / 60f, InputSnapshot.Empty);
        return 0;
    }

    public static void ConfigureDesktop(Runtime runtime, CommandLine cl, DesktopOptions options) { }

    public static int Finish(Runtime runtime, CommandLine cl, int code) => code;
}
