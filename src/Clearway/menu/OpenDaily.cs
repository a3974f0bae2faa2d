using System.Globalization;
using Clearway.Engine;

/// <summary>
/// The main menu's daily puzzle button: opens today's puzzle, and says under it how the day stands (today's
/// difficulty, "Solved today", the streak). While the pool cannot be read it is greyed, says why and does nothing.
/// </summary>
public class OpenDaily : Component
{
    public OLDBUTTON.Button? button;
    public TextLabel? detail;
    public string scene = "Game";

    protected override void Start()
    {
        string? reason = Daily.UnavailableReason;
        if (button != null) button.isDisable = reason != null;
        if (detail != null) detail.Text = reason ?? Detail(Daily.Today);
    }

    /// <summary>The line under the button on <paramref name="today"/>: "Solved today · streak 3", or today's difficulty and the streak.</summary>
    public static string Detail(DateOnly today)
    {
        int streak = Daily.StreakOn(today);
        if (Daily.IsSolvedOn(today)) return string.Create(CultureInfo.InvariantCulture, $"Solved today · streak {streak}");
        string day = string.Create(CultureInfo.InvariantCulture, $"{today.DayOfWeek}: {Endless.Bands[Daily.BandOn(today)].Name}");
        return streak > 0 ? string.Create(CultureInfo.InvariantCulture, $"{day} · streak {streak}") : day + " · a new one every day";
    }

    public void MouseDown()
    {
        if (!Daily.IsAvailable) return;
        // The date is read once, here: the solve counts for this day, whatever the clock says by then.
        var today = Daily.Today;
        var puzzle = Daily.Deal(today, out int number);
        Config.PlayDaily(today, puzzle, number);
        App.LoadScene(scene);
    }
}
