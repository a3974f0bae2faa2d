using System.Numerics;

namespace Clearway.Engine.Hosting;

/// <summary>The rules for where a window opens: its remembered place against the screens there are now.</summary>
public static class WindowPlaces
{
    /// <summary>How much of the window's top edge must lie on a screen for the player to reach it and drag it back.</summary>
    public const int Reachable = 48;

    /// <summary>The smallest window the scenes are laid out for (two thirds of the virtual screen).</summary>
    public const int MinWidth = 360, MinHeight = 640;

    /// <summary>
    /// The window's size once its remembered place is restored: the remembered size, raised to the minimum, or the
    /// size asked (no place, or full screen, whose size only the screen knows). A remembered size that no screen
    /// holds is not foreseen; the window then keeps the size asked and what was made for the other is made again.
    /// </summary>
    public static Vector2 ExpectedSize(WindowPlace? remembered, int width, int height) =>
        remembered is { FullScreen: false, Windowed: { Width: > 0, Height: > 0 } w }
            ? new Vector2(Math.Max(w.Width, MinWidth), Math.Max(w.Height, MinHeight))
            : new Vector2(width, height);

    /// <summary>
    /// A remembered place against the screens there are now: a size no screen can hold is forgotten (the window
    /// opens at its usual size), a size under the minimum is raised to it, and a position whose top edge lies on no
    /// screen is forgotten (the window opens centred). Full screen is kept either way.
    /// </summary>
    public static RestoredPlace Restore(WindowPlace saved, IReadOnlyList<ScreenRect> screens, int minWidth, int minHeight)
    {
        var w = saved.Windowed;
        if (w.Width <= 0 || w.Height <= 0 || screens.Count == 0) return new RestoredPlace(null, null, saved.FullScreen);
        int width = Math.Max(w.Width, minWidth), height = Math.Max(w.Height, minHeight);
        bool fits = screens.Any(s => width <= s.Width && height <= s.Height);
        (int, int)? size = fits ? (width, height) : null;
        var top = new ScreenRect(w.X, w.Y, size?.Item1 ?? width, Reachable);
        (int, int)? position = fits && screens.Any(s => top.Overlaps(s, Reachable)) ? (w.X, w.Y) : null;
        return new RestoredPlace(size, position, saved.FullScreen);
    }
}
