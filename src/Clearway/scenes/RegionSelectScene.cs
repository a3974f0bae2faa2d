using System.Numerics;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>Four region tiles, each with its star counter, the endless-play tile, and the way back to the main menu.</summary>
public static class RegionSelectScene
{
    public const string Name = "RegionSelect";

    public static void Build()
    {
        MenuWidgets.Container<GameInstaller>();
        MenuWidgets.Camera();
        MenuWidgets.Background();
        MenuWidgets.BackButton(MainMenuScene.Name);
        var heading = MenuWidgets.Label("Heading", "Regions", new Vector3(0, MenuWidgets.HalfHeight - 1.25f, 0), 0.9f, MenuWidgets.Paper, bold: true);
        MenuWidgets.Shadow(heading, swing: false);

        // Back from a region's last level: the tile to go on with is lit and has the keyboard, this once.
        int lit = Config.regionToLight;
        Config.regionToLight = 0;
        for (int i = 0; i < LevelPack.Regions; i++)
        {
            var tile = Tile(i + 1, TilePosition(i));
            if (lit == i + 1) TileLight.Add(tile);
        }
        var endless = EndlessTile(TilePosition(LevelPack.Regions));
        if (lit == EndlessTileNumber) TileLight.Add(endless);
    }

    /// <summary>What <see cref="Config.regionToLight"/> holds for the endless tile: one past the last region.</summary>
    public const int EndlessTileNumber = LevelPack.Regions + 1;

    /// <summary>
    /// The tile to go on with once region <paramref name="completed"/> is complete: the next region; after the last,
    /// the first region not yet complete, or the endless tile when every region is (none while endless play is
    /// unavailable).
    /// </summary>
    public static int NextAfter(int completed)
    {
        if (completed < LevelPack.Regions) return completed + 1;
        for (int r = 1; r <= LevelPack.Regions; r++)
            if (LevelStars.FirstUnfinished(r) != null) return r;
        return Endless.IsAvailable ? EndlessTileNumber : 0;
    }

    /// <summary>Tile width in world units; five tiles share the screen's height under the heading.</summary>
    private const float Width = 7.6f;

    private static Vector3 TilePosition(int index) => new(0, 5.9f - 3.4f * index, 0);

    /// <summary>Colour of the endless-play tile, apart from the regions' own.</summary>
    public static readonly Color32 EndlessColor = new(76, 88, 114);

    private static OLDBUTTON.Button Tile(int region, Vector3 position)
    {
        const float width = Width;
        var b = MenuWidgets.SpriteButton("Region" + region, Art.RegionTile, position, width, Art.RegionTileColors[region - 1]);
        var open = MenuWidgets.Target<OpenRegion>(b);
        // The keyboard starts on the region played last.
        if (region == Config.numRegion) b.focusPriority = 1;
        open.numRegion = region;
        open.scene = LevelSelectScene.Name;

        var face = MenuWidgets.Face(b);
        float left = -width / 2 + 0.75f, right = width / 2 - 1.55f;
        MenuWidgets.Label("Name", "Region " + region, new Vector3(left, 0.3f, 0), 0.8f, MenuWidgets.Paper, bold: true, parent: face, align: TextAlign.Left);
        // Under the name, the levels solved perfectly out of the region's: it says how many levels there are too.
        open.perfectCounter = MenuWidgets.Label("Perfect", "", new Vector3(left, -0.55f, 0), 0.42f,
            new Color(1, 1, 1, 0.94f), parent: face, align: TextAlign.Left);
        MenuWidgets.Sprite("Star", Art.StarOn, new Vector3(right, 0.35f, 0), 0.8f / Art.StarOn.WorldSize.X, Color.White, face, order: 2);
        open.starCounter = MenuWidgets.Label("StarCounter", "", new Vector3(right, -0.55f, 0), 0.5f, MenuWidgets.Paper, bold: true, parent: face);
        return b;
    }

    /// <summary>
    /// The fifth tile: endless play, with the best streak; greyed with its one-line reason when the pool cannot
    /// be read.
    /// </summary>
    private static OLDBUTTON.Button EndlessTile(Vector3 position)
    {
        const float width = Width;
        var b = MenuWidgets.SpriteButton("Endless", Art.RegionTile, position, width, EndlessColor);
        var open = MenuWidgets.Target<OpenEndless>(b);
        open.button = b;
        var face = MenuWidgets.Face(b);
        float left = -width / 2 + 0.75f;
        MenuWidgets.Label("Name", "Endless", new Vector3(left, 0.3f, 0), 0.8f, MenuWidgets.Paper, bold: true, parent: face, align: TextAlign.Left);
        open.detail = MenuWidgets.Label("Detail", "", new Vector3(left, -0.55f, 0), 0.42f, new Color(1, 1, 1, 0.94f), parent: face, align: TextAlign.Left);
        return b;
    }
}
