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
