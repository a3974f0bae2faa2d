using Raylib_cs;

namespace Clearway.Engine.Raylib;

/// <summary>The window's keys the game listens to, and the engine key each stands for.</summary>
internal static class KeyMap
{
    public static readonly (KeyboardKey Window, Key Engine)[] Keys =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.F3, Key.F3), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.H, Key.H), (KeyboardKey.M, Key.M), (KeyboardKey.Z, Key.Z), (KeyboardKey.R, Key.R),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.P, Key.P),
        (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift),
        (KeyboardKey.LeftControl, Key.Control), (KeyboardKey.RightControl, Key.Control),
        // Command stands in for Ctrl on a Mac.
        (OperatingSystem.IsMacOS() ? KeyboardKey.LeftSuper : KeyboardKey.LeftControl, Key.Control),
        (OperatingSystem.IsMacOS() ? KeyboardKey.RightSuper : KeyboardKey.RightControl, Key.Control),
    };

    /// <summary>The engine key for a window key code (the window library's codes are its windowing layer's).</summary>
    public static bool TryMap(int code, out Key key)
    {
        foreach (var (w, e) in Keys)
        {
            if ((int)w != code) continue;
            key = e;
            return true;
        }
        key = default;
        return false;
    }
}
