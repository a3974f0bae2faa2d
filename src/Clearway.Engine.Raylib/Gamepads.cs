using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Clearway.Engine.Raylib;

/// <summary>
/// The gamepad and the "?" character, read after every reading of the window's events. The first pad the window
/// library knows is the one played with; one plugged in while the game runs is taken up at the next reading and
/// one pulled out let go (its buttons are up from then on), with a line in the log either way. A button's press is
/// handed to the collector when it is seen, so a quick tap between two frames still reaches the game.
/// </summary>
internal sealed class Gamepads
{
    /// <summary>Pads the window library keeps apart.</summary>
    private const int Slots = 4;

    /// <summary>The library's buttons by the engine's names (positions, so every common pad means the same).</summary>
    public static readonly (GamepadButton Window, PadButton Engine)[] Buttons =
    {
        (GamepadButton.RightFaceDown, PadButton.South), (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West), (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.LeftFaceUp, PadButton.Up), (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left), (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Back),
    };

    private readonly InputCollector _collector;
    private int _pad = -1;
    private uint _held;
    private Vector2 _stick;

    public Gamepads(InputCollector collector) => _collector = collector;

    /// <summary>The pad as the last reading left it.</summary>
    public PadState State => new(_held, _stick, _pad >= 0);

    /// <summary>The stick is out of its dead zone: frames must go on for its steps to repeat.</summary>
    public bool StickHeld => _pad >= 0 && MathF.Max(MathF.Abs(_stick.X), MathF.Abs(_stick.Y)) >= StickRepeat.ReleaseZone;

    /// <summary>After a reading of the window's events.</summary>
    public void Sample()
    {
        for (int c; (c = Rl.GetCharPressed()) != 0;)
            if (c == '?') _collector.KeyPressed(Key.Question);

        int pad = -1;
        for (int i = 0; i < Slots && pad < 0; i++)
            if (Rl.IsGamepadAvailable(i)) pad = i;
        if (pad != _pad)
        {
            if (_pad >= 0) Log.Info("The gamepad was disconnected.");
            if (pad >= 0) Log.Info($"A gamepad is connected: {Name(pad)}.");
            _pad = pad;
            _held = 0;
            _stick = Vector2.Zero;
        }
        if (pad < 0) return;
        uint held = 0;
        foreach (var (w, e) in Buttons)
            if (Rl.IsGamepadButtonDown(pad, w)) held |= InputSnapshot.Bit(e);
        uint pressed = held & ~_held;
        foreach (var (_, e) in Buttons)
            if ((pressed & InputSnapshot.Bit(e)) != 0) _collector.PadPressed(e);
        _held = held;
        _stick = new Vector2(Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
    }

    private static string Name(int pad)
    {
        try { return Rl.GetGamepadName_(pad) is { Length: > 0 } n ? n : "unnamed"; }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException) { return "unnamed"; }
    }
}
