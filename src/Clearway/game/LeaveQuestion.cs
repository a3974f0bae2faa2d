using System.Globalization;
using Clearway.Engine;

/// <summary>
/// The play scene's way back (the back button and Esc), and the question it asks first when an endless puzzle
/// would be left unsolved with a streak running: "Leave this puzzle?", "Your streak of N ends.", with Stay, where
/// the keyboard starts, and Leave. With no streak to lose it asks nothing. Leaving an unsolved puzzle this way ends
/// the streak; quitting the game does not, and the puzzle waits for the next visit to its difficulty.
/// A level that is already won when it is left (its main block runs off) is kept by <see cref="Game"/> itself.
/// </summary>
public sealed class LeaveQuestion : Component
{
    public const string Title = "Leave this puzzle?";

    /// <summary>The question's picture: dim, panel, texts and buttons; hidden while no question is up.</summary>
    public SceneObject? panel;
    public UiText? body;
    public UiButton? stay, leave;
    /// <summary>The play scene's back button: it stands aside while the question is up (Esc then means Stay).</summary>
    public UiButton? back;

    public bool IsOpen => Alive.Is(panel) && panel!.ActiveSelf;

    /// <summary>The text under the title for a streak of <paramref name="streak"/>.</summary>
    public static string StreakEnds(int streak) =>
        string.Create(CultureInfo.InvariantCulture, $"Your streak of {streak} ends.");

    /// <summary>Where the way back leads: the choice of difficulty from endless play, the main menu from the daily puzzle, the level selection otherwise.</summary>
    public static string BackScene => Config.IsDaily ? MainMenuScene.Name : Config.IsEndless ? EndlessScene.Name : LevelSelectScene.Name;

    // The play screen's way back is the bottom of what Esc closes; the question, while up, is above it. (The
    // question's object is this one, switched off while no question is up: only its waking runs.)
    protected override void Awake()
    {
        panel?.SetActive(false);
        OpenLayers.Open(this, OpenLayers.Screen, Back);
    }

    protected override void OnDestroy()
    {
        OpenLayers.Closed(this);
        if (panel != null) OpenLayers.Closed(panel);
    }

    /// <summary>The back button or Esc: leaves the play scene, after the question where a streak would end.</summary>
    public void Back()
    {
        if (IsOpen)
        {
            Stay();
            return;
        }
        var game = Game.instance;
        if (Alive.Is(game) && game!.IsEndlessUnsolved && Endless.Streak > 0 && Alive.Is(panel))
        {
            Ask(Endless.Streak);
            return;
        }
        Leave();
    }

    private void Ask(int streak)
    {
        if (body != null) body.Text = StreakEnds(streak);
        panel!.SetActive(true);
        OpenLayers.Open(panel, OpenLayers.Question, Stay);
        if (back != null) back.Interactable = false;
        // Staying is what a slip of the key should do.
        if (stay != null) Runtime.Current.Focus.Set(stay);
    }

    /// <summary>Stay: the question goes and the puzzle goes on.</summary>
    public void Stay()
    {
        panel?.SetActive(false);
        if (panel != null) OpenLayers.Closed(panel);
        if (back != null) back.Interactable = true;
        var focus = Runtime.Current.Focus;
        if (focus.Current == stay || focus.Current == leave) focus.Set(null);
    }

    /// <summary>Leave: an unsolved endless puzzle is given up (the streak ends), then the screen before play opens.</summary>
    public void Leave()
    {
        var game = Game.instance;
        if (Alive.Is(game) && game!.IsEndlessUnsolved) Endless.Abandon(Config.endlessBand);
        App.LoadScene(BackScene);
    }
}
