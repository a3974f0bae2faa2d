using Clearway.Engine;

/// <summary>Every scene of the game, by name.</summary>
public static class SceneCatalog
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        scenes.Register(GameScene.Name, GameScene.Build);
        scenes.Register(PreloaderScene.Name, PreloaderScene.Build);
        scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        scenes.Register(RegionSelectScene.Name, RegionSelectScene.Build);
        scenes.Register(LevelSelectScene.Name, LevelSelectScene.Build);
        scenes.Register(EndlessScene.Name, EndlessScene.Build);
    }
}
