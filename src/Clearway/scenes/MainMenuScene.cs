using System.Numerics;
using Clearway.Engine;

/// <summary>The main menu: title, play, and a row with the sound switch, the project page and quit.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";
    public const string ProjectPage = "https://example.org/clearway";

    public static void Build()
    {
        MenuWidgets.Container<GameInstaller>();
        MenuWidgets.Camera();
        MenuWidgets.Background();
        // Started here directly (the command line can skip the preloader), this copy becomes the player.
        MenuWidgets.MusicPlayer();
        Title();
        Showpiece();

        var play = MenuWidgets.WideButton("Play", "Play", new Vector3(0, -2.2f, 0), 1.4f, MenuWidgets.Accent);
        MenuWidgets.Target<OpenScene>(play).scene = RegionSelectScene.Name;

        float row = -6.2f;
        var sound = MenuWidgets.IconButton("Sound", Art.Icon.SoundOn, new Vector3(-3.2f, row, 0), caption: "Sound");
        var sw = MenuWidgets.Target<SoundButton>(sound);
        sw.soundOn = Art.IconSprite(Art.Icon.SoundOn);
        sw.soundOff = Art.IconSprite(Art.Icon.SoundOff);
        sw.spr = sound.SceneObject.Transform.Find("Icon")!.SceneObject.GetComponent<SpriteRenderer>();

        var link = MenuWidgets.IconButton("Link", Art.Icon.Link, new Vector3(0, row, 0), caption: "Website");
        var open = MenuWidgets.Target<OpenLink>(link);
        open.isHttp = false;
        open.url = ProjectPage;
        open.urlHttp = ProjectPage;

        var quit = MenuWidgets.IconButton("Quit", Art.Icon.Quit, new Vector3(3.2f, row, 0), caption: "Quit");
        MenuWidgets.Target<QuitGame>(quit);
    }

    /// <summary>The game's name, big, where the preloader shows it too.</summary>
    public static void Title()
    {
        MenuWidgets.Label("Title", "Clearway", new Vector3(0, 6.4f, 0), 2.0f, MenuWidgets.Paper, bold: true);
        MenuWidgets.Label("Tagline", "Slide the blocks, clear the way", new Vector3(0, 4.9f, 0), 0.5f, MenuWidgets.Muted);
    }

    // A main block leaving through a gap between two blocks: the game in one picture.
    private static void Showpiece()
    {
        var root = new SceneObject("Showpiece");
        root.Transform.Position = new Vector3(0, 1.6f, 0);
        var main = MenuWidgets.Sprite("Main", Art.MainBlock[0], new Vector3(-0.9f, 0, 0), 0.9f, Color.White, root.Transform);
        main.Transform.LocalRotation = Transform.Euler(0, 0, -90);
        MenuWidgets.Sprite("Upright", Art.Block3[0], new Vector3(1.6f, -1.35f, 0), 0.9f, Color.White, root.Transform);
        var lying = MenuWidgets.Sprite("Lying", Art.Block2[1], new Vector3(-2.6f, -1.35f, 0), 0.9f, Color.White, root.Transform);
        lying.Transform.LocalRotation = Transform.Euler(0, 0, -90);
    }
}
