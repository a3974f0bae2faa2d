namespace Clearway.Engine.Rendering;

/// <summary>
/// Items of a draw list as they looked when remembered (corners, colours, texts, sprites with their textures'
/// versions and sampling) and the list's background: whether another list would give the same picture is known
/// without drawing it. A window keeps its last picture this way and copies it instead of drawing an equal frame
/// again; the headless host tells with it whether a frame changed the screen.
/// </summary>
public sealed class PictureLook
{
    private struct TextureState
    {
        public int Version;
        public bool Smooth;
    }

    private DrawItem[] _items = [];
    private TextureState[] _textures = [];
    private int _count;

    /// <summary>How many items are remembered.</summary>
    public int Count => _count;

    public Color Background { get; private set; }

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, _count);

    /// <summary>Remembers the whole of <paramref name="list"/>.</summary>
    public void Remember(DrawList list) => Remember(list, 0, list.Count);

    /// <summary>Remembers items [<paramref name="start"/>, <paramref name="end"/>) of <paramref name="list"/> and its background.</summary>
    public void Remember(DrawList list, int start, int end)
    {
        int n = end - start;
        if (_items.Length < n)
        {
            _items = new DrawItem[Math.Max(n, _items.Length * 2)];
            _textures = new TextureState[_items.Length];
        }
        var items = list.Items;
        for (int i = 0; i < n; i++)
        {
            ref readonly var item = ref items[start + i];
            _items[i] = item;
            _textures[i] = item.Sprite is { } s ? new TextureState { Version = s.Texture.Version, Smooth = s.Texture.Smooth } : default;
        }
        // Items past the new end must not keep the sprites and texts of a finished scene alive.
        Array.Clear(_items, n, Math.Max(0, _count - n));
        _count = n;
        Background = list.Background;
    }

    /// <summary>True when the whole of <paramref name="list"/> looks as remembered.</summary>
    public bool Matches(DrawList list) => Matches(list, 0, list.Count);

    /// <summary>True when items [<paramref name="start"/>, <paramref name="end"/>) of <paramref name="list"/> and its background look as remembered.</summary>
    public bool Matches(DrawList list, int start, int end)
    {
        if (end - start != _count || end > list.Count || list.Background != Background) return false;
        var items = list.Items;
        for (int i = 0; i < _count; i++)
            if (!LooksAsRemembered(items[start + i], i)) return false;
        return true;
    }

    /// <summary>How many leading items of <paramref name="list"/> look as the remembered ones do (none when the background differs).</summary>
    public int CommonPrefix(DrawList list)
    {
        if (list.Background != Background) return 0;
        var items = list.Items;
        int n = Math.Min(items.Length, _count), i = 0;
        while (i < n && LooksAsRemembered(items[i], i)) i++;
        return i;
    }

    /// <summary>Forgets every item.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    /// <summary>True when <paramref name="a"/> looks as the remembered item at <paramref name="i"/> did.</summary>
    public bool LooksAsRemembered(in DrawItem a, int i)
    {
        ref readonly var b = ref _items[i];
        if (a.Kind != b.Kind || a.P0 != b.P0 || a.P1 != b.P1 || a.P2 != b.P2 || a.P3 != b.P3) return false;
        if (a.Color != b.Color) return false;
        if (!ReferenceEquals(a.Sprite, b.Sprite)) return false;
        if (a.Sprite != null && (a.Sprite.Texture.Version != _textures[i].Version || a.Sprite.Texture.Smooth != _textures[i].Smooth)) return false;
        return string.Equals(a.Text, b.Text, StringComparison.Ordinal) && a.FontSize == b.FontSize && a.Bold == b.Bold
            && a.Align == b.Align && a.Radius == b.Radius;
    }
}
