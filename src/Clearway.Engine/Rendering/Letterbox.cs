using System.Numerics;

namespace Clearway.Engine.Rendering;

/// <summary>
/// Where the virtual screen sits inside a window of any size: scaled uniformly to fit, centred, with bars
/// on the two sides that are left over. Maps window pixels to virtual-screen pixels and back.
/// </summary>
public readonly record struct Letterbox(Vector2 Offset, float Scale, Vector2 VirtualSize)
{
    /// <summary>Fits <paramref name="virtualSize"/> into <paramref name="window"/>; the offset is whole pixels so edges stay crisp.</summary>
    public static Letterbox Fit(Vector2 window, Vector2 virtualSize)
    {
        if (virtualSize.X <= 0 || virtualSize.Y <= 0) throw new ArgumentOutOfRangeException(nameof(virtualSize), "The virtual screen needs a positive size.");
        float scale = MathF.Max(0f, MathF.Min(window.X / virtualSize.X, window.Y / virtualSize.Y));
        var picture = virtualSize * scale;
        var offset = new Vector2(MathF.Floor((window.X - picture.X) / 2f), MathF.Floor((window.Y - picture.Y) / 2f));
        return new Letterbox(Vector2.Max(offset, Vector2.Zero), scale, virtualSize);
    }

    /// <summary>Size of the picture in window pixels.</summary>
    public Vector2 PictureSize => VirtualSize * Scale;

    public Vector2 ToWindow(Vector2 virtualPoint) => Offset + virtualPoint * Scale;

    /// <summary>Window pixels to virtual-screen pixels; points in the bars map outside 0..VirtualSize.</summary>
    public Vector2 ToVirtual(Vector2 windowPoint) => Scale > 0f ? (windowPoint - Offset) / Scale : Vector2.Zero;

    /// <summary>Whether a window point falls on the picture rather than on a bar.</summary>
    public bool Contains(Vector2 windowPoint)
    {
        if (Scale <= 0f) return false;
        var v = ToVirtual(windowPoint);
        return v.X >= 0f && v.Y >= 0f && v.X < VirtualSize.X && v.Y < VirtualSize.Y;
    }
}
