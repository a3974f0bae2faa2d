using Raylib_cs;
using EngineTexture = Clearway.Engine.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;
using Rl = Raylib_cs.Raylib;

namespace Clearway.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's textures, by texture id, uploaded again when a texture's version changes.
/// Pixels go up premultiplied by alpha so that bilinear filtering and mipmaps never bleed the colour of
/// transparent pixels into edges.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public GpuTexture Gpu;
        public int Version;
        public long LastUsed;
    }

    /// <summary>Textures not drawn for this many frames leave the GPU (run-time textures come and go).</summary>
    private const int IdleFrames = 600;

    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _stale = new();
    private byte[] _scratch = Array.Empty<byte>();
    private long _frame;

    public int Count => _entries.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % IdleFrames != 0) return;
        _stale.Clear();
        foreach (var (id, e) in _entries)
            if (_frame - e.LastUsed > IdleFrames) _stale.Add(id);
        foreach (var id in _stale)
        {
            Rl.UnloadTexture(_entries[id].Gpu);
            _entries.Remove(id);
        }
    }

    public GpuTexture Get(EngineTexture t)
    {
        if (_entries.TryGetValue(t.Id, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version != t.Version)
            {
                Rl.UnloadTexture(e.Gpu);
                e.Gpu = Upload(t);
                e.Version = t.Version;
            }
            return e.Gpu;
        }
        e = new Entry { Gpu = Upload(t), Version = t.Version, LastUsed = _frame };
        _entries[t.Id] = e;
        return e.Gpu;
    }

    private unsafe GpuTexture Upload(EngineTexture t)
    {
        int n = t.Width * t.Height * 4;
        if (_scratch.Length < n) _scratch = new byte[n];
        var src = t.Pixels;
        for (int i = 0, j = 0; i < src.Length; i++, j += 4)
        {
            var c = src[i];
            int a = c.a;
            _scratch[j] = (byte)((c.r * a + 127) / 255);
            _scratch[j + 1] = (byte)((c.g * a + 127) / 255);
            _scratch[j + 2] = (byte)((c.b * a + 127) / 255);
            _scratch[j + 3] = (byte)a;
        }
        GpuTexture gpu;
        fixed (byte* p = _scratch)
        {
            // Rows go up bottom row first, as the engine keeps them: texture coordinate v = 0 is the sprite's bottom.
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Rl.LoadTextureFromImage(image);
        }
        if (t.Smooth)
        {
            Rl.GenTextureMipmaps(ref gpu);
            Rl.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        else Rl.SetTextureFilter(gpu, TextureFilter.Point);
        Rl.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Rl.UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}
