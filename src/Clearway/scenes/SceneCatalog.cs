using Clearway.Engine;

/// <summary>Every scene of the game, by name.</summary>
public static class SceneCatalog
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register("Boot", BootScene.Build);
        scenes.Register(GameScene.Name, GameScene.Build);
    }
}
