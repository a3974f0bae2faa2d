using System.Numerics;
using Clearway.Engine.Raylib;
using Xunit;

public class CoverTests
{
    private static readonly Vector4 Picture = new(10, 0, 550, 960);

    // Corners bottom-left, bottom-right, top-right, top-left in window pixels (y down).
    public static TheoryData<string, float[], bool> Quads => new()
    {
        { "exactly the picture", new float[] { 10, 960, 550, 960, 550, 0, 10, 0 }, true },
        { "larger on every side", new float[] { -20, 1000, 600, 1000, 600, -30, -20, -30 }, true },
        { "mirrored left to right", new float[] { 550, 960, 10, 960, 10, 0, 550, 0 }, true },
        { "turned a quarter", new float[] { 600, 1000, 600, -30, -20, -30, -20, 1000 }, true },
        { "one pixel short at the right", new float[] { 10, 960, 549, 960, 549, 0, 10, 0 }, false },
        { "one pixel short at the top", new float[] { 10, 960, 550, 960, 550, 1, 10, 1 }, false },
        // A slightly turned quad's bounds cover the picture, its corners leave it uncovered.
        { "turned a little", new float[] { -100, 1100, 650, 1050, 700, -100, -50, -50 }, false },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void Only_an_upright_quad_over_the_whole_picture_covers_it(string _, float[] c, bool covers) =>
        Assert.Equal(covers, DrawListPainter.Covers(new(c[0], c[1]), new(c[2], c[3]), new(c[4], c[5]), new(c[6], c[7]), Picture));

    [Fact]
    public void A_single_see_through_pixel_makes_a_texture_not_opaque()
    {
        var rgba = Enumerable.Repeat((byte)255, 4 * 64).ToArray();
        Assert.True(TextureCache.AllOpaque(rgba));
        rgba[4 * 63 + 3] = 254;
        Assert.False(TextureCache.AllOpaque(rgba));
    }

    // Items from the cover (index 0, the background) on; `common` items look as in the last frame.
    [Theory]
    [InlineData(1, true, 4, 4)]    // made while the board moved in: grows once the board and blocks hold still
    [InlineData(4, true, 4, 4)]    // a block after them is dragged: kept as it is
    [InlineData(6, true, 4, 6)]    // the last frame differed further down only (it held an item this one lacks): kept
    [InlineData(4, false, 2, 2)]   // a block inside it moves: made again up to that block
    [InlineData(-1, false, 0, 1)]  // nothing agrees with the last frame: the cover at least
    public void The_kept_bottom_of_the_picture_follows_what_held_still(int kept, bool keptMatches, int common, int end) =>
        Assert.Equal(end, DrawListPainter.BackdropEnd(start: 0, cover: 0, common, kept, keptMatches));
}
