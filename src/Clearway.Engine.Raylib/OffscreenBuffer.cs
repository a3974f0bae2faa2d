using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Clearway.Engine.Raylib;

/// <summary>
/// A colour buffer of the window's size to draw into and block-copy from. It is made on first use and made
/// again when the window's size changes; where the driver offers none, it says so once and stays unavailable.
/// </summary>
internal sealed class OffscreenBuffer : IDisposable
{
    // Raylib-cs 7.0.2 binds rlBlitFramebuffer without its parameters; the native function takes nine ints.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private const uint GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    private uint _color;
    private bool _unavailable;

    public uint Framebuffer { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Directs drawing into the buffer, sized to the window. False when no off-screen buffer can be had.</summary>
    public unsafe bool Begin(int width, int height, string? unavailableNotice)
    {
        if (_unavailable || width <= 0 || height <= 0) return false;
        if (Framebuffer == 0 || width != Width || height != Height)
        {
            Release();
            Framebuffer = Rlgl.LoadFramebuffer();
            _color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            if (Framebuffer != 0 && _color != 0)
            {
                Rlgl.FramebufferAttach(Framebuffer, _color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
                if (!Rlgl.FramebufferComplete(Framebuffer)) Release();
            }
            else Release();
            if (Framebuffer == 0)
            {
                _unavailable = true;
                if (unavailableNotice != null) Log.Info(unavailableNotice);
                return false;
            }
            Width = width;
            Height = height;
        }
        Rl.BeginTextureMode(new RenderTexture2D
        {
            Id = Framebuffer,
            Texture = new Raylib_cs.Texture2D { Id = _color, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        });
        return true;
    }

    /// <summary>Block-copies the buffer into <paramref name="target"/> (0: the window) and leaves the target bound.</summary>
    public void CopyTo(uint target)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, Framebuffer);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, target);
        BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, target);
    }

    /// <summary>Draws the buffer over the whole of the frame now bound, faded to <paramref name="opacity"/>.</summary>
    public void DrawOver(float opacity)
    {
        if (Framebuffer == 0 || opacity <= 0f) return;
        byte a = (byte)MathF.Round(Math.Clamp(opacity, 0f, 1f) * 255f);
        var texture = new Raylib_cs.Texture2D { Id = _color, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
        // A buffer's rows run bottom-up: the source is read upside down.
        Rl.DrawTexturePro(texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, Width, Height), System.Numerics.Vector2.Zero, 0f, new Raylib_cs.Color(a, a, a, a));
        Rl.EndBlendMode();
    }

    public void Release()
    {
        if (_color != 0) Rlgl.UnloadTexture(_color);
        if (Framebuffer != 0) Rlgl.UnloadFramebuffer(Framebuffer);
        _color = Framebuffer = 0;
        Width = Height = 0;
    }

    public void Dispose() => Release();
}
