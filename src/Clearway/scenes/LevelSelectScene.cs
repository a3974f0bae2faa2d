using System.Numerics;
using Clearway.Engine;

/// <summary>The levels of the current region, sixteen to a page, with page buttons and the way back.</summary>
public static class LevelSelectScene
{
    public const string Name = "LevelSelect";
    /// <summary>
    /// Feeds both the "of 8" label and the system's page limit, so the two agree.
    /// </summary>
    public const int MaxPage = 8;

    /// <summary>Tile colour of an open level not yet completed; completed tiles turn white.</summary>
    public static readonly Color32 OpenTile = new(255, 214, 110);
    /// <summary>A star not earned: the star shape, faint.</summary>
    public static readonly Color32 UnlitStar = new(40, 44, 56, 110);
    public const float TileWidth = 2.2f;

    public static void Build()
    {
        // Regions count from 1; clamping keeps the colour lookup below, which subtracts 1, inside
        // the array for an out-of-range setting.
        int region = Math.Clamp(Config.numRegion, 1, Art.RegionTitleColors.Length);
        MenuWidgets.Container<GameInstaller>();
        MenuWidgets.Camera();
        MenuWidgets.Background();
        MenuWidgets.BackButton(RegionSelectScene.Name);
        Color32 rc = Art.RegionTitleColors[region - 1];
        var heading = MenuWidgets.Label("Heading", "Region " + Config.numRegion, new Vector3(0, MenuWidgets.HalfHeight - 1.25f, 0), 0.9f, rc, bold: true);
        MenuWidgets.Shadow(heading, swing: false);

        var container = new SceneObject("Levels");
        // One and a half spacings left of centre, which centres four columns counted from the
        // container's origin: -1.5, -0.5, 0.5 and 1.5 spacings.
        container.Transform.Position = new Vector3(-1.5f * SelectLevelSystem.Spacing, 5.3f, 0);

        // Centre line of the pager; the caption sits 0.95 above it at -5.45 and the page count
        // 0.95 below at -7.35.
        float row = -6.4f;
        MenuWidgets.Label("PageCaption", "PAGE", new Vector3(0, row + 0.95f, 0), 0.36f, MenuWidgets.Muted);
        var pageNum = MenuWidgets.Label("PageNum", "1", new Vector3(0, row, 0), 1.1f, MenuWidgets.Paper, bold: true);
        MenuWidgets.Label("PageCount", "of " + MaxPage, new Vector3(0, row - 0.95f, 0), 0.36f, MenuWidgets.Muted);

        var system = new SceneObject("SelectLevelSystem").AddComponent<SelectLevelSystem>();
        system.levelPref = LevelTile();
        system.container = container;
        system.pageNum = pageNum;
        system.maxPage = MaxPage;

        Pager("PrevPage", Art.Icon.PrevPage, new Vector3(-3.3f, row, 0), PageControl.eType.PrevPage, system);
        Pager("NextPage", Art.Icon.NextPage, new Vector3(3.3f, row, 0), PageControl.eType.NextPage, system);
    }

    /// <summary>
    /// Both pager buttons share one system and differ only in the type that gives their direction.
    /// </summary>
    private static void Pager(string name, Art.Icon icon, Vector3 position, PageControl.eType type, SelectLevelSystem system)
    {
        var b = MenuWidgets.IconButton(name, icon, position, 1.7f);
        var pc = MenuWidgets.Target<PageControl>(b);
        pc.button = b;
        pc.type = type;
        pc.selectLevelSysem = system;
    }

    /// <summary>A level tile: number, three stars (faint until earned), a lock shown while it is locked and the perfect mark once earned.</summary>
    public static Template LevelTile() => new("LevelTile", () =>
    {
        var b = MenuWidgets.SpriteButton("LevelTile", Art.LevelTile, Vector3.Zero, TileWidth, OpenTile);
        var face = MenuWidgets.Face(b);
        var tile = MenuWidgets.Target<OpenLevel>(b);
        tile.scene = GameScene.Name;
        tile.button = b;
        tile.numLevel = MenuWidgets.Label("Num", "", new Vector3(0, 0.28f, 0), 0.85f, MenuWidgets.Ink, bold: true, parent: face);
        tile.stars = new SpriteRenderer[3];
        for (int i = 0; i < 3; i++)
            tile.stars[i] = MenuWidgets.Sprite("Star" + i, Art.StarOn, new Vector3(-0.52f + 0.52f * i, -0.58f, 0), 0.5f, UnlitStar, face, order: 2);
        var lockIcon = MenuWidgets.Sprite("Lock", Art.IconSprite(Art.Icon.Lock), new Vector3(0, -0.58f, 0), 0.55f, Color.White, face, order: 2);
        tile.lockIcon = lockIcon.SceneObject;
        tile.lockIcon.SetActive(false);
        // In the corner, half over the tile's edge, like a seal.
        var mark = MenuWidgets.Sprite("Perfect", Art.PerfectMark, new Vector3(0.76f, 0.76f, 0), 0.95f, Color.White, face, order: 3);
        tile.perfectMark = mark.SceneObject;
        tile.perfectMark.SetActive(false);
        return b.SceneObject;
    });
}
