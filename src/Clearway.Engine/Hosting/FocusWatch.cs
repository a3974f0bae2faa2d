namespace Clearway.Engine.Hosting;

/// <summary>
/// Turns a window's focus and minimised state into pause and resume. A window that never had focus (a
/// display without a window manager) is not treated as having lost it. A minimised window always pauses; a
/// window that only lost its focus pauses unless the player chose to play on beside other windows.
/// </summary>
internal sealed class FocusWatch
{
    private bool _hadFocus, _paused;

    /// <summary>Minimised, or without the focus it had: what <see cref="Update"/> last saw.</summary>
    public bool Away { get; private set; }

    /// <summary>
    /// The pause state to apply, or null when nothing changed. <paramref name="focusLossPauses"/>: whether a window
    /// that is shown but lost its focus pauses the game.
    /// </summary>
    public bool? Update(bool focused, bool minimised, bool focusLossPauses = true)
    {
        if (focused) _hadFocus = true;
        Away = minimised || (_hadFocus && !focused);
        bool pause = minimised || (focusLossPauses && Away);
        if (pause == _paused) return null;
        _paused = pause;
        return pause;
    }
}
