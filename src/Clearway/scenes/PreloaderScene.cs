using System.Numerics;
using Clearway.Engine;

/// <summary>
/// The first scene: starts the music player that lives for the whole run and sends the player on, into
/// level 1 on the very first start and to the main menu after that. It shows the title so the one frame
/// it stands reads as the start of the main menu.
/// </summary>
public static class PreloaderScene
{
    public const string Name = "Preloader";

    public static void Build()
    {
        MenuWidgets.Container<PreloaderInstaller>();
        MenuWidgets.Camera();
        MenuWidgets.Background();
        MainMenuScene.TitleOnly();
        // A switch without a button: on a fresh installation its creation turns sound on before the music
        // player's first frame, so a first start that goes straight into play is not silent; later starts
        // it applies the stored choice.
        new SceneObject("SoundState").AddComponent<SoundButton>();
        MenuWidgets.MusicPlayer();

        var go = new SceneObject("GoToScene").AddComponent<GoToScene>();
        go.sceneMainMenu = MainMenuScene.Name;
        go.sceneGame = GameScene.Name;
    }
}
