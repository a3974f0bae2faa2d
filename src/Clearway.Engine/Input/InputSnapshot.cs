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
    /// <summary>Gamepad buttons that went down this frame, one bit per <see cref="PadButton"/> (the stick's steps among them).</summary>
    public uint PadDown { get; init; }
    /// <summary>Gamepad buttons held during this frame, one bit per <see cref="PadButton"/>.</summary>
    public uint PadHeld { get; init; }
    /// <summary>The left stick, each axis from -1 to 1, x to the right and y downwards as on the screen.</summary>
    public Vector2 Stick { get; init; }
    /// <summary>A gamepad is connected and read.</summary>
    public bool PadConnected { get; init; }

    public bool KeyWentDown(Key k) => (KeysDown & (1u << (int)k)) != 0;
    public bool KeyHeld(Key k) => ((KeysHeld | KeysDown) & (1u << (int)k)) != 0;
    public bool PadWentDown(PadButton b) => (PadDown & (1u << (int)b)) != 0;
    public bool PadButtonHeld(PadButton b) => ((PadHeld | PadDown) & (1u << (int)b)) != 0;

    /// <summary>Something came from the keyboard or the gamepad this frame.</summary>
    public bool AnyPress => KeysDown != 0 || PadDown != 0;

    public static uint Bit(Key k) => 1u << (int)k;
    public static uint Bit(PadButton b) => 1u << (int)b;

    public static InputSnapshot Empty => default;
}
