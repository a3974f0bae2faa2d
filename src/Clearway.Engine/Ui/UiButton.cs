using System.Numerics;
using Clearway.Engine.Core;
using Clearway.Engine.Input;

namespace Clearway.Engine.Ui;

/// <summary>
/// A clickable interface element. A click is a press and a release on it while it is interactable; it runs
/// the actions wired to it. It tints the image on its own object by state: lighter under the pointer, darker while
/// pressed, greyed while it cannot be pressed. Behind an open modal layer it does nothing.
/// </summary>
public sealed class UiButton : UiElement, IFocusable
{
    public bool Interactable = true;
    public readonly List<Action> OnClick = new();
    public Color NormalTint = Color.White;
    /// <summary>Channels above 1 brighten the picture: the button lightens under the pointer.</summary>
    public Color HoverTint = new(1.22f, 1.22f, 1.22f, 1f);
    public Color PressedTint = new(0.75f, 0.75f, 0.75f, 1f);
    public Color DisabledTint = new(0.55f, 0.55f, 0.55f, 0.6f);
    /// <summary>Key that clicks the button too (for example Escape on a back button).</summary>
    public Key? Shortcut;
    /// <summary>False for a button the keyboard's focus passes by (a notice that a click puts away).</summary>
    public bool Focusable = true;

    internal bool Hovered, Pressed;

    /// <summary>Where the keyboard starts on its screen (see <see cref="IFocusable.FocusPriority"/>).</summary>
    public int FocusPriority { get; set; }

    public Color CurrentTint => !Interactable ? DisabledTint : Pressed ? PressedTint : Hovered ? HoverTint : NormalTint;

    public bool CanFocus => Focusable && Visible && Interactable;
    public (Vector2 TopLeft, Vector2 Size) FocusRect => ScreenRect;
    public void Press() => Click();

    /// <summary>Runs the click actions, as a real click would.</summary>
    public void Click()
    {
        if (!Interactable || !Visible || SceneObject.World.Part<UiWorld>().IsBehindModal(this)) return;
        foreach (var a in OnClick.ToArray())
        {
            try { a(); }
            catch (Exception e) { SceneObject.World.ReportFailure(this, "click", e); }
        }
    }
}
