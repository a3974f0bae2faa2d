using System.Runtime.InteropServices;
using Clearway.Engine;

public static partial class Art
{
    /// <summary>Where painted sprites are kept between starts; <see cref="ContentCache.None"/> paints every sprite at every start.</summary>
    public static ContentCache Cache { get; set; } = ContentCache.None;

    /// <summary>
    /// What an entry was produced by: the sprite and its size, and the builds of the game and the engine that hold
    /// its painter and the code under it, on this runtime. A change to any of them makes the entry stale.
    /// </summary>
    internal static string CacheKey(string name, int width, int height) =>
        $"sprite {name} {width}x{height}; {ContentVersion.Current}";

    private static string EntryName(string name) => "art-" + name;

    /// <summary>
    /// Gives <paramref name="target"/> its pixels: from the cache when it holds them whole, else painted and kept.
    /// A painter that throws leaves nothing in the cache. Once the pixels are known to be kept, the texture may let
    /// them go after upload and read them back from the cache.
    /// </summary>
    internal static void Fill(ContentCache cache, Texture2D target, string name, Func<Texture2D> paint)
    {
        string key = CacheKey(name, target.Width, target.Height);
        bool kept = cache.TryRead(EntryName(name), key, MemoryMarshal.AsBytes(target.Pixels.AsSpan()));
        if (!kept)
        {
            Painted(name, target.Width, target.Height, paint).CopyTo(target.Pixels, 0);
            cache.Write(EntryName(name), key, MemoryMarshal.AsBytes(target.Pixels.AsSpan()));
            kept = cache.Writable;
        }
        if (kept) target.Source = () => Reload(cache, name, key, target.Width, target.Height, paint);
    }

    /// <summary>
    /// A texture for a sprite the cache holds, whose pixels are read from it when the sprite is first drawn (or
    /// painted then, should the entry have been spoiled since); null when the cache does not hold it.
    /// </summary>
    internal static Texture2D? Kept(ContentCache cache, string name, int width, int height, Func<Texture2D> paint)
    {
        string key = CacheKey(name, width, height);
        if (!cache.Holds(EntryName(name), key, (long)width * height * 4)) return null;
        return new Texture2D(width, height, () => Reload(cache, name, key, width, height, paint));
    }

    /// <summary>
    /// A texture for a sprite seldom drawn (the keyboard's marks), painted and kept only when it is first drawn, so a
    /// start that never shows it pays nothing for it.
    /// </summary>
    internal static Texture2D WhenDrawn(ContentCache cache, string name, int width, int height, Func<Texture2D> paint) =>
        new(width, height, () => Reload(cache, name, CacheKey(name, width, height), width, height, paint));

    private static Color32[] Reload(ContentCache cache, string name, string key, int width, int height, Func<Texture2D> paint)
    {
        var pixels = new Color32[width * height];
        if (cache.TryRead(EntryName(name), key, MemoryMarshal.AsBytes(pixels.AsSpan()))) return pixels;
        // Deleted or damaged since: painted again, as at a first start; a painter that fails leaves the placeholder.
        return BackgroundWork.Attempt($"painting sprite '{name}'", () =>
        {
            var painted = Painted(name, width, height, paint);
            cache.Write(EntryName(name), key, MemoryMarshal.AsBytes(painted.AsSpan()));
            return painted;
        }, () =>
        {
            var placeholder = new Texture2D(width, height);
            PaintPlaceholder(placeholder);
            return placeholder.Pixels;
        });
    }

    private static Color32[] Painted(string name, int width, int height, Func<Texture2D> paint)
    {
        var painted = paint();
        if (painted.Width != width || painted.Height != height)
            throw new InvalidOperationException($"Sprite '{name}' painted at {painted.Width} x {painted.Height}, made for {width} x {height}.");
        return painted.Pixels;
    }
}
