using System.Globalization;
using Clearway.Engine;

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
