namespace Clearway.Engine.Raylib;

/// <summary>A rectangle of the desktop in screen pixels: the window's inside, or a screen.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public bool Overlaps(ScreenRect o, int atLeast) =>
        Math.Min(X + Width, o.X + o.Width) - Math.Max(X, o.X) >= atLeast &&
        Math.Min(Y + Height, o.Y + o.Height) - Math.Max(Y, o.Y) >= atLeast;
}

/// <summary>Where the window was: its place while not in full screen, and whether it was in full screen.</summary>
public readonly record struct WindowPlace(ScreenRect Windowed, bool FullScreen);

/// <summary>What a remembered place still says on today's screens (see <see cref="WindowPlaces.Restore"/>).</summary>
public readonly record struct RestoredPlace((int Width, int Height)? Size, (int X, int Y)? Position, bool FullScreen);

public static class WindowPlaces
{
    /// <summary>How much of the window's top edge must lie on a screen for the player to reach it and drag it back.</summary>
    public const int Reachable = 48;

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

/// <summary>
/// Full screen as a borderless window over the whole screen, switched once per press. The window's size and
/// position arrive frames after they were asked for, so the place to return to is kept here: taken from the
/// window only while it is windowed and has settled where it was last put, never from a report that
/// still describes the full-screen window. However quickly the presses come, an even number of them leaves the
/// window where it was.
/// </summary>
internal sealed class FullScreenSwitch
{
    /// <summary>Frames a window that does not take the place it was given is waited for before its own size counts.</summary>
    public const int SettleFrames = 30;

    private ScreenRect? _settling;
    private int _waited;

    public FullScreenSwitch(ScreenRect windowed) => Windowed = windowed;

    public bool On { get; private set; }
    /// <summary>Where the window goes back to when full screen ends.</summary>
    public ScreenRect Windowed { get; private set; }

    /// <summary>What the window reports this frame.</summary>
    public void Observe(ScreenRect now)
    {
        if (On) return;
        if (_settling is ScreenRect asked)
        {
            if (now != asked && ++_waited <= SettleFrames) return;
            _settling = null;
        }
        Windowed = now;
    }

    /// <summary>The window was put at <paramref name="asked"/> by the game itself (its remembered place, the minimum size).</summary>
    public void Placed(ScreenRect asked)
    {
        Windowed = asked;
        _settling = asked;
        _waited = 0;
    }

    /// <summary>One press: the place to give the window, and whether it is the full-screen one.</summary>
    public (ScreenRect Target, bool FullScreen) Toggle(ScreenRect screen)
    {
        On = !On;
        if (On) return (screen, true);
        _settling = Windowed;
        _waited = 0;
        return (Windowed, false);
    }
}
