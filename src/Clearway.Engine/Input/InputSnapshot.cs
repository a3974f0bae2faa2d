using System.Numerics;

namespace Clearway.Engine.Input;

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
