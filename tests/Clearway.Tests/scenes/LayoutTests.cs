using System.Numerics;
using Clearway.Engine;

/// <summary>
/// Every scene laid out in windows of every shape a player uses, read from the draw list: nothing drawn past the
/// window's edges, no two texts and no two buttons on top of each other, no text across a panel's top light, the
/// backdrop under every pixel, and in a landscape window the board at the full height it can take. The board
/// answers the pointer where it is drawn, in either arrangement.
/// </summary>
public sealed class LayoutTests : SceneViews
{
    /// <summary>The shapes players use, and two portrait ones that are not 9:16: taller, and nearly square.</summary>
    public static readonly (int Width, int Height)[] Windows =
        [(360, 640), (540, 960), (1024, 768), (1280, 800), (1600, 900), (1920, 1080), (3440, 1440), (400, 900), (900, 1000)];

    public static TheoryData<string, int, int> EveryViewInEveryWindow()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var view in AllViews)
            foreach (var (w, h) in Windows) data.Add(view, w, h);
        return data;
    }

    /// <summary>Slack for rounding, in virtual pixels.</summary>
    private const float Slack = 1f;

    [Theory]
    [MemberData(nameof(EveryViewInEveryWindow))]
    public void Each_scene_fits_its_window_without_overlaps_and_with_its_backdrop_under_all_of_it(string view, int width, int height)
    {
        Show(view, width, height);
        var screen = Runtime.ScreenSize;
        Assert.Equal(VirtualScreen.IsLandscape(new Vector2(width, height)), VirtualScreen.IsLandscape(screen));
        Assert.Equal(width / (float)height, screen.X / screen.Y, 3);
        var pixels = new DrawnPixels(Host.DrawList);
        var items = pixels.Items;
        var faults = new List<string>();

        // The backdrop: one opaque picture under everything, reaching every edge.
        if (!items.Any(i => i.Kind == DrawKind.Sprite && i.Sprite == Art.Background && i.Color.a >= 1f && Covers(Bounds(i), screen)))
            faults.Add("no backdrop covers the whole window");

        // Inside the window: everything but what is meant to cover it all (backdrops, dimmings).
        var texts = new List<(string Text, Vector2 TopLeft, Vector2 Size)>();
        for (int n = 0; n < items.Count; n++)
        {
            var item = items[n];
            if (item.Color.a <= 0.02f) continue;
            if (item.Kind is DrawKind.Text or DrawKind.UiText && string.IsNullOrWhiteSpace(item.Text)) continue;
            var (tl, size) = Bounds(item);
            // The first level's shade covers the window in pieces, each reaching past it.
            if (Covers((tl, size), screen) || item.Color == Spotlight.Shade) continue;
            if (tl.X < -Slack || tl.Y < -Slack || tl.X + size.X > screen.X + Slack || tl.Y + size.Y > screen.Y + Slack)
                faults.Add($"{Name(item)} reaches past the window: ({tl.X:0}, {tl.Y:0}) to ({tl.X + size.X:0}, {tl.Y + size.Y:0}) of {screen.X:0} × {screen.Y:0}");
            if (item.Kind is DrawKind.Text or DrawKind.UiText && item.Color != MenuWidgets.ShadowInk && !pixels.IsUnderDimming(n, screen))
                texts.Add((item.Text!, tl, size));
        }

        // No two texts on one another.
        for (int a = 0; a < texts.Count; a++)
            for (int b = a + 1; b < texts.Count; b++)
                if (Overlap((texts[a].TopLeft, texts[a].Size), (texts[b].TopLeft, texts[b].Size)))
                    faults.Add($"'{texts[a].Text}' and '{texts[b].Text}' overlap");

        // No text laid on a panel crosses the light line along its top (it moves with the panel's height).
        for (int n = 0; n < items.Count; n++)
        {
            if (items[n].Sprite != Art.Panel) continue;
            var (ptl, psize) = Bounds(items[n]);
            float inset = psize.X * 56f / Art.Panel.Texture.Width;
            var sheen = (new Vector2(ptl.X + inset, ptl.Y + psize.Y * Art.PanelSheenTop / Art.Panel.Texture.Height),
                new Vector2(psize.X - 2 * inset, psize.Y * (Art.PanelSheenBottom - Art.PanelSheenTop) / Art.Panel.Texture.Height));
            for (int t = n + 1; t < items.Count; t++)
                if (items[t].Kind is DrawKind.Text or DrawKind.UiText && !string.IsNullOrWhiteSpace(items[t].Text) && items[t].Color.a > 0.02f
                    && Overlap(Bounds(items[t]), sheen))
                    faults.Add($"'{items[t].Text}' crosses the light line along the top of its panel");
        }

        // No two buttons on one another (those the keyboard can reach now: the ones a player can press).
        var ui = Runtime.Part<UiWorld>();
        var buttons = Runtime.AllComponents.OfType<IFocusable>().Where(f => f.CanFocus && f is Component c && c.SceneObject.ActiveInHierarchy && !ui.IsBehindModal(c)).ToList();
        for (int a = 0; a < buttons.Count; a++)
        {
            var ra = buttons[a].FocusRect;
            if (!Inside(ra, screen)) faults.Add($"button {Name(buttons[a])} reaches past the window");
            for (int b = a + 1; b < buttons.Count; b++)
                if (Overlap(ra, buttons[b].FocusRect)) faults.Add($"buttons {Name(buttons[a])} and {Name(buttons[b])} overlap");
        }

        // The first level's shade reaches every edge: the window's corners and the middles of its sides lie under it.
        if (view == "first level with its help")
        {
            var shade = items.Where(i => i.Kind == DrawKind.Sprite && i.Color == Spotlight.Shade).Select(i => Bounds(i)).ToList();
            foreach (var p in new[] { Vector2.Zero, screen / 2f * Vector2.UnitX, screen * Vector2.UnitX, screen * Vector2.UnitY, screen, new(0f, screen.Y / 2f), new(screen.X, screen.Y / 2f) })
                if (!shade.Any(r => p.X >= r.TopLeft.X - Slack && p.Y >= r.TopLeft.Y - Slack && p.X <= r.TopLeft.X + r.Size.X + Slack && p.Y <= r.TopLeft.Y + r.Size.Y + Slack))
                    faults.Add($"the first level's shade leaves ({p.X:0}, {p.Y:0}) bright");
        }

        // In landscape the board stands at the full height it can take.
        var board = items.Where(i => i.Kind == DrawKind.Sprite && i.Sprite == Art.Board).ToList();
        if (board.Count > 0 && Runtime.Scenes.ActiveName == GameScene.Name && width * 9 >= height * 16)
        {
            float share = Bounds(board[^1]).Size.Y / screen.Y;
            if (share < 0.7f) faults.Add($"the board takes {share:P0} of the height, under 70 %");
        }

        Assert.True(faults.Count == 0, $"{view} at {width} × {height}:\n" + string.Join("\n", faults.Distinct()));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(3440, 1440)]
    public void A_block_follows_the_pointer_cell_by_cell_where_it_is_drawn(int width, int height)
    {
        Host.Preferences.SetInt(Spotlight.TutorialDoneKey, 1);
        WriteLevel(1, MainAt(3), V(0, 3));
        Host.Resize(width, height);
        StartGame();
        var main = Game.mainObject!;
        int startX = main.x;
        // Where the main block and the board are drawn, from the draw list alone: the pointer goes there.
        var board = Bounds(Host.DrawList.Items.ToArray().Last(i => i.Kind == DrawKind.Sprite && i.Sprite == Art.Board));
        float cell = board.Size.X * Art.Cell / Art.BoardSize;
        var block = DrawnCentre();
        Host.PressScreen(block);
        Host.Step();
        for (int step = 1; step <= 4; step++)
        {
            Host.MoveScreen(block - new Vector2(step * cell / 2f, 0f));
            Host.Step();
        }
        // Held, the block is drawn under the pointer, two cells on; let go, it stays in the cell it was dropped on.
        var held = DrawnCentre();
        Assert.InRange(block.X - held.X, 1.9f * cell, 2.1f * cell);
        Host.Release();
        Host.Step();
        Host.Step();
        Assert.Equal(2, Math.Abs(main.x - startX));
    }

    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1920, 1080, 1.25f)]
    [InlineData(400, 900, 1f)]
    public void A_design_screen_stands_in_the_middle_with_its_cover_past_every_edge(int width, int height, float scale)
    {
        Host.Resize(width, height);
        var root = new SceneObject("Overlay").Transform;
        var cover = new SceneObject("Cover").AddComponent<UiImage>();
        cover.Transform.SetParent(root, keepWorld: false);
        cover.Transform.LocalPosition = new Vector3(VirtualScreen.Centre, 0);
        cover.Size = VirtualScreen.Size;
        var button = new SceneObject("Button").AddComponent<UiButton>();
        button.Transform.SetParent(root, keepWorld: false);
        button.Transform.LocalPosition = new Vector3(VirtualScreen.Centre.X, 900, 0);
        button.Size = new Vector2(100, 60);
        var screen = Runtime.ScreenSize;

        DesignScreen.Place(root, screen, scale);

        var (tl, size) = cover.ScreenRect;
        Assert.True(Covers((tl, size), screen), $"the cover spans {tl} to {tl + size} of {screen}");
        var (btl, bsize) = button.ScreenRect;
        Assert.True(Inside((btl, bsize), screen));
        Assert.Equal(screen.X / 2f, btl.X + bsize.X / 2f, 1);
        float k = MathF.Min(scale, MathF.Min(screen.X / VirtualScreen.Width, screen.Y / VirtualScreen.Height));
        Assert.Equal(100f * k, bsize.X, 1);
    }

    private Vector2 DrawnCentre()
    {
        var item = Host.DrawList.Items.ToArray().Single(i => i.Kind == DrawKind.Sprite && Art.MainBlock.Contains(i.Sprite));
        var (tl, size) = Bounds(item);
        return tl + size / 2f;
    }

    private static (Vector2 TopLeft, Vector2 Size) Bounds(in DrawItem item)
    {
        if (item.Kind is DrawKind.Text or DrawKind.UiText) return DrawnPixels.TextBox(item);
        if (item.Kind == DrawKind.UiImage) return (item.P0, item.P2 - item.P0);
        var lo = Vector2.Min(Vector2.Min(item.P0, item.P1), Vector2.Min(item.P2, item.P3));
        var hi = Vector2.Max(Vector2.Max(item.P0, item.P1), Vector2.Max(item.P2, item.P3));
        return (lo, hi - lo);
    }

    private static bool Covers((Vector2 TopLeft, Vector2 Size) r, Vector2 screen) =>
        r.TopLeft.X <= 0f && r.TopLeft.Y <= 0f && r.TopLeft.X + r.Size.X >= screen.X && r.TopLeft.Y + r.Size.Y >= screen.Y;

    private static bool Inside((Vector2 TopLeft, Vector2 Size) r, Vector2 screen) =>
        r.TopLeft.X >= -Slack && r.TopLeft.Y >= -Slack && r.TopLeft.X + r.Size.X <= screen.X + Slack && r.TopLeft.Y + r.Size.Y <= screen.Y + Slack;

    private static bool Overlap((Vector2 TopLeft, Vector2 Size) a, (Vector2 TopLeft, Vector2 Size) b) =>
        a.TopLeft.X + Slack < b.TopLeft.X + b.Size.X && b.TopLeft.X + Slack < a.TopLeft.X + a.Size.X
        && a.TopLeft.Y + Slack < b.TopLeft.Y + b.Size.Y && b.TopLeft.Y + Slack < a.TopLeft.Y + a.Size.Y;

    private static string Name(in DrawItem item) => item.Text != null ? $"'{item.Text}'" : item.Sprite?.Texture.Name ?? item.Kind.ToString();
    private static string Name(IFocusable f) => f is Component c ? c.SceneObject.Name : f.ToString() ?? "?";
}
