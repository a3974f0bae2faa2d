using System.Numerics;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>The main menu: title, continue, play and the daily puzzle, and a row with the sound switch, the statistics, the settings, the project page and quit.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    public static void Build()
    {
        MenuWidgets.Container<GameInstaller>();
        MenuWidgets.Camera();
        MenuWidgets.Background();
        // Started here directly (the command line can skip the preloader), this copy becomes the player.
        MenuWidgets.MusicPlayer();
        // Two sides, one over the other in a portrait window and side by side in a landscape one.
        var title = Side("TitleSide");
        var actions = Side("ActionSide");
        Title(title);
        Showpiece(title);

        // Continue, once there is something to continue, goes straight into play; Play still leads to the regions.
        var play = MenuWidgets.WideButton("Play", "Play", new Vector3(0, PlayY, 0), ButtonWidth, MenuWidgets.Plain, actions);
        play.focusPriority = 1;
        MenuWidgets.Target<OpenScene>(play).scene = RegionSelectScene.Name;
        var daily = DailyButton(actions);
        var resume = MenuWidgets.WideButton("Continue", "Continue", new Vector3(0, ContinueY, 0), ButtonWidth, MenuWidgets.Accent, actions);
        // Where it shows, Continue is where the keyboard starts.
        resume.focusPriority = 2;
        var cont = MenuWidgets.Target<ContinueGame>(resume);
        cont.scene = GameScene.Name;
        cont.play = play;
        cont.below = [daily];
        cont.regions = LevelPack.Regions;

        var sound = MenuWidgets.IconButton("Sound", Art.Icon.SoundOn, new Vector3(-2f * IconGap, IconRowY, 0), caption: "Sound", parent: actions);
        var sw = MenuWidgets.Target<SoundButton>(sound);
        sw.soundOn = Art.IconSprite(Art.Icon.SoundOn);
        sw.soundOff = Art.IconSprite(Art.Icon.SoundOff);
        sw.spr = MenuWidgets.Face(sound).Find("Icon")!.SceneObject.GetComponent<SpriteRenderer>();

        var stats = MenuWidgets.IconButton("Statistics", Art.Icon.Statistics, new Vector3(-IconGap, IconRowY, 0), caption: "Statistics", parent: actions);
        MenuWidgets.Target<OpenScene>(stats).scene = StatisticsScene.Name;

        var settings = MenuWidgets.IconButton("Settings", Art.Icon.Settings, new Vector3(0, IconRowY, 0), caption: "Settings", parent: actions);
        MenuWidgets.Target<OpenScene>(settings).scene = SettingsScene.Name;

        var link = MenuWidgets.IconButton("Link", Art.Icon.Link, new Vector3(IconGap, IconRowY, 0), caption: "Website", parent: actions);
        var open = MenuWidgets.Target<OpenLink>(link);
        open.isHttp = false;
        open.url = open.urlHttp = HomePage.Address(HomePage.Configured, Runtime.Current.Options.ResourcePath);

        var quit = MenuWidgets.IconButton("Quit", Art.Icon.Quit, new Vector3(2f * IconGap, IconRowY, 0), caption: "Quit", parent: actions);
        MenuWidgets.Target<QuitGame>(quit);
        ScreenLayout.Add("MenuLayout", (_, _) => Arrange(title, actions));
    }

    private static Transform Side(string name) => new SceneObject(name).Transform;

    // The sides' extents in world units from the screen's centre, as built: the title and showpiece from the
    // showpiece's foot to the title's top, the buttons from Continue's top to the captions of the round ones.
    private const float TitleTop = 7.5f, TitleFoot = -0.2f, ActionsTop = -0.7f, ActionsFoot = -9.2f;

    /// <summary>
    /// Portrait: the sides stand as built, one over the other. Where the camera shows room for two columns, the
    /// title and showpiece stand in the left half and the buttons in the right, each centred on the height, and
    /// the camera comes closer until the pair takes the height it can.
    /// </summary>
    public static void Arrange(Transform title, Transform? actions)
    {
        var cam = Camera.Main;
        if (cam == null) return;
        cam.OrthographicSize = MenuWidgets.HalfHeight;
        var half = cam.HalfExtent;
        bool beside = half.X >= 1.9f * MenuWidgets.HalfWidth;
        if (beside)
        {
            // Each side is at most 5.6 units from its middle up or down, and the pair about 2.3 columns wide.
            float closer = MathF.Max(1f, MathF.Min(MenuWidgets.HalfHeight / 5.6f, half.X / (2.3f * MenuWidgets.HalfWidth)));
            cam.OrthographicSize = MenuWidgets.HalfHeight / closer;
            half = cam.HalfExtent;
        }
        float x = beside ? MathF.Min(half.X / 2f, 1.1f * MenuWidgets.HalfWidth) : 0f;
        title.Position = beside ? new Vector3(-x, -(TitleTop + TitleFoot) / 2f, 0) : Vector3.Zero;
        if (actions != null) actions.Position = beside ? new Vector3(x, -(ActionsTop + ActionsFoot) / 2f, 0) : Vector3.Zero;
    }

    // Where things stand, in world units from the screen's centre: the wide buttons one under the other (Continue
    // and Play, then the daily puzzle with its line), and the row of round buttons at the bottom.
    private const float ShowpieceY = 2.0f;
    private const float ShowpieceScale = 0.62f;
    public const float ContinueY = -1.5f;
    public const float PlayY = -3.25f;
    public const float DailyY = -5.0f;
    private const float ButtonWidth = 5.6f;
    private const float IconRowY = -7.6f;
    private const float IconGap = 2.1f;

    /// <summary>The daily puzzle's button, with how today stands on a line under it (moved with the button).</summary>
    private static OLDBUTTON.Button DailyButton(Transform side)
    {
        var b = MenuWidgets.WideButton("Daily", "Daily puzzle", new Vector3(0, DailyY, 0), ButtonWidth, MenuWidgets.Plain, side);
        var open = MenuWidgets.Target<OpenDaily>(b);
        open.button = b;
        open.scene = GameScene.Name;
        float height = ButtonWidth * Art.ButtonWide.WorldSize.Y / Art.ButtonWide.WorldSize.X;
        open.detail = MenuWidgets.Label("DailyDetail", "", new Vector3(0, -0.5f * height - 0.28f, 0), 0.42f, MenuWidgets.Muted, parent: MenuWidgets.Face(b));
        return b;
    }

    /// <summary>The game's name, big, where the preloader shows it too.</summary>
    public static void Title(Transform side)
    {
        var title = MenuWidgets.Label("Title", "Clearway", new Vector3(0, 6.4f, 0), 2.0f, MenuWidgets.Paper, bold: true, parent: side);
        MenuWidgets.Shadow(title, swing: true);
        MenuWidgets.Label("Tagline", "Slide the blocks, clear the way", new Vector3(0, 4.9f, 0), 0.5f, MenuWidgets.Muted, parent: side);
    }

    /// <summary>The title alone, where the main menu shows it (the preloader's one frame).</summary>
    public static void TitleOnly()
    {
        var side = Side("TitleSide");
        Title(side);
        ScreenLayout.Add("MenuLayout", (_, _) => Arrange(side, null));
    }

    // The game in one picture: a small board whose exit row has just been cleared for the main block.
    private static void Showpiece(Transform side)
    {
        var root = new SceneObject("Showpiece").Transform;
        root.SetParent(side, keepWorld: false);
        root.LocalPosition = new Vector3(0, ShowpieceY, 0);
        const float s = ShowpieceScale;
        var board = MenuWidgets.Sprite("Board", Art.Board, Vector3.Zero, s, Color.White, root, order: 0);
        board.SortingLayerName = Layers.Board;
        Block("Main", Art.MainBlockSprite(1), 2, 2, lying: true);
        Block("Tall", Art.BlockSprite(3, 0), 3, 3, lying: false);
        Block("Low", Art.BlockSprite(2, 1), 4, 0, lying: false);
        Block("Top", Art.BlockSprite(2, 2), 2, 5, lying: true);
        Block("Left", Art.BlockSprite(3, 3), 0, 3, lying: false);

        // Cell (x, y) of the 6 × 6 board, the anchor cell of a block at its pivot; a quarter turn lays an
        // upright block along its row with the anchor at the right-hand end.
        void Block(string name, Sprite sprite, int x, int y, bool lying)
        {
            var r = MenuWidgets.Sprite(name, sprite, new Vector3((x - 2.5f) * s, (y - 2.5f) * s, 0), s, Color.White, root);
            r.SortingLayerName = Layers.Blocks;
            if (lying) r.Transform.LocalRotation = Transform.Euler(0, 0, 90);
        }
    }
}
