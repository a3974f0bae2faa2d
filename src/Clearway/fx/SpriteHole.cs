using System.Numerics;
using Clearway.Engine;

/// <summary>
/// On its first frame, replaces the renderer's sprite by a new one of the same pixel size with a transparent disc
/// of radius about 50 pixels at the centre, drawn as 50 concentric midpoint circles.
/// </summary>
public class SpriteHole : Component
{
    private static readonly Color32 Hole = new(255, 255, 255, 0);

    public SpriteRenderer? spr;

    protected override void Start()
    {
        var source = spr?.Sprite?.Texture;
        if (source == null) return;
        int w = source.Width, h = source.Height;
        // A fresh texture: the source's pixels are not carried over, only the hole is written.
        var tex = new Texture2D(w, h);
        for (int r = 0; r < 50; r++)
            foreach (var p in Circle(w / 2, h / 2, r))
                tex.SetPixel((int)p.X, (int)p.Y, Hole);
        tex.Apply();
        spr!.Sprite = Sprite.Create(tex, new RectInt(0, 0, w, h), new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// The rasterised circle, eight points per step, repeats kept. The error term starts at 2 − 2r and the last
    /// step appends points with dy = −1, which is what fills the rim of the hole.
    /// </summary>
    public static List<Vector2> Circle(int x, int y, int r)
    {
        int dx = 0, dy = r, err = 2 - 2 * r;
        var points = new List<Vector2>();
        while (true)
        {
            points.Add(new Vector2(x + dx, y + dy));
            points.Add(new Vector2(x - dx, y + dy));
            points.Add(new Vector2(x + dx, y - dy));
            points.Add(new Vector2(x - dx, y - dy));
            points.Add(new Vector2(x + dy, y + dx));
            points.Add(new Vector2(x - dy, y + dx));
            points.Add(new Vector2(x + dy, y - dx));
            points.Add(new Vector2(x - dy, y - dx));
            if (dy < 0) return points;
            if (err < 0 && 2 * (err + dy) - 1 <= 0)
            {
                dx++;
                err += 2 * dx + 1;
            }
            else if (err > 0 && 2 * (err - dx) - 1 > 0)
            {
                dy--;
                err += 1 - 2 * dy;
            }
            else
            {
                dy--;
                err += 2 * (dx - dy);
                dx++;
            }
        }
    }

    /// <summary>
    /// The direction from <paramref name="obj2"/> to <paramref name="obj1"/> in degrees, in [0, 360); only x and y count.
    /// Type 0 measures from the y axis (atan2(dx, dy)), any other type from the x axis.
    /// </summary>
    public static float Angle2(Vector3 obj1, Vector3 obj2, int type)
    {
        float dx = obj1.X - obj2.X, dy = obj1.Y - obj2.Y;
        float a = (type != 0 ? MathF.Atan2(dy, dx) : MathF.Atan2(dx, dy)) * 57.29578f;
        if (a > 0) a -= 360f;
        if (a < 0) a += 360f;
        return a;
    }

    /// <summary>
    /// Offsets from the origin, one unit apart, in the direction from <paramref name="p2"/> towards
    /// <paramref name="p1"/>, as long as the segment; they are not positions along it. Empty for equal points.
    /// </summary>
    public static List<Vector2> Line(Vector2 p1, Vector2 p2)
    {
        var points = new List<Vector2>();
        float d = Vector2.Distance(p1, p2);
        float theta = Angle2(new Vector3(p1, 0), new Vector3(p2, 0), 1) * 3.1415927f / 180f;
        if (d > 0)
            for (float t = 0; t < d; t++)
                points.Add(new Vector2(t * MathF.Cos(theta), t * MathF.Sin(theta)));
        return points;
    }
}
