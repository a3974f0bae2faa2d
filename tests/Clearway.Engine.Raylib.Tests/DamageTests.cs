using System.Numerics;
using Clearway.Engine;
using Clearway.Engine.Raylib;

/// <summary>
/// Where a frame drawn over the last picture must draw again: every pixel an item covered or covers now where it
/// changed, came or went, and nothing the frame leaves alone; too much change asks for the whole window.
/// </summary>
public class DamageTests
{
    private const int W = 1000, H = 800;
    private static readonly Sprite Sprite = Sprite.Whole(new Texture2D(4, 4));

    /// <summary>A sprite item covering x0..x1, y0..y1 of the window (the bounds the test gives are its corners).</summary>
    private static DrawItem Box(float x0, float y0, float x1, float y1) => new()
    {
        Kind = DrawKind.Sprite,
        P0 = new Vector2(x0, y1),
        P1 = new Vector2(x1, y1),
        P2 = new Vector2(x1, y0),
        P3 = new Vector2(x0, y0),
        Sprite = Sprite,
        Color = new Color(1, 1, 1, 1),
    };

    private static (Vector2, Vector2) Bounds(DrawItem i) =>
        (Vector2.Min(Vector2.Min(i.P0, i.P1), Vector2.Min(i.P2, i.P3)), Vector2.Max(Vector2.Max(i.P0, i.P1), Vector2.Max(i.P2, i.P3)));

    private static DrawList List(params DrawItem[] items)
    {
        var list = new DrawList();
        foreach (var i in items) list.Add() = i;
        return list;
    }

    private static (bool Part, IReadOnlyList<PixelRect> Rects) Find(DrawItem[] before, DrawItem[] now)
    {
        var shown = new PictureLook();
        shown.Remember(List(before));
        var damage = new Damage();
        bool part = damage.Find(shown, List(now).Items, Bounds, W, H);
        return (part, damage.Rects.ToList());
    }

    private static bool Covered(IReadOnlyList<PixelRect> rects, DrawItem item)
    {
        var (lo, hi) = Bounds(item);
        // Every corner pixel of the item lies in one of the rectangles (they are joined, so one holds it all here).
        return rects.Any(r => r.X0 <= lo.X && r.Y0 <= lo.Y && r.X1 >= hi.X && r.Y1 >= hi.Y);
    }

    private static readonly DrawItem Backdrop = Box(0, 0, W, H);
    private static readonly DrawItem Clock = Box(800, 50, 880, 80);

    [Fact]
    public void An_unchanged_frame_draws_nothing()
    {
        var (part, rects) = Find([Backdrop, Box(10, 10, 60, 60), Clock], [Backdrop, Box(10, 10, 60, 60), Clock]);
        Assert.True(part);
        Assert.Empty(rects);
    }

    [Theory]
    [InlineData("moved", 1)]        // a block slides on: its old and new places, next to each other, one piece
    [InlineData("jumped", 2)]       // it moves far: two pieces, the backdrop between them left alone
    [InlineData("came", 1)]         // a new item in the middle of the list: only its place, the shifted rest matched
    [InlineData("went", 1)]         // one taken out: only where it was
    [InlineData("recoloured", 1)]
    public void Only_the_places_of_what_changed_are_drawn_again(string change, int pieces)
    {
        var block = Box(100, 100, 200, 300);
        var other = Box(400, 400, 500, 500);
        DrawItem[] before = [Backdrop, block, other, Clock];
        DrawItem[] now = change switch
        {
            "moved" => [Backdrop, Box(100, 150, 200, 350), other, Clock],
            "jumped" => [Backdrop, Box(700, 500, 800, 700), other, Clock],
            "came" => [Backdrop, block, Box(600, 100, 650, 150), other, Clock],
            "went" => [Backdrop, other, Clock],
            _ => [Backdrop, block with { Color = new Color(1, 0.5f, 0.5f, 1) }, other, Clock],
        };
        var (part, rects) = Find(before, now);
        Assert.True(part);
        Assert.Equal(pieces, rects.Count);
        // Where it was and where it is now are both drawn again; the untouched items are outside every piece.
        foreach (var item in before.Concat(now).Where(i => !before.Contains(i) || !now.Contains(i)))
            Assert.True(Covered(rects, item), $"{Bounds(item)} is not drawn again");
        foreach (var kept in new[] { other, Clock })
            Assert.DoesNotContain(rects, r => r.Intersects(Bounds(kept).Item1, Bounds(kept).Item2));
    }

    [Fact]
    public void A_change_over_most_of_the_window_draws_it_whole()
    {
        var dim = Box(0, 0, W, H) with { Color = new Color(0, 0, 0, 0.5f) };
        var (part, _) = Find([Backdrop, Clock], [Backdrop, Clock, dim]);
        Assert.False(part);
    }

    [Fact]
    public void Many_scattered_changes_become_a_few_pieces_that_still_cover_each()
    {
        var before = new List<DrawItem> { Backdrop };
        var now = new List<DrawItem> { Backdrop };
        for (int i = 0; i < 20; i++)
        {
            float x = 30 + (i % 5) * 190, y = 30 + (i / 5) * 190;
            before.Add(Box(x, y, x + 20, y + 20));
            now.Add(Box(x + 5, y, x + 25, y + 20));
        }
        var (part, rects) = Find([.. before], [.. now]);
        Assert.True(part);
        Assert.InRange(rects.Count, 1, 8);
        foreach (var item in before.Skip(1).Concat(now.Skip(1))) Assert.True(Covered(rects, item));
    }

    [Fact]
    public void What_reaches_past_the_window_is_cut_at_its_edge()
    {
        var (part, rects) = Find([Backdrop, Box(-50, -50, 20, 20)], [Backdrop, Box(-40, -50, 30, 20)]);
        Assert.True(part);
        var r = Assert.Single(rects);
        Assert.Equal(new PixelRect(0, 0, 30 + Damage.Margin, 20 + Damage.Margin), r);
    }
}
