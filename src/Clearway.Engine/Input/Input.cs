using System.Numerics;
using Clearway.Engine.Core;

namespace Clearway.Engine.Input;

/// <summary>Keys the game listens to. <see cref="Control"/> stands for either Ctrl key (Command on a Mac).</summary>
public enum Key { Escape, Enter, Space, F3, F11, Left, Right, Up, Down, Backspace, Z, R, Control }

/// <summary>What the input devices said for one frame, read once at the frame's start.</summary>
public readonly struct InputSnapshot
{
    /// <summary>Primary pointer position in virtual-screen pixels, origin top-left, y downwards.</summary>
    public Vector2 PointerPosition { get; init; }
    public bool PointerHeld { get; init; }
    public bool PointerWentDown { get; init; }
    public bool PointerWentUp { get; init; }
    /// <summary>False when the pointer is outside the picture (or there is no pointer at all).</summary>
    public bool PointerPresent { get; init; }
    /// <summary>Keys that went down this frame, one bit per <see cref="Key"/>.</summary>
    public uint KeysDown { get; init; }
    /// <summary>Keys held down during this frame (those that went down included), one bit per <see cref="Key"/>.</summary>
    public uint KeysHeld { get; init; }

    public bool KeyWentDown(Key k) => (KeysDown & (1u << (int)k)) != 0;
    public bool KeyHeld(Key k) => ((KeysHeld | KeysDown) & (1u << (int)k)) != 0;

    public static uint Bit(Key k) => 1u << (int)k;

    public static InputSnapshot Empty => default;
}

/// <summary>Read-only view of this frame's input, for components.</summary>
public static class Input
{
    private static InputSnapshot S => Runtime.Current.Input;

    public static bool PointerWentDown => S.PointerWentDown;
    public static bool PointerWentUp => S.PointerWentUp;
    public static bool PointerHeld => S.PointerHeld;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool KeyWentDown(Key k) => S.KeyWentDown(k);
    public static bool KeyHeld(Key k) => S.KeyHeld(k);
}
