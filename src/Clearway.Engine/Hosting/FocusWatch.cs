namespace Clearway.Engine.Hosting;

/// <summary>
/// Turns a window's focus and minimised state into pause and resume. A window that never had focus (a
/// display without a window manager) is not treated as having lost it.
/// </summary>
internal sealed class FocusWatch
{
    private bool _hadFocus, _paused;

    /// <summary>Minimised, or without the focus it had: what <see cref="Update"/> last saw.</summary>
    public bool Away => _paused;

    /// <summary>The pause state to apply, or null when nothing changed.</summary>
    public bool? Update(bool focused, bool minimised)
    {
        if (focused) _hadFocus = true;
        bool away = minimised || (_hadFocus && !focused);
        if (away == _paused) return null;
        _paused = away;
        return away;
    }
}
