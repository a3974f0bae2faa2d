namespace Clearway.Engine.Hosting;

/// <summary>
/// Full screen as a borderless window over the whole screen, switched once per press. The window's size and
/// position arrive frames after they were asked for, so the place to return to is kept here: taken from the
/// window only while it is windowed and has settled where it was last put, never from a report that
/// still describes the full-screen window. However quickly the presses come, an even number of them leaves the
/// window where it was.
/// </summary>
public sealed class FullScreenSwitch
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
