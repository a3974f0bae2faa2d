using System.Numerics;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>
/// The first level's lesson: the world dims except a round window over the main block and a softer light over the
/// block to move next, an arrow glides over that block the way it should go (both from the solver's first move on
/// the board as it stands, found again after every move), and two lines of help name the goal and the main block
/// by its mark. It stays until the main block has moved towards the exit (its run-off counts) or the level ends, so
/// a move that does not help keeps it; then it is gone for good. Shown only while the preference
/// <see cref="TutorialDoneKey"/> is unset and level 1 of region 1 is in play. The dim sprite and the arrow have no
/// collider, so the pointer still reaches every block under them.
/// </summary>
public sealed class Spotlight : Component
{
    public const string TutorialDoneKey = "tutorialDone";
    /// <summary>Radius of the window in world units: a lying two-cell block fits inside with a little room.</summary>
    public const float HoleRadius = 1.3f;
    /// <summary>Radius of the hole that <see cref="SpriteHole"/> cuts, in its texture's pixels.</summary>
    public const float HolePixels = 50f;
    /// <summary>
    /// Pixel size of the dim texture. At the window's scale it reaches past every edge of the portrait play
    /// screen's view from any cell the main block can stand on (half a view is 4.2 × 7.5 world units); past its
    /// edges the shade goes on in four plain bands (see <see cref="Frame"/>) to the edges of a view of any shape.
    /// </summary>
    public const int OverlayWidth = 640, OverlayHeight = 720;
    /// <summary>Width of the fade around the window, in texture pixels.</summary>
    public const float SoftEdgePixels = 12f;

    public static readonly Color Shade = new(0f, 0f, 0f, 0.65f);
    /// <summary>How much of the shade stays over the block to move (out of 255): lit, yet less than the main block.</summary>
    public const byte SoftShade = 80;
    /// <summary>Room around the block to move inside its light, and the light's corner radius, in world units.</summary>
    public const float SoftMargin = 0.12f, SoftCorner = 0.35f;

    /// <summary>The first line of help, and the second, which names the main block by what marks it.</summary>
    public const string Goal = "Drag the blocks to clear the way";
    public const string MainBlockLine = "The block with the arrows must reach the exit";
    /// <summary>One glide of the arrow, fading in, sliding and fading out, in seconds.</summary>
    public const float ArrowPeriod = 1.6f;
    /// <summary>The arrow's size: its picture at this scale is 1.2 × 0.72 world units (cells).</summary>
    public const float ArrowScale = 0.6f;

    /// <summary>The block the softer light is on; none when the first move is the main block's own or there is none.</summary>
    public SlideObject? BlockToMove { get; private set; }
    /// <summary>The block the arrow is over (the main block too, when its own move is next); none when there is no move.</summary>
    public SlideObject? ArrowBlock { get; private set; }
    /// <summary>Which way the arrow points and slides, in board cells (one of the four axis directions), and how far.</summary>
    public Vector2 ArrowWay { get; private set; }
    public int ArrowCells { get; private set; }

    /// <summary>The dim sprite; its object carries the <see cref="SpriteHole"/> that cuts the window.</summary>
    public SpriteRenderer? overlay;
    /// <summary>The lines of help; removed with the overlay.</summary>
    public SceneObject? hint;
    /// <summary>The arrow over the block to move.</summary>
    public SpriteRenderer? arrow;

    private Sprite? blank;
    private bool shown;
    /// <summary>Whether the cut window has been softened (once, on the first frame it shows).</summary>
    private bool softened;
    /// <summary>The pixels the last block's light replaced, put back before the next aim: each aim starts from the unlit dim.</summary>
    private (int X0, int Y0, int Width, int Height, Color32[] Pixels)? lit;
    /// <summary>The board the lights were last aimed at (<see cref="Signature"/>); null before the first aim.</summary>
    private long? aimedAt;
    private int mainStartX = int.MinValue;
    private float arrowSince;

    /// <summary>Whether the help belongs to the level about to be played.</summary>
    public static bool Wanted() =>
        Prefs.GetInt(TutorialDoneKey) == 0 && Config.PoolPuzzle == null && Config.numRegion == 1 && Config.numLevel == 1;

    /// <summary>Whether the dim overlay is up (it stays hidden until its window is cut and a main block stands).</summary>
    public bool Showing => shown && Alive.Is(overlay) && overlay!.Enabled && overlay.SceneObject.ActiveInHierarchy;

    // Decided while the scene is built, so the window is cut on the very first frame; the large blank texture
    // that gives the hole sprite its size is only made when the help is shown.
    protected override void Awake()
    {
        if (!Wanted())
        {
            Remove();
            return;
        }
        shown = true;
        if (!Alive.Is(overlay)) return;
        // Only its size is read (the hole's texture is made apart): its pixels are made only if something asks.
        var tex = new Texture2D(OverlayWidth, OverlayHeight, Blank) { Name = "spotlight" };
        blank = Sprite.Whole(tex);
        overlay!.Sprite = blank;
        overlay.Color = Shade;
        overlay.Enabled = false;
        float scale = HoleRadius / (HolePixels / Sprite.DefaultPixelsPerUnit);
        overlay.Transform.LocalScale = new Vector3(scale, scale, 1f);
        overlay.SceneObject.SetActive(true);
        hint?.SetActive(true);
        if (Alive.Is(arrow))
        {
            arrow!.Sprite = Art.LessonArrow;
            arrow.Enabled = false;
            arrow.Transform.LocalScale = new Vector3(ArrowScale, ArrowScale, 1f);
            arrow.SceneObject.SetActive(true);
        }
    }

    /// <summary>The pixels of a new texture of the dim's size: opaque white.</summary>
    private static Color32[] Blank()
    {
        var pixels = new Color32[OverlayWidth * OverlayHeight];
        Array.Fill(pixels, new Color32(255, 255, 255, 255));
        return pixels;
    }

    // The first picture of the level already shows the help: the hole is cut and the blocks stand by now.
    protected override void Start()
    {
        if (shown && Alive.Is(Game.instance)) Follow(Game.instance!);
    }

    protected override void Update()
    {
        if (!shown) return;
        var game = Game.instance;
        if (!Alive.Is(game)) return;
        if (Learned(game!))
        {
            Dismiss();
            return;
        }
        Follow(game!);
    }

    private SpriteRenderer[]? bands;

    /// <summary>
    /// The shade past the dim texture's edges: four bands of plain shade round it, children of the overlay, reaching a
    /// unit past every edge of what the camera shows. A band with no room (the texture reaches that edge) is off.
    /// </summary>
    private void Frame(bool on)
    {
        var cam = Camera.Main;
        if (!Alive.Is(overlay) || overlay!.Sprite == null || cam == null) return;
        if (bands == null)
        {
            var white = Sprite.Whole(new Texture2D(1, 1) { Name = "spotlight-band" });
            bands = new SpriteRenderer[4];
            for (int i = 0; i < 4; i++)
            {
                var o = new SceneObject("SpotlightBand" + i);
                o.Transform.SetParent(overlay.Transform, keepWorld: false);
                var r = o.AddComponent<SpriteRenderer>();
                r.Sprite = white;
                r.Color = Shade;
                r.SortingLayerName = overlay.SortingLayerName;
                r.SortingOrder = overlay.SortingOrder;
                var keep = o.AddComponent<LayerMode>();
                keep.layer = overlay.SortingLayerName;
                keep.order = overlay.SortingOrder;
                bands[i] = r;
            }
        }
        // In the overlay's own units: its texture spans ±half, the view (and a unit more) spans lo to hi.
        float s = overlay.Transform.LocalScale.X;
        var half = overlay.Sprite.WorldSize / 2f;
        var at = overlay.Transform.Position;
        var view = cam.HalfExtent + Vector2.One;
        var c = cam.Transform.Position;
        var lo = new Vector2(c.X - view.X - at.X, c.Y - view.Y - at.Y) / s;
        var hi = new Vector2(c.X + view.X - at.X, c.Y + view.Y - at.Y) / s;
        Band(0, new Vector2(lo.X, lo.Y), new Vector2(-half.X, hi.Y));      // left, the whole height
        Band(1, new Vector2(half.X, lo.Y), new Vector2(hi.X, hi.Y));       // right, the whole height
        Band(2, new Vector2(-half.X, half.Y), new Vector2(half.X, hi.Y));  // above the texture
        Band(3, new Vector2(-half.X, lo.Y), new Vector2(half.X, -half.Y)); // below it

        void Band(int i, Vector2 from, Vector2 to)
        {
            var r = bands![i];
            bool room = on && to.X > from.X && to.Y > from.Y;
            r.Enabled = room;
            if (!room) return;
            var unit = r.Sprite!.WorldSize;
            r.Transform.LocalPosition = new Vector3((from + to) / 2f, 0f);
            r.Transform.LocalScale = new Vector3((to.X - from.X) / unit.X, (to.Y - from.Y) / unit.Y, 1f);
        }
    }

    /// <summary>The lesson has done its work: the main block has moved towards the exit, or the level is over.</summary>
    private bool Learned(Game game)
    {
        if (game.IsLevelOver) return true;
        var main = game.mainObject;
        if (!Alive.Is(main)) return false;
        if (mainStartX == int.MinValue) mainStartX = main!.x;
        return main!.IsFinishing || main.x > mainStartX;
    }

    private void Follow(Game game)
    {
        if (!Alive.Is(overlay)) return;
        var main = game.mainObject;
        // The window waits for its hole (cut on the first frame) and for a main block to point at.
        bool cut = overlay!.Sprite != blank && overlay.Sprite != null;
        bool ready = cut && Alive.Is(main);
        overlay.Enabled = ready;
        if (!ready)
        {
            if (Alive.Is(arrow)) arrow!.Enabled = false;
            Frame(false);
            return;
        }
        // The middle of the block, not its anchor cell: the body runs along the block's own +y.
        var centre = main!.Transform.TransformPoint(new Vector3(0f, (main.size - 1) / 2f, 0f));
        overlay.Transform.Position = new Vector3(centre.X, centre.Y, overlay.Transform.Position.Z);
        Frame(true);
        var tex = overlay.Sprite!.Texture;
        if (!softened)
        {
            Soften(tex);
            softened = true;
        }
        // Aimed again once the board has settled after a change: a drop, an undo, a hint.
        if (Settled(game) && Signature(game) is var now && now != aimedAt)
        {
            aimedAt = now;
            Aim(game, tex, new Vector2(centre.X, centre.Y));
        }
        MoveArrow();
    }

    /// <summary>Where every block stands, folded into one number: it changes with any move, undo or hint.</summary>
    private static long Signature(Game game)
    {
        long h = game.slideObjects.Count;
        foreach (var b in game.slideObjects)
            if (Alive.Is(b)) h = h * 1_000_003 + b.num * 64 + b.x * 8 + b.y;
        return h;
    }

    private static bool Settled(Game game)
    {
        if (Alive.Is(game.selectedObject)) return false;
        foreach (var b in game.slideObjects)
            if (Alive.Is(b) && b.IsMoving) return false;
        return true;
    }

    private void Aim(Game game, Texture2D tex, Vector2 centre)
    {
        Unlight(tex);
        var (block, move) = NextMove(game);
        ArrowBlock = block;
        BlockToMove = block != null && !block.isMain ? block : null;
        if (block != null && move is Move m)
        {
            int dx = m.ToX - m.FromX, dy = m.ToY - m.FromY;
            ArrowWay = new Vector2(Math.Sign(dx), Math.Sign(dy));
            ArrowCells = Math.Max(Math.Abs(dx), Math.Abs(dy));
        }
        else if (block != null)
        {
            // The way is free already: the main block is to be pushed towards the exit.
            ArrowWay = Vector2.UnitX;
            ArrowCells = 1;
        }
        float unitsPerPixel = overlay!.Transform.LocalScale.X / Sprite.DefaultPixelsPerUnit;
        if (BlockToMove != null && LitPixels(tex, BlockToMove, centre, unitsPerPixel) is var (x0, y0, x1, y1) && x1 > x0 && y1 > y0)
        {
            // Kept before it is lit: only this patch of the dim changes, and it goes back as it was.
            var keep = new Color32[(x1 - x0) * (y1 - y0)];
            for (int y = y0; y < y1; y++) Array.Copy(tex.Pixels, y * tex.Width + x0, keep, (y - y0) * (x1 - x0), x1 - x0);
            lit = (x0, y0, x1 - x0, y1 - y0, keep);
            LightBlock(tex, BlockToMove, centre, unitsPerPixel);
        }
        else tex.Apply();
        arrowSince = Time.Now;
    }

    /// <summary>
    /// The arrow over <see cref="ArrowBlock"/>: it fades in over the block's middle, slides the way the block should go
    /// by the cells of the move (the block's own length at most, so it stays near it), and fades out; again and again.
    /// </summary>
    private void MoveArrow()
    {
        if (!Alive.Is(arrow)) return;
        var block = ArrowBlock;
        arrow!.Enabled = Alive.Is(block);
        if (!arrow.Enabled) return;
        var board = block!.Transform.Parent;
        if (board == null) return;
        // With reduced motion the arrow stands still halfway along its way, fully shown.
        float p = Motion.Reduced ? 0.45f : (Time.Now - arrowSince) % ArrowPeriod / ArrowPeriod;
        float slide = p < 0.15f ? 0f : p > 0.75f ? 1f : Ease((p - 0.15f) / 0.6f);
        float alpha = p < 0.15f ? p / 0.15f : p > 0.8f ? Math.Max(0f, (1f - p) / 0.2f) : 1f;
        float reach = Math.Min(ArrowCells, block.size);
        var from = KeyboardPlay.Centre(block);
        var at = board.TransformPoint(new Vector3(from + ArrowWay * (0.25f + (reach - 0.5f) * slide), 0f));
        arrow.Transform.Position = new Vector3(at.X, at.Y, arrow.Transform.Position.Z);
        arrow.Transform.LocalRotation = Transform.Euler(0f, 0f, MathF.Atan2(ArrowWay.Y, ArrowWay.X) * 180f / MathF.PI);
        arrow.Color = new Color(1f, 1f, 1f, alpha);
    }

    private static float Ease(float t) => t * t * (3f - 2f * t);

    /// <summary>
    /// The solver's first move from the board as it stands, with the block it moves; the main block with no move
    /// when its way is already free; nothing when the board has no way out.
    /// </summary>
    public static (SlideObject? Block, Move? Move) NextMove(Game game)
    {
        var board = game.CurrentBoard();
        if (board == null) return (null, null);
        var solution = Solver.Solve(board);
        if (!solution.IsSolvable) return (null, null);
        if (solution.Path.Count == 0) return (Alive.Is(game.mainObject) ? game.mainObject : null, null);
        var move = solution.Path[0];
        var block = game.slideObjects.FirstOrDefault(b => Alive.Is(b) && b.num == move.BlockLine);
        return (block, block == null ? null : move);
    }

    /// <summary>Puts back the pixels the last block's light replaced.</summary>
    private void Unlight(Texture2D tex)
    {
        if (lit is not var (x0, y0, w, h, keep)) return;
        for (int y = 0; y < h; y++) Array.Copy(keep, y * w, tex.Pixels, (y0 + y) * tex.Width + x0, w);
        lit = null;
    }

    /// <summary>The columns [x0, x1) and rows [y0, y1) of <paramref name="tex"/> that <see cref="LightBlock"/> may change; null when it changes none.</summary>
    public static (int X0, int Y0, int X1, int Y1)? LitPixels(Texture2D tex, SlideObject block, Vector2 centre, float unitsPerPixel)
    {
        if (BlockArea(tex, block, centre, unitsPerPixel) is not var (lo, hi)) return null;
        return (Math.Max(0, (int)MathF.Floor(lo.X - SoftEdgePixels)), Math.Max(0, (int)MathF.Floor(lo.Y - SoftEdgePixels)),
            Math.Min(tex.Width, (int)MathF.Ceiling(hi.X + SoftEdgePixels) + 1), Math.Min(tex.Height, (int)MathF.Ceiling(hi.Y + SoftEdgePixels) + 1));
    }

    /// <summary>
    /// Lightens the dim over a block's cells to <see cref="SoftShade"/>, in a rounded rectangle with a fading rim.
    /// The texture's centre is at <paramref name="centre"/> in the world, <paramref name="unitsPerPixel"/> apart.
    /// </summary>
    public static void LightBlock(Texture2D tex, SlideObject block, Vector2 centre, float unitsPerPixel)
    {
        if (BlockArea(tex, block, centre, unitsPerPixel) is not var (lo, hi)) return;
        var mid = (lo + hi) / 2f;
        var half = (hi - lo) / 2f;
        float radius = Math.Min(SoftCorner / unitsPerPixel, Math.Min(half.X, half.Y));
        for (int y = (int)MathF.Floor(lo.Y - SoftEdgePixels); y <= (int)MathF.Ceiling(hi.Y + SoftEdgePixels); y++)
            for (int x = (int)MathF.Floor(lo.X - SoftEdgePixels); x <= (int)MathF.Ceiling(hi.X + SoftEdgePixels); x++)
            {
                if ((uint)x >= (uint)tex.Width || (uint)y >= (uint)tex.Height) continue;
                float qx = MathF.Max(MathF.Abs(x + 0.5f - mid.X) - half.X + radius, 0f);
                float qy = MathF.Max(MathF.Abs(y + 0.5f - mid.Y) - half.Y + radius, 0f);
                float d = MathF.Sqrt(qx * qx + qy * qy) - radius;
                float t = Math.Clamp(d / SoftEdgePixels, 0f, 1f);
                byte a = (byte)MathF.Round(SoftShade + (255 - SoftShade) * t * t * (3f - 2f * t));
                var p = tex.GetPixel(x, y);
                if (a < p.a) tex.SetPixel(x, y, new Color32(p.r, p.g, p.b, a));
            }
        tex.Apply();
    }

    /// <summary>Where a block's light lies in the texture's pixels, its margin included; null when it cannot be placed.</summary>
    private static (Vector2 Lo, Vector2 Hi)? BlockArea(Texture2D tex, SlideObject block, Vector2 centre, float unitsPerPixel)
    {
        var board = block.Transform.Parent;
        if (board == null || unitsPerPixel <= 0f) return null;
        bool lying = block.type == SlideObject.eType.Horizontal;
        float x0 = (lying ? block.x - block.size + 1 : block.x) - 0.5f - SoftMargin;
        float x1 = block.x + 0.5f + SoftMargin;
        float y0 = block.y - 0.5f - SoftMargin;
        float y1 = (lying ? block.y : block.y + block.size - 1) + 0.5f + SoftMargin;
        // The board is tilted about its x axis: its cells stay upright rectangles on the screen.
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var corner in new[] { new Vector3(x0, y0, 0f), new Vector3(x1, y0, 0f), new Vector3(x1, y1, 0f), new Vector3(x0, y1, 0f) })
        {
            var w = board.TransformPoint(corner);
            var p = new Vector2(tex.Width / 2f, tex.Height / 2f) + (new Vector2(w.X, w.Y) - centre) / unitsPerPixel;
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        return (lo, hi);
    }

    /// <summary>
    /// Finishes the cut window: the concentric circles leave single pixels inside the disc unwritten, which read
    /// as dotted arcs over the block, and their rim is a hard stair-step. Inside the disc every pixel is cleared;
    /// outside, a ring of <see cref="SoftEdgePixels"/> fades from clear to the full shade.
    /// </summary>
    public static void Soften(Texture2D tex)
    {
        int cx = tex.Width / 2, cy = tex.Height / 2;
        int reach = (int)MathF.Ceiling(HolePixels + SoftEdgePixels);
        for (int y = cy - reach; y <= cy + reach; y++)
            for (int x = cx - reach; x <= cx + reach; x++)
            {
                if ((uint)x >= (uint)tex.Width || (uint)y >= (uint)tex.Height) continue;
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                if (d >= HolePixels + SoftEdgePixels) continue;
                var p = tex.GetPixel(x, y);
                float t = Math.Clamp((d - HolePixels) / SoftEdgePixels, 0f, 1f);
                byte a = (byte)MathF.Round(255f * t * t * (3f - 2f * t));
                if (a < p.a) tex.SetPixel(x, y, new Color32(p.r, p.g, p.b, a));
            }
        tex.Apply();
    }

    /// <summary>Takes the help away and remembers that it has been seen.</summary>
    public void Dismiss()
    {
        Prefs.SetInt(TutorialDoneKey, 1);
        shown = false;
        Remove();
    }

    private void Remove()
    {
        if (Alive.Is(overlay))
        {
            overlay!.SceneObject.SetActive(false);
            overlay.SceneObject.Destroy();
        }
        if (Alive.Is(hint))
        {
            hint!.SetActive(false);
            hint.Destroy();
        }
        if (Alive.Is(arrow))
        {
            arrow!.SceneObject.SetActive(false);
            arrow.SceneObject.Destroy();
        }
        overlay = null;
        hint = null;
        arrow = null;
        blank = null;
        lit = null;
    }
}
