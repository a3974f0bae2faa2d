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
    private readonly OffscreenBuffer _buffer = new();
    private readonly PictureLook _look = new();
    /// <summary>The remembered look is the last frame's; <see cref="_captured"/>: the buffer holds its picture.</summary>
    private bool _valid, _captured;
    private int _width, _height;
    private Letterbox _box;
    private long _stamp;

    /// <summary>True when drawing <paramref name="list"/> would give exactly the last frame's picture.</summary>
    public bool Matches(DrawList list, Letterbox box, int width, int height, long stamp) =>
        SameWindow(box, width, height, stamp) && _look.Matches(list);

    /// <summary>How many leading items of <paramref name="list"/> look as they did in the last frame (0 when the window, the letterbox or the GPU content changed).</summary>
    public int CommonPrefix(DrawList list, Letterbox box, int width, int height, long stamp) =>
        SameWindow(box, width, height, stamp) ? _look.CommonPrefix(list) : 0;

    private bool SameWindow(Letterbox box, int width, int height, long stamp) =>
        _valid && width == _width && height == _height && stamp == _stamp && box == _box;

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
        _look.Remember(list);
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
        background = _look.Background;
        items = _look.Items;
        box = _box;
        return _valid && width == _width && height == _height;
    }

    /// <summary>The last frame's items as remembered.</summary>
    public PictureLook Look => _look;

    /// <summary>The off-screen buffer drawing goes to while a picture is captured.</summary>
    public uint Framebuffer => _buffer.Framebuffer;

    /// <summary>Forgets the picture, so the next frame is drawn in full.</summary>
    public void Invalidate() => _valid = _captured = false;

    public void Dispose()
    {
        _buffer.Dispose();
        _valid = _captured = false;
        _look.Clear();
    }
}
