/*
 * Checks SpriteHole from two sides. Its static helpers Circle, Angle2 and Line are called directly
 * with small literal inputs, and their results are compared point by point, order and repeats
 * included. The component itself is run on a SpriteRenderer for one frame, after which the sprite
 * it left there is inspected. The two sides meet at the number 50: the circles of radius 0 to 49
 * reach 50 pixels along the axes, and the finished texture is transparent out to that distance.
 */
using System.Numerics;
using Clearway.Engine;

public class SpriteHoleTests : GameTest
{
    private static Vector2 V(float x, float y) => new(x, y);

    [Fact]
    public void Circle_of_radius_zero_lists_the_centre_eight_times_then_its_four_neighbours_twice()
    {
        var expected = Enumerable.Repeat(V(5, 7), 8).Concat(new[]
        {
            V(5, 6), V(5, 6), V(5, 8), V(5, 8), V(4, 7), V(6, 7), V(4, 7), V(6, 7),
        });

        Assert.Equal(expected, SpriteHole.Circle(5, 7, 0));
    }

    [Fact]
    public void Circle_of_radius_one_ends_with_a_pass_beyond_the_radius()
    {
        // The first sixteen points name each direct neighbour four times; the last eight, such as
        // (2, -1), lie at √5 from the centre.
        var expected = new[]
        {
            V(0, 1), V(0, 1), V(0, -1), V(0, -1), V(1, 0), V(-1, 0), V(1, 0), V(-1, 0),
            V(1, 0), V(-1, 0), V(1, 0), V(-1, 0), V(0, 1), V(0, 1), V(0, -1), V(0, -1),
            V(2, -1), V(-2, -1), V(2, 1), V(-2, 1), V(-1, 2), V(1, 2), V(-1, -2), V(1, -2),
        };

        Assert.Equal(expected, SpriteHole.Circle(0, 0, 1));
    }

    [Fact]
    public void The_fifty_circles_reach_exactly_fifty_pixels_along_both_axes_and_miss_a_few_inside()
    {
        var hole = new HashSet<(int, int)>();
        // The largest radius is 49, yet the reach is 50, because each circle's last pass goes one
        // pixel further out.
        for (int r = 0; r < 50; r++)
            foreach (var p in SpriteHole.Circle(0, 0, r)) hole.Add(((int)p.X, (int)p.Y));

        int ReachX(int sign) => hole.Where(p => p.Item2 == 0 && Math.Sign(p.Item1) == sign).Max(p => Math.Abs(p.Item1));
        int ReachY(int sign) => hole.Where(p => p.Item1 == 0 && Math.Sign(p.Item2) == sign).Max(p => Math.Abs(p.Item2));
        Assert.Equal(new[] { 50, 50, 50, 50 }, new[] { ReachX(1), ReachX(-1), ReachY(1), ReachY(-1) });
        // Counts pixels strictly within 48 of the centre that no circle touched, which keeps the
        // ragged rim out of the count.
        int missed = 0;
        for (int x = -48; x <= 48; x++)
            for (int y = -48; y <= 48; y++)
                if (x * x + y * y < 48 * 48 && !hole.Contains((x, y))) missed++;
        // At least one gap is required, so a solidly filled disc would fail here.
        Assert.InRange(missed, 1, 200);
        // A full disc of radius 50 has about 7854 pixels, which lies inside this range.
        Assert.InRange(hole.Count, 7600, 8100);
    }

    [Theory]
    [InlineData(0, 1, 1, 90f)]
    [InlineData(0, 1, 0, 0f)]
    [InlineData(0, 0, 1, 0f)]
    [InlineData(0, 0, 0, 0f)]
    [InlineData(-1, 0, 1, 180f)]
    [InlineData(0, -1, 1, 270f)]   // negative angles come out in [0, 360)
    [InlineData(1, 0, 0, 90f)]     // type 0 measures from the y axis
    public void Angle2_gives_degrees_from_the_second_point_to_the_first(float x, float y, int type, float expected)
    {
        // The differing z values, 5 and -3, must have no influence on the angle.
        Assert.Equal(expected, SpriteHole.Angle2(new Vector3(x, y, 5), new Vector3(0, 0, -3), type), 3);
    }

    [Theory]
    [InlineData(2, 2, 2, 2, "")]
    [InlineData(3, 0, 0, 0, "0,0 1,0 2,0")]
    [InlineData(13, 10, 10, 10, "0,0 1,0 2,0")]      // offsets from the origin, not positions on the segment
    [InlineData(0, 0, 0, 2, "0,0 0,-1")]             // pointing from the second point to the first
    public void Line_lists_unit_steps_from_the_origin_in_the_segments_direction(float x1, float y1, float x2, float y2, string expected)
    {
        var points = SpriteHole.Line(V(x1, y1), V(x2, y2));

        // Rounding hides floating-point noise, and adding 0f turns a negative zero into plain 0,
        // which would otherwise print as "-0".
        Assert.Equal(expected, string.Join(" ", points.Select(p => $"{MathF.Round(p.X, 4) + 0f},{MathF.Round(p.Y, 4) + 0f}")));
    }

    [Theory]
    [InlineData(128, 128)]
    [InlineData(150, 101)]
    [InlineData(20, 20)]   // writes beyond the texture are ignored
    public void The_first_frame_gives_the_renderer_a_fresh_sprite_of_the_same_size_with_a_transparent_centre(int w, int h)
    {
        var red = new Color32(200, 0, 0, 255);
        var source = new Texture2D(w, h, red);
        var obj = new SceneObject("Hole");
        var spr = obj.AddComponent<SpriteRenderer>();
        spr.Sprite = Sprite.Whole(source);
        obj.AddComponent<SpriteHole>().spr = spr;

        Host.Step();

        var sprite = spr.Sprite!;
        var tex = sprite.Texture;
        Assert.NotSame(source, tex);
        Assert.Equal((w, h, new RectInt(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f),
            (tex.Width, tex.Height, sprite.Rect, sprite.Pivot, sprite.PixelsPerUnit));
        Assert.Equal(1, tex.Version);
        Assert.Equal(new Color32(255, 255, 255, 0), tex.GetPixel(w / 2, h / 2));
        // On the 20-pixel texture, 10 + 51 falls outside the width, so the edge of the hole can be
        // read only on the larger ones.
        if (w / 2 + 51 < w)
        {
            Assert.Equal(0, tex.GetPixel(w / 2 + 50, h / 2).a);
            Assert.Equal(new Color32(255, 255, 255, 255), tex.GetPixel(w / 2 + 51, h / 2)); // the source is not copied
        }
        Assert.Empty(Log.Errors);
    }
}
