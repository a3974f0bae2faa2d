using System.Numerics;

namespace Clearway.Engine.Input;

/// <summary>The gamepad as a window reads it at a frame: the buttons held (one bit per <see cref="PadButton"/>), the left stick, whether one is there.</summary>
public readonly record struct PadState(uint Held, Vector2 Stick, bool Connected)
{
    public static PadState None => default;
}
