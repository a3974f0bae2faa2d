using System.Globalization;
using Clearway.Engine;

/// <summary>
/// The endless-play tile of the region screen: opens the choice of difficulty. While the pool cannot be read
/// the tile is greyed, says why in one line and does nothing.
/// </summary>
public class OpenEndless : Component
{
    public OLDBUTTON.Button? button;
    public TextLabel? detail;

    protected override void Start()
    {
        string? reason = Endless.UnavailableReason;
        if (button != null) button.isDisable = reason != null;
        if (detail != null)
        {
            int best = Endless.BestStreak;
            detail.Text = reason
                ?? (best > 0 ? string.Create(CultureInfo.InvariantCulture, $"Fresh puzzles · streak {Endless.Streak}, best {best}") : "Fresh puzzles, four difficulties");
        }
    }

    public void MouseDown()
    {
        if (!Endless.IsAvailable) return;
        App.LoadScene(EndlessScene.Name);
    }
}

/// <summary>
/// A difficulty tile of endless play: opens the play scene on the difficulty's puzzle, the one left open when the
/// game was quit during it, else a fresh one.
/// </summary>
public class OpenEndlessBand : Component
{
    public int band;
    public TextLabel? solved;

    protected override void Start()
    {
        if (solved != null)
            solved.Text = string.Create(CultureInfo.InvariantCulture, $"{Endless.SolvedIn(band)} solved");
    }

    public void MouseDown()
    {
        if (!Endless.IsAvailable) return;
        var puzzle = Endless.Visit(band, out int number);
        Config.PlayEndless(band, puzzle, number);
        App.LoadScene(GameScene.Name);
    }
}
