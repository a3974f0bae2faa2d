using System.Numerics;
using Clearway.Engine.Core;
using Clearway.Engine.Input;
using Clearway.Engine.Rendering;

namespace Clearway.Engine.Ui;

/// <summary>
/// An element of the interface drawn above the world. Its transform is in virtual-screen pixels
/// (origin top-left, y downwards); the element is centred on its position and scaled with its transform.
/// </summary>
public abstract class UiElement : Component
{
    public Vector2 Size = new(100, 40);
    public int SortingOrder;
    public bool Enabled = true;

    protected internal override void Awake() => Runtime.Current.AddUiElement(this);

    /// <summary>The element's rectangle on the virtual screen: top-left corner and size.</summary>
    public (Vector2 TopLeft, Vector2 Size) ScreenRect
    {
        get
        {
            var s = Transform.LossyScale;
            var size = new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y));
            var p = Transform.Position;
            return (new Vector2(p.X, p.Y) - size / 2f, size);
        }
    }

    public bool ContainsScreenPoint(Vector2 p)
    {
        var (tl, size) = ScreenRect;
        return p.X >= tl.X && p.Y >= tl.Y && p.X <= tl.X + size.X && p.Y <= tl.Y + size.Y;
    }

    public bool Visible => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>An element sorts at least as high as any interface element above it in the hierarchy.</summary>
    internal int EffectiveSortingOrder
    {
        get
        {
            int order = SortingOrder;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var list = t.SceneObject.Components;
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is UiElement e && e.SortingOrder > order) order = e.SortingOrder;
            }
            return order;
        }
    }
}

public sealed class UiText : UiElement
{
    public string Text = "";
    /// <summary>Line height in virtual pixels.</summary>
    public float FontSize = 28f;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
}

/// <summary>A sprite (or, without one, a rounded rectangle) in the interface, tinted by <see cref="Color"/>.</summary>
public sealed class UiImage : UiElement
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    /// <summary>Corner radius in pixels for an image without a sprite.</summary>
    public float CornerRadius;
}

/// <summary>
/// A clickable interface element. A click is a press and a release on it while it is interactable; it runs
/// the actions wired to it. It tints the image on its own object by state.
/// </summary>
public sealed class UiButton : UiElement
{
    public bool Interactable = true;
    public readonly List<Action> OnClick = new();
    public Color NormalTint = Color.White;
    public Color HoverTint = new(0.92f, 0.92f, 0.92f, 1f);
    public Color PressedTint = new(0.75f, 0.75f, 0.75f, 1f);
    public Color DisabledTint = new(0.55f, 0.55f, 0.55f, 0.6f);
    /// <summary>Key that clicks the button too (for example Escape on a back button).</summary>
    public Key? Shortcut;

    internal bool hovered, pressed;

    public Color CurrentTint => !Interactable ? DisabledTint : pressed ? PressedTint : hovered ? HoverTint : NormalTint;

    /// <summary>Runs the click actions, as a real click would.</summary>
    public void Click()
    {
        if (!Interactable || !Visible) return;
        foreach (var a in OnClick.ToArray())
        {
            try { a(); }
            catch (Exception e) { Runtime.Current.ReportFailure(this, "click", e); }
        }
    }
}
