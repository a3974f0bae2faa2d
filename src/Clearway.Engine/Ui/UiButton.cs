using System.Numerics;
using Clearway.Engine.Core;
using Clearway.Engine.Input;

namespace Clearway.Engine.Ui;

/// <summary>
/// A clickable interface element. A click is a press and a release on it while it is interactable; it runs
/// the actions wired to it. It tints the image on its own object by state.
/// </summary>
public sealed class UiButton : UiElement, IFocusable
{
    public bool Interactable = true;
    public readonly List<Action> OnClick = new();
    public Color NormalTint = Color.White;
    public Color HoverTint = new(0.92f, 0.92f, 0.92f, 1f);
    public Color PressedTint = new(0.75f, 0.75f, 0.75f, 1f);
    public Color DisabledTint = new(0.55f, 0.55f, 0.55f, 0.6f);
    /// <summary>Key that clicks the button too (for example Escape on a back button).</summary>
    public Key? Shortcut;

    internal bool Hovered, Pressed;

    /// <summary>Where the keyboard starts on its screen (see <see cref="IFocusable.FocusPriority"/>).</summary>
    public int FocusPriority { get; set; }

    public Color CurrentTint => !Interactable ? DisabledTint : Pressed ? PressedTint : Hovered ? HoverTint : NormalTint;

    public bool CanFocus => Visible && Interactable;
    public (Vector2 TopLeft, Vector2 Size) FocusRect => ScreenRect;
    public void Press() => Click();

    /// <summary>Runs the click actions, as a real click would.</summary>
    public void Click()
    {
        if (!Interactable || !Visible) return;
        foreach (var a in OnClick.ToArray())
        {
            try { a(); }
            catch (Exception e) { SceneObject.World.ReportFailure(this, "click", e); }
        }
    }
}
