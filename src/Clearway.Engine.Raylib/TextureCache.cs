using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineTexture = Clearway.Engine.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;
using Rl = Raylib_cs.Raylib;

namespace Clearway.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's textures, by texture id, uploaded again when a texture's version changes.
/// Pixels go up premultiplied by alpha, so every draw shares one blend mode and bilinear filtering never bleeds
/// the colour of transparent pixels into edges.
/// Textures are sampled bilinearly without mipmaps: at the game's scale (sprites drawn at about 0.6 of their
/// painted size) that looks the same and is far cheaper for a software renderer. A texture drawn at less than
/// half its size would shimmer, so it gets mipmaps, made a few a frame after it was first seen that small; the
/// first frame never waits for them.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public GpuTexture Gpu;
        public int Version;
        public long LastUsed;
        public bool Smooth;
        public bool Mipmapped, MipmapsQueued;
    }

    /// <summary>Textures not drawn for this many frames leave the GPU (run-time textures come and go).</summary>
    private const int IdleFrames = 600;
    /// <summary>On-screen size (window pixels per texel) below which a texture is mipmapped.</summary>
    public const float MipmapBelowScale = 0.5f;
    /// <summary>Mipmap chains made per frame; each costs a few milliseconds on a software renderer.</summary>
    private const int MipmapsPerFrame = 2;

    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _stale = new();
    private readonly Queue<Entry> _mipmapQueue = new();
    private byte[] _scratch = Array.Empty<byte>();
    private long _frame, _lastUpload;
    private const int ScratchKeepFrames = 120;

    public int Count => _entries.Count;
    /// <summary>Raised by every change of what is on the GPU: an upload, a mipmap chain, an unload.</summary>
    public long Generation { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        for (int i = 0; i < MipmapsPerFrame && _mipmapQueue.TryDequeue(out var q); i++)
        {
            q.MipmapsQueued = false;
            if (q.Gpu.Id == 0 || q.Mipmapped) continue;
            Rl.GenTextureMipmaps(ref q.Gpu);
            Rl.SetTextureFilter(q.Gpu, TextureFilter.Trilinear);
            q.Mipmapped = true;
            Generation++;
        }
        // The upload buffer is only needed while textures arrive; most of the game's time none do.
        if (_scratch.Length > 0 && _frame - _lastUpload > ScratchKeepFrames) _scratch = Array.Empty<byte>();
        if (_frame % IdleFrames != 0) return;
        _stale.Clear();
        foreach (var (id, e) in _entries)
            if (_frame - e.LastUsed > IdleFrames) _stale.Add(id);
        foreach (var id in _stale)
        {
            Rl.UnloadTexture(_entries[id].Gpu);
            _entries[id].Gpu = default;
            _entries.Remove(id);
            Generation++;
        }
    }

    /// <summary>The GPU texture for <paramref name="t"/>; <paramref name="screenScale"/> is window pixels per texel as drawn now.</summary>
    public GpuTexture Get(EngineTexture t, float screenScale = 1f)
    {
        if (!_entries.TryGetValue(t.Id, out var e))
        {
            e = new Entry { Version = t.Version - 1 };
            _entries[t.Id] = e;
        }
        e.LastUsed = _frame;
        if (e.Version != t.Version || e.Smooth != t.Smooth)
        {
            if (e.Gpu.Id != 0) Rl.UnloadTexture(e.Gpu);
            e.Gpu = Upload(t);
            e.Version = t.Version;
            e.Smooth = t.Smooth;
            e.Mipmapped = false;
        }
        if (e.Smooth && !e.Mipmapped && !e.MipmapsQueued && screenScale < MipmapBelowScale)
        {
            e.MipmapsQueued = true;
            _mipmapQueue.Enqueue(e);
        }
        return e.Gpu;
    }

    private unsafe GpuTexture Upload(EngineTexture t)
    {
        _lastUpload = _frame;
        Generation++;
        int n = t.Width * t.Height * 4;
        if (_scratch.Length < n) _scratch = new byte[n];
        Premultiply(t.Pixels, _scratch);
        GpuTexture gpu;
        fixed (byte* p = _scratch)
        {
            // Rows go up bottom row first, as the engine keeps them: texture coordinate v = 0 is the sprite's bottom.
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Rl.LoadTextureFromImage(image);
        }
        Rl.SetTextureFilter(gpu, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Rl.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    /// <summary>Straight-alpha pixels to premultiplied RGBA bytes, rounding to nearest.</summary>
    // Runs over every pixel of every sprite while the first frame is made: compiled optimised at once, not
    // first as unoptimised code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Premultiply(ReadOnlySpan<Color32> src, Span<byte> dst)
    {
        dst = dst[..(src.Length * 4)];
        for (int i = 0, j = 0; i < src.Length; i++, j += 4)
        {
            var c = src[i];
            int a = c.a;
            if (a == 255)
            {
                dst[j] = c.r; dst[j + 1] = c.g; dst[j + 2] = c.b; dst[j + 3] = 255;
            }
            else
            {
                dst[j] = (byte)((c.r * a + 127) / 255);
                dst[j + 1] = (byte)((c.g * a + 127) / 255);
                dst[j + 2] = (byte)((c.b * a + 127) / 255);
                dst[j + 3] = (byte)a;
            }
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            if (e.Gpu.Id != 0) Rl.UnloadTexture(e.Gpu);
            e.Gpu = default;
        }
        _entries.Clear();
        _mipmapQueue.Clear();
    }
}
