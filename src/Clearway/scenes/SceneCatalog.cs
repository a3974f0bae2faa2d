using Clearway.Engine;

/// <summary>Every scene of the game, by name.</summary>
public static class SceneCatalog
{
    /// <summary>How long a scene change cross-fades; the new scene takes input from its first frame.</summary>
    public const float FadeSeconds = 0.2f;

    public static void Register(SceneManager scenes)
    {
        scenes.FadeSeconds = FadeSeconds;
        scenes.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        scenes.Register(GameScene.Name, GameScene.Build);
        scenes.Register(PreloaderScene.Name, PreloaderScene.Build);
        scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        scenes.Register(RegionSelectScene.Name, RegionSelectScene.Build);
        scenes.Register(LevelSelectScene.Name, LevelSelectScene.Build);
        scenes.Register(EndlessScene.Name, EndlessScene.Build);
    }
}
