using System.Globalization;
using Clearway.Engine;

/// <summary>
/// The pause in play: the pause button, P, or the window losing its focus stops the level's clock and covers the
/// board (no thinking while paused), with "Paused", where the level stands, and Resume, Restart, Settings, Levels and
/// the solution. A pause that a focus loss opened stays until the player resumes. P or Resume goes on; Esc closes
/// the pause before anything else (then, again, it goes back a screen). The settings open over the pause and come
/// back to it, the level as it was.
/// </summary>
public sealed class PlayPause : Component
{
    public const string Title = "Paused";

    /// <summary>The cover with everything on it; hidden while the level runs.</summary>
    public SceneObject? panel;
    public UiButton? pauseButton, resume, restart, settings, levels, solution;
    /// <summary>Where the level stands (its time and moves) under the title.</summary>
    public UiText? detail;
    /// <summary>The play screen's back button, which stands aside while the pause is up (Esc then closes the pause).</summary>
    public UiButton? back;
    public LeaveQuestion? question;
    /// <summary>The settings over the pause; made the first time they open, so play frames step past none of them.</summary>
    public SettingsPanel? settingsPanel;
    public Func<SettingsPanel>? buildSettings;

    private readonly List<SceneObject> hidden = new();
    private long changedInFrame = -1;
    private IFocusable? returnTo;

    public static PlayPause? Instance { get; private set; }

    private bool open;

    /// <summary>Whether the pause is up (its own picture gives way to the settings while they are open over it).</summary>
    public bool IsOpen => open;

    protected override void Awake()
    {
        Instance = this;
        panel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        OpenLayers.Closed(this);
        if (Instance == this) Instance = null;
    }

    // The game is paused (minimised, or the window lost its focus while that pauses): the player finds the pause.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Open();
    }

    /// <summary>Pauses the level: the clock stops, the held block is dropped, the cover comes up. False where the level cannot be paused.</summary>
    public bool Open()
    {
        var game = Game.instance;
        if (IsOpen) return true;
        if (!Alive.Is(game) || SolutionViewer.IsOpen || !game!.SetPausedByPlayer(true)) return false;
        // The play screen goes while the pause is up: nothing of it shows or takes a key under the cover.
        ScreenUnder.Hide(SceneObject, hidden);
        open = true;
        panel?.SetActive(true);
        OpenLayers.Open(this, OpenLayers.Pause, Resume);
        changedInFrame = Runtime.Current.FrameCount;
        // Esc is the pause's from the next frame on, not the back button's.
        if (back != null) back.Interactable = false;
        ShowDetail(game);
        var focus = Runtime.Current.Focus;
        returnTo = focus.Current;
        // Resume is where the keyboard is: the likeliest wish, and harmless.
        if (resume != null && focus.Shown) focus.Set(resume);
        return true;
    }

    /// <summary>Resume: the cover goes and the clock goes on from where it stood.</summary>
    public void Resume()
    {
        if (!IsOpen) return;
        settingsPanel?.Close();
        open = false;
        panel?.SetActive(false);
        OpenLayers.Closed(this);
        ScreenUnder.Restore(hidden);
        changedInFrame = Runtime.Current.FrameCount;
        if (back != null && !(Alive.Is(question) && question!.IsOpen)) back.Interactable = true;
        var game = Game.instance;
        if (Alive.Is(game)) game!.SetPausedByPlayer(false);
        var focus = Runtime.Current.Focus;
        if (focus.Current is IFocusable f && IsMine(f)) focus.Set(returnTo is UiButton b && b.CanFocus ? b : null);
    }

    /// <summary>Restart: the level from its start, its clock from 0.</summary>
    public void Restart()
    {
        var game = Game.instance;
        if (!Alive.Is(game) || !game!.CanRestart) return;
        Resume();
        game.RestartLevel();
    }

    /// <summary>Levels: the way back of the play screen (with its question where a streak would end).</summary>
    public void Leave()
    {
        if (Alive.Is(question)) question!.Back();
        else App.LoadScene(LeaveQuestion.BackScene);
    }

    public void OpenSettings()
    {
        if (!Alive.Is(settingsPanel) && buildSettings != null) settingsPanel = buildSettings();
        if (settingsPanel == null) return;
        settingsPanel.Open();
        // The settings take the whole screen; the pause comes back when they close.
        panel?.SetActive(false);
    }

    /// <summary>The solution over the pause: the level's clock stays held all the while.</summary>
    public void ShowSolution() => SolutionViewer.Open();

    protected override void Update()
    {
        var game = Game.instance;
        bool settingsUp = Alive.Is(settingsPanel) && settingsPanel!.IsOpen;
        if (open && !settingsUp && panel != null && !panel.ActiveSelf) panel.SetActive(true);
        bool questionUp = Alive.Is(question) && question!.IsOpen;
        if (pauseButton != null) pauseButton.Interactable = !open && Alive.Is(game) && game!.CanPause && !game.IsAsking;
        if (back != null && (open || !questionUp)) back.Interactable = !open;
        if (restart != null) restart.Interactable = Alive.Is(game) && game!.CanRestart;
        // Back from the settings, which may have hidden or shown the clock.
        if (open && Alive.Is(settingsPanel) && settingsPanel!.ClosedThisFrame) ShowDetail(game);

        bool changedNow = Runtime.Current.FrameCount == changedInFrame;
        bool covered = settingsUp || questionUp || SolutionViewer.IsOpen || SolutionViewer.ClosedThisFrame
            || (Alive.Is(settingsPanel) && settingsPanel!.ClosedThisFrame);
        if (changedNow || covered) return;
        // Esc closes the pause through the layers it joined (OpenLayers); P, or the pad's Start, goes on.
        if (KeyTable.WentDown(KeyScreen.Play, KeyAction.Pause))
        {
            if (open) Resume();
            else Open();
        }
    }

    private void ShowDetail(Game? game)
    {
        if (detail == null || !Alive.Is(game)) return;
        string text = PlaySettings.ShowClock
            ? string.Create(CultureInfo.InvariantCulture, $"{ClockText.Format(game!.Elapsed)} · Moves: {game.numSteps}")
            : string.Create(CultureInfo.InvariantCulture, $"Moves: {game!.numSteps}");
        if (detail.Text != text) detail.Text = text;
    }

    private bool IsMine(IFocusable f) => f == resume || f == restart || f == settings || f == levels || f == solution;
}
