using System.Numerics;
using Clearway.Engine;

/// <summary>
/// The colours a frame's draw list puts on the virtual screen, worked out on the CPU from the sprites' own pixels:
/// the clear colour, then every sprite, image and rectangle in drawing order, each over what lies below it
/// (nearest texel, straight alpha, as the painter blends). Texts are measured against what is drawn before them,
/// texts excluded: a shadow helps a text only where it falls, and is not counted on.
/// </summary>
public sealed class DrawnPixels
{
    private readonly DrawItem[] _items;
    private readonly Color _clear;

    public DrawnPixels(DrawList list)
    {
        _items = list.Items.ToArray();
        _clear = list.Background;
    }

    public IReadOnlyList<DrawItem> Items => _items;

    /// <summary>The colour at a point of the virtual screen once the items before <paramref name="upTo"/> are drawn.</summary>
    public Vector3 Below(int upTo, Vector2 p) => Over(new Vector3(_clear.r, _clear.g, _clear.b), 0, upTo, p);

    /// <summary>A colour at a point with the items from <paramref name="from"/> up to <paramref name="upTo"/> drawn over it.</summary>
    private Vector3 Over(Vector3 c, int from, int upTo, Vector2 p)
    {
        for (int i = from; i < upTo; i++)
        {
            ref readonly var item = ref _items[i];
            if (item.Kind is DrawKind.Text or DrawKind.UiText) continue;
            if (Sample(item, p) is not Vector4 s || s.W <= 0f) continue;
            c = c * (1f - s.W) + new Vector3(s.X, s.Y, s.Z) * s.W;
        }
        return c;
    }

    /// <summary>The item's colour and coverage at a point, or null where it does not reach.</summary>
    private static Vector4? Sample(in DrawItem item, Vector2 p)
    {
        var tint = new Vector4(item.Color.r, item.Color.g, item.Color.b, item.Color.a);
        float u, v;
        if (item.Kind == DrawKind.Sprite)
        {
            // p = P0 + u (P1 - P0) + v (P3 - P0): the quad is a parallelogram on the screen.
            var e1 = item.P1 - item.P0;
            var e2 = item.P3 - item.P0;
            var d = p - item.P0;
            float det = e1.X * e2.Y - e1.Y * e2.X;
            if (MathF.Abs(det) < 1e-6f) return null;
            u = (d.X * e2.Y - d.Y * e2.X) / det;
            v = (e1.X * d.Y - e1.Y * d.X) / det;
        }
        else
        {
            var size = item.P2 - item.P0;
            if (size.X <= 0f || size.Y <= 0f) return null;
            u = (p.X - item.P0.X) / size.X;
            v = 1f - (p.Y - item.P0.Y) / size.Y;
        }
        if (u < 0f || u > 1f || v < 0f || v > 1f) return null;
        if (item.Sprite == null)
        {
            if (item.Radius > 0f && OutsideCorner(item, p)) return null;
            return tint;
        }
        var s = item.Sprite;
        int tx = Math.Clamp(s.Rect.X + (int)(u * s.Rect.Width), s.Rect.X, s.Rect.X + s.Rect.Width - 1);
        int ty = Math.Clamp(s.Rect.Y + (int)(v * s.Rect.Height), s.Rect.Y, s.Rect.Y + s.Rect.Height - 1);
        var t = s.Texture.GetPixel(tx, ty);
        return new Vector4(t.r / 255f, t.g / 255f, t.b / 255f, t.a / 255f) * tint;
    }

    private static bool OutsideCorner(in DrawItem item, Vector2 p)
    {
        float r = item.Radius;
        float cx = Math.Clamp(p.X, item.P0.X + r, item.P2.X - r), cy = Math.Clamp(p.Y, item.P0.Y + r, item.P2.Y - r);
        return Vector2.Distance(p, new Vector2(cx, cy)) > r;
    }

    /// <summary>
    /// Where a text's strokes lie, as a rectangle of the virtual screen: its width is estimated from the font's
    /// average advance, about half the size (the headless host measures no glyphs), its height is the body of the
    /// letters.
    /// </summary>
    public static (Vector2 TopLeft, Vector2 Size) TextBox(in DrawItem item)
    {
        var lines = item.Text!.Split('\n');
        float size = item.FontSize;
        float width = lines.Max(l => l.Length) * size * (item.Bold ? 0.52f : 0.5f);
        float height = size * (lines.Length * 1.15f - 0.15f) * 0.75f;
        float anchorX, middleY;
        if (item.Kind == DrawKind.UiText)
        {
            width = MathF.Min(width, item.P2.X - item.P0.X);
            anchorX = item.Align switch { TextAlign.Left => item.P0.X, TextAlign.Right => item.P2.X, _ => (item.P0.X + item.P2.X) / 2f };
            middleY = (item.P0.Y + item.P2.Y) / 2f;
        }
        else
        {
            anchorX = item.P0.X;
            middleY = item.P0.Y;
        }
        float left = item.Align switch { TextAlign.Left => anchorX, TextAlign.Right => anchorX - width, _ => anchorX - width / 2f };
        return (new Vector2(left, middleY - height / 2f), new Vector2(width, height));
    }

    /// <summary>WCAG relative luminance of a colour with channels 0 to 1.</summary>
    public static float Luminance(Vector3 c)
    {
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(Math.Clamp(c.X, 0f, 1f)) + 0.7152f * Lin(Math.Clamp(c.Y, 0f, 1f)) + 0.0722f * Lin(Math.Clamp(c.Z, 0f, 1f));
    }

    public static float Contrast(Vector3 a, Vector3 b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// The lowest contrast of a text against what is behind it, over a grid of points across its box, with the
    /// point where it is lowest and the two colours there. The text's own colour is laid over the background
    /// with its alpha, as it is drawn, and whatever is drawn later goes over both.
    /// </summary>
    public (float Ratio, Vector2 At, Vector3 Ink, Vector3 Ground) LowestContrast(int index, int columns = 24, int rows = 5)
    {
        ref readonly var item = ref _items[index];
        var (tl, size) = TextBox(item);
        var result = (Ratio: float.MaxValue, At: tl, Ink: Vector3.Zero, Ground: Vector3.Zero);
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < columns; i++)
            {
                var p = tl + size * new Vector2((i + 0.5f) / columns, (j + 0.5f) / rows);
                var ground = Below(index, p);
                float a = Math.Clamp(item.Color.a, 0f, 1f);
                var ink = ground * (1f - a) + new Vector3(item.Color.r, item.Color.g, item.Color.b) * a;
                // What is drawn over the text (a dimming, a see-through panel) covers both alike.
                ink = Over(ink, index + 1, _items.Length, p);
                ground = Over(ground, index + 1, _items.Length, p);
                float ratio = Contrast(ink, ground);
                if (ratio < result.Ratio) result = (ratio, p, ink, ground);
            }
        return result;
    }

    /// <summary>
    /// Whether a see-through rectangle over the whole screen is drawn after the item: the screen behind a panel,
    /// dimmed on purpose while the panel asks for the player's attention.
    /// </summary>
    public bool IsUnderDimming(int index, Vector2 screen)
    {
        for (int i = index + 1; i < _items.Length; i++)
        {
            ref readonly var it = ref _items[i];
            if (it.Kind == DrawKind.UiImage && it.Sprite == null && it.Color.a is > 0f and < 1f
                && it.P0.X <= 0f && it.P0.Y <= 0f && it.P2.X >= screen.X && it.P2.Y >= screen.Y) return true;
        }
        return false;
    }
}
