using System.Numerics;
using System.Runtime.CompilerServices;
using Clearway.Engine.Desktop;
using Raylib_cs;
using EngineTexture = Clearway.Engine.Rendering.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;
using Rl = Raylib_cs.Raylib;

namespace Clearway.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's textures, by texture id, uploaded again when a texture's version changes.
/// Pixels go up premultiplied by alpha, so every draw shares one blend mode and bilinear filtering never bleeds
/// the colour of transparent pixels into edges.
/// Textures are sampled bilinearly without mipmaps: at the game's scale (sprites drawn at about 0.6 of their
/// painted size) that looks the same and is far cheaper for a software renderer. A texture drawn at less than
/// half its size would shimmer and waste memory, so its GPU copy is made smaller instead, by a box filter, to
/// the largest halving still at least its on-screen size (the level a mipmap chain would sample). Levels change
/// a few textures a frame, after the frame that asked; the first frame never waits for them.
/// Packable textures (the game's painted art) share atlas pages: a frame that draws many sprites then binds one
/// texture for most of them, and the renderer draws them in one batch instead of one call each. Each image in a
/// page has a border repeating its edge pixels, so smooth sampling at its edge reads it as if it stood alone.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public GpuTexture Gpu;
        public int Version;
        public long LastUsed;
        public bool Smooth;
        /// <summary>The GPU copy is the texture halved this many times.</summary>
        public int Level;
        /// <summary>The finest level asked for by this frame's draws, and since when a coarser one has been enough.</summary>
        public int Wanted = int.MaxValue, Coarser = int.MaxValue;
        public long CoarserSince;
        public bool Queued;
        /// <summary>Every pixel of the texture is fully opaque.</summary>
        public bool Opaque;
        /// <summary>The atlas page holding it, or -1 when it has a GPU texture of its own.</summary>
        public int Page = -1;
        /// <summary>Its place in the page, border included.</summary>
        public int SlotX, SlotY, SlotW, SlotH;
        /// <summary>Where the whole texture lies in <see cref="Gpu"/>: u0, v0, u1, v1.</summary>
        public Vector4 Uv = new(0, 0, 1, 1);
    }

    /// <summary>A texture as the GPU has it: the texture to bind and where the engine texture lies in it (u0, v0, u1, v1).</summary>
    public readonly record struct Placement(GpuTexture Gpu, Vector4 Uv);

    /// <summary>Pages are small so a scene holds only as many as its sprites fill: a menu fills one.</summary>
    private const int PageSize = 512;
    /// <summary>Pixels of repeated edge around each image in a page: bilinear sampling reaches one, a slightly shrunk draw two.</summary>
    internal const int Border = 2;
    /// <summary>Larger images (the board, full-screen overlays) keep a texture of their own; they are few and drawn alone.</summary>
    private const int MaxPacked = 512;
    private const int MaxPages = 8;
    private readonly List<(GpuTexture Gpu, AtlasPacker Packer)> _pages = new();
    private byte[] _padded = Array.Empty<byte>();

    /// <summary>Textures not drawn for this many frames leave the GPU (run-time textures come and go).</summary>
    private const int IdleFrames = 600;
    /// <summary>
    /// A large texture of its own (the end panel, the first lesson's shade) leaves after this many: it is a window's
    /// worth of memory that a scene seldom needs for long, and going up again costs a frame a few milliseconds.
    /// </summary>
    private const int LargeIdleFrames = 120;
    private const int LargeBytes = 512 * 1024;
    /// <summary>How often textures are looked at for leaving.</summary>
    private const int StaleCheckFrames = 60;
    /// <summary>Resized copies made per frame; each costs a millisecond or two.</summary>
    private const int ResizesPerFrame = 2;
    /// <summary>A texture shrinks only after it has been drawn this small for so many frames (a press animation must not make it flicker between levels).</summary>
    private const int ShrinkAfterFrames = 60;
    private const int MaxLevel = 6;
    private const int ScratchKeepFrames = 120;

    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _stale = new();
    private readonly Queue<(EngineTexture Texture, Entry Entry, int Level)> _resizes = new();
    private readonly List<(EngineTexture Texture, Entry Entry)> _drawn = new();
    private byte[] _scratch = Array.Empty<byte>(), _small = Array.Empty<byte>();
    private long _frame, _lastUpload;

    private UploadsAhead? _ahead;

    /// <param name="ahead">Uploads of the first frame's textures made ready on a worker, used by the first frame that draws.</param>
    public TextureCache(UploadsAhead? ahead = null) => _ahead = ahead;

    public int Count => _entries.Count;
    /// <summary>Raised by every change of what is on the GPU: an upload, a resized copy, an unload.</summary>
    public long Generation { get; private set; }

    /// <summary>Call before each frame that draws (a frame copied from the kept picture draws nothing and does not count).</summary>
    public void BeginFrame()
    {
        // What last frame's draws asked for decides the levels.
        foreach (var (t, e) in _drawn)
        {
            int wanted = e.Wanted;
            e.Wanted = int.MaxValue;
            if (wanted == int.MaxValue || e.Queued) continue;
            if (wanted < e.Level) Queue(t, e, wanted); // sharper at once
            else if (wanted > e.Level)
            {
                if (e.Coarser != wanted) { e.Coarser = wanted; e.CoarserSince = _frame; }
                else if (_frame - e.CoarserSince >= ShrinkAfterFrames) Queue(t, e, wanted);
            }
            else e.Coarser = int.MaxValue;
        }
        _drawn.Clear();
        // Made for the first frame; what it did not take is not wanted.
        if (_frame > 0 && _ahead != null)
        {
            if (StartupTrace.Enabled) StartupTrace.Mark($"textures: {_ahead.Taken} made ahead went up, {_ahead.Count} not, {_ahead.Missed} were made again");
            _ahead = null;
        }
        _frame++;
        for (int i = 0; i < ResizesPerFrame && _resizes.TryDequeue(out var job); i++)
        {
            var (t, e, level) = job;
            e.Queued = false;
            e.Coarser = int.MaxValue;
            if (e.Gpu.Id == 0 || e.Version != t.Version) continue;
            Replace(t, e, level, e.Version);
        }
        // The upload buffers are only needed while textures arrive; most of the game's time none do. When they go,
        // so do the pixel arrays the uploads read (they can be had again): the moment to hand that memory back.
        if (_scratch.Length > 0 && _frame - _lastUpload > ScratchKeepFrames)
        {
            ReleaseScratch();
            UploadsSettled?.Invoke();
        }
        if (_frame % StaleCheckFrames != 0) return;
        _stale.Clear();
        bool large = false;
        foreach (var (id, e) in _entries)
        {
            if (e.Page >= 0) continue;
            bool big = (long)e.Gpu.Width * e.Gpu.Height * 4 >= LargeBytes;
            if (_frame - e.LastUsed <= (big ? LargeIdleFrames : IdleFrames)) continue;
            _stale.Add(id);
            large |= big;
        }
        foreach (var id in _stale)
        {
            Rl.UnloadTexture(_entries[id].Gpu);
            _entries[id].Gpu = default;
            _entries.Remove(id);
            Generation++;
        }
        // The renderer gives a texture's storage back to the C library, which keeps large freed blocks until asked.
        if (large) CHeap.Trim();
    }

    /// <summary>Called when textures have stopped arriving for a while and the upload buffers have just been let go.</summary>
    public Action? UploadsSettled { get; set; }

    /// <summary>Lets the upload buffers go now (they come back with the next upload).</summary>
    public void ReleaseScratch() => _scratch = _small = _padded = Array.Empty<byte>();

    private void Queue(EngineTexture t, Entry e, int level)
    {
        e.Queued = true;
        _resizes.Enqueue((t, e, level));
    }

    /// <summary>The GPU texture for <paramref name="t"/>; <paramref name="screenScale"/> is window pixels per texel as drawn now.</summary>
    public Placement Get(EngineTexture t, float screenScale = 1f)
    {
        if (!_entries.TryGetValue(t.Id, out var e))
        {
            e = new Entry { Version = t.Version - 1 };
            _entries[t.Id] = e;
        }
        int wanted = t.Smooth ? LevelFor(screenScale, t.Width, t.Height) : 0;
        if (e.LastUsed != _frame) _drawn.Add((t, e));
        e.LastUsed = _frame;
        e.Wanted = Math.Min(e.Wanted, wanted);
        int version = t.Version;
        if (e.Version != version || e.Smooth != t.Smooth)
        {
            // A new texture goes up at the size it is drawn at now; later frames adjust it. The version is read
            // (with acquire order) before the pixels: a painter that finishes during the upload leaves a newer
            // version, which asks for another upload next frame instead of being taken for these pixels.
            Replace(t, e, wanted, version);
            e.Version = version;
            e.Smooth = t.Smooth;
            e.Coarser = int.MaxValue;
        }
        return new Placement(e.Gpu, e.Uv);
    }

    /// <summary>
    /// True when the GPU copy of <paramref name="t"/> is up to date and has no pixel that lets anything show
    /// through: such a sprite covers what lies under it and can be drawn without blending.
    /// </summary>
    public bool IsOpaque(EngineTexture t) => _entries.TryGetValue(t.Id, out var e) && e.Version == t.Version && e.Gpu.Id != 0 && e.Opaque;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        for (int j = 3; j < rgba.Length; j += 4)
            if (rgba[j] != 255) return false;
        return true;
    }

    /// <summary>How many halvings keep a texture at least as large as it is drawn.</summary>
    internal static int LevelFor(float screenScale, int width, int height)
    {
        if (!(screenScale < 0.5f)) return 0; // also for NaN
        int level = screenScale <= 0f ? MaxLevel : (int)MathF.Floor(-MathF.Log2(screenScale));
        while (level > 0 && ((width >> level) < 1 || (height >> level) < 1)) level--;
        return Math.Clamp(level, 0, MaxLevel);
    }

    private void Replace(EngineTexture t, Entry e, int level, int version)
    {
        _lastUpload = _frame;
        Generation++;
        ReadOnlySpan<byte> pixels;
        int w, h;
        if (_ahead?.Take(t, version, level) is { } ready)
        {
            pixels = ready.Pixels;
            (w, h, e.Opaque) = (ready.Width, ready.Height, ready.Opaque);
        }
        else
        {
            pixels = Prepare(t, level, out w, out h);
            e.Opaque = AllOpaque(_scratch.AsSpan(0, t.Width * t.Height * 4));
        }
        e.Level = level;
        if (!(t.Packable && t.Smooth && Pack(e, pixels, w, h)))
        {
            if (e.Page < 0 && e.Gpu.Id != 0) Rl.UnloadTexture(e.Gpu);
            e.Page = -1;
            e.Gpu = Upload(pixels, w, h, t.Smooth);
            e.Uv = new Vector4(0, 0, 1, 1);
        }
        // The GPU holds the picture now; a texture that can have its pixels again lets the CPU copy go.
        t.ReleasePixels();
    }

    /// <summary>Puts the image in an atlas page (its old place when it still fits); false when no page has room.</summary>
    private unsafe bool Pack(Entry e, ReadOnlySpan<byte> pixels, int w, int h)
    {
        int pw = w + 2 * Border, ph = h + 2 * Border;
        if (pw > MaxPacked || ph > MaxPacked) return false;
        if (e.Page < 0 || e.SlotW < pw || e.SlotH < ph)
        {
            int page = -1;
            (int X, int Y)? at = null;
            for (int i = 0; i < _pages.Count && at == null; i++)
                if ((at = _pages[i].Packer.Place(pw, ph)) != null) page = i;
            if (at == null)
            {
                if (_pages.Count >= MaxPages || !NewPage()) return false;
                page = _pages.Count - 1;
                at = _pages[page].Packer.Place(pw, ph);
                if (at == null) return false;
            }
            if (e.Page < 0 && e.Gpu.Id != 0) Rl.UnloadTexture(e.Gpu);
            (e.Page, e.SlotX, e.SlotY, e.SlotW, e.SlotH) = (page, at.Value.X, at.Value.Y, pw, ph);
        }
        if (_padded.Length < pw * ph * 4) _padded = new byte[pw * ph * 4];
        AtlasPacker.Padded(pixels, w, h, Border, _padded);
        var gpu = _pages[e.Page].Gpu;
        fixed (byte* p = _padded) Rl.UpdateTextureRec(gpu, new Rectangle(e.SlotX, e.SlotY, pw, ph), p);
        e.Gpu = gpu;
        float size = PageSize;
        e.Uv = new Vector4((e.SlotX + Border) / size, (e.SlotY + Border) / size, (e.SlotX + Border + w) / size, (e.SlotY + Border + h) / size);
        return true;
    }

    private unsafe bool NewPage()
    {
        uint id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return false;
        var gpu = new GpuTexture { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rl.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Rl.SetTextureWrap(gpu, TextureWrap.Clamp);
        _pages.Add((gpu, new AtlasPacker(PageSize)));
        return true;
    }

    /// <summary>The texture's pixels premultiplied and, at a level above 0, box-shrunk, in a scratch buffer.</summary>
    private ReadOnlySpan<byte> Prepare(EngineTexture t, int level, out int w, out int h) =>
        Prepare(t, level, ref _scratch, ref _small, out w, out h);

    /// <summary>
    /// <paramref name="t"/>'s pixels premultiplied into <paramref name="full"/> and, at a level above 0, box-shrunk
    /// into <paramref name="small"/> (each grown as needed); the span of the one that goes up.
    /// </summary>
    internal static ReadOnlySpan<byte> Prepare(EngineTexture t, int level, ref byte[] full, ref byte[] small, out int w, out int h)
    {
        int n = t.Width * t.Height * 4;
        if (full.Length < n) full = new byte[n];
        Premultiply(t.Pixels, full);
        w = t.Width;
        h = t.Height;
        if (level == 0) return full.AsSpan(0, n);
        w = Math.Max(1, t.Width >> level);
        h = Math.Max(1, t.Height >> level);
        if (small.Length < w * h * 4) small = new byte[w * h * 4];
        BoxDown(full, t.Width, t.Height, small, w, h);
        return small.AsSpan(0, w * h * 4);
    }

    private static unsafe GpuTexture Upload(ReadOnlySpan<byte> pixels, int w, int h, bool smooth)
    {
        GpuTexture gpu;
        fixed (byte* p = pixels)
        {
            // Rows go up bottom row first, as the engine keeps them: texture coordinate v = 0 is the sprite's bottom.
            var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Rl.LoadTextureFromImage(image);
        }
        Rl.SetTextureFilter(gpu, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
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

    /// <summary>
    /// Shrinks premultiplied RGBA by averaging boxes: destination pixel x covers source columns
    /// [x·w/dw, (x+1)·w/dw), likewise for rows, so every source pixel counts once and the picture keeps its
    /// extent exactly (texture coordinates stay valid) whatever the sizes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void BoxDown(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            int y0 = (int)((long)y * h / dh), y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * h / dh));
            for (int x = 0; x < dw; x++)
            {
                int x0 = (int)((long)x * w / dw), x1 = Math.Max(x0 + 1, (int)((long)(x + 1) * w / dw));
                int r = 0, g = 0, b = 0, a = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    int row = sy * w * 4;
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int k = row + sx * 4;
                        r += src[k]; g += src[k + 1]; b += src[k + 2]; a += src[k + 3];
                    }
                }
                int count = (y1 - y0) * (x1 - x0), half = count / 2, j = (y * dw + x) * 4;
                dst[j] = (byte)((r + half) / count);
                dst[j + 1] = (byte)((g + half) / count);
                dst[j + 2] = (byte)((b + half) / count);
                dst[j + 3] = (byte)((a + half) / count);
            }
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            if (e.Page < 0 && e.Gpu.Id != 0) Rl.UnloadTexture(e.Gpu);
            e.Gpu = default;
        }
        foreach (var (gpu, _) in _pages) Rl.UnloadTexture(gpu);
        _pages.Clear();
        _entries.Clear();
        _resizes.Clear();
        _drawn.Clear();
    }
}
