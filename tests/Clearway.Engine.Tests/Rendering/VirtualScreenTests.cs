using System.Numerics;
using Clearway.Engine;
using Clearway.Engine.Hosting;

/// <summary>The virtual screen takes the window's shape: the 9:16 design whole, the window filled, no bars.</summary>
public class VirtualScreenTests
{
    [Theory]
    // window w, h → virtual screen w, h, landscape
    [InlineData(540, 960, 540, 960, false)]
    [InlineData(360, 640, 540, 960, false)]
    [InlineData(1080, 1920, 540, 960, false)]
    [InlineData(400, 900, 540, 1215, false)]      // taller than 9:16: the height grows
    [InlineData(900, 1000, 864, 960, false)]      // wider than 9:16, still portrait: the width grows
    [InlineData(1000, 1000, 960, 960, false)]     // square is portrait
    [InlineData(1001, 1000, 960.96, 960, true)]
    [InlineData(1920, 1080, 1706.667, 960, true)]
    [InlineData(3440, 1440, 2293.333, 960, true)]
    public void The_screen_has_the_window_s_shape_and_holds_the_design(int w, int h, float vw, float vh, bool landscape)
    {
        var size = VirtualScreen.For(new Vector2(w, h));
        Assert.Equal(vw, size.X, 2);
        Assert.Equal(vh, size.Y, 2);
        Assert.Equal(landscape, VirtualScreen.IsLandscape(size));
    }

    [Fact]
    public void Every_window_from_the_smallest_to_4k_is_filled_without_bars()
    {
        for (int w = 360; w <= 3840; w += 37)
            for (int h = 640; h <= 2160; h += 41)
            {
                var window = new Vector2(w, h);
                var box = Letterbox.Fit(window, VirtualScreen.For(window));
                Assert.True(box.Offset == Vector2.Zero, $"{w} × {h}: bars of {box.Offset}");
                Assert.True(MathF.Abs(box.PictureSize.X - w) < 0.5f && MathF.Abs(box.PictureSize.Y - h) < 0.5f, $"{w} × {h}: picture {box.PictureSize}");
                Assert.True(box.Scale == VirtualScreen.ScaleFor(window) || MathF.Abs(box.Scale - VirtualScreen.ScaleFor(window)) < 1e-4f);
            }
    }

    [Theory]
    // screen w, h, camera half height, least half width → pixels a unit
    [InlineData(540, 960, 10, 5.625, 48)]
    [InlineData(540, 1215, 10, 5.625, 48)]      // a tall window: the width holds, more height shows
    [InlineData(1706.667, 960, 10, 5.625, 48)]  // a wide one: the height holds
    [InlineData(540, 1215, 10, 0, 60.75)]       // no least width: the height alone
    public void The_camera_keeps_the_width_it_must_show(float sw, float sh, float halfHeight, float halfWidth, float ppu)
    {
        using var host = new HeadlessHost();
        host.Runtime.ScreenSize = new Vector2(sw, sh);
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.OrthographicSize = halfHeight;
        cam.MinHalfWidth = halfWidth;
        Assert.Equal(ppu, cam.PixelsPerUnit, 2);
        Assert.True(cam.HalfExtent.X >= halfWidth - 1e-4f && cam.HalfExtent.Y >= halfHeight - 1e-4f);
    }
}
