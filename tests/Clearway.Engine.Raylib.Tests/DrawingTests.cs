using System.Numerics;
using Clearway.Engine;
using Clearway.Engine.Raylib;

/// <summary>The parts of drawing that need no window: what goes up to the GPU.</summary>
public class DrawingTests
{
    [Theory]
    [InlineData(200, 100, 50, 255, 200, 100, 50)] // opaque: unchanged
    [InlineData(200, 100, 50, 0, 0, 0, 0)]        // transparent: no colour left to bleed into edges
    [InlineData(255, 255, 255, 128, 128, 128, 128)]
    [InlineData(1, 3, 200, 128, 1, 2, 100)]       // to the nearest: 0.50 -> 1, 1.51 -> 2, 100.4 -> 100
    [InlineData(100, 0, 0, 1, 0, 0, 0)]
    public void Pixels_go_up_premultiplied_and_rounded(byte r, byte g, byte b, byte a, byte pr, byte pg, byte pb)
    {
        var dst = new byte[8];
        TextureCache.Premultiply(new[] { new Color32(r, g, b, a), new Color32(9, 9, 9, 255) }, dst);
        Assert.Equal(new byte[] { pr, pg, pb, a, 9, 9, 9, 255 }, dst);
    }

    [Theory]
    [InlineData(1f, 680, 680, 0)]
    [InlineData(0.5f, 680, 680, 0)]     // half size still samples the full copy bilinearly
    [InlineData(0.49f, 680, 680, 1)]
    [InlineData(0.115f, 680, 680, 3)]   // the board in a showcase tile: an 85-pixel copy for 78 pixels on screen
    [InlineData(0.001f, 28, 120, 4)]    // never below one pixel on the short side
    [InlineData(0f, 64, 64, 6)]
    [InlineData(float.NaN, 64, 64, 0)]
    public void A_texture_drawn_small_goes_up_at_the_largest_halving_still_as_large_as_on_screen(float scale, int w, int h, int level)
    {
        Assert.Equal(level, TextureCache.LevelFor(scale, w, h));
    }

    [Fact]
    public void Shrinking_averages_boxes_that_cover_the_whole_picture()
    {
        // A 4 × 2 picture shrunk to 2 × 1: each output pixel is the average of its 2 × 2 half.
        byte[] src =
        {
            10, 0, 0, 255,  30, 0, 0, 255,   0, 40, 0, 255,   0, 80, 0, 255,
            20, 0, 0, 255,  40, 0, 0, 255,   0, 60, 0, 255,   0, 100, 0, 255,
        };
        var dst = new byte[8];
        TextureCache.BoxDown(src, 4, 2, dst, 2, 1);
        Assert.Equal(new byte[] { 25, 0, 0, 255, 0, 70, 0, 255 }, dst);

        // An odd width keeps its extent: of five columns the first output takes two and the second three, none twice or lost.
        var row = new byte[5 * 4];
        for (int x = 0; x < 5; x++) row[x * 4 + 3] = (byte)(x < 2 ? 0 : 255);
        var two = new byte[8];
        TextureCache.BoxDown(row, 5, 1, two, 2, 1);
        Assert.Equal(0, two[3]);
        Assert.Equal(255, two[7]);
    }
}

/// <summary>The first frame's uploads made ready on a worker: the same bytes as an upload makes, and only for what they were made from.</summary>
public class UploadsAheadTests
{
    private static Color32[] Picture(int w, int h)
    {
        var pixels = new Color32[w * h];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)(i * 7), (byte)(i * 13), (byte)(i * 29), (byte)(i % 3 == 0 ? 255 : i * 5));
        return pixels;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Made_ahead_is_byte_for_byte_what_the_upload_would_make(int level)
    {
        var source = Picture(8, 6);
        var tex = new Texture2D(8, 6, () => (Color32[])source.Clone());
        var ahead = new UploadsAhead();
        ahead.Prepare(tex, level);
        Assert.False(tex.HoldsPixels); // held as it goes up now; the source gives the pixels again

        byte[] full = Array.Empty<byte>(), small = Array.Empty<byte>();
        var expected = TextureCache.Prepare(new Texture2D(8, 6, () => source), level, ref full, ref small, out int w, out int h).ToArray();
        var ready = ahead.Take(tex, tex.Version, level);
        Assert.NotNull(ready);
        Assert.Equal((w, h), (ready!.Width, ready.Height));
        Assert.Equal(expected, ready.Pixels);
        Assert.False(ready.Opaque);
        Assert.Null(ahead.Take(tex, tex.Version, level)); // once
    }

    [Theory]
    [InlineData("repainted")]
    [InlineData("another level")]
    public void What_was_made_from_other_pixels_or_for_another_size_is_not_taken(string change)
    {
        var tex = new Texture2D(4, 4, new Color32(10, 20, 30, 255));
        var ahead = new UploadsAhead();
        ahead.Prepare(tex, 0);
        int level = 0;
        if (change == "repainted") tex.Apply();
        else level = 1;
        Assert.Null(ahead.Take(tex, tex.Version, level));
        Assert.Equal((0, 1), (ahead.Taken, ahead.Missed));
    }

    [Theory]
    [InlineData(1f, 0)]    // drawn at its painted size
    [InlineData(0.4f, 1)]  // less than half: a halved copy
    [InlineData(0.2f, 2)]
    public void The_level_made_ahead_is_the_one_its_draw_asks_for(float scale, int level)
    {
        var item = new DrawItem
        {
            Kind = DrawKind.Sprite,
            Sprite = Sprite.Whole(new Texture2D(100, 50)),
            Color = new Color(1, 1, 1, 1),
            P0 = new Vector2(0, 50),
            P1 = new Vector2(100, 50),
            P2 = new Vector2(100, 0),
            P3 = new Vector2(0, 0),
        };
        var box = Letterbox.Fit(new Vector2(1000 * scale, 1000 * scale), new Vector2(1000, 1000));
        Assert.Equal(level, DrawListPainter.LevelOf(item, box));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f, null)]                 // no channel above 1: one pass
    [InlineData(0.5f, 0.9f, 0.2f, 1f, null)]
    [InlineData(1.2f, 1.2f, 1f, 1f, "51 51 0 0")]      // the excess, adding light and hiding nothing
    [InlineData(1.5f, 1f, 1f, 0.5f, "64 0 0 0")]       // weighted by the opacity, as the first pass is
    [InlineData(3f, 1f, 1f, 1f, "255 0 0 0")]
    public void A_colour_above_1_brightens_in_a_second_pass_of_its_excess(float r, float g, float b, float a, string? extra)
    {
        var pass = DrawListPainter.Brightening(new Color(r, g, b, a));
        Assert.Equal(extra, pass is { } c ? $"{c.R} {c.G} {c.B} {c.A}" : null);
    }
}
