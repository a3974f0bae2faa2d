using System.Numerics;
using static Shapes;

public static partial class Art
{
    /// <summary>Side of an icon sprite in pixels; icons are white glyphs (tintable) with a soft shadow.</summary>
    public const int IconSize = 128;

    /// <summary>
    /// The size sets only the canvas; the glyph is not scaled to it, so a smaller value would crop
    /// the drawing.
    /// </summary>
    private static Texture2D PaintIcon(Icon icon, int size)
    {
        var c = new Canvas(size, size);
        var glyph = Glyph(icon);
        // Sampling at y - 3 moves the shadow 3 pixels down, and subtracting 1.5 grows it; it must
        // come first, so that the white covers it.
        c.Fill((x, y) => glyph(x, y - 3f) - 1.5f, Ink.WithAlpha(0.35f), 7f);
        c.Fill(glyph, new Rgba(1, 1, 1));
        return c.ToTexture();
    }

    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>A rounded polygon: the outline pulled in, then grown back round.</summary>
    private static Shape Rounded(float r, params Vector2[] pts) => Offset(Polygon(pts), r);

    /// <summary>The part of a ring between two angles (degrees, clockwise from +x with y down).</summary>
    private static Shape Arc(float cx, float cy, float r, float thickness, float fromDeg, float toDeg)
    {
        float a0 = fromDeg * MathF.PI / 180f, a1 = toDeg * MathF.PI / 180f;
        var ring = Ring(cx, cy, r, thickness);
        var ends = Union(Circle(cx + r * MathF.Cos(a0), cy + r * MathF.Sin(a0), thickness / 2f),
                         Circle(cx + r * MathF.Cos(a1), cy + r * MathF.Sin(a1), thickness / 2f));
        return Union((x, y) =>
        {
            float a = MathF.Atan2(y - cy, x - cx);
            // Atan2 gives -180 to 180 degrees, so the angle is measured from the start and wrapped
            // upwards. For an arc from -30 to 250, a point at -170 gives -140, then 220, within
            // the span of 280; one at -90 gives 300 and falls in the gap.
            float t = a - a0;
            while (t < 0) t += 2 * MathF.PI;
            float span = a1 - a0;
            while (span < 0) span += 2 * MathF.PI;
            return t <= span ? ring(x, y) : 1e6f; // past the ends, the round caps give the edge
        }, ends);
    }

    private static Shape Glyph(Icon icon)
    {
        const float s = 12f; // stroke
        switch (icon)
        {
            case Icon.Play:
                return Rounded(5f, P(48, 38), P(48, 90), P(90, 64));
            case Icon.Stop:
                return RoundRect(42, 42, 86, 86, 7);
            case Icon.StepBack:
                return Union(RoundRect(36, 40, 48, 88, 4), Rounded(4f, P(90, 40), P(90, 88), P(52, 64)));
            case Icon.Solution:
                // A route: from a dot at the start, round two corners, to an arrowhead at the exit.
                return Union(Circle(36, 92, 10), Line(P(36, 92), P(36, 64), s), Line(P(36, 64), P(78, 64), s),
                    Line(P(78, 64), P(78, 50), s), Rounded(3f, P(62, 54), P(94, 54), P(78, 30)));
            case Icon.Pause:
                return Union(RoundRect(40, 34, 58, 94, 5), RoundRect(70, 34, 88, 94, 5));
            case Icon.Settings:
            {
                // A cog: a ring with eight square teeth round a hole.
                var teeth = Union(Enumerable.Range(0, 8).Select(k =>
                {
                    float a = k * MathF.PI / 4f, c = MathF.Cos(a), sn = MathF.Sin(a);
                    var tooth = RoundRect(56, 22, 72, 44, 3);
                    return (Shape)((x, y) =>
                    {
                        float dx = x - 64, dy = y - 64;
                        return tooth(64 + dx * c + dy * sn, 64 - dx * sn + dy * c);
                    });
                }).ToArray());
                return Subtract(Union(Circle(64, 64, 32), teeth), Circle(64, 64, 13));
            }
            case Icon.Statistics:
                return Union(RoundRect(30, 70, 50, 98, 4), RoundRect(54, 46, 74, 98, 4), RoundRect(78, 30, 98, 98, 4));
            case Icon.Next:
                return Union(Rounded(4f, P(38, 40), P(38, 88), P(76, 64)), RoundRect(80, 40, 92, 88, 4));
            case Icon.Back:
                return Union(Line(P(92, 64), P(40, 64), s), Line(P(60, 42), P(38, 64), s), Line(P(60, 86), P(38, 64), s));
            case Icon.PrevPage:
                return Union(Line(P(74, 36), P(48, 64), 14f), Line(P(74, 92), P(48, 64), 14f));
            case Icon.NextPage:
                return Union(Line(P(54, 36), P(80, 64), 14f), Line(P(54, 92), P(80, 64), 14f));
            case Icon.Menu:
                return Union(Line(P(36, 42), P(92, 42), s), Line(P(36, 64), P(92, 64), s), Line(P(36, 86), P(92, 86), s));
            case Icon.Undo:
                // A hooked arrow: back along the top, round on the right, and home along the bottom.
                return Union(Rounded(3f, P(26, 46), P(50, 26), P(50, 66)), Line(P(46, 46), P(70, 46), s),
                    Arc(70, 68, 22, s, -90, 90), Line(P(70, 90), P(44, 90), s));
            case Icon.Replay:
                // Play again: a play mark inside an arrow that turns back round it, anticlockwise, head at the top left.
                return Union(Arc(64, 64, 36, 9f, 200, 470), Rounded(2f, P(18, 58), P(42, 36), P(46, 66)),
                    Rounded(3f, P(54, 46), P(54, 82), P(82, 64)));
            case Icon.Levels:
                // The level tiles: four rounded squares in a grid.
                return Union(RoundRect(30, 30, 60, 60, 7), RoundRect(68, 30, 98, 60, 7), RoundRect(30, 68, 60, 98, 7), RoundRect(68, 68, 98, 98, 7));
            case Icon.Restart:
                return Union(Arc(64, 66, 28, s, -30, 250), Rounded(2f, P(82, 26), P(96, 52), P(68, 52)));
            case Icon.Hint:
                return Union(
                    Circle(64, 52, 24),
                    RoundRect(52, 64, 76, 84, 4),
                    RoundRect(54, 88, 74, 94, 3),
                    RoundRect(58, 97, 70, 102, 3));
            case Icon.SoundOn:
                return Union(Speaker(), Arc(70, 64, 16, 8, -45, 45), Arc(70, 64, 30, 8, -45, 45));
            case Icon.SoundOff:
                return Union(Speaker(), Line(P(78, 50), P(102, 78), 9f), Line(P(102, 50), P(78, 78), 9f));
            case Icon.Quit:
                return Union(Arc(64, 68, 30, s, -60, 240), Line(P(64, 28), P(64, 62), s));
            case Icon.Link:
            {
                // Two rounded links, crossed at 45 degrees.
                Shape Link(float ox, float oy)
                {
                    var frame = Subtract(RoundRect(ox - 14, oy - 26, ox + 14, oy + 26, 14), RoundRect(ox - 4, oy - 16, ox + 4, oy + 16, 4));
                    float c = MathF.Cos(MathF.PI / 4), sn = MathF.Sin(MathF.PI / 4);
                    return (x, y) =>
                    {
                        float dx = x - 64, dy = y - 64;
                        return frame(64 + dx * c + dy * sn, 64 - dx * sn + dy * c);
                    };
                }
                return Union(Link(64, 48), Link(64, 80));
            }
            case Icon.Lock:
            {
                var shackle = Intersect(Ring(64, 52, 20, 10), (x, y) => y - 60);
                var legs = Union(RoundRect(39, 50, 49, 66, 2), RoundRect(79, 50, 89, 66, 2));
                var body = RoundRect(34, 60, 94, 104, 10);
                var hole = Union(Circle(64, 78, 7), RoundRect(61, 80, 67, 94, 2));
                return Union(shackle, legs, Subtract(body, hole));
            }
            default:
                return Circle(64, 64, 30);
        }
    }

    private static Shape Speaker() => Rounded(3f, P(30, 52), P(46, 52), P(66, 34), P(66, 94), P(46, 76), P(30, 76));
}
