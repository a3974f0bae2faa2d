/*
 * Draws each named scene twice, once normally and once with EveryPixel set, and demands exactly
 * equal pixels with no tolerance. Fills lists the scene names with their canvas sizes and Draw
 * turns a name into one or more fills, so a new scene needs an entry in both. Shapes are functions
 * of a point that give a distance, negative inside, and they are combined with Union, Subtract and
 * Offset.
 */
using System.Numerics;
using static Shapes;

/// <summary>
/// A fill skips whole tiles by one distance at their centre and splits large canvases into bands painted side
/// by side; neither may change a single pixel against looking at every pixel one after another.
/// </summary>
public class CanvasTests
{
    /// <summary>
    /// Partly transparent, so a pixel blended twice where tiles or bands meet would differ from one
    /// blended once.
    /// </summary>
    private static readonly Rgba Paint = new(0.9f, 0.4f, 0.2f, 0.8f);

    public static TheoryData<string, int, int> Fills => new()
    {
        { "crisp round rectangle", 97, 61 },
        { "wide soft shadow", 130, 90 },
        { "thin ring", 64, 64 },
        { "shape with a hole", 120, 120 },
        { "star polygon", 96, 96 },
        { "round-capped stroke", 50, 140 },
        { "arc past its ends", 128, 128 },
        { "half plane", 33, 47 },
        { "bounded cell", 120, 120 },
        { "whole canvas", 45, 80 },
        // Large enough to be split into bands.
        { "large board frame", 680, 680 },
    };

    private static void Draw(Canvas c, string kind)
    {
        float w = c.Width, h = c.Height;
        switch (kind)
        {
            // Fractional edges fall between pixels, which makes the partly covered border part of
            // the comparison.
            case "crisp round rectangle": c.Fill(RoundRect(6.3f, 5.1f, w - 7.7f, h - 4.2f, 13f), Paint); break;
            case "wide soft shadow": c.Fill(RoundRect(20, 20, w - 20, h - 20, 18), Paint, soft: 22f); break;
            case "thin ring": c.Fill(Ring(w / 2, h / 2, 21f, 1.5f), Paint); break;
            case "shape with a hole": c.Fill(Subtract(Circle(60, 60, 50), RoundRect(40, 40, 80, 80, 6)), (x, y) => Paint.Shade(y / h - 0.5f), soft: 3f); break;
            case "star polygon": c.Fill(Offset(Star(48, 51, 38, 16), 4f), Paint, soft: 6f); break;
            case "round-capped stroke": c.Fill(Line(new Vector2(10, 12), new Vector2(38, 127), 7f), Paint); break;
            case "arc past its ends":
                // A piece of ring cut off by angle: the distance jumps where the cut is, and round caps close it.
                var ring = Ring(64, 66, 28, 12);
                // The arc starts at angle -0.5 and spans 4.9, so it ends at 4.4; a cap sits on
                // each end.
                var caps = Union(Circle(64 + 28 * MathF.Cos(-0.5f), 66 + 28 * MathF.Sin(-0.5f), 6), Circle(64 + 28 * MathF.Cos(4.4f), 66 + 28 * MathF.Sin(4.4f), 6));
                c.Fill(Union((x, y) =>
                {
                    // Measures the angle from the arc's start, wrapped to 0 or more. An angle of
                    // -0.6 becomes -0.1, then about 6.18, which is past 4.9 and cut off.
                    float a = MathF.Atan2(y - 66, x - 64) + 0.5f;
                    while (a < 0) a += 2 * MathF.PI;
                    // Just beyond the cut, 1e6 would tell a tile's centre that the shape is far
                    // away; the caps in the union give the near distance there.
                    return a <= 4.9f ? ring(x, y) : 1e6f;
                }, caps), Paint);
                c.Fill(Union(ring, caps), Paint.WithAlpha(0.3f), soft: 7f);
                break;
            // Not a true distance: the slope is the root of 1 + 0.37 squared, so values grow about
            // 1.07 times as fast as the distance does.
            case "half plane": c.Fill((x, y) => y - 0.37f * x - 11.5f, Paint); break;
            // The bounds leave five pixels around the cell, which spans 45 to 95.
            case "bounded cell": c.Fill(RoundRect(45, 45, 95, 95, 12), Shapes.Vertical(40, Paint, 100, Paint.Shade(-0.3f)), 1f, (40, 40, 100, 100)); break;
            case "whole canvas": c.Fill((_, _) => -1e6f, Paint); break;
            case "large board frame":
                // At width 680 the cut-out runs from 620 to 720, past the frame's edge at 672, so
                // it opens the right side instead of making a hole.
                var frame = Subtract(RoundRect(8, 8, w - 8, h - 8, 42), RoundRect(w - 60, 300, w + 40, 400, 10));
                c.Fill(Offset(frame, 2f), Paint.WithAlpha(0.5f), soft: 18f);
                c.Fill(frame, (x, y) => Paint.Shade(-frame(x, y) / 10f));
                c.Fill(Union(Line(new Vector2(500, 338), new Vector2(510, 350), 5f), Line(new Vector2(500, 362), new Vector2(510, 350), 5f)), Paint);
                break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    [Theory]
    [MemberData(nameof(Fills))]
    public void Tiles_and_bands_give_the_pixels_of_a_plain_pass(string kind, int width, int height)
    {
        var fast = new Canvas(width, height);
        var plain = new Canvas(width, height) { EveryPixel = true };
        Draw(fast, kind);
        Draw(plain, kind);

        var a = fast.ToTexture().Pixels;
        var b = plain.ToTexture().Pixels;
        Assert.Contains(b, p => p.a > 0); // the fixture draws something
        // Pixels lie row by row: at width 97, index 100 is reported as (3, 1).
        for (int i = 0; i < a.Length; i++)
            if (!a[i].Equals(b[i])) Assert.Fail($"{kind}: pixel ({i % width}, {i / width}) is {a[i]} with tiles, {b[i]} pixel by pixel.");
    }
}
