namespace Clearway.Engine.Rendering;

/// <summary>
/// Pixels kept on the CPU, origin at the bottom-left pixel; <see cref="Apply"/> marks them for upload.
/// A new texture holds opaque white, so a renderer's tint alone decides its colour.
/// </summary>
public sealed class Texture2D
{
    private static int _nextId;
    private int _version;

    public Texture2D(int width, int height) : this(width, height, new Color32(255, 255, 255, 255)) { }

    public Texture2D(int width, int height, Color32 fill)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
        Array.Fill(_pixels, fill);
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>
    /// A texture whose pixels come from <paramref name="source"/> when first asked for (a cache file), so a sprite that
    /// is never drawn never holds them; <see cref="Source"/> gives them again after they are let go.
    /// </summary>
    public Texture2D(int width, int height, Func<Color32[]> source)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Source = source;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; } = "";
    private Color32[]? _pixels;

    /// <summary>Row-major, bottom row first. Pixels that were let go (<see cref="ReleasePixels"/>) are had again from <see cref="Source"/>.</summary>
    public Color32[] Pixels => _pixels ?? Restore();

    /// <summary>
    /// Where the pixels can be had again once let go (a cache file, a painter). A texture with a source is read-only:
    /// its pixels are what the source gives. Without one the pixels are always kept.
    /// </summary>
    public Func<Color32[]>? Source { get; set; }

    /// <summary>False while the pixels are let go.</summary>
    public bool HoldsPixels => _pixels != null;

    /// <summary>Lets go of the CPU copy when a <see cref="Source"/> can give it again; the backend calls it once it holds its own copy.</summary>
    public void ReleasePixels()
    {
        if (Source != null) _pixels = null;
    }

    private Color32[] Restore()
    {
        var pixels = Source!();
        if (pixels.Length != Width * Height)
            throw new InvalidOperationException($"The source of texture '{Name}' gave {pixels.Length} pixels for {Width} x {Height}.");
        _pixels = pixels;
        return pixels;
    }
    /// <summary>
    /// Raised by every <see cref="Apply"/>, from any thread; the backend uploads when it changes. A reader that
    /// sees a version sees every pixel written before the <see cref="Apply"/> that raised it.
    /// </summary>
    public int Version => Volatile.Read(ref _version);
    /// <summary>
    /// Drawn often and not remade at run time (the game's painted art): the backend may keep it in one GPU texture
    /// with others, so many sprites draw in one batch.
    /// </summary>
    public bool Packable { get; set; }
    /// <summary>Smooth (bilinear) sampling; off for pixel-exact art.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Writes one pixel; coordinates outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Pixels[y * Width + x] = c;
    }

    public Color32 GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return Pixels[y * Width + x];
    }

    /// <summary>Marks the pixels for upload and publishes them to other threads (painters fill textures off the main thread).</summary>
    public void Apply() => Interlocked.Increment(ref _version);
}
