using System.Numerics;
using Raylib_cs;
using EngineColor = Clearway.Engine.Color;
using Rl = Raylib_cs.Raylib;

namespace Clearway.Engine.Raylib;

/// <summary>
/// Draws one frame's draw list into the window through the letterbox. Everything is premultiplied by alpha
/// (textures, the font atlas, every tint), so the whole frame is drawn in one blend mode and the draw batch is
/// never flushed for a blend change.
/// </summary>
internal sealed class DrawListPainter : IDisposable
{
    private readonly TextureCache _textures;
    private readonly TextRenderer _text;
    private readonly RetainedPicture _picture = new();
    private readonly Backdrop _backdrop = new();
    /// <summary>The last picture of the scene before a scene change, drawn fading over the new one.</summary>
    private readonly OffscreenBuffer _fade = new();
    private int _sceneLoads = -1;
    private bool _fading;
    private long _framesDrawn;
    private int _restingFrames;
    /// <summary>Frames copied from the kept picture after which the backdrop's buffer is given back.</summary>
    private const int BackdropRestFrames = 120;

    /// <summary>Frames shown by copying the back buffer, which then keeps its picture (null: swapped, the back buffer lost).</summary>
    private BackBufferCopy? _copy;
    private bool _copyLooked;
    /// <summary>What the back buffer shows when it is kept (its items are the kept picture's look): the window, letterbox and GPU state they were drawn with.</summary>
    private readonly Damage _damage = new();
    private bool _backValid, _copyThisFrame;
    /// <summary>The window's size (and its buffer's) when a frame was last swapped: copies are made only at that size.</summary>
    private (int, int, int, int) _swappedAt = (-1, -1, -1, -1);
    private int _backWidth, _backHeight;
    private Letterbox _backBox;
    private long _backStamp;
    /// <summary>The letterbox of the frame being drawn over the kept picture, for <see cref="_boundsOf"/>.</summary>
    private Letterbox _drawBox;
    private readonly Func<DrawItem, (Vector2 Lo, Vector2 Hi)> _boundsOf;
    /// <summary>Each drawn item's reach in a frame drawn in parts, found once for all the parts.</summary>
    private (Vector2 Lo, Vector2 Hi)[] _itemBounds = [];

    public DrawListPainter(TextureCache textures, TextRenderer text)
    {
        _textures = textures;
        _text = text;
        _boundsOf = item => Bounds(item, _drawBox);
        // Plain rectangles sample Raylib's 1 × 1 white texture; sampled like the sprites it still gives white, and
        // the software renderer needs one pipeline less (compiling one is a large part of the first frame).
        var white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (white.Id != 0)
        {
            Rl.SetTextureFilter(white, TextureFilter.Bilinear);
            Rl.SetTextureWrap(white, TextureWrap.Clamp);
        }
    }

    /// <summary>Keep the picture and copy it when a frame looks like the one before (see <see cref="RetainedPicture"/>).</summary>
    public bool Retain = true;

    /// <summary>False when drawing <paramref name="list"/> would give exactly the picture last drawn.</summary>
    public bool WouldChange(DrawList list, Letterbox box) =>
        list.SceneLoads != _sceneLoads || _fading || list.SceneFade > 0f
        || !(Retain && _framesDrawn > 0 && _picture.Matches(list, box, Rl.GetScreenWidth(), Rl.GetScreenHeight(), Stamp));

    /// <summary>A frame that is not drawn because nothing changed: the scene rests.</summary>
    public void Rest()
    {
        // A scene at rest needs no backdrop; its buffer is a whole window of memory.
        if (++_restingFrames == BackdropRestFrames) _backdrop.Release();
    }

    public void Draw(DrawList list, Letterbox box)
    {
        _text.Prepare(box.Scale);
        int ww = Rl.GetScreenWidth(), wh = Rl.GetScreenHeight();
        if (list.SceneLoads != _sceneLoads)
        {
            // A new scene: the last picture is the old scene's, the one to fade out.
            _fading = _sceneLoads >= 0 && list.SceneFade > 0f && LastPictureInto(_fade, ww, wh);
            _sceneLoads = list.SceneLoads;
        }
        if (_fading && (list.SceneFade <= 0f || ww != _fade.Width || wh != _fade.Height))
        {
            _fading = false;
            _fade.Release();
        }
        if (KeepsBackBuffer)
        {
            DrawOverKept(list, box, ww, wh);
            return;
        }
        bool same = !_fading && Retain && _framesDrawn > 0 && _picture.Matches(list, box, ww, wh, Stamp);
        if (same && _picture.Captured)
        {
            _picture.Present();
            Rest();
            return;
        }
        _restingFrames = 0;
        _textures.BeginFrame();
        // The first frame goes straight to the window: the copy of a kept picture costs a pipeline of its own,
        // which a later frame can compile without keeping the window empty.
        bool later = _framesDrawn++ > 0;
        var clip = Clip(box);
        int cover = Cover(list.Items, box, clip), start = Math.Max(cover, 0);
        // A picture that held still is kept whole below; keeping its bottom as well would hold a second window of
        // memory for nothing.
        int end = later && !same ? BackdropEnd(list, start, cover, box, ww, wh) : -1;
        bool backdrop = end > start && Backdrop(list, start, end, box, ww, wh);
        // A picture is kept once it has held still for a frame: the frames after it are likely the same.
        bool captured = same && _picture.BeginCapture(ww, wh);
        if (backdrop)
        {
            _backdrop.CopyTo(captured ? _picture.Framebuffer : 0u);
            DrawItems(list.Items[end..], box, ww, wh);
        }
        else DrawAll(list.Background, list.Items[start..], box, ww, wh);
        if (captured)
        {
            _picture.EndCapture(list, box, ww, wh, Stamp);
            _picture.Present();
        }
        else if (Retain) _picture.Remember(list, box, ww, wh, Stamp);
        // Over the window only: the kept picture stays the new scene's own.
        if (_fading) _fade.DrawOver(list.SceneFade);
    }

    /// <summary>True when frames are shown by copying the back buffer, which keeps the picture between them.</summary>
    private bool KeepsBackBuffer
    {
        get
        {
            if (!Retain) return false;
            if (!_copyLooked)
            {
                _copyLooked = true;
                _copy = BackBufferCopy.Open();
                if (_copy != null) Log.Info("Frames are shown by copying the back buffer: each draws again only where the picture changed.");
            }
            if (_copy is { Failed: true })
            {
                _copy = null;
                _backValid = false;
            }
            return _copy != null;
        }
    }

    /// <summary>
    /// A frame over the picture the back buffer still holds: drawn again only where the list differs from the one
    /// drawn last (everything in those places, clipped to them), whole after anything that leaves the buffer's
    /// picture unknown or every pixel changed: the first frame, a new window size, new uploads or a new font atlas,
    /// a scene's fade.
    /// </summary>
    private void DrawOverKept(DrawList list, Letterbox box, int ww, int wh)
    {
        _restingFrames = 0;
        _textures.BeginFrame();
        _framesDrawn++;
        // The driver sizes its buffer to the window when a frame is swapped; a copy larger than that buffer is refused.
        // So the first frame at a new size is swapped (and drawn whole: a swapped buffer's picture is not known after).
        var size = (ww, wh, Rl.GetRenderWidth(), Rl.GetRenderHeight());
        _copyThisFrame = size == _swappedAt;
        if (!_copyThisFrame) _swappedAt = size;
        var clip = Clip(box);
        var items = list.Items;
        int start = Math.Max(Cover(items, box, clip), 0);
        _drawBox = box;
        bool whole = !_backValid || _fading || ww != _backWidth || wh != _backHeight || box != _backBox || Stamp != _backStamp
            || list.Background != _picture.Look.Background || !_damage.Find(_picture.Look, items, _boundsOf, ww, wh);
        if (whole) DrawAll(list.Background, items[start..], box, ww, wh);
        else if (_damage.Rects.Count > 0)
        {
            var drawn = items[start..];
            if (_itemBounds.Length < drawn.Length) _itemBounds = new (Vector2, Vector2)[Math.Max(drawn.Length, _itemBounds.Length * 2)];
            for (int i = 0; i < drawn.Length; i++) _itemBounds[i] = Bounds(drawn[i], box);
            foreach (var r in _damage.Rects) DrawAll(list.Background, drawn, box, ww, wh, r, _itemBounds);
        }
        _picture.Remember(list, box, ww, wh, Stamp);
        (_backWidth, _backHeight, _backBox, _backStamp) = (ww, wh, box, Stamp);
        // A fade drawn over it leaves the buffer showing more than the list; a swap leaves it unknown.
        _backValid = !_fading && _copyThisFrame;
        if (_fading) _fade.DrawOver(list.SceneFade);
    }

    /// <summary>Ends the frame and shows it: copied where the back buffer is kept, else swapped as the window library does.</summary>
    public void EndFrame()
    {
        if (_copy == null || !_copyThisFrame)
        {
            Rl.EndDrawing();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        _copy.Present(Rl.GetRenderWidth(), Rl.GetRenderHeight());
        Rl.PollInputEvents();
    }

    /// <summary>The smallest and largest window pixel an item's drawing may touch (corners for quads, measured lines for text).</summary>
    private (Vector2 Lo, Vector2 Hi) Bounds(in DrawItem item, Letterbox box)
    {
        switch (item.Kind)
        {
            case DrawKind.Text:
                if (string.IsNullOrEmpty(item.Text)) return default;
                var p = box.ToWindow(item.P0);
                return _text.Bounds(item.Text, p.X, p.Y, item.FontSize * box.Scale, item.Align, item.Bold);
            case DrawKind.UiText:
                if (string.IsNullOrEmpty(item.Text)) return default;
                float x = item.Align switch { TextAlign.Left => item.P0.X, TextAlign.Right => item.P2.X, _ => (item.P0.X + item.P2.X) / 2f };
                var anchor = box.ToWindow(new Vector2(x, (item.P0.Y + item.P2.Y) / 2f));
                return _text.Bounds(item.Text, anchor.X, anchor.Y, item.FontSize * box.Scale, item.Align, item.Bold);
            default:
                var q = Corners(item, box);
                return (Vector2.Min(Vector2.Min(q.P0, q.P1), Vector2.Min(q.P2, q.P3)), Vector2.Max(Vector2.Max(q.P0, q.P1), Vector2.Max(q.P2, q.P3)));
        }
    }

    /// <summary>
    /// The last frame's picture in <paramref name="target"/>: copied when it was kept, else drawn again from its
    /// remembered list (a frame that changed went straight to the window). False when there is none.
    /// </summary>
    private bool LastPictureInto(OffscreenBuffer target, int ww, int wh)
    {
        if (_picture.CopyInto(target, ww, wh)) return true;
        if (!_picture.Last(ww, wh, out var background, out var items, out var box) || !target.Begin(ww, wh, null)) return false;
        DrawAll(background, items, box, ww, wh);
        Rl.EndTextureMode();
        return true;
    }

    /// <summary>
    /// Where the kept bottom of the picture ends: as far as this frame agrees with the last one, and at least past the
    /// cover (what changes every frame is drawn every frame, the rest is kept); the kept backdrop's end while its
    /// items are unchanged and no more of the picture has held still since it was made (a backdrop made while the
    /// board was still moving in must not stay the background alone for the rest of the level). -1 when nothing is
    /// worth keeping.
    /// </summary>
    private int BackdropEnd(DrawList list, int start, int cover, Letterbox box, int ww, int wh)
    {
        int kept = _backdrop.End, common = _picture.CommonPrefix(list, box, ww, wh, Stamp);
        return BackdropEnd(start, cover, common, kept, kept > start && _backdrop.Matches(list, start, kept, box, ww, wh, Stamp));
    }

    /// <summary>
    /// The choice of <see cref="BackdropEnd(DrawList, int, int, Letterbox, int, int)"/>: <paramref name="common"/> items
    /// look as in the last frame, the kept backdrop ends at <paramref name="kept"/> and <paramref name="keptMatches"/> this frame.
    /// </summary>
    internal static int BackdropEnd(int start, int cover, int common, int kept, bool keptMatches)
    {
        if (keptMatches && kept >= common) return kept;
        int end = Math.Max(common, cover + 1);
        return end > start ? end : -1;
    }

    /// <summary>Has the backdrop ready (kept, or drawn now into its buffer); false when it cannot be kept.</summary>
    private bool Backdrop(DrawList list, int start, int end, Letterbox box, int ww, int wh)
    {
        if (_backdrop.Matches(list, start, end, box, ww, wh, Stamp)) return true;
        if (!_backdrop.BeginCapture(ww, wh)) return false;
        DrawAll(list.Background, list.Items[start..end], box, ww, wh);
        _backdrop.EndCapture(list, start, end, box, Stamp);
        return true;
    }

    /// <summary>
    /// Draws one of each kind of thing the frames draw (a smooth sprite, both faces of text, plain and rounded
    /// rectangles), so the renderer compiles their pipelines now. Called while
    /// the first scene is still being built on a worker; a software renderer would otherwise spend the first
    /// frame's time compiling them. <paramref name="box"/> is the one the first frame will be drawn through: the
    /// text's atlas is made for its scale.
    /// </summary>
    public unsafe void WarmUp(Letterbox box)
    {
        _text.Prepare(box.Scale);
        int ww = Rl.GetScreenWidth(), wh = Rl.GetScreenHeight();
        var pixels = stackalloc byte[16];
        for (int i = 0; i < 16; i++) pixels[i] = 255;
        var image = new Image { Data = pixels, Width = 2, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Rl.LoadTextureFromImage(image);
        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        // Into the window's back buffer, which the first frame clears: copying a kept picture needs a pipeline of
        // its own, left for the second frame, where it holds up nothing the player waits for.
        Rl.ClearBackground(Opaque(0, 0, 0));
        Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rl.DrawTexturePro(texture, new Rectangle(0, 0, 2, 2), new Rectangle(0, 0, 4, 4), Vector2.Zero, 0f, Premultiplied(new EngineColor(1, 1, 1, 0.5f)));
        var ink = Premultiplied(new EngineColor(1, 1, 1, 0.5f));
        _text.Draw("a", 8, 8, 16, TextAlign.Left, false, ink);
        _text.Draw("a", 16, 8, 16, TextAlign.Left, true, ink);
        Rl.DrawRectangleRec(new Rectangle(0, 0, 4, 4), ink);
        Rl.DrawRectangleRounded(new Rectangle(0, 0, 8, 8), 0.5f, 12, ink);
        Rl.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rl.UnloadTexture(texture);
    }

    /// <summary>Changes whenever what is on the GPU changes (uploads, mipmaps, a new font atlas).</summary>
    private long Stamp => _textures.Generation * 1_000_003L + _text.Generation;

    /// <summary>The picture's part of the window, as left, top, right, bottom.</summary>
    private static Vector4 Clip(Letterbox box)
    {
        var size = box.PictureSize;
        int px = (int)box.Offset.X, py = (int)box.Offset.Y, pw = (int)MathF.Ceiling(size.X), ph = (int)MathF.Ceiling(size.Y);
        return new Vector4(px, py, px + pw, py + ph);
    }

    /// <summary>Clears and draws the window, or only <paramref name="region"/> of it (the rest left as it is).</summary>
    private void DrawAll(EngineColor bg, ReadOnlySpan<DrawItem> items, Letterbox box, int ww, int wh, PixelRect? region = null,
        (Vector2 Lo, Vector2 Hi)[]? bounds = null)
    {
        var clip = Clip(box);
        int px = (int)clip.X, py = (int)clip.Y, pw = (int)(clip.Z - clip.X), ph = (int)(clip.W - clip.Y);
        // Clearing and filling obey the cut as drawing does.
        if (region is PixelRect cut) Rl.BeginScissorMode(cut.X0, cut.Y0, cut.Width, cut.Height);
        // The picture's background is the clear colour; only the bars around it are filled, in a darker shade,
        // so the picture reads as one calm card. Filling the picture would cost a whole screen of pixels.
        Rl.ClearBackground(Opaque(bg.r, bg.g, bg.b));
        var bar = Opaque(bg.r * 0.55f, bg.g * 0.55f, bg.b * 0.55f);
        if (px > 0) Rl.DrawRectangle(0, 0, px, wh, bar);
        if (px + pw < ww) Rl.DrawRectangle(px + pw, 0, ww - px - pw, wh, bar);
        if (py > 0) Rl.DrawRectangle(px, 0, pw, py, bar);
        if (py + ph < wh) Rl.DrawRectangle(px, py + ph, pw, wh - py - ph, bar);
        DrawItems(items, box, ww, wh, region, bounds);
    }

    /// <summary>Draws <paramref name="items"/>; in <paramref name="region"/> only those reaching into it (<paramref name="bounds"/>: their reach, by index).</summary>
    private void DrawItems(ReadOnlySpan<DrawItem> items, Letterbox box, int ww, int wh, PixelRect? region = null,
        (Vector2 Lo, Vector2 Hi)[]? bounds = null)
    {
        var clip = Clip(box);
        int px = (int)clip.X, py = (int)clip.Y, pw = (int)(clip.Z - clip.X), ph = (int)(clip.W - clip.Y);
        Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Sprites reaching past the picture are cut at its edge; a window of the picture's own shape has no bars and needs no cut.
        bool bars = px > 0 || py > 0 || px + pw < ww || py + ph < wh;
        var cut = region is PixelRect r && bars ? r.Intersect(new PixelRect(px, py, px + pw, py + ph)) : region ?? new PixelRect(px, py, px + pw, py + ph);
        if (region != null || bars) Rl.BeginScissorMode(cut.X0, cut.Y0, Math.Max(cut.Width, 0), Math.Max(cut.Height, 0));
        Rlgl.DisableBackfaceCulling(); // mirrored sprites turn their quads round

        for (int n = 0; n < items.Length; n++)
        {
            ref readonly var item = ref items[n];
            if (item.Color.a <= 0f) continue; // premultiplied, a transparent item adds nothing
            // Drawing again a part of the window: what lies wholly outside it leaves no pixel there.
            if (region != null && (bounds != null ? bounds[n] : Bounds(item, box)) is var (lo, hi)
                && !cut.Intersects(lo - new Vector2(Damage.Margin), hi + new Vector2(Damage.Margin))) continue;
            switch (item.Kind)
            {
                case DrawKind.Sprite:
                    if (item.Sprite != null) Quad(item, box, clip);
                    break;
                case DrawKind.Text:
                    if (!string.IsNullOrEmpty(item.Text))
                    {
                        var p = box.ToWindow(item.P0);
                        _text.Draw(item.Text, p.X, p.Y, item.FontSize * box.Scale, item.Align, item.Bold, Premultiplied(item.Color));
                    }
                    break;
                case DrawKind.UiImage:
                    UiImage(item, box, clip);
                    break;
                case DrawKind.UiText:
                    if (!string.IsNullOrEmpty(item.Text)) UiText(item, box);
                    break;
            }
        }
        if (region != null || bars) Rl.EndScissorMode();
        Rl.EndBlendMode();
    }

    /// <summary>
    /// The last item that hides the whole picture behind it: an opaque sprite, upright, drawn whole and without
    /// transparency, covering every pixel of the picture; -1 when there is none. Nothing before it shows.
    /// </summary>
    private int Cover(ReadOnlySpan<DrawItem> items, Letterbox box, Vector4 clip)
    {
        for (int i = items.Length - 1; i >= 0; i--)
        {
            ref readonly var item = ref items[i];
            if (item.Sprite == null || !(item.Color.a >= 1f) || (item.Kind != DrawKind.Sprite && item.Kind != DrawKind.UiImage)) continue;
            var s = item.Sprite;
            if (s.Rect.X != 0 || s.Rect.Y != 0 || s.Rect.Width != s.Texture.Width || s.Rect.Height != s.Texture.Height) continue;
            var q = Corners(item, box);
            if (!Covers(q.P0, q.P1, q.P2, q.P3, clip)) continue;
            _textures.Get(s.Texture, ScreenScale(s, q.P0, q.P1, q.P3)); // uploads it if new: opacity is known from its pixels
            if (_textures.IsOpaque(s.Texture)) return i;
        }
        return -1;
    }

    /// <summary>True when the quad is an upright rectangle containing the whole of <paramref name="clip"/>.</summary>
    internal static bool Covers(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector4 clip)
    {
        bool upright = (p0.X == p3.X && p1.X == p2.X && p0.Y == p1.Y && p2.Y == p3.Y)
            || (p0.Y == p3.Y && p1.Y == p2.Y && p0.X == p1.X && p2.X == p3.X);
        if (!upright) return false;
        var lo = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        var hi = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
        return lo.X <= clip.X && lo.Y <= clip.Y && hi.X >= clip.Z && hi.Y >= clip.W;
    }

    /// <summary>An item's corners in window pixels: bottom-left, bottom-right, top-right, top-left of the sprite.</summary>
    private static (Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3) Corners(in DrawItem item, Letterbox box)
    {
        if (item.Kind == DrawKind.UiImage)
            // An interface rectangle is the sprite's quad without rotation.
            return (box.ToWindow(new Vector2(item.P0.X, item.P2.Y)), box.ToWindow(item.P2), box.ToWindow(new Vector2(item.P2.X, item.P0.Y)), box.ToWindow(item.P0));
        return (box.ToWindow(item.P0), box.ToWindow(item.P1), box.ToWindow(item.P2), box.ToWindow(item.P3));
    }

    /// <summary>The level at which the sprite of <paramref name="item"/> goes up when drawn through <paramref name="box"/>.</summary>
    internal static int LevelOf(in DrawItem item, Letterbox box)
    {
        var s = item.Sprite!;
        if (!s.Texture.Smooth) return 0;
        var q = Corners(item, box);
        return TextureCache.LevelFor(ScreenScale(s, q.P0, q.P1, q.P3), s.Texture.Width, s.Texture.Height);
    }

    /// <summary>Window pixels per texel as the sprite is drawn.</summary>
    private static float ScreenScale(Sprite s, Vector2 p0, Vector2 p1, Vector2 p3)
    {
        float rw = MathF.Max(s.Rect.Width, 1), rh = MathF.Max(s.Rect.Height, 1);
        return MathF.Min(Vector2.Distance(p0, p1) / rw, Vector2.Distance(p0, p3) / rh);
    }

    private void Quad(in DrawItem item, Letterbox box, Vector4 clip)
    {
        var p0 = box.ToWindow(item.P0);
        var p1 = box.ToWindow(item.P1);
        var p2 = box.ToWindow(item.P2);
        var p3 = box.ToWindow(item.P3);
        var lo = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        var hi = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
        if (hi.X <= clip.X || hi.Y <= clip.Y || lo.X >= clip.Z || lo.Y >= clip.W) return; // off the picture

        var s = item.Sprite!;
        var placed = _textures.Get(s.Texture, ScreenScale(s, p0, p1, p3));
        // The sprite's rectangle of its texture, carried into where the texture lies on the GPU (an atlas page or its own).
        float tw = s.Texture.Width, th = s.Texture.Height, du = placed.Uv.Z - placed.Uv.X, dv = placed.Uv.W - placed.Uv.Y;
        float u0 = placed.Uv.X + s.Rect.X / tw * du, u1 = placed.Uv.X + (s.Rect.X + s.Rect.Width) / tw * du;
        float v0 = placed.Uv.Y + s.Rect.Y / th * dv, v1 = placed.Uv.Y + (s.Rect.Y + s.Rect.Height) / th * dv;
        var c = Premultiplied(item.Color);
        Rlgl.SetTexture(placed.Gpu.Id);
        Rlgl.Begin(DrawMode.Quads);
        QuadVertices(c, u0, u1, v0, v1, p0, p1, p2, p3);
        // Channels above 1 brighten: the same quad once more with no coverage of its own adds the excess of the
        // sprite's colour onto what was just drawn, in the frame's one blend mode.
        if (Brightening(item.Color) is Raylib_cs.Color extra) QuadVertices(extra, u0, u1, v0, v1, p0, p1, p2, p3);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void QuadVertices(Raylib_cs.Color c, float u0, float u1, float v0, float v1, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Top-left, bottom-left, bottom-right, top-right; v = 0 is the sprite's bottom row.
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(p2.X, p2.Y);
    }

    /// <summary>
    /// The tint of the second pass that a colour with channels above 1 asks for: those channels' excess, weighted by
    /// the colour's opacity, with no opacity of its own (so, premultiplied, it only adds light); null when none is above 1.
    /// </summary>
    internal static Raylib_cs.Color? Brightening(EngineColor c)
    {
        if (c.r <= 1f && c.g <= 1f && c.b <= 1f) return null;
        float a = Math.Clamp(c.a, 0f, 1f);
        return new Raylib_cs.Color(ToByte(Math.Max(c.r - 1f, 0f) * a), ToByte(Math.Max(c.g - 1f, 0f) * a), ToByte(Math.Max(c.b - 1f, 0f) * a), (byte)0);
    }

    private void UiImage(in DrawItem item, Letterbox box, Vector4 clip)
    {
        if (item.Sprite != null)
        {
            // An interface rectangle is the sprite's quad without rotation: corners bottom-left, bottom-right, top-right, top-left.
            var quad = item;
            quad.P0 = new Vector2(item.P0.X, item.P2.Y);
            quad.P1 = item.P2;
            quad.P2 = new Vector2(item.P2.X, item.P0.Y);
            quad.P3 = item.P0;
            Quad(quad, box, clip);
            return;
        }
        var tl = box.ToWindow(item.P0);
        var br = box.ToWindow(item.P2);
        var rect = new Rectangle(tl.X, tl.Y, br.X - tl.X, br.Y - tl.Y);
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var color = Premultiplied(item.Color);
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (item.Radius <= 0f) { Rl.DrawRectangleRec(rect, color); return; }
        float roundness = Math.Clamp(2f * item.Radius * box.Scale / shorter, 0f, 1f);
        Rl.DrawRectangleRounded(rect, roundness, 12, color);
    }

    private void UiText(in DrawItem item, Letterbox box)
    {
        float left = item.P0.X, right = item.P2.X;
        float x = item.Align switch { TextAlign.Left => left, TextAlign.Right => right, _ => (left + right) / 2f };
        var anchor = box.ToWindow(new Vector2(x, (item.P0.Y + item.P2.Y) / 2f));
        _text.Draw(item.Text!, anchor.X, anchor.Y, item.FontSize * box.Scale, item.Align, item.Bold, Premultiplied(item.Color));
    }

    public void Dispose()
    {
        _picture.Dispose();
        _backdrop.Dispose();
        _fade.Dispose();
    }

    private static Raylib_cs.Color Opaque(float r, float g, float b) => new(ToByte(r), ToByte(g), ToByte(b), (byte)255);

    /// <summary>The engine's straight-alpha colour as a premultiplied tint.</summary>
    internal static Raylib_cs.Color Premultiplied(EngineColor c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new Raylib_cs.Color(ToByte(Math.Clamp(c.r, 0f, 1f) * a), ToByte(Math.Clamp(c.g, 0f, 1f) * a), ToByte(Math.Clamp(c.b, 0f, 1f) * a), ToByte(a));
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
