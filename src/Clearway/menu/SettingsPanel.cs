using Clearway.Engine;

/// <summary>
/// The settings screen's own behaviour, in the settings scene or over the pause in play: its way back (the back
/// button and Esc) and the question, asked twice, before the progress is reset. Esc closes the question first,
/// then the screen (both are layers of <see cref="OpenLayers"/>). Shown as an overlay it opens and closes in place, so the level under it stays as it was.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const string FirstTitle = "Reset progress?";
    public const string SecondTitle = "Really reset?";
    public const string ResetDone = "Progress reset. The old progress is kept in ";
    public const string ResetRefused = "Nothing was reset: no copy of the progress could be kept.";

    /// <summary>Everything the screen shows; for an overlay, hidden while closed.</summary>
    public SceneObject? view;
    /// <summary>The question's picture; hidden while no question is up.</summary>
    public SceneObject? question;
    public UiText? questionTitle, questionLine1, questionLine2;
    public UiButton? keep, goOn, back;
    /// <summary>What the way back does: the main menu from the scene, the pause from play.</summary>
    public Action Back = static () => { };
    /// <summary>Where the screen stands among what Esc closes: the screen itself in its scene, a layer over the pause in play.</summary>
    public int layer = OpenLayers.Screen;

    private int asked;
    private long changedInFrame = -1;
    private IFocusable? returnTo;

    /// <summary>Whether the screen is up.</summary>
    public bool IsOpen => Alive.Is(view) && view!.ActiveInHierarchy;

    /// <summary>0 while no question is up, 1 at the first question, 2 at the second.</summary>
    public int Asked => asked;

    /// <summary>The screen or its question closed in this frame: the Esc that did it is still down.</summary>
    public bool ClosedThisFrame => Runtime.HasCurrent && changedInFrame == Runtime.Current.FrameCount;

    protected override void Awake() => question?.SetActive(false);

    protected override void Start()
    {
        if (layer == OpenLayers.Screen) OpenLayers.Open(this, layer, () => Back());
    }

    protected override void OnDestroy()
    {
        OpenLayers.Closed(this);
        if (question != null) OpenLayers.Closed(question);
    }

    /// <summary>Opens the overlay (the pause's Settings button).</summary>
    public void Open()
    {
        if (view == null || IsOpen) return;
        view.SetActive(true);
        OpenLayers.Open(this, layer, () => Back());
        changedInFrame = Runtime.Current.FrameCount;
        var focus = Runtime.Current.Focus;
        returnTo = focus.Current;
        focus.Set(focus.Shown ? back : null);
    }

    /// <summary>Closes the overlay; the keyboard goes back where it was.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        CloseQuestion();
        view!.SetActive(false);
        OpenLayers.Closed(this);
        changedInFrame = Runtime.Current.FrameCount;
        var focus = Runtime.Current.Focus;
        if (focus.Shown && returnTo != null) focus.Set(returnTo);
    }

    /// <summary>The reset button: the first question.</summary>
    public void AskReset() => Ask(1);

    /// <summary>Go on at a question: the second, then the reset itself.</summary>
    public void GoOn()
    {
        if (asked == 1)
        {
            Ask(2);
            return;
        }
        if (asked != 2) return;
        CloseQuestion();
        var copy = ProgressReset.Run(DateTime.Now);
        Notice.Show(copy != null ? ResetDone + copy : ResetRefused);
    }

    /// <summary>Keep at a question: nothing is reset.</summary>
    public void CloseQuestion()
    {
        if (asked == 0) return;
        asked = 0;
        question?.SetActive(false);
        if (question != null) OpenLayers.Closed(question);
        changedInFrame = Runtime.Current.FrameCount;
        if (back != null) back.Interactable = true;
        var focus = Runtime.Current.Focus;
        if (focus.Current == keep || focus.Current == goOn) focus.Set(null);
    }

    private void Ask(int stage)
    {
        asked = stage;
        changedInFrame = Runtime.Current.FrameCount;
        if (questionTitle != null) questionTitle.Text = stage == 1 ? FirstTitle : SecondTitle;
        if (questionLine1 != null) questionLine1.Text = stage == 1 ? "Every star, level, streak and figure goes;" : "A copy of the progress as it is now";
        if (questionLine2 != null) questionLine2.Text = stage == 1 ? "the settings stay as they are." : "is kept beside it first.";
        if (goOn != null && goOn.SceneObject.Transform.Find(goOn.SceneObject.Name + "Text")?.SceneObject.GetComponent<UiText>() is { } word)
            word.Text = stage == 1 ? "Go on" : "Reset";
        question?.SetActive(true);
        if (question != null) OpenLayers.Open(question, OpenLayers.Question, CloseQuestion);
        if (back != null) back.Interactable = false;
        // Keeping is what a slip of the key should do.
        if (keep != null) Runtime.Current.Focus.Set(keep);
    }
}
