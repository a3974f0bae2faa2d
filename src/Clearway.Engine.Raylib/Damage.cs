using System.Numerics;

namespace Clearway.Engine.Raylib;

/// <summary>A rectangle of window pixels: columns [X0, X1), rows [Y0, Y1), rows counted from the top.</summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;
    public long Area => (long)Math.Max(Width, 0) * Math.Max(Height, 0);
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public bool Touches(PixelRect o, int gap) => X0 <= o.X1 + gap && o.X0 <= X1 + gap && Y0 <= o.Y1 + gap && o.Y0 <= Y1 + gap;
    public bool Intersects(Vector2 lo, Vector2 hi) => lo.X < X1 && hi.X > X0 && lo.Y < Y1 && hi.Y > Y0;
    public PixelRect Union(PixelRect o) => new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
    public PixelRect Intersect(PixelRect o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
}

/// <summary>
/// Where a new frame's picture differs from the one drawn last: the places of the items that look otherwise, have
/// come or have gone, old places and new, as a few rectangles of window pixels. A frame that keeps the last picture
/// in its buffer draws again only there. Items are matched by their place in the list: a run of them that came or
/// went between a common head and a common tail marks everything between; of a middle as long as before, only the
/// items that changed.
/// </summary>
internal sealed class Damage
{
    /// <summary>Pixels added round every changed item: smooth sampling and rounding reach a pixel past a quad.</summary>
    public const int Margin = 2;
    /// <summary>Rectangles closer than this are joined: drawing twice where two nearly meet costs more than the gap.</summary>
    private const int JoinGap = 24;
    private const int MaxRects = 8;
    /// <summary>Past this share of the window, drawing it whole is as cheap as drawing the pieces.</summary>
    private const float WholeShare = 0.6f;

    private readonly List<PixelRect> _rects = new();

    public IReadOnlyList<PixelRect> Rects => _rects;

    /// <summary>
    /// Finds what differs between <paramref name="shown"/> (the last picture's items) and <paramref name="items"/>;
    /// <paramref name="bounds"/> gives an item's smallest and largest window pixel. False when so much changed that
    /// the whole window should be drawn; true with <see cref="Rects"/> empty when nothing did.
    /// </summary>
    public bool Find(PictureLook shown, ReadOnlySpan<DrawItem> items, Func<DrawItem, (Vector2 Lo, Vector2 Hi)> bounds, int width, int height)
    {
        _rects.Clear();
        var old = shown.Items;
        int on = old.Length, nn = items.Length, both = Math.Min(on, nn);
        int head = 0;
        while (head < both && shown.LooksAsRemembered(items[head], head)) head++;
        int tail = 0;
        while (tail < both - head && shown.LooksAsRemembered(items[nn - 1 - tail], on - 1 - tail)) tail++;
        var window = new PixelRect(0, 0, width, height);
        if (on == nn)
        {
            for (int i = head; i < nn - tail; i++)
                if (!shown.LooksAsRemembered(items[i], i))
                {
                    Add(bounds(old[i]), window);
                    Add(bounds(items[i]), window);
                }
        }
        else
        {
            for (int i = head; i < on - tail; i++) Add(bounds(old[i]), window);
            for (int i = head; i < nn - tail; i++) Add(bounds(items[i]), window);
        }
        long area = 0;
        foreach (var r in _rects) area += r.Area;
        return area <= WholeShare * window.Area;
    }

    private void Add((Vector2 Lo, Vector2 Hi) b, PixelRect window)
    {
        if (!(b.Hi.X > b.Lo.X) || !(b.Hi.Y > b.Lo.Y)) return; // nothing drawn, or not a number
        var r = new PixelRect(
            (int)MathF.Floor(Math.Clamp(b.Lo.X, -1e6f, 1e6f)) - Margin, (int)MathF.Floor(Math.Clamp(b.Lo.Y, -1e6f, 1e6f)) - Margin,
            (int)MathF.Ceiling(Math.Clamp(b.Hi.X, -1e6f, 1e6f)) + Margin, (int)MathF.Ceiling(Math.Clamp(b.Hi.Y, -1e6f, 1e6f)) + Margin).Intersect(window);
        if (r.IsEmpty) return;
        // Joined with every rectangle it meets, and again with those the joined one then meets.
        for (int i = _rects.Count - 1; i >= 0; i--)
            if (_rects[i].Touches(r, JoinGap))
            {
                r = r.Union(_rects[i]);
                _rects.RemoveAt(i);
                i = _rects.Count;
            }
        _rects.Add(r);
        if (_rects.Count <= MaxRects) return;
        // Too many pieces: the two whose joining adds the least area become one.
        int ba = 0, bb = 1;
        long best = long.MaxValue;
        for (int a = 0; a < _rects.Count; a++)
            for (int c = a + 1; c < _rects.Count; c++)
            {
                long extra = _rects[a].Union(_rects[c]).Area - _rects[a].Area - _rects[c].Area;
                if (extra < best) (best, ba, bb) = (extra, a, c);
            }
        var joined = _rects[ba].Union(_rects[bb]);
        _rects.RemoveAt(bb);
        _rects.RemoveAt(ba);
        _rects.Add(joined);
    }
}
