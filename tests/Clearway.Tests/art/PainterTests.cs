/*
 * Checks the pictures that Art paints, reading sprite sizes, pivots and raw pixels instead of
 * drawing anything. The first class takes finished sprites from Art by name or by block set and
 * tests their geometry, transparency and colours, then repaints the whole table to show that
 * painting is repeatable. The second class hands Art.PaintAll its own jobs and textures, so that
 * one painter can be made to throw without touching the game's sprites.
 */
using System.Numerics;
using Clearway.Engine;
using Clearway.Puzzles;

public class PainterTests
{
    /// <summary>
    /// Built anew at each access. ToDictionary throws on a repeated key, so two sprites sharing a
    /// name fail the tests that look sprites up here.
    /// </summary>
    private static Dictionary<string, Sprite> Sprites => Art.All().ToDictionary(s => s.Name, s => s.Sprite);

    /// <summary>
    /// Sizes are in texture pixels. The board is six cells a side with a frame at both ends, hence
    /// twice BoardFrame.
    /// </summary>
    public static TheoryData<string, int, int> Sizes => new()
    {
        { "block2-0", Art.Cell, 2 * Art.Cell },
        { "block3-4", Art.Cell, 3 * Art.Cell },
        { "main-1", Art.Cell, 2 * Art.Cell },
        { "main-4", Art.Cell, 2 * Art.Cell },
        { "board", 2 * Art.BoardFrame + 6 * Art.Cell, 2 * Art.BoardFrame + 6 * Art.Cell },
        { "icon-lock", Art.IconSize, Art.IconSize },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Sprites_cover_their_cells(string name, int width, int height)
    {
        var s = Sprites[name];
        Assert.Equal(width, s.Rect.Width);
        Assert.Equal(height, s.Rect.Height);
        Assert.Equal(width, s.Texture.Width);
    }

    [Theory]
    [InlineData("block2-1", 2)]
    [InlineData("block3-2", 3)]
    [InlineData("main-3", 2)]
    public void A_block_stands_upright_on_the_middle_of_its_anchor_cell(string name, int cells)
    {
        var s = Sprites[name];
        // Half a cell below the pivot and the rest above it: the body extends towards +y.
        Assert.Equal(0.5f, s.Pivot.Y * s.WorldSize.Y, 3);
        // Together with the check above this fixes the world height at the cell count: for two
        // cells the pivot must be 0.25, giving 0.25 * 2 = 0.5 below and 0.75 * 2 = 1.5 above.
        Assert.Equal(cells - 0.5f, (1 - s.Pivot.Y) * s.WorldSize.Y, 3);
        Assert.Equal(0.5f, s.Pivot.X, 3);
    }

    [Fact]
    public void Every_sprite_has_something_to_see_and_a_name()
    {
        foreach (var (name, s) in Art.All())
        {
            Assert.False(string.IsNullOrEmpty(s.Name), name);
            int seen = s.Texture.Pixels.Count(p => p.a > 128);
            // More than a fiftieth of the pixels, 2 %, must be over half opaque, so a nearly blank
            // texture fails as well as an empty one.
            Assert.True(seen > s.Texture.Pixels.Length / 50, $"{name}: only {seen} visible pixels");
        }
    }

    [Fact]
    public void Rounded_sprites_have_clear_corners()
    {
        var rounded = Art.All().Where(s => s.Name is not ("background" or "dim")).ToList();
        // Without this, an empty list would let the loop below pass having checked nothing.
        Assert.NotEmpty(rounded);
        foreach (var (name, s) in rounded)
        {
            var t = s.Texture;
            foreach (var (x, y) in new[] { (0, 0), (t.Width - 1, 0), (0, t.Height - 1), (t.Width - 1, t.Height - 1) })
                Assert.True(t.GetPixel(x, y).a == 0, $"{name}: corner ({x}, {y}) is not transparent");
        }
    }

    [Fact]
    public void Blocks_keep_a_transparent_margin_so_neighbours_read_apart()
    {
        foreach (var s in Art.Block2.Concat(Art.Block3).Concat(Art.MainBlock))
        {
            var t = s.Texture;
            // The two loops walk the outermost ring of pixels, first both side columns and then
            // the bottom and top rows; a single pixel with any alpha there fails.
            for (int y = 0; y < t.Height; y++)
            {
                Assert.Equal(0, t.GetPixel(0, y).a);
                Assert.Equal(0, t.GetPixel(t.Width - 1, y).a);
            }
            for (int x = 0; x < t.Width; x++)
            {
                Assert.Equal(0, t.GetPixel(x, 0).a);
                Assert.Equal(0, t.GetPixel(x, t.Height - 1).a);
            }
            // ...and solid inside.
            Assert.Equal(255, t.GetPixel(t.Width / 2, t.Height / 2).a);
        }
    }

    [Fact]
    public void The_board_opens_on_the_right_beside_the_exit_row_only()
    {
        var t = Art.Board.Texture;
        int f = Art.BoardFrame;
        int x = t.Width - f / 2; // in the right-hand frame
        // The weights add up to 1, so brightness stays on the 0 to 255 scale and the margin of 20
        // used below is in those units.
        float Luma(int y) { var p = t.GetPixel(x, y); return 0.3f * p.r + 0.6f * p.g + 0.1f * p.b; }
        int RowMiddle(int row) => f + row * Art.Cell + Art.Cell / 2; // rows counted from the bottom, as the texture is kept

        float exit = Luma(RowMiddle(BoardGeometry.ExitRow));
        for (int row = 0; row < 6; row++)
        {
            if (row == BoardGeometry.ExitRow) continue;
            Assert.True(Luma(RowMiddle(row)) > exit + 20, $"row {row} should be frame, brighter than the exit lane");
        }
        // The same height as the exit, but in the middle of the left-hand frame: an opening
        // painted on both sides would pass the loop above and fail here.
        var left = t.GetPixel(f / 2, RowMiddle(BoardGeometry.ExitRow));
        Assert.True(0.3f * left.r + 0.6f * left.g + 0.1f * left.b > exit + 20, "the left side must stay closed");
    }

    [Fact]
    public void Main_blocks_differ_by_region_and_from_every_ordinary_block()
    {
        // Sampled at the same offset from the centre on every block, so the colours compared come
        // from matching spots.
        static Color32 Middle(Sprite s) => s.Texture.GetPixel(s.Texture.Width / 2 - 25, s.Texture.Height / 2);
        var mains = Art.MainBlock.Select(Middle).ToList();
        Assert.Equal(4, mains.Distinct().Count());
        // Channel differences are summed and must exceed 60: two colours 20 apart in each of red,
        // green and blue reach exactly 60 and still fail.
        foreach (var ordinary in Art.Block2.Concat(Art.Block3).Select(Middle))
            foreach (var m in mains)
                Assert.True(Math.Abs(m.r - ordinary.r) + Math.Abs(m.g - ordinary.g) + Math.Abs(m.b - ordinary.b) > 60);
    }

    [Fact]
    public void Painting_again_gives_the_same_pixels()
    {
        var first = Art.Table().ToDictionary(e => e.Name, e => e.Paint().Pixels);
        // Paint runs a second time for each entry and is compared pixel by pixel with the first
        // run, so a painter drawing on unseeded randomness or on state left by an earlier one is
        // caught.
        foreach (var e in Art.Table())
            Assert.True(first[e.Name].AsSpan().SequenceEqual(e.Paint().Pixels), $"{e.Name} painted differently the second time");
        // The sprites the game uses are those pixels too.
        foreach (var (name, s) in Art.All())
            Assert.True(first[name].AsSpan().SequenceEqual(s.Texture.Pixels), name);
    }
}

/// <summary>Painting runs in the background: a painter that fails must still leave something the player can see.</summary>
public class PaintingFailureTests
{
    [Fact]
    public async Task A_painter_that_fails_leaves_a_visible_placeholder_and_one_error_with_its_stack()
    {
        using var log = new LogCapture();
        // Both textures start fully transparent, so any opaque pixel found afterwards was written
        // by PaintAll.
        var clear = new Color32(0, 0, 0, 0);
        var textures = new[] { new Texture2D(10, 20, clear), new Texture2D(10, 20, clear) };
        // Jobs and textures pair up by index: the throwing job belongs to textures[0], the working
        // one to textures[1]. The failing job comes first, which shows that the next one is still
        // painted.
        var jobs = new List<(string Name, Func<Texture2D> Paint)>
        {
            ("broken", () => throw new InvalidOperationException("the brush snapped")),
            ("fine", () => new Texture2D(10, 20, new Color32(1, 2, 3, 255))),
        };

        var painting = Art.PaintAll(jobs, textures);
        // Awaiting rethrows whatever the task failed with, and the limit turns a painter that
        // hangs into a test failure after ten seconds.
        await painting.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(painting.IsFaulted);

        Assert.All(textures[0].Pixels, p => Assert.Equal(255, p.a));
        Assert.True(textures[0].Version > 0, "the placeholder is marked for upload");
        Assert.All(textures[1].Pixels, p => Assert.Equal(new Color32(1, 2, 3, 255), p));
        var error = Assert.Single(log.Errors);
        Assert.Contains("painting sprite 'broken'", error);
        Assert.Contains("the brush snapped", error);
        // Stack trace lines in .NET begin with "at", so this tells a logged stack from a bare
        // message.
        Assert.Contains(" at ", error);
    }
}
