using System.Numerics;
using Clearway.Engine;

public static partial class Art
{
    /// <summary>
    /// One sprite of the game: its name (the showcase's label), its painter, its pivot, its size in pixels and where
    /// the game keeps it. The painter paints fresh pixels at the size it is given, on every call.
    /// </summary>
    internal sealed record SpriteEntry(string Name, Func<int, int, Texture2D> Painter, Vector2 Pivot, int Width, int Height, Action<Sprite> Keep, bool WhenDrawn = false)
    {
        public Texture2D Paint() => Painter(Width, Height);
    }

    private static Task? _painting;

    /// <summary>The game's emblem at its own size, freshly painted: the packages' icon.</summary>
    internal static Texture2D PaintEmblem() => Table().Single(p => p.Name == "title").Paint();

    /// <summary>
    /// The emblem as the game painted it (or read it from the cache), once the painting is done: the window's icon.
    /// Pixels the sprite has let go are read again for the icon alone, not kept on the sprite.
    /// </summary>
    internal static async Task<Texture2D> Emblem()
    {
        await Painting.ConfigureAwait(false);
        var t = Title.Texture;
        return t.HoldsPixels || t.Source == null ? t : new Texture2D(t.Width, t.Height, t.Source);
    }
    private static (string Name, Sprite Sprite)[] _all = Array.Empty<(string, Sprite)>();

    /// <summary>Every sprite of the game, in the order the showcase shows them.</summary>
    internal static List<SpriteEntry> Table()
    {
        var table = new List<SpriteEntry>();
        var centre = new Vector2(0.5f, 0.5f);
        void Add(string name, Func<int, int, Texture2D> painter, int width, int height, Action<Sprite> keep, Vector2? pivot = null, bool whenDrawn = false) =>
            table.Add(new SpriteEntry(name, painter, pivot ?? centre, width, height, keep, whenDrawn));

        for (int i = 0; i < BlockColors.Length; i++)
        {
            var (c, k) = (Rgba.From(BlockColors[i]), i);
            Add($"block2-{i}", (w, h) => PaintBlock(w, h, c, main: false), Cell, 2 * Cell, s => Block2[k] = s, BlockPivot(2));
        }
        for (int i = 0; i < BlockColors.Length; i++)
        {
            var (c, k) = (Rgba.From(BlockColors[i]), i);
            Add($"block3-{i}", (w, h) => PaintBlock(w, h, c, main: false), Cell, 3 * Cell, s => Block3[k] = s, BlockPivot(3));
        }
        for (int i = 0; i < RegionColors.Length; i++)
        {
            var (c, k) = (Rgba.From(RegionColors[i]), i);
            Add($"main-{i + 1}", (w, h) => PaintBlock(w, h, c, main: true), Cell, 2 * Cell, s => MainBlock[k] = s, BlockPivot(2));
        }
        AddSafeBlocks((name, painter, w, h, keep, pivot, whenDrawn) => Add(name, painter, w, h, keep, pivot, whenDrawn));
        Add("light", (s, _) => PaintLight(s), 64, 64, s => Light = s);
        // Seen once in a while (a region just completed, the first lesson): painted when first drawn.
        Add("tile-glow", PaintTileGlow, 560, 280, s => TileGlow = s, whenDrawn: true);
        Add("lesson-arrow", PaintLessonArrow, 200, 120, s => LessonArrow = s, whenDrawn: true);
        // The board's pivot is the middle of the grid: cell (x, y) is 2.5 − x cells from it.
        Add("board", (s, _) => PaintBoard(s), BoardSize, BoardSize, s => Board = s);
        Add("gate", PaintGate, 28, 120, s => Gate = s);
        Add("star-on", (s, _) => PaintStar(s, lit: true), 96, 96, s => StarOn = s);
        Add("star-off", (s, _) => PaintStar(s, lit: false), 96, 96, s => StarOff = s);
        Add("perfect-mark", (s, _) => PaintPerfectMark(s), 64, 64, s => PerfectMark = s);
        Add("level-tile", (w, h) => PaintTile(w, h, 34), 200, 200, s => LevelTile = s);
        Add("region-tile", (w, h) => PaintTile(w, h, 40), 480, 200, s => RegionTile = s);
        Add("button-round", (s, _) => PaintRoundButton(s), 128, 128, s => ButtonRound = s);
        Add("button-wide", PaintWideButton, 400, 120, s => ButtonWide = s);
        Add("panel", PaintPanel, 480, 600, s => Panel = s);
        Add("background", PaintBackground, 90, 160, s => Background = s);
        Add("dim", (s, _) => PaintDim(s), 512, 512, s => Dim = s);
        Add("title", (s, _) => PaintTitle(s), 256, 256, s => Title = s);
        // The keyboard's marks: one over each kind of button and tile, the size of its picture, hugging its face
        // (painted 10 pixels inside the picture's edge); one over each length of block, on its body. Only a player
        // who uses the keyboard sees them: each is painted when first drawn (a millisecond or three).
        Add("focus-round", (s, _) => PaintOutline(s, s, s / 2f, 9f), 128, 128, s => _focusRings["button-round"] = s, whenDrawn: true);
        Add("focus-wide", (w, h) => PaintOutline(w, h, 55f, 8f), 400, 120, s => _focusRings["button-wide"] = s, whenDrawn: true);
        Add("focus-level-tile", (w, h) => PaintOutline(w, h, 43f, 10f), 200, 200, s => _focusRings["level-tile"] = s, whenDrawn: true);
        Add("focus-region-tile", (w, h) => PaintOutline(w, h, 49f, 7f), 480, 200, s => _focusRings["region-tile"] = s, whenDrawn: true);
        Add("outline-2", (w, h) => PaintOutline(w, h, 24f, 9f, BlockMargin - 4), Cell, 2 * Cell, s => BlockOutline2 = s, BlockPivot(2), whenDrawn: true);
        Add("outline-3", (w, h) => PaintOutline(w, h, 24f, 9f, BlockMargin - 4), Cell, 3 * Cell, s => BlockOutline3 = s, BlockPivot(3), whenDrawn: true);
        // A held block's lift: its shadow under it and the ring round it, a pad larger than the block on each side.
        int pad = LiftPad;
        foreach (int cells in new[] { 2, 3 })
        {
            int k = cells;
            var pivot = new Vector2(0.5f, (pad + Cell / 2f) / (k * Cell + 2 * pad));
            Add($"lift-shadow-{k}", PaintLiftShadow, Cell + 2 * pad, k * Cell + 2 * pad, s => { if (k == 2) LiftShadow2 = s; else LiftShadow3 = s; }, pivot, whenDrawn: true);
            Add($"lift-ring-{k}", PaintLiftRing, Cell + 2 * pad, k * Cell + 2 * pad, s => { if (k == 2) LiftRing2 = s; else LiftRing3 = s; }, pivot, whenDrawn: true);
        }
        foreach (var icon in Enum.GetValues<Icon>())
            Add("icon-" + icon.ToString().ToLowerInvariant(), (s, _) => PaintIcon(icon, s), IconSize, IconSize, s => _icons[icon] = s);
        return table;
    }

    private static void Paint()
    {
        // The sprites exist at once and of their final size. One the cache holds is read from it when first drawn;
        // the others start blank, are painted in the background (side by side, each deterministic) while the window
        // opens and kept in the cache, and each texture is marked for upload when done.
        var table = Table();
        var cache = Cache;
        Block2 = new Sprite[BlockColors.Length];
        Block3 = new Sprite[BlockColors.Length];
        MainBlock = new Sprite[RegionColors.Length];
        Block2Safe = new Sprite[SafeBlockColors.Length];
        Block3Safe = new Sprite[SafeBlockColors.Length];
        _icons = new Dictionary<Icon, Sprite>();
        _focusRings = new Dictionary<string, Sprite>();
        var toPaint = new List<(string Name, Func<Texture2D> Paint)>();
        var blank = new List<Texture2D>();
        var all = new (string, Sprite)[table.Count];
        for (int i = 0; i < table.Count; i++)
        {
            var e = table[i];
            var texture = Kept(cache, e.Name, e.Width, e.Height, e.Paint);
            if (texture == null && e.WhenDrawn) texture = WhenDrawn(cache, e.Name, e.Width, e.Height, e.Paint);
            if (texture == null)
            {
                texture = new Texture2D(e.Width, e.Height, new Color32(0, 0, 0, 0));
                toPaint.Add((e.Name, e.Paint));
                blank.Add(texture);
            }
            var sprite = Make(texture, e.Pivot, e.Name);
            e.Keep(sprite);
            all[i] = (e.Name, sprite);
        }
        _all = all;
        _painting = PaintAll(toPaint, blank.ToArray(), cache);
        if (StartupTrace.Enabled) _painting.ContinueWith(_ => StartupTrace.Mark("art: painted"), TaskScheduler.Default);
    }
}
