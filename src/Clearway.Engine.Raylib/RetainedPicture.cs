using Raylib_cs;
using EngineColor = Clearway.Engine.Color;
using Rl = Raylib_cs.Raylib;

namespace Clearway.Engine.Raylib;

/// <summary>
/// The last drawn frame: its draw list, letterbox and GPU content, and, once the picture has held still for a
/// frame, the picture itself in an off-screen colour buffer of the window's size. A frame equal to the one before
/// is not drawn again: the kept picture is copied to the window. Most frames of a puzzle are such frames (a menu at
/// rest, a player thinking), and on a software renderer filling the pixels is nearly all of a frame's cost, while
/// the copy is a block move. Frames that keep changing (a drag, an animation) go straight to the window: keeping
/// each of them would cost a copy for a picture never shown again.
/// </summary>
internal sealed class RetainedPicture : IDisposable
{
    internal struct TextureState
    {
        public int Version;
        public bool Smooth;
    }

    private readonly OffscreenBuffer _buffer = new();
    /// <summary>The remembered list is the last frame's; <see cref="_captured"/>: the buffer holds its picture.</summary>
    private bool _valid, _captured;
    private int _width, _height;
    private DrawItem[] _items = Array.Empty<DrawItem>();
    private TextureState[] _textures = Array.Empty<TextureState>();
    private int _count;
    private EngineColor _background;
    private Letterbox _box;
    private long _stamp;

    /// <summary>True when drawing <paramref name="list"/> would give exactly the last frame's picture.</summary>
    public bool Matches(DrawList list, Letterbox box, int width, int height, long stamp)
    {
        if (!_valid || width != _width || height != _height || stamp != _stamp || box != _box) return false;
        var bg = list.Background;
        if (bg.r != _background.r || bg.g != _background.g || bg.b != _background.b || bg.a != _background.a) return false;
        var items = list.Items;
        if (items.Length != _count) return false;
        for (int i = 0; i < items.Length; i++)
            if (!SameLook(items[i], _items[i], _textures[i])) return false;
        return true;
    }

    /// <summary>How many leading items of <paramref name="list"/> look as they did in the last frame (0 when the window, the letterbox or the GPU content changed).</summary>
    public int CommonPrefix(DrawList list, Letterbox box, int width, int height, long stamp)
    {
        if (!_valid || width != _width || height != _height || stamp != _stamp || box != _box) return 0;
        var bg = list.Background;
        if (bg.r != _background.r || bg.g != _background.g || bg.b != _background.b || bg.a != _background.a) return 0;
        var items = list.Items;
        int n = Math.Min(items.Length, _count), i = 0;
        while (i < n && SameLook(items[i], _items[i], _textures[i])) i++;
        return i;
    }

    /// <summary>True when the buffer holds the last frame's picture, ready to copy.</summary>
    public bool Captured => _valid && _captured;

    /// <summary>Directs drawing into the kept buffer, sized to the window. False when no off-screen buffer can be had: then draw to the window.</summary>
    public bool BeginCapture(int width, int height)
    {
        _valid = _captured = false;
        return _buffer.Begin(width, height, "No off-screen buffer for the picture; every frame is drawn in full.");
    }

    /// <summary>Ends drawing into the kept buffer and remembers what it shows.</summary>
    public void EndCapture(DrawList list, Letterbox box, int width, int height, long stamp)
    {
        Rl.EndTextureMode();
        Remember(list, box, width, height, stamp);
        _captured = true;
    }

    /// <summary>Remembers the frame just drawn to the window, without its picture.</summary>
    public void Remember(DrawList list, Letterbox box, int width, int height, long stamp)
    {
        var items = list.Items;
        if (_items.Length < items.Length)
        {
            _items = new DrawItem[Math.Max(items.Length, _items.Length * 2)];
            _textures = new TextureState[_items.Length];
        }
        for (int i = 0; i < items.Length; i++)
        {
            _items[i] = items[i];
            _textures[i] = items[i].Sprite is { } s ? new TextureState { Version = s.Texture.Version, Smooth = s.Texture.Smooth } : default;
        }
        // Old references must not keep sprites and texts of a finished scene alive.
        Array.Clear(_items, items.Length, Math.Max(0, _count - items.Length));
        _count = items.Length;
        _background = list.Background;
        _box = box;
        _width = width;
        _height = height;
        _stamp = stamp;
        _valid = true;
        _captured = false;
    }

    /// <summary>Copies the kept picture into the window's frame.</summary>
    public void Present() => _buffer.CopyTo(0);

    /// <summary>Copies the kept picture into <paramref name="target"/>; false when there is none of the window's size.</summary>
    public bool CopyInto(OffscreenBuffer target, int width, int height)
    {
        if (!Captured || width != _buffer.Width || height != _buffer.Height) return false;
        if (!target.Begin(width, height, null)) return false;
        _buffer.CopyTo(target.Framebuffer);
        Rl.EndTextureMode();
        return true;
    }

    /// <summary>The last frame as remembered, to draw it again; false when there is none for a window of this size.</summary>
    public bool Last(int width, int height, out EngineColor background, out ReadOnlySpan<DrawItem> items, out Letterbox box)
    {
        background = _background;
        items = _items.AsSpan(0, _count);
        box = _box;
        return _valid && width == _width && height == _height;
    }

    /// <summary>The off-screen buffer drawing goes to while a picture is captured.</summary>
    public uint Framebuffer => _buffer.Framebuffer;

    /// <summary>Forgets the picture, so the next frame is drawn in full.</summary>
    public void Invalidate() => _valid = _captured = false;

    internal static bool SameLook(in DrawItem a, in DrawItem b, TextureState bTexture)
    {
        if (a.Kind != b.Kind || a.P0 != b.P0 || a.P1 != b.P1 || a.P2 != b.P2 || a.P3 != b.P3) return false;
        if (a.Color.r != b.Color.r || a.Color.g != b.Color.g || a.Color.b != b.Color.b || a.Color.a != b.Color.a) return false;
        if (!ReferenceEquals(a.Sprite, b.Sprite)) return false;
        if (a.Sprite != null && (a.Sprite.Texture.Version != bTexture.Version || a.Sprite.Texture.Smooth != bTexture.Smooth)) return false;
        return string.Equals(a.Text, b.Text, StringComparison.Ordinal) && a.FontSize == b.FontSize && a.Bold == b.Bold
            && a.Align == b.Align && a.Radius == b.Radius;
    }

    public void Dispose()
    {
        _buffer.Dispose();
        _valid = _captured = false;
        _items = Array.Empty<DrawItem>();
        _count = 0;
    }
}
