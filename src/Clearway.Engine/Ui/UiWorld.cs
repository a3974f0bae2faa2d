using Clearway.Engine.Core;
using Clearway.Engine.Rendering;

namespace Clearway.Engine.Ui;

/// <summary>
/// A world's interface: its elements in the order they woke, the pointer's hover, press and click of its buttons,
/// the keyboard's place among them, and the interface's share of each frame's draw list (above the world).
/// </summary>
public sealed class UiWorld : WorldPart
{
    private readonly List<UiElement> _elements = new();

    public UiWorld(World world)
    {
        Focus = new KeyboardFocus(world, this);
        Pointer = new UiPointerRouter(this);
    }

    public IReadOnlyList<UiElement> Elements => _elements;
    /// <summary>Where the keyboard is among the screen's buttons and tiles.</summary>
    public KeyboardFocus Focus { get; }
    internal UiPointerRouter Pointer { get; }
    internal List<UiElement> ElementList => _elements;

    internal void Add(UiElement e) => _elements.Add(e);

    /// <summary>The shown modal element that sorts highest (the last made among equals), or null when none is up.</summary>
    public UiElement? TopModal()
    {
        UiElement? top = null;
        int topOrder = 0;
        for (int i = 0; i < _elements.Count; i++)
        {
            var e = _elements[i];
            if (!e.Modal || !e.Visible) continue;
            int order = e.EffectiveSortingOrder;
            if (top == null || order >= topOrder) { top = e; topOrder = order; }
        }
        return top;
    }

    /// <summary>
    /// Whether <paramref name="c"/> lies behind an open modal layer: outside its tree, and a world object or an
    /// interface element that sorts under it. Such a thing takes no pointer, key or focus.
    /// </summary>
    public bool IsBehindModal(Component c)
    {
        var top = TopModal();
        if (top == null) return false;
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t == top.Transform) return false;
        return c is not UiElement e || e.EffectiveSortingOrder < top.EffectiveSortingOrder;
    }

    protected internal override void RemoveDestroyed() => _elements.RemoveAll(static u => u.IsDestroyed);

    /// <summary>Adds the interface to <paramref name="list"/>, after the world's items, sorted by order in the hierarchy.</summary>
    internal void Draw(DrawList list)
    {
        for (int i = 0; i < _elements.Count; i++)
        {
            var u = _elements[i];
            if (!u.Visible) continue;
            var (tl, size) = u.ScreenRect;
            ref var item = ref list.Add();
            item.Layer = int.MaxValue;
            item.Order = u.EffectiveSortingOrder;
            item.Sequence = u.Order;
            item.P0 = tl;
            item.P2 = tl + size;
            switch (u)
            {
                case UiText t:
                    if (string.IsNullOrEmpty(t.Text) || t.Color.a <= 0f) { list.RemoveLast(); continue; }
                    item.Kind = DrawKind.UiText;
                    item.Text = t.Text;
                    item.Color = t.Color;
                    item.FontSize = t.FontSize * MathF.Abs(u.Transform.LossyScale.Y);
                    item.Bold = t.Bold;
                    item.Align = t.Align;
                    break;
                case UiImage img:
                    var tint = u.SceneObject.GetComponent<UiButton>()?.CurrentTint ?? Color.White;
                    item.Kind = DrawKind.UiImage;
                    item.Sprite = img.Sprite;
                    item.Color = img.Color * tint;
                    item.Radius = img.CornerRadius;
                    if (item.Color.a <= 0f) list.RemoveLast();
                    break;
                default:
                    list.RemoveLast();
                    break;
            }
        }
        list.SortUi();
    }
}
