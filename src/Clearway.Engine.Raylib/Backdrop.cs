using Rl = Raylib_cs.Raylib;

namespace Clearway.Engine.Raylib;

/// <summary>
/// The bottom of the picture (the clear colour, the bars and the first items of the draw list, from an opaque
/// sprite that covers the whole picture, such as a scene's background) kept in an off-screen buffer of the
/// window's size. On a software renderer shading pixels through sampled textures costs more than everything else a
/// frame does, while copying a kept buffer is a block move; the bottom of a picture hardly ever changes while
/// something in front of it moves: the background and the board stay while a block is dragged.
/// </summary>
internal sealed class Backdrop : IDisposable
{
    private readonly OffscreenBuffer _buffer = new();
    private readonly PictureLook _look = new();
    private bool _valid;
    private int _start, _end;
    private Letterbox _box;
    private long _stamp;

    /// <summary>Index past the last kept item of the list it was made from.</summary>
    public int End => _valid ? _end : -1;

    /// <summary>True when the kept backdrop is exactly what clearing the window and drawing items [<paramref name="start"/>, <paramref name="end"/>) of <paramref name="list"/> would give.</summary>
    public bool Matches(DrawList list, int start, int end, Letterbox box, int width, int height, long stamp) =>
        _valid && start == _start && end == _end && width == _buffer.Width && height == _buffer.Height && stamp == _stamp && box == _box
        && _look.Matches(list, start, end);

    /// <summary>Directs drawing into the backdrop's buffer. False when no off-screen buffer can be had.</summary>
    public bool BeginCapture(int width, int height)
    {
        _valid = false;
        return _buffer.Begin(width, height, unavailableNotice: null);
    }

    /// <summary>Ends drawing into the backdrop (drawing goes to the window again) and remembers what it shows.</summary>
    public void EndCapture(DrawList list, int start, int end, Letterbox box, long stamp)
    {
        Rl.EndTextureMode();
        _look.Remember(list, start, end);
        (_start, _end) = (start, end);
        _box = box;
        _stamp = stamp;
        _valid = true;
    }

    /// <summary>Copies the backdrop into <paramref name="target"/> (0: the window), which stays bound for drawing.</summary>
    public void CopyTo(uint target) => _buffer.CopyTo(target);

    /// <summary>Gives the buffer back; the next backdrop is drawn afresh.</summary>
    public void Release()
    {
        _buffer.Release();
        _valid = false;
        _look.Clear();
    }

    public void Dispose() => Release();
}
