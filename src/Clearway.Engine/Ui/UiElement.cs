using System.Numerics;
using Clearway.Engine.Core;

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
    /// <summary>
    /// While shown, the element is a layer over everything under it (a panel over the screen): only what lies in its
    /// object's tree, or sorts above it, hears the pointer, the buttons' keys and the keyboard's focus.
    /// </summary>
    public bool Modal;

    protected internal override void Awake() => SceneObject.World.Part<UiWorld>().Add(this);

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
