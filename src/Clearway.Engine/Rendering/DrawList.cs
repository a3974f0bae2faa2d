namespace Clearway.Engine.Rendering;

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

    /// <summary>
    /// Empties the list for the next frame. The slots the last frame filled are cleared as well: a sprite or text no
    /// longer drawn must not stay reachable from a slot past the end (a finished level's textures would live on).
    /// </summary>
    internal void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
        UiStart = 0;
    }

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

    internal void RemoveLast() => _items[--Count] = default;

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
        // The copies have done their work; left there they would keep what they point at alive.
        Array.Clear(_sorted, 0, length);
    }

    private static int CompareWorld(SortKey a, SortKey b)
    {
        int c = a.Primary.CompareTo(b.Primary);
        if (c != 0) return c;
        c = b.Depth.CompareTo(a.Depth); // farther (larger z) first
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
