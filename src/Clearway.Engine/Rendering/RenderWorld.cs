using System.Numerics;
using Clearway.Engine.Core;

namespace Clearway.Engine.Rendering;

/// <summary>
/// What a world draws: its renderers in the order they woke, the order of its sorting layers, the size of its
/// virtual screen and its camera; and the world's share of each frame's draw list.
/// </summary>
public sealed class RenderWorld : WorldPart
{
    private readonly World _world;
    private readonly List<Renderer> _renderers = new();

    public RenderWorld(World world) => _world = world;

    public IReadOnlyList<Renderer> Renderers => _renderers;
    /// <summary>The order of the sorting layers the renderers name.</summary>
    public SortingLayers SortingLayers { get; } = new();
    /// <summary>Size of the virtual screen in pixels: the window's shape (see <see cref="VirtualScreen.For"/>).</summary>
    public Vector2 ScreenSize { get; set; } = VirtualScreen.Size;
    /// <summary>The camera the world is seen through: the first live one on an active object, in creation order.</summary>
    public Camera? MainCamera => _world.FindFirst<Camera>();

    internal void Add(Renderer r) => _renderers.Add(r);

    protected internal override void RemoveDestroyed() => _renderers.RemoveAll(static r => r.IsDestroyed);

    /// <summary>
    /// Starts <paramref name="list"/> afresh with the world as the camera sees it, sorted by layer, order and depth;
    /// the interface's items follow it.
    /// </summary>
    internal void Draw(DrawList list)
    {
        list.Clear();
        list.SceneFade = _world.Scenes.FadeOpacity;
        list.SceneLoads = _world.Scenes.LoadCount;
        var renderers = _renderers;
        var layers = SortingLayers;
        var cam = MainCamera;
        list.Background = cam?.Background ?? Color.Black;
        if (cam != null)
        {
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r.IsDestroyed || !r.Enabled || !r.SceneObject.ActiveInHierarchy) continue;
                var m = r.Transform.LocalToWorld;
                ref var item = ref list.Add();
                item.Layer = layers.IndexOf(r.SortingLayerName);
                item.Order = r.SortingOrder;
                item.Depth = m.M43;
                item.Sequence = r.Order;
                if (r is SpriteRenderer sr)
                {
                    if (sr.Sprite == null || sr.Color.a <= 0f) { list.RemoveLast(); continue; }
                    item.Kind = DrawKind.Sprite;
                    item.Sprite = sr.Sprite;
                    item.Color = sr.Color;
                    var s = sr.Sprite;
                    var ws = s.WorldSize;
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
                    item.FontSize = cam.WorldToScreenLength(tl.Size * MathF.Abs(scale.Y));
                    item.P0 = cam.WorldToScreen(new Vector3(m.M41, m.M42, m.M43));
                }
                else list.RemoveLast();
            }
        }
        list.SortWorld();
        list.UiStart = list.Count;
    }
}
