using System.Numerics;
using Clearway.Engine;

/// <summary>Four region tiles, each with its star counter, and the way back to the main menu.</summary>
public static class RegionSelectScene
{
    public const string Name = "RegionSelect";
    public const int Regions = 4;

    public static void Build()
    {
        MenuWidgets.Container<GameInstaller>();
        MenuWidgets.Camera();
        MenuWidgets.Background();
        MenuWidgets.BackButton(MainMenuScene.Name);
        MenuWidgets.Label("Heading", "Regions", new Vector3(0, MenuWidgets.HalfHeight - 1.25f, 0), 0.9f, MenuWidgets.Paper, bold: true);

        for (int i = 0; i < Regions; i++) Tile(i + 1, new Vector3(0, 5.0f - 3.55f * i, 0));
    }

    private static void Tile(int region, Vector3 position)
    {
        const float scale = 1.55f;
        var b = MenuWidgets.SpriteButton("Region" + region, Art.RegionTile, position, scale, Art.RegionColors[region - 1]);
        var open = MenuWidgets.Target<OpenRegion>(b);
        open.numRegion = region;
        open.scene = LevelSelectScene.Name;

        // Children are laid out in the tile's own units, so they follow its press animation.
        var t = b.Transform;
        MenuWidgets.Label("Name", "Region " + region, new Vector3(-2.5f, 0.22f, 0), 0.62f, MenuWidgets.Paper, bold: true, parent: t, align: TextAlign.Left);
        MenuWidgets.Label("Levels", LevelStars.LevelsPerRegion + " levels", new Vector3(-2.5f, -0.42f, 0), 0.34f,
            new Color(1, 1, 1, 0.8f), parent: t, align: TextAlign.Left);
        MenuWidgets.Sprite("Star", Art.StarOn, new Vector3(1.75f, 0.28f, 0), 0.55f, Color.White, t, order: 2);
        open.starCounter = MenuWidgets.Label("StarCounter", "", new Vector3(1.75f, -0.42f, 0), 0.4f, MenuWidgets.Paper, bold: true, parent: t);
    }
}
