using System.Runtime.CompilerServices;

namespace Clearway.Engine.Raylib;

/// <summary>
/// Places rectangles on a square page in shelves (rows of rectangles of about one height), left to right, the
/// shelves bottom to top. Space is never given back: the game's art is placed once and stays.
/// </summary>
internal sealed class AtlasPacker
{
    private readonly List<(int Y, int Height, int Used)> _shelves = new();
    private int _top;

    public AtlasPacker(int size) => Size = size;

    public int Size { get; }

    /// <summary>The lower-left corner of a free <paramref name="w"/> × <paramref name="h"/> place, or null when the page is full.</summary>
    public (int X, int Y)? Place(int w, int h)
    {
        if (w <= 0 || h <= 0 || w > Size || h > Size) return null;
        // The shelf that wastes least height, among those tall enough and not much taller.
        int best = -1;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.Height >= h && s.Height <= h + h / 2 + 8 && Size - s.Used >= w && (best < 0 || s.Height < _shelves[best].Height)) best = i;
        }
        if (best >= 0)
        {
            var s = _shelves[best];
            _shelves[best] = (s.Y, s.Height, s.Used + w);
            return (s.Used, s.Y);
        }
        if (_top + h > Size) return null;
        _shelves.Add((_top, h, w));
        _top += h;
        return (0, _top - h);
    }

    /// <summary>
    /// Copies an RGBA image into <paramref name="dst"/> with a border of <paramref name="pad"/> pixels that repeats
    /// its edge pixels: sampled smoothly next to its edge, an image in a page reads exactly as it would alone
    /// (clamped at its edge), never a neighbour's colour.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Padded(ReadOnlySpan<byte> src, int w, int h, int pad, Span<byte> dst)
    {
        int pw = w + 2 * pad;
        for (int y = 0; y < h + 2 * pad; y++)
        {
            int sy = Math.Clamp(y - pad, 0, h - 1);
            var row = src.Slice(sy * w * 4, w * 4);
            var to = dst.Slice(y * pw * 4, pw * 4);
            row.CopyTo(to.Slice(pad * 4));
            for (int x = 0; x < pad; x++)
            {
                row[..4].CopyTo(to.Slice(x * 4));
                row.Slice((w - 1) * 4, 4).CopyTo(to.Slice((pad + w + x) * 4));
            }
        }
    }
}
