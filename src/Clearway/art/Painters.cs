using System.Numerics;
using System.Runtime.CompilerServices;
using Clearway.Engine;
using Clearway.Puzzles;
using static Shapes;

public static partial class Art
{
    /// <summary>Colours of the ordinary blocks: warm, muted tones that never meet a region's main colour.</summary>
    public static readonly Color32[] BlockColors =
    {
        new(242, 181, 68), new(233, 139, 82), new(230, 214, 179), new(135, 151, 174), new(166, 149, 135),
    };

    /// <summary>Transparent border of a block sprite, so neighbouring blocks read apart.</summary>
    public const int BlockMargin = 6;
    /// <summary>Frame of the board sprite around the 6 × 6 cells, in pixels.</summary>
    public const int BoardFrame = 40;
    public const int BoardSize = 2 * BoardFrame + BoardGeometry.Size * Cell;
    /// <summary>The light line along the panel's top edge, in the panel picture's rows from its top: a text laid on a panel stays clear of it.</summary>
    public const int PanelSheenTop = 26, PanelSheenBottom = 29;

    private static readonly Rgba Ink = Rgba.Hex(0x0E1320);
    private static readonly Rgba Teal = Rgba.Hex(0x3DB5A8);

    /// <summary>
    /// Paints every texture side by side in the background, keeping each in <paramref name="cache"/> (or reading it
    /// back); each is marked for upload when done. A painter that fails is logged with its stack and leaves a plain
    /// placeholder in its texture, which is not kept, so the game stays playable and the fault is plain to see. The
    /// task never faults.
    /// </summary>
    internal static Task PaintAll(IReadOnlyList<(string Name, Func<Texture2D> Paint)> jobs, Texture2D[] textures, ContentCache? cache = null) =>
        jobs.Count == 0 ? Task.CompletedTask : Task.Run(() => Parallel.For(0, jobs.Count, i =>
        {
            var target = textures[i];
            BackgroundWork.Attempt($"painting sprite '{jobs[i].Name}'", () => Fill(cache ?? ContentCache.None, target, jobs[i].Name, jobs[i].Paint), () => PaintPlaceholder(target));
            target.Apply();
        }));

    /// <summary>A flat slate rectangle with a darker rim: clearly not the real art, but a shape the player can still use.</summary>
    private static void PaintPlaceholder(Texture2D t)
    {
        var fill = new Color32(128, 136, 150, 255);
        var rim = new Color32(64, 70, 82, 255);
        int border = Math.Max(1, Math.Min(t.Width, t.Height) / 25);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                bool edge = x < border || y < border || x >= t.Width - border || y >= t.Height - border;
                t.Pixels[y * t.Width + x] = edge ? rim : fill;
            }
    }

    /// <summary>A soft shadow under a shape, in ink.</summary>
    private static void Shadow(Canvas c, Shape s, float soft, float alpha) => c.Fill(s, Ink.WithAlpha(alpha), soft);

    /// <summary>Darker towards the edge of <paramref name="s"/>, lighter on its plateau: a bevel that reads the same turned any way.</summary>
    private static Paint Bevel(Shape s, Rgba baseColor, float width, float rim = -0.3f, float top = 0.05f) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        float depth = Math.Clamp(-s(x, y) / width, 0f, 1f);
        return Rgba.Mix(baseColor.Shade(rim), baseColor.Shade(top), depth * depth * (3 - 2 * depth));
    };

    /// <param name="face">Paints the top face's marking in place of the grip (the colour-blind blocks' patterns).</param>
    private static Texture2D PaintBlock(int w, int h, Rgba color, bool main, Action<Canvas>? face = null)
    {
        int m = BlockMargin;
        var c = new Canvas(w, h);
        Shadow(c, RoundRect(m - 1, m - 1, w - m + 1, h - m + 1, 22), 6f, 0.45f);
        var body = RoundRect(m, m, w - m, h - m, 20);
        c.Fill(body, Bevel(body, color, 9f));

        // The top face: a gentle sheen across the width, the same from either end.
        var top = RoundRect(m + 10, m + 10, w - m - 10, h - m - 10, 12);
        c.Fill(top, (x, _) => Rgba.Mix(color.Shade(0.16f), color.Shade(-0.04f), MathF.Abs(x - w / 2f) / (w / 2f - m - 10)));
        c.Fill(Subtract(Offset(top, 1.4f), top), new Rgba(1, 1, 1, 0.30f));
        c.Fill(Subtract(top, Offset(top, -1.4f)), color.Shade(-0.35f).WithAlpha(0.35f));

        if (main)
        {
            // Two chevrons point at the anchor end, which faces the exit once the block lies horizontal.
            for (int k = 0; k < 2; k++)
            {
                float tip = h - m - 30 - k * 34;
                var chevron = Union(
                    Line(new Vector2(w / 2f - 20, tip - 18), new Vector2(w / 2f, tip), 11f),
                    Line(new Vector2(w / 2f + 20, tip - 18), new Vector2(w / 2f, tip), 11f));
                c.Fill(Offset(chevron, 1.5f), color.Shade(-0.45f).WithAlpha(0.35f), 3f);
                c.Fill(chevron, new Rgba(1, 1, 1, k == 0 ? 0.95f : 0.6f));
            }
            // A stripe along the body end.
            c.Fill(RoundRect(w / 2f - 5, m + 22, w / 2f + 5, h - m - 92, 5), new Rgba(1, 1, 1, 0.55f));
        }
        else if (face != null) face(c);
        else
        {
            // A short embossed grip in the middle.
            for (int k = -1; k <= 1; k += 2)
            {
                float gy = h / 2f + k * 7f;
                c.Fill(Line(new Vector2(w / 2f - 16, gy), new Vector2(w / 2f + 16, gy), 5f), color.Shade(-0.3f).WithAlpha(0.55f));
                c.Fill(Line(new Vector2(w / 2f - 16, gy + 2.5f), new Vector2(w / 2f + 16, gy + 2.5f), 2f), new Rgba(1, 1, 1, 0.22f));
            }
        }
        return c.ToTexture();
    }

    /// <summary>
    /// The keyboard's mark: a light line between two dark ones along a rounded rectangle just inside the edge of a
    /// <paramref name="w"/> × <paramref name="h"/> picture, clear on any colour it falls on. A radius of half the
    /// shorter side makes a circle.
    /// </summary>
    private static Texture2D PaintOutline(int w, int h, float radius, float thickness, float inset = 1f)
    {
        var c = new Canvas(w, h);
        var outer = RoundRect(inset, inset, w - inset, h - inset, radius);
        c.Fill(Subtract(outer, Offset(outer, -thickness)), Ink.WithAlpha(0.7f));
        var light = Offset(outer, -thickness * 0.22f);
        c.Fill(Subtract(light, Offset(light, -thickness * 0.56f)), Rgba.Hex(0xFFFFFF));
        return c.ToTexture();
    }

    /// <summary>Pixels a held block's shadow and ring reach past the block's own picture on every side.</summary>
    public const int LiftPad = 30;

    /// <summary>
    /// The shadow a held block casts on the board: its body's shape, soft and dark, in a picture
    /// <see cref="LiftPad"/> larger on every side than the block's.
    /// </summary>
    private static Texture2D PaintLiftShadow(int w, int h)
    {
        var c = new Canvas(w, h);
        float m = LiftPad + BlockMargin;
        c.Fill(RoundRect(m - 4, m - 4, w - m + 4, h - m + 4, 24), Rgba.Hex(0x000000, 0.8f), 16f);
        return c.ToTexture();
    }

    /// <summary>
    /// The ring round a held block: a broad light line hugging its body's edge, dark edges either side to keep it
    /// clear on a light block, and a soft glow outside, in a picture <see cref="LiftPad"/> larger on every side.
    /// </summary>
    private static Texture2D PaintLiftRing(int w, int h)
    {
        var c = new Canvas(w, h);
        float m = LiftPad + BlockMargin - 5;
        var outer = RoundRect(m, m, w - m, h - m, 25);
        c.Fill(Subtract(Offset(outer, 12f), outer), Rgba.Hex(0xFFE9A8, 0.75f), 16f);
        var ring = Subtract(outer, Offset(outer, -11f));
        c.Fill(Offset(ring, 1.5f), Ink.WithAlpha(0.8f), 1f);
        c.Fill(Subtract(Offset(outer, -1.5f), Offset(outer, -9.5f)), Rgba.Hex(0xFFF8E6));
        return c.ToTexture();
    }

    /// <summary>A warm ring round a region tile's shape with a soft glow outside it: the tile to go on with.</summary>
    private static Texture2D PaintTileGlow(int w, int h)
    {
        var c = new Canvas(w, h);
        // The tile (480 × 200, corner 40) sits in the middle; the ring hugs it just outside.
        float mx = (w - 480) / 2f, my = (h - 200) / 2f;
        var ring = Subtract(RoundRect(mx - 12, my - 10, w - mx + 12, h - my + 12, 52), RoundRect(mx + 2, my + 4, w - mx - 2, h - my - 2, 40));
        c.Fill(Offset(ring, 10f), Rgba.Hex(0xFFC43D, 0.45f), 22f);
        c.Fill(ring, Rgba.Hex(0xFFD76A), 2f);
        c.Fill(Subtract(Offset(ring, -2.5f), Offset(ring, -6f)), Rgba.Hex(0xFFF6D8, 0.9f));
        return c.ToTexture();
    }

    /// <summary>The first lesson's arrow, pointing right: white with a dark rim over a soft shadow.</summary>
    private static Texture2D PaintLessonArrow(int w, int h)
    {
        var c = new Canvas(w, h);
        float cy = h / 2f;
        var arrow = Union(
            RoundRect(14, cy - 15, w - 70, cy + 15, 12),
            Polygon(new Vector2(w - 86, cy - 44), new Vector2(w - 14, cy), new Vector2(w - 86, cy + 44)));
        Shadow(c, Offset(arrow, 4f), 10f, 0.5f);
        c.Fill(Offset(arrow, 4f), Ink.WithAlpha(0.85f));
        c.Fill(arrow, Shapes.Vertical(cy - 44, Rgba.Hex(0xFFFFFF), cy + 44, Rgba.Hex(0xFFE6A8)));
        return c.ToTexture();
    }

    private static Texture2D PaintLight(int s)
    {
        var c = new Canvas(s, s);
        c.Fill(Circle(s / 2f, s / 2f, 10f), Rgba.Hex(0xFFE9B0, 0.35f), 40f);
        c.Fill(Circle(s / 2f, s / 2f, 7f), Rgba.Hex(0xFFF3D6, 0.7f), 14f);
        c.Fill(Circle(s / 2f, s / 2f, 4.5f), Rgba.Hex(0xFFFDF5), 3f);
        return c.ToTexture();
    }

    private static Texture2D PaintBoard(int size)
    {
        int f = BoardFrame;
        var c = new Canvas(size, size);
        float laneTop = f + (BoardGeometry.Size - 1 - BoardGeometry.ExitRow) * Cell, laneBottom = laneTop + Cell;
        var lane = RoundRect(size - f - 20, laneTop + 4, size + 40, laneBottom - 4, 10);

        Shadow(c, Subtract(RoundRect(6, 12, size - 6, size - 2, 46), lane), 18f, 0.5f);
        var frame = Subtract(RoundRect(8, 8, size - 8, size - 8, 42), lane);
        var frameColor = Rgba.Hex(0x435068);
        var frameBevel = Bevel(frame, frameColor, 10f, rim: -0.25f, top: 0.08f);
        c.Fill(frame, (x, y) =>
        {
            var b = frameBevel(x, y);
            return Rgba.Mix(b.Shade(0.1f), b.Shade(-0.12f), y / size);
        });
        // A fine light line along the frame's inner face.
        var well = RoundRect(f - 8, f - 8, size - f + 8, size - f + 8, 20);
        c.Fill(Subtract(Offset(well, 2f), well), new Rgba(1, 1, 1, 0.10f));
        var floor = Union(well, RoundRect(size - f - 20, laneTop + 6, size + 40, laneBottom - 6, 8));
        c.Fill(floor, Bevel(floor, Rgba.Hex(0x1A2232), 12f, rim: -0.35f, top: 0f));

        for (int gx = 0; gx < BoardGeometry.Size; gx++)
            for (int gy = 0; gy < BoardGeometry.Size; gy++)
            {
                float x0 = f + gx * Cell, y0 = f + gy * Cell;
                bool exitRow = gy == BoardGeometry.Size - 1 - BoardGeometry.ExitRow;
                var cellShape = RoundRect(x0 + 5, y0 + 5, x0 + Cell - 5, y0 + Cell - 5, 12);
                var tone = exitRow ? Rgba.Hex(0x273348) : Rgba.Hex(0x232D3F);
                c.Fill(cellShape, Shapes.Vertical(y0, tone.Shade(0.05f), y0 + Cell, tone.Shade(-0.05f)), 1f, (x0, y0, x0 + Cell, y0 + Cell));
            }
        // The exit lane: marks that lead out through the opening.
        for (int k = 0; k < 3; k++)
        {
            float x = size - f - 70 + k * 26, y = (laneTop + laneBottom) / 2f;
            var chevron = Union(Line(new Vector2(x, y - 12), new Vector2(x + 10, y), 5f), Line(new Vector2(x, y + 12), new Vector2(x + 10, y), 5f));
            c.Fill(chevron, Teal.WithAlpha(0.25f + 0.2f * k));
        }
        return c.ToTexture();
    }

    private static Texture2D PaintGate(int w, int h)
    {
        var c = new Canvas(w, h);
        var bar = RoundRect(4, 4, w - 4, h - 4, 10);
        Shadow(c, Offset(bar, 2f), 5f, 0.45f);
        var red = Rgba.Hex(0xE0574A);
        var cream = Rgba.Hex(0xF4EEDF);
        c.Fill(bar, (x, y) =>
        {
            bool stripe = ((int)MathF.Floor((y + x * 0.6f) / 18f) & 1) == 0;
            var b = stripe ? red : cream;
            float across = MathF.Abs(x - w / 2f) / (w / 2f - 4);
            return Rgba.Mix(b.Shade(0.1f), b.Shade(-0.25f), across * across);
        });
        c.Fill(Subtract(Offset(bar, 1f), bar), Ink.WithAlpha(0.4f));
        return c.ToTexture();
    }

    private static Texture2D PaintStar(int s, bool lit)
    {
        var c = new Canvas(s, s);
        var star = Offset(Star(s / 2f, s / 2f + 3, 38, 16), 4f); // grown a little: soft, rounded points
        Shadow(c, Offset(star, 1f), 6f, lit ? 0.35f : 0.25f);
        if (lit)
        {
            c.Fill(star, Shapes.Vertical(8, Rgba.Hex(0xFFE58A), s - 8, Rgba.Hex(0xF2A127)));
            var inner = Offset(Star(s / 2f, s / 2f + 3, 38, 16), -5f);
            c.Fill(inner, Shapes.Vertical(12, Rgba.Hex(0xFFF1B8, 0.9f), s / 2f + 10, Rgba.Hex(0xFFD25C, 0f)));
            c.Fill(Subtract(Offset(star, 1f), star), Rgba.Hex(0xB86F10, 0.5f));
        }
        else
        {
            c.Fill(star, Shapes.Vertical(8, Rgba.Hex(0x4E5A70), s - 8, Rgba.Hex(0x394357)));
            var inner = Offset(Star(s / 2f, s / 2f + 3, 38, 16), -3f);
            c.Fill(Subtract(Offset(inner, 1.5f), inner), new Rgba(1, 1, 1, 0.10f));
        }
        return c.ToTexture();
    }

    /// <summary>The perfect mark: a gold medal, lit from above, with a white tick.</summary>
    private static Texture2D PaintPerfectMark(int s)
    {
        var c = new Canvas(s, s);
        float h = s / 2f;
        var disc = Circle(h, h - 1, h - 7);
        Shadow(c, Offset(disc, 1f), 5f, 0.4f);
        c.Fill(disc, Shapes.Vertical(6, Rgba.Hex(0xFFE58A), s - 8, Rgba.Hex(0xF2A127)));
        c.Fill(Subtract(disc, Offset(disc, -2.5f)), Rgba.Hex(0xB86F10, 0.55f));
        float w = 0.11f * s;
        var tick = Union(Line(new Vector2(0.31f * s, 0.50f * s), new Vector2(0.45f * s, 0.64f * s), w),
                         Line(new Vector2(0.45f * s, 0.64f * s), new Vector2(0.70f * s, 0.35f * s), w));
        c.Fill(Offset(tick, 1.5f), Rgba.Hex(0xB86F10, 0.5f));
        c.Fill(tick, new Rgba(1, 1, 1));
        return c.ToTexture();
    }

    /// <summary>A light tile with a raised lip; menus tint it (region colour, locked grey).</summary>
    private static Texture2D PaintTile(int w, int h, float r)
    {
        var c = new Canvas(w, h);
        const float m = 10f, lip = 7f;
        Shadow(c, RoundRect(m - 2, m + 2, w - m + 2, h - m + 4, r + 2), 10f, 0.45f);
        c.Fill(RoundRect(m, m + lip, w - m, h - m, r), Rgba.Hex(0xB9C2D1));
        var top = RoundRect(m, m, w - m, h - m - lip, r);
        c.Fill(top, Shapes.Vertical(m, Rgba.Hex(0xFFFFFF), h - m - lip, Rgba.Hex(0xE4E9F1)));
        c.Fill(Subtract(top, Offset(top, -2f)), new Rgba(1, 1, 1, 0.9f));
        return c.ToTexture();
    }

    private static Texture2D PaintRoundButton(int s)
    {
        var c = new Canvas(s, s);
        const float r = 54f, lip = 6f;
        Shadow(c, Circle(s / 2f, s / 2f + lip, r + 2), 10f, 0.45f);
        c.Fill(Circle(s / 2f, s / 2f + lip / 2f, r), Teal.Shade(-0.35f));
        var face = Circle(s / 2f, s / 2f - lip / 2f, r);
        c.Fill(face, Shapes.Vertical(s / 2f - r, Teal.Shade(0.18f), s / 2f + r, Teal.Shade(-0.06f)));
        c.Fill(Subtract(face, Offset(face, -2f)), new Rgba(1, 1, 1, 0.28f));
        return c.ToTexture();
    }

    private static Texture2D PaintWideButton(int w, int h)
    {
        var c = new Canvas(w, h);
        const float m = 10f, lip = 7f, r = 46f;
        Shadow(c, RoundRect(m - 2, m + 2, w - m + 2, h - m + 4, r), 10f, 0.45f);
        c.Fill(RoundRect(m, m + lip, w - m, h - m, r), Teal.Shade(-0.35f));
        var face = RoundRect(m, m, w - m, h - m - lip, r);
        c.Fill(face, Shapes.Vertical(m, Teal.Shade(0.18f), h - m - lip, Teal.Shade(-0.06f)));
        c.Fill(Subtract(face, Offset(face, -2f)), new Rgba(1, 1, 1, 0.28f));
        return c.ToTexture();
    }

    private static Texture2D PaintPanel(int w, int h)
    {
        var c = new Canvas(w, h);
        const float m = 16f, r = 40f;
        Shadow(c, RoundRect(m - 4, m + 2, w - m + 4, h - m + 8, r + 4), 22f, 0.55f);
        var body = RoundRect(m, m, w - m, h - m, r);
        c.Fill(body, Shapes.Vertical(m, Rgba.Hex(0x2F3A4F), h - m, Rgba.Hex(0x232C3D)));
        c.Fill(Subtract(body, Offset(body, -2f)), new Rgba(1, 1, 1, 0.12f));
        c.Fill(RoundRect(m + 40, PanelSheenTop, w - m - 40, PanelSheenBottom, 1.5f), new Rgba(1, 1, 1, 0.10f));
        return c.ToTexture();
    }

    private static Texture2D PaintBackground(int w, int h)
    {
        var c = new Canvas(w, h);
        c.Fill((_, _) => -1e6f, Shapes.Vertical(0, Rgba.Hex(0x26385A), h, Rgba.Hex(0x111726)));
        c.Fill(Circle(w * 0.5f, h * 0.18f, 10f), Teal.WithAlpha(0.16f), 110f);
        c.Fill(Circle(w * 0.85f, h * 0.8f, 6f), Rgba.Hex(0x8A6FC9, 0.10f), 70f);
        return c.ToTexture();
    }

    /// <summary>Dark all over except a soft round window in the middle, for pointing at one thing.</summary>
    private static Texture2D PaintDim(int s)
    {
        var c = new Canvas(s, s);
        c.Fill((x, y) => -Circle(s / 2f, s / 2f, 110f)(x, y), Ink.WithAlpha(0.72f), 70f);
        return c.ToTexture();
    }

    /// <summary>The game's emblem: the main block leaving through the exit.</summary>
    private static Texture2D PaintTitle(int s)
    {
        var c = new Canvas(s, s);
        var plate = RoundRect(16, 16, s - 16, s - 16, 48);
        Shadow(c, Offset(plate, 2f), 16f, 0.5f);
        c.Fill(plate, Bevel(plate, Rgba.Hex(0x3A4760), 12f, -0.3f, 0.06f));
        var lane = RoundRect(40, 104, s - 16, 152, 12);
        c.Fill(lane, Rgba.Hex(0x1A2232));
        var red = Rgba.From(RegionColors[0]);
        var car = RoundRect(70, 108, 170, 148, 14);
        c.Fill(car, Bevel(car, red, 6f));
        c.Fill(Union(Line(new(190, 116), new(206, 128), 8f), Line(new(190, 140), new(206, 128), 8f)), new Rgba(1, 1, 1, 0.9f));
        c.Fill(Union(Line(new(214, 116), new(230, 128), 8f), Line(new(214, 140), new(230, 128), 8f)), new Rgba(1, 1, 1, 0.5f));
        return c.ToTexture();
    }
}
