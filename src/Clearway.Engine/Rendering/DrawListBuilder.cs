/*
 * Projects visible world renderers through the main camera into screen-pixel draw items, then
 * appends the interface elements, which are already in screen pixels. Both passes fill one shared
 * list: the world items are sorted first, UiStart records where they end, and the rest is sorted
 * behind them. Without a camera the world is left out and the background is black, but the
 * interface is still drawn.
 */
using System.Numerics;
using Clearway.Engine.Core;
using Clearway.Engine.Ui;

namespace Clearway.Engine.Rendering;

/// <summary>Turns the runtime's renderers and interface elements into one frame's draw list.</summary>
internal static class DrawListBuilder
{
    /// <summary>Fills <paramref name="list"/> with this frame's picture: the world sorted by layer, order and depth, then the interface.</summary>
    public static void Build(Runtime rt, DrawList list)
    {
        list.Clear();
        list.SceneFade = rt.Scenes.FadeOpacity;
        list.SceneLoads = rt.Scenes.LoadCount;
        var renderers = rt.RendererList;
        var ui = rt.UiElementList;
        var layers = rt.SortingLayers;
        var cam = Camera.Main;
        list.Background = cam?.Background ?? Color.Black;
        if (cam != null)
        {
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r.IsDestroyed || !r.Enabled || !r.SceneObject.ActiveInHierarchy) continue;
                var m = r.Transform.LocalToWorld;
                // The slot is taken before it is known whether anything will be drawn, so each
                // path that draws nothing must call RemoveLast. The reference points into the
                // list's array, which a later Add may replace, so it must not be used past this
                // iteration.
                ref var item = ref list.Add();
                item.Layer = layers.IndexOf(r.SortingLayerName);
                item.Order = r.SortingOrder;
                // World z only decides order, larger z being drawn first within the same layer and
                // order; the orthographic projection ignores it, so it never changes size.
                item.Depth = m.M43;
                item.Sequence = r.order;
                if (r is SpriteRenderer sr)
                {
                    if (sr.Sprite == null || sr.Color.a <= 0f) { list.RemoveLast(); continue; }
                    item.Kind = DrawKind.Sprite;
                    item.Sprite = sr.Sprite;
                    item.Color = sr.Color;
                    var s = sr.Sprite;
                    var ws = s.WorldSize;
                    // Puts the pivot at the local origin: a 200 x 100 pixel sprite at 100 pixels
                    // per unit with pivot (0.5, 0.5) spans -1..1 by -0.5..0.5.
                    float x0 = -s.Pivot.X * ws.X, y0 = -s.Pivot.Y * ws.Y;
                    item.P0 = cam.WorldToScreen(Vector3.Transform(new Vector3(x0, y0, 0), m));
                    item.P1 = cam.WorldToScreen(Vector3.Transform(new Vector3(x0 + ws.X, y0, 0), m));
                    item.P2 = cam.WorldToScreen(Vector3.Transform(new Vector3(x0 + ws.X, y0 + ws.Y, 0), m));
                    item.P3 = cam.WorldToScreen(Vector3.Transform(new Vector3(x0, y0 + ws.Y, 0), m));
                }
                else if (r is TextLabel tl)
                {
                    if (string.IsNullOrEmpty(tl.Text) || tl.Color.a <= 0f) { list.RemoveLast(); continue; }
                    item.Kind = DrawKind.Text;
                    item.Text = tl.Text;
                    item.Color = tl.Color;
                    item.Bold = tl.Bold;
                    item.Align = tl.Align;
                    var scale = r.Transform.LossyScale;
                    // With size 0.5, scale 2 and a camera size of 8 on a 1080 pixel high screen,
                    // this gives 0.5 * 2 * 67.5 = 67.5 pixels.
                    item.FontSize = cam.WorldToScreenLength(tl.Size * MathF.Abs(scale.Y));
                    item.P0 = cam.WorldToScreen(new Vector3(m.M41, m.M42, m.M43));
                }
                else list.RemoveLast();
            }
        }
        // Must run before any interface item is added, because it sorts the whole list; SortUi
        // later sorts only from UiStart on.
        list.SortWorld();
        list.UiStart = list.Count;
        for (int i = 0; i < ui.Count; i++)
        {
            var u = ui[i];
            if (!u.Visible) continue;
            var (tl, size) = u.ScreenRect;
            ref var item = ref list.Add();
            item.Layer = int.MaxValue;
            item.Order = u.EffectiveSortingOrder;
            item.Sequence = u.order;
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
                    // A button on the same object multiplies its tint into the image, so a tint
                    // with zero alpha also drops the image below.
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
