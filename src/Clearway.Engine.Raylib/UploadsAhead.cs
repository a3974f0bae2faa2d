using EngineTexture = Clearway.Engine.Rendering.Texture2D;

namespace Clearway.Engine.Raylib;

/// <summary>
/// The first frame's textures made ready to go up (premultiplied, shrunk to the size they are drawn at) on a worker
/// while the window opens, so the first frame only hands them to the GPU. Filled by one thread before the first
/// frame and read by the window's thread after it has waited for that one: it needs no lock.
/// </summary>
internal sealed class UploadsAhead
{
    /// <summary>What goes up for one texture: made from the pixels of <paramref name="Version"/> at <paramref name="Level"/>.</summary>
    internal sealed record Ready(int Version, int Level, byte[] Pixels, int Width, int Height, bool Opaque);

    private readonly Dictionary<int, Ready> _ready = new();
    private byte[] _full = Array.Empty<byte>(), _small = Array.Empty<byte>();

    /// <summary>Made ready and not taken yet.</summary>
    public int Count => _ready.Count;
    /// <summary>Taken as made, and taken but made for another version or level (so made again).</summary>
    public int Taken { get; private set; }
    public int Missed { get; private set; }

    /// <summary>
    /// Makes ready every sprite's texture of <paramref name="list"/> as the painter would upload it when drawing the
    /// list through <paramref name="box"/>: at the level its first draw asks for.
    /// </summary>
    public void Prepare(DrawList list, Letterbox box)
    {
        foreach (ref readonly var item in list.Items)
            if (item.Sprite is { } sprite && !_ready.ContainsKey(sprite.Texture.Id))
                Prepare(sprite.Texture, DrawListPainter.LevelOf(item, box));
        _full = _small = Array.Empty<byte>();
    }

    /// <summary>Makes <paramref name="t"/> ready at <paramref name="level"/>.</summary>
    public void Prepare(EngineTexture t, int level)
    {
        // The version before the pixels, as an upload reads them: pixels painted meanwhile leave a newer one.
        int version = t.Version;
        var pixels = TextureCache.Prepare(t, level, ref _full, ref _small, out int w, out int h);
        bool opaque = TextureCache.AllOpaque(_full.AsSpan(0, t.Width * t.Height * 4));
        _ready[t.Id] = new Ready(version, level, pixels.ToArray(), w, h, opaque);
        // What goes up is held here now; pixels that can be had again are let go, as an upload would.
        t.ReleasePixels();
    }

    /// <summary>The texture made ready from <paramref name="version"/> at <paramref name="level"/>, once; null when it was made otherwise.</summary>
    public Ready? Take(EngineTexture t, int version, int level)
    {
        if (!_ready.Remove(t.Id, out var ready)) return null;
        if (ready.Version != version || ready.Level != level) { Missed++; return null; }
        Taken++;
        return ready;
    }
}
