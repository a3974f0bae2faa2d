using System.Numerics;

namespace Clearway.Engine.Rendering;

/// <summary>
/// The picture every scene is laid out on, in virtual pixels (origin top-left). Its shape is the window's: a window
/// as tall as it is wide or taller gets the portrait screen, at least <see cref="Width"/> × <see cref="Height"/>
/// and one of the two exact (the 9:16 design fits whole and the other side grows with the window); a window wider
/// than tall gets the landscape screen, <see cref="Height"/> high and as wide as the window's shape makes it. The
/// screen always has the window's shape, so the picture fills the window and leaves no bars. A window opens at the
/// portrait design size unless told otherwise.
/// </summary>
public static class VirtualScreen
{
    public const int Width = 540, Height = 960;

    /// <summary>The portrait design size.</summary>
    public static Vector2 Size => new(Width, Height);
    public static Vector2 Centre => new(Width / 2f, Height / 2f);

    /// <summary>The virtual screen for a window of <paramref name="window"/> pixels (see the class summary).</summary>
    public static Vector2 For(Vector2 window)
    {
        if (!(window.X >= 1f) || !(window.Y >= 1f)) return Size;
        float scale = MathF.Min(window.X / (IsLandscape(window) ? Height : Width), window.Y / Height);
        var size = window / scale;
        // One side is exact; the other is kept from falling a hair under the design by rounding.
        return IsLandscape(window)
            ? new Vector2(MathF.Max(size.X, Height), Height)
            : new Vector2(MathF.Max(size.X, Width), MathF.Max(size.Y, Height));
    }

    /// <summary>Window pixels per virtual pixel for a window of <paramref name="window"/> pixels.</summary>
    public static float ScaleFor(Vector2 window) => window.Y / For(window).Y;

    /// <summary>True for a screen (or window) wider than it is tall: the landscape arrangement.</summary>
    public static bool IsLandscape(Vector2 size) => size.X > size.Y;
}
