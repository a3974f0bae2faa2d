/*
 * Checks the atlas packer without a window: places given to random sizes stay inside the page and
 * apart, and a padded copy repeats the image's edge pixels all round.
 */
using Clearway.Engine.Raylib;

public class AtlasTests
{
    [Fact]
    public void Places_never_overlap_nor_leave_the_page_and_a_full_page_says_so()
    {
        var packer = new AtlasPacker(256);
        // A fixed seed repeats the same sizes on a given runtime, keeping the bounds below steady.
        var rng = new Random(5);
        var placed = new List<(int X, int Y, int W, int H)>();
        for (int i = 0; i < 400; i++)
        {
            int w = rng.Next(4, 90), h = rng.Next(4, 90);
            if (packer.Place(w, h) is not { } at) continue;
            Assert.InRange(at.X, 0, 256 - w);
            Assert.InRange(at.Y, 0, 256 - h);
            // Strict comparisons let neighbours touch: one ending at x 40 and one starting there
            // do not overlap.
            Assert.DoesNotContain(placed, p => at.X < p.X + p.W && p.X < at.X + w && at.Y < p.Y + p.H && p.Y < at.Y + h);
            placed.Add((at.X, at.Y, w, h));
        }
        Assert.InRange(placed.Count, 10, 399); // some fit, and the page ran full
        Assert.True(placed.Sum(p => p.W * p.H) > 256 * 256 * 0.6, "shelves waste most of the page");
        Assert.Null(new AtlasPacker(64).Place(65, 10));
    }

    [Fact]
    public void A_bordered_image_repeats_its_edge_pixels_and_keeps_its_inside()
    {
        // A 3 × 2 image whose pixels are all different: 1..6 in the red channel.
        var src = new byte[3 * 2 * 4];
        for (int i = 0; i < 6; i++) src[i * 4] = (byte)(i + 1);
        const int pad = 2, pw = 3 + 2 * pad, ph = 2 + 2 * pad;
        var dst = new byte[pw * ph * 4];
        AtlasPacker.Padded(src, 3, 2, pad, dst);
        for (int y = 0; y < ph; y++)
            for (int x = 0; x < pw; x++)
            {
                // Column 0 gives -2, clamped to source column 0; column 6 gives 4, clamped to 2.
                int sx = Math.Clamp(x - pad, 0, 2), sy = Math.Clamp(y - pad, 0, 1);
                Assert.Equal(src[(sy * 3 + sx) * 4], dst[(y * pw + x) * 4]);
            }
    }
}
