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
                ?? (best > 0 ? string.Create(CultureInfo.InvariantCulture, $"Fresh puzzles · best streak {best}") : "Fresh puzzles, four difficulties");
        }
    }

    public void MouseDown()
    {
        if (!Endless.IsAvailable) return;
        App.LoadScene(EndlessScene.Name);
    }
}

/// <summary>A difficulty tile of endless play: deals a fresh puzzle of its difficulty and opens the play scene.</summary>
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
        Config.endlessBand = band;
        Config.endlessPuzzle = Endless.Deal(band);
        App.LoadScene(GameScene.Name);
    }
}
