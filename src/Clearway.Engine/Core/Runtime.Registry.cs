using System.Numerics;

namespace Clearway.Engine;

public sealed partial class Runtime
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<BoxCollider2D> _colliders = new();
    private readonly List<UiElement> _uiElements = new();
    private readonly List<Animator> _animators = new();
    private readonly List<AudioSource> _audioSources = new();
    private UiButton? _uiPressed;

    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<BoxCollider2D> Colliders => _colliders;
    public IReadOnlyList<UiElement> UiElements => _uiElements;
    public IReadOnlyList<AudioSource> AudioSources => _audioSources;

    internal void AddRenderer(Renderer r) => _renderers.Add(r);
    internal void AddCollider(BoxCollider2D c) => _colliders.Add(c);
    internal void AddUiElement(UiElement u) => _uiElements.Add(u);
    internal void AddAnimator(Animator a) => _animators.Add(a);
    internal void AddAudioSource(AudioSource a) => _audioSources.Add(a);

    private void AdvanceAnimators(float delta)
    {
        int n = _animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a.IsDestroyed) continue;
            try { a.Advance(delta); }
            catch (Exception e) { ReportFailure(a, "animation", e); }
        }
        for (int i = 0; i < _audioSources.Count; i++)
            if (!_audioSources[i].IsDestroyed) _audioSources[i].Advance(delta);
    }

    /// <summary>An element sorts at least as high as any interface element above it in the hierarchy.</summary>
    private static int EffectiveUiOrder(UiElement u)
    {
        int order = u.SortingOrder;
        for (var t = u.Transform.Parent; t != null; t = t.Parent)
        {
            var list = t.SceneObject.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is UiElement e && e.SortingOrder > order) order = e.SortingOrder;
        }
        return order;
    }

    /// <summary>The topmost visible button under a point, if any (interface elements sit above the world).</summary>
    internal UiButton? UiButtonAt(Vector2 p)
    {
        UiButton? best = null;
        int bestOrder = 0;
        for (int i = 0; i < _uiElements.Count; i++)
        {
            if (_uiElements[i] is not UiButton b || !b.Visible || !b.ContainsScreenPoint(p)) continue;
            int order = EffectiveUiOrder(b);
            if (best == null || order >= bestOrder) { best = b; bestOrder = order; }
        }
        return best;
    }

    /// <summary>The interface button under the pointer this frame, found once by <see cref="DispatchUi"/>; the
    /// point it covers does not reach world colliders.</summary>
    internal UiButton? UiButtonUnderPointer { get; private set; }

    /// <summary>Hover, press and click of interface buttons, and their keyboard shortcuts.</summary>
    internal void DispatchUi()
    {
        var input = Input;
        var under = input.PointerPresent ? UiButtonAt(input.PointerPosition) : null;
        UiButtonUnderPointer = under;
        for (int i = 0; i < _uiElements.Count; i++)
            if (_uiElements[i] is UiButton b) b.hovered = b == under;
        if (input.PointerWentDown && under != null && under.Interactable)
        {
            _uiPressed = under;
            under.pressed = true;
        }
        if (input.PointerWentUp)
        {
            var p = _uiPressed;
            _uiPressed = null;
            if (p != null)
            {
                p.pressed = false;
                if (p == under && !p.IsDestroyed) p.Click();
            }
        }
        if (input.KeysDown != 0)
        {
            foreach (var u in _uiElements.ToArray())
                if (u is UiButton b && b.Shortcut is Key k && input.KeyWentDown(k) && b.Visible && b.Interactable) { b.Click(); break; }
        }
    }

    /// <summary>Fills <paramref name="list"/> with this frame's picture: the world sorted by layer, order and depth, then the interface.</summary>
    public void BuildDrawList(DrawList list)
    {
        list.Clear();
        list.SceneFade = Scenes.FadeOpacity;
        list.SceneLoads = Scenes.LoadCount;
        var cam = Camera.Main;
        list.Background = cam?.Background ?? Color.Black;
        if (cam != null)
        {
            for (int i = 0; i < _renderers.Count; i++)
            {
                var r = _renderers[i];
                if (r.IsDestroyed || !r.Enabled || !r.SceneObject.ActiveInHierarchy) continue;
                var m = r.Transform.LocalToWorld;
                ref var item = ref list.Add();
                item.Layer = SortingLayers.IndexOf(r.SortingLayerName);
                item.Order = r.SortingOrder;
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
        for (int i = 0; i < _uiElements.Count; i++)
        {
            var u = _uiElements[i];
            if (!u.Visible) continue;
            var (tl, size) = u.ScreenRect;
            ref var item = ref list.Add();
            item.Layer = int.MaxValue;
            item.Order = EffectiveUiOrder(u);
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

public enum DrawKind : byte { Sprite, Text, UiImage, UiText }

/// <summary>One thing to draw. Positions are virtual-screen pixels (origin top-left).</summary>
public struct DrawItem
{
    public DrawKind Kind;
    public int Layer;
    public int Order;
    public float Depth;
    public long Sequence;
    /// <summary>Sprite quad corners: bottom-left, bottom-right, top-right, top-left of the sprite. Texts: P0 is the anchor. Interface: P0 top-left, P2 bottom-right.</summary>
    public Vector2 P0, P1, P2, P3;
    public Sprite? Sprite;
    public Color Color;
    public string? Text;
    public float FontSize;
    public bool Bold;
    public TextAlign Align;
    public float Radius;
}

/// <summary>A reusable buffer of draw items; building it each frame allocates nothing once it has grown.</summary>
public sealed class DrawList
{
    private struct SortKey
    {
        public long Primary;   // layer and order
        public float Depth;
        public long Sequence;
        public int Index;
    }

    private DrawItem[] _items = new DrawItem[256];
    private DrawItem[] _sorted = new DrawItem[256];
    private SortKey[] _keys = new SortKey[256];
    private static readonly Comparison<SortKey> WorldComparison = CompareWorld;

    public int Count { get; private set; }
    public int UiStart { get; internal set; }
    public Color Background { get; internal set; }
    /// <summary>How much of the picture shown before the last scene change the host draws over this one (0: none).</summary>
    public float SceneFade { get; internal set; }
    /// <summary>Scenes loaded so far; a change tells the host that a new scene's first picture is being drawn.</summary>
    public int SceneLoads { get; internal set; }
    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, Count);
    public ReadOnlySpan<DrawItem> World => _items.AsSpan(0, UiStart);
    public ReadOnlySpan<DrawItem> Interface => _items.AsSpan(UiStart, Count - UiStart);

    internal void Clear() { Count = 0; UiStart = 0; }

    internal ref DrawItem Add()
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _sorted, _items.Length);
            Array.Resize(ref _keys, _items.Length);
        }
        _items[Count] = default;
        return ref _items[Count++];
    }

    internal void RemoveLast() => Count--;

    internal void SortWorld() => SortRange(0, Count, world: true);
    internal void SortUi() => SortRange(UiStart, Count - UiStart, world: false);

    // Sorting small keys and moving each item once is much cheaper than sorting the wide items themselves.
    private void SortRange(int start, int length, bool world)
    {
        if (length < 2) return;
        for (int i = 0; i < length; i++)
        {
            ref var it = ref _items[start + i];
            _keys[i] = new SortKey
            {
                Primary = world ? ((long)it.Layer << 32) + ((long)it.Order + int.MaxValue / 2) : (long)it.Order,
                Depth = world ? it.Depth : 0f,
                Sequence = it.Sequence,
                Index = start + i,
            };
        }
        _keys.AsSpan(0, length).Sort(WorldComparison);
        for (int i = 0; i < length; i++) _sorted[i] = _items[_keys[i].Index];
        Array.Copy(_sorted, 0, _items, start, length);
    }

    private static int CompareWorld(SortKey a, SortKey b)
    {
        int c = a.Primary.CompareTo(b.Primary);
        if (c != 0) return c;
        c = b.Depth.CompareTo(a.Depth); // farther (larger z) first
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
