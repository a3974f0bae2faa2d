using System.Numerics;

namespace Clearway.Engine.Ui;

/// <summary>
/// Something the keyboard can reach and press, as the pointer would: interface buttons are; a component of the
/// game's own joins by implementing this.
/// </summary>
public interface IFocusable
{
    /// <summary>Whether the keyboard may land here now (shown, on an active object, not switched off).</summary>
    bool CanFocus { get; }
    /// <summary>Where it is on the virtual screen: top-left corner and size.</summary>
    (Vector2 TopLeft, Vector2 Size) FocusRect { get; }
    /// <summary>Enter or Space on it: what a tap does.</summary>
    void Press();
    /// <summary>Where the keyboard starts on a screen: the highest first, then reading order.</summary>
    int FocusPriority => 0;
    /// <summary>Left and Right change it while it has the shown focus (a slider), instead of moving the focus.</summary>
    bool TakesLeftRight => false;
}
