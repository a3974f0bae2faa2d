/*
 * Checks how the 540 by 960 picture is fitted into a window of any shape and how points travel
 * between the two. Letterbox.Fit gives one scale and an offset; ToVirtual and ToWindow convert
 * with them, and Contains tells the picture from the bars. One test carries a window point on
 * through the main camera into the world, the path a pointer position would take.
 */
using System.Numerics;
using Clearway.Engine;
using Clearway.Engine.Hosting;

public class LetterboxTests
{
    private static readonly Vector2 Virtual = new(540, 960);

    /// <summary>
    /// The smaller of the two ratios wins: for 1920 by 1080, 1920/540 is about 3.56 and 1080/960 is
    /// 1.125, so the picture is 607.5 wide. Half of the rest is 656.25 and the offset is the whole
    /// pixel 656; in the last row 0.5 likewise becomes 0.
    /// </summary>
    [Theory]
    // window w, h → picture offset x, y and scale
    [InlineData(540, 960, 0, 0, 1.0)]
    [InlineData(1080, 1920, 0, 0, 2.0)]
    [InlineData(1920, 1080, 656, 0, 1.125)]   // wider: bars left and right
    [InlineData(540, 1400, 0, 220, 1.0)]      // taller: bars above and below
    [InlineData(361, 640, 0, 0, 0.6666667)]   // minimum window, one pixel to spare across
    public void Fit_scales_uniformly_and_centres(int w, int h, float ox, float oy, float scale)
    {
        var box = Letterbox.Fit(new Vector2(w, h), Virtual);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.Offset.X, 3);
        Assert.Equal(oy, box.Offset.Y, 3);
        // The picture may not spill over the window; the hundredth allows for float rounding.
        Assert.True(box.PictureSize.X <= w + 0.01f && box.PictureSize.Y <= h + 0.01f);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(540, 1400)]
    [InlineData(777, 999)]
    public void Picture_corners_and_centre_map_to_the_virtual_screen(int w, int h)
    {
        var box = Letterbox.Fit(new Vector2(w, h), Virtual);
        var tl = box.Offset;
        var br = box.Offset + box.PictureSize;

        // Exact, since the offset taken from itself leaves zero; the other points pass through a
        // multiplication or division and need a tolerance.
        Assert.Equal(Vector2.Zero, box.ToVirtual(tl));
        AssertClose(Virtual, box.ToVirtual(br));
        AssertClose(Virtual / 2, box.ToVirtual((tl + br) / 2));
        AssertClose(new Vector2(123, 456), box.ToVirtual(box.ToWindow(new Vector2(123, 456))));
    }

    /// <summary>
    /// At 1920 by 1080 the picture spans x from 656 to 1263.5, and at 540 by 1400 it spans y from
    /// 220 to 1180, so 221 lies just inside.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 300, 540, false)]  // left bar
    [InlineData(1920, 1080, 1700, 540, false)] // right bar
    [InlineData(1920, 1080, 960, 540, true)]
    [InlineData(540, 1400, 270, 100, false)]   // top bar
    [InlineData(540, 1400, 270, 1300, false)]  // bottom bar
    [InlineData(540, 1400, 270, 221, true)]
    [InlineData(540, 960, 540, 480, false)]    // the right edge itself is outside (pixels 0..539)
    public void Points_in_the_bars_are_not_on_the_picture(int w, int h, float x, float y, bool inside)
    {
        var box = Letterbox.Fit(new Vector2(w, h), Virtual);
        Assert.Equal(inside, box.Contains(new Vector2(x, y)));
    }

    [Fact]
    public void A_window_point_reaches_the_world_through_the_main_camera()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(1, 2, -10);
        cam.AddComponent<Camera>().OrthographicSize = 8f; // 60 virtual pixels per unit
        var box = Letterbox.Fit(new Vector2(1920, 1080), Virtual);

        // The picture's centre is the camera's position; 120 virtual pixels right and up are 2 units.
        var centre = box.ToWindow(Virtual / 2);
        // Window y grows downwards, so -120 is up, and the scale turns virtual pixels into window
        // pixels. From the camera at (1, 2) the result is (1 + 2, 2 + 2) = (3, 4).
        var world = Camera.Main!.ScreenToWorld(new Vector3(box.ToVirtual(centre + new Vector2(120, -120) * box.Scale), 0));

        Assert.Equal(3f, world.X, 3);
        Assert.Equal(4f, world.Y, 3);
    }

    [Fact]
    public void A_window_of_no_size_has_no_picture()
    {
        // A window can shrink to nothing, where dividing by the scale would give no usable number;
        // ToVirtual must answer zero instead.
        var box = Letterbox.Fit(Vector2.Zero, Virtual);
        Assert.False(box.Contains(Vector2.Zero));
        Assert.Equal(Vector2.Zero, box.ToVirtual(new Vector2(10, 10)));
    }

    /// <summary>
    /// Compares each axis to within 0.01 virtual pixels.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.InRange(actual.X, expected.X - 0.01f, expected.X + 0.01f);
        Assert.InRange(actual.Y, expected.Y - 0.01f, expected.Y + 0.01f);
    }
}
