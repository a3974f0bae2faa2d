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
    private uint _framebuffer, _color;
    private int _width, _height;
    private bool _valid, _unavailable;
    private DrawItem _item;
    private RetainedPicture.TextureState _texture;
    private EngineColor _background;
    private Letterbox _box;
    private long _stamp;

    /// <summary>True when the kept backdrop is exactly what clearing the window and drawing <paramref name="cover"/> would give.</summary>
    public bool Matches(in DrawItem cover, EngineColor background, Letterbox box, int width, int height, long stamp)
    {
        if (!_valid || width != _width || height != _height || stamp != _stamp || box != _box) return false;
        if (background.r != _background.r || background.g != _background.g || background.b != _background.b || background.a != _background.a) return false;
        return RetainedPicture.SameLook(cover, _item, _texture);
    }

    /// <summary>Directs drawing into the backdrop's buffer. False when no off-screen buffer can be had.</summary>
    public unsafe bool BeginCapture(int width, int height)
    {
        _valid = false;
        if (_unavailable || width <= 0 || height <= 0) return false;
        if (_framebuffer == 0 || width != _width || height != _height)
        {
            Release();
            _framebuffer = Rlgl.LoadFramebuffer();
            _color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            if (_framebuffer != 0 && _color != 0)
            {
                Rlgl.FramebufferAttach(_framebuffer, _color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
                if (!Rlgl.FramebufferComplete(_framebuffer)) Release();
            }
            else Release();
            if (_framebuffer == 0)
            {
                _unavailable = true;
                return false;
            }
            _width = width;
            _height = height;
        }
        Rl.BeginTextureMode(new RenderTexture2D
        {
            Id = _framebuffer,
            Texture = new Raylib_cs.Texture2D { Id = _color, Width = _width, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        });
        return true;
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
    public void CopyTo(uint target)
    {
        Rlgl.DrawRenderBatchActive();
        RetainedPicture.Copy(_framebuffer, target, _width, _height);
    }

    /// <summary>Gives the buffer back; the next backdrop is drawn afresh.</summary>
    public void Release()
    {
        if (_color != 0) Rlgl.UnloadTexture(_color);
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        _color = _framebuffer = 0;
        _width = _height = 0;
        _valid = false;
        _item = default; // the sprite of a finished scene must not be kept alive by it
    }

    public void Dispose() => Release();
}
