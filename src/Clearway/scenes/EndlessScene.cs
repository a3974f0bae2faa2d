using System.Globalization;
using System.Numerics;
using Clearway.Engine;

/// <summary>Endless play's choice of difficulty: four tiles by par, each with the puzzles solved, and the streak with the best.</summary>
public static class EndlessScene
{
    public const string Name = "Endless";

    // Deep enough for the white texts on the tiles to stay legible.
    private static readonly Color32[] BandColors =
    [
        new(30, 122, 76), new(34, 102, 158), new(166, 84, 22), new(168, 44, 60),
    ];

    public static void Build()
    {
        MenuWidgets.Container<GameInstaller>();
        MenuWidgets.Camera();
        MenuWidgets.Background();
        MenuWidgets.BackButton(RegionSelectScene.Name);
        var heading = MenuWidgets.Label("Heading", "Endless", new Vector3(0, MenuWidgets.HalfHeight - 1.25f, 0), 0.9f, MenuWidgets.Paper, bold: true);
        MenuWidgets.Shadow(heading, swing: false);
        MenuWidgets.Label("Streak", StreakLine(),
            new Vector3(0, MenuWidgets.HalfHeight - 2.3f, 0), 0.45f, MenuWidgets.Muted);

        for (int b = 0; b < Endless.Bands.Count; b++) Tile(b, new Vector3(0, 5.0f - 3.9f * b, 0));
    }

    /// <summary>The running streak beside the best: "Streak: 2 · Best streak: 5".</summary>
    public static string StreakLine() =>
        string.Create(CultureInfo.InvariantCulture, $"Streak: {Endless.Streak} · Best streak: {Endless.BestStreak}");

    private static void Tile(int index, Vector3 position)
    {
        const float width = 8.8f;
        var band = Endless.Bands[index];
        var b = MenuWidgets.SpriteButton(band.Name, Art.RegionTile, position, width, BandColors[index % BandColors.Length]);
        var open = MenuWidgets.Target<OpenEndlessBand>(b);
        // The keyboard starts on the difficulty played last (the easiest at first), and comes back to it from play.
        if (index == Math.Clamp(Config.endlessBand, 0, Endless.Bands.Count - 1)) b.focusPriority = 1;
        open.band = index;
        var face = MenuWidgets.Face(b);
        float left = -width / 2 + 0.75f, right = width / 2 - 1.55f;
        MenuWidgets.Label("Name", band.Name, new Vector3(left, 0.3f, 0), 0.8f, MenuWidgets.Paper, bold: true, parent: face, align: TextAlign.Left);
        string moves = band.MaxMoves >= 99
            ? string.Create(CultureInfo.InvariantCulture, $"{band.MinMoves}+ moves")
            : string.Create(CultureInfo.InvariantCulture, $"{band.MinMoves}–{band.MaxMoves} moves");
        MenuWidgets.Label("Moves", moves, new Vector3(left, -0.55f, 0), 0.42f, new Color(1, 1, 1, 0.94f), parent: face, align: TextAlign.Left);
        open.solved = MenuWidgets.Label("Solved", "", new Vector3(right - 0.2f, 0, 0), 0.45f, MenuWidgets.Paper, bold: true, parent: face);
    }
}
