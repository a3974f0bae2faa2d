using System.Numerics;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>The player's figures, in four groups (levels, play, endless, the daily puzzle), and the way back to the main menu.</summary>
public static class StatisticsScene
{
    public const string Name = "Statistics";

    // In world units from the screen's centre: where the first group begins, the height of a row and the room a
    // group's title takes, and the columns of the names (left) and figures (right).
    private const float TopY = 7.3f;
    private const float RowHeight = 0.82f;
    private const float GroupTitle = 0.62f;
    private const float GroupGap = 0.55f;
    private const float Margin = 0.95f;

    public static void Build()
    {
        MenuWidgets.Container<GameInstaller>();
        MenuWidgets.Camera();
        MenuWidgets.Background();
        MenuWidgets.BackButton(MainMenuScene.Name);
        var heading = MenuWidgets.Label("Heading", "Statistics", new Vector3(0, MenuWidgets.HalfHeight - 1.25f, 0), 0.9f, MenuWidgets.Paper, bold: true);
        MenuWidgets.Shadow(heading, swing: false);

        var f = Statistics.Read(Daily.Today);
        float y = TopY;
        Group(ref y, "Levels",
            ("Levels completed", Statistics.OutOf(f.LevelsCompleted, Statistics.Levels)),
            ("Stars", Statistics.OutOf(f.Stars, Statistics.Levels * LevelStars.MaxStars)),
            ("Perfect marks", Statistics.OutOf(f.PerfectMarks, Statistics.Levels)));
        Group(ref y, "Play",
            ("Time played", Statistics.Duration(f.PlaySeconds)),
            ("Moves made", Statistics.Count(f.MovesMade)),
            ("Hints used", Statistics.Count(f.HintsUsed)));
        var endless = Endless.Bands.Select((b, i) => (b.Name + " puzzles solved", Statistics.Count(f.EndlessSolved[i])))
            .Append(("Streak", Statistics.Streak(f.EndlessStreak, f.EndlessBestStreak))).ToArray();
        Group(ref y, "Endless", endless);
        Group(ref y, "Daily puzzle",
            ("Puzzles solved", Statistics.Count(f.DailySolved)),
            ("Daily streak", Statistics.Streak(f.DailyStreak, f.DailyBestStreak)));
    }

    /// <summary>A group's title and its rows from <paramref name="y"/> down; <paramref name="y"/> ends under the group.</summary>
    private static void Group(ref float y, string title, params (string Name, string Figure)[] rows)
    {
        float left = -MenuWidgets.HalfWidth + Margin, right = MenuWidgets.HalfWidth - Margin;
        MenuWidgets.Label("Group" + title, title.ToUpperInvariant(), new Vector3(left, y, 0), 0.36f, MenuWidgets.Muted, bold: true, align: TextAlign.Left);
        y -= GroupTitle;
        foreach (var (name, figure) in rows)
        {
            MenuWidgets.Label(name, name, new Vector3(left, y, 0), 0.46f, MenuWidgets.Paper, align: TextAlign.Left);
            MenuWidgets.Label(name + "Figure", figure, new Vector3(right, y, 0), 0.46f, MenuWidgets.Paper, bold: true, align: TextAlign.Right);
            y -= RowHeight;
        }
        y -= GroupGap;
    }
}
