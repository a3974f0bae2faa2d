using Raylib_cs;
using EngineColor = Clearway.Engine.Color;
using Rl = Raylib_cs.Raylib;

namespace Clearway.Engine.Raylib;

/// <summary>
/// The picture's backdrop (the clear colour, the bars and an opaque sprite that covers the whole picture, such
/// as a scene's background) kept in an off-screen buffer of the window's size. On a software renderer shading
/// every pixel of the window through a sampled texture costs more than everything else a frame draws, while
/// copying a kept buffer is a block move; the backdrop hardly ever changes, even when everything in front of it
/// moves.
/// </summary>
internal sealed class Backdrop : IDisposable
{
    private readonly OffscreenBuffer _buffer = new();
    private bool _valid;
    private DrawItem _item;
    private RetainedPicture.TextureState _texture;
    private EngineColor _background;
    private Letterbox _box;
    private long _stamp;

    /// <summary>True when the kept backdrop is exactly what clearing the window and drawing <paramref name="cover"/> would give.</summary>
    public bool Matches(in DrawItem cover, EngineColor background, Letterbox box, int width, int height, long stamp)
    {
        if (!_valid || width != _buffer.Width || height != _buffer.Height || stamp != _stamp || box != _box) return false;
        if (background.r != _background.r || background.g != _background.g || background.b != _background.b || background.a != _background.a) return false;
        return RetainedPicture.SameLook(cover, _item, _texture);
    }

    /// <summary>Directs drawing into the backdrop's buffer. False when no off-screen buffer can be had.</summary>
    public bool BeginCapture(int width, int height)
    {
        _valid = false;
        return _buffer.Begin(width, height, unavailableNotice: null);
    }

    /// <summary>Ends drawing into the backdrop (drawing goes to the window again) and remembers what it shows.</summary>
    public void EndCapture(in DrawItem cover, EngineColor background, Letterbox box, long stamp)
    {
        Rl.EndTextureMode();
        _item = cover;
        _texture = cover.Sprite is { } s ? new RetainedPicture.TextureState { Version = s.Texture.Version, Smooth = s.Texture.Smooth } : default;
        _background = background;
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
        _item = default; // the sprite of a finished scene must not be kept alive by it
    }

    public void Dispose() => Release();
}
