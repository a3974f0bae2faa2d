using Clearway.Engine;

/// <summary>Every scene of the game, by name.</summary>
public static class SceneCatalog
{
    /// <summary>How long a scene change cross-fades; the new scene takes input from its first frame.</summary>
    public const float FadeSeconds = 0.2f;

    /// <summary>Each scene's name and how it is built.</summary>
    private static readonly (string Name, Action Build)[] Scenes =
    [
        (ShowcaseScene.Name, ShowcaseScene.Build),
        (GameScene.Name, GameScene.Build),
        (PreloaderScene.Name, PreloaderScene.Build),
        (MainMenuScene.Name, MainMenuScene.Build),
        (RegionSelectScene.Name, RegionSelectScene.Build),
        (LevelSelectScene.Name, LevelSelectScene.Build),
        (EndlessScene.Name, EndlessScene.Build),
        (StatisticsScene.Name, StatisticsScene.Build),
        (SettingsScene.Name, SettingsScene.Build),
    ];

    /// <summary>The names a scene can be opened by (the command line's --scene takes one of them).</summary>
    public static IEnumerable<string> Names => Scenes.Select(s => s.Name);

    public static void Register(SceneManager scenes)
    {
        scenes.FadeSeconds = FadeSeconds;
        foreach (var (name, build) in Scenes) scenes.Register(name, build);
    }
}
