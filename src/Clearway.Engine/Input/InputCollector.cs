using System.Numerics;
using Clearway.Engine.Rendering;

namespace Clearway.Engine.Input;

/// <summary>
/// Turns what the window reported between two frames, in the order it came, into one frame's
/// <see cref="InputSnapshot"/>. A window samples its button once a frame, so a press and release that land
/// between two frames (a touchpad tap, a quick click) would cancel out; here every change of the button is kept
/// and handed on one a frame: a press and its release within one frame become a press in this frame and the
/// release in the next, two clicks become four frames. A key pressed twice before a frame goes down in this
/// frame and again in the next, so each press counts once. Plain code: the window feeds it, tests feed it directly.
/// </summary>
public sealed class InputCollector
{
    /// <summary>Changes kept for later frames at most; beyond this (a frame stalled for long) the newest are dropped.</summary>
    public const int MaxQueued = 256;

    private readonly Queue<(bool Down, Vector2 At)> _button = new();
    private readonly Queue<(Key Key, uint With)> _keys = new();
    private readonly Queue<PadButton> _pad = new();
    /// <summary>The button as the snapshots have told the engine.</summary>
    private bool _held;

    /// <summary>Whether a change is waiting for a frame to carry it.</summary>
    public bool HasPending => _button.Count > 0 || _keys.Count > 0 || _pad.Count > 0;

    /// <summary>The pointer's button went down or up at <paramref name="window"/> (window pixels).</summary>
    public void Button(bool down, Vector2 window)
    {
        if (_button.Count < MaxQueued) _button.Enqueue((down, window));
    }

    /// <summary>A key went down; <paramref name="heldWith"/> are the modifier keys held at that moment (one bit per <see cref="Key"/>).</summary>
    public void KeyPressed(Key key, uint heldWith = 0)
    {
        if (_keys.Count < MaxQueued) _keys.Enqueue((key, heldWith));
    }

    /// <summary>A gamepad button went down (kept, as a key is, for the next frame that has not seen it).</summary>
    public void PadPressed(PadButton button)
    {
        if (_pad.Count < MaxQueued) _pad.Enqueue(button);
    }

    /// <summary>
    /// This frame's input. <paramref name="window"/>, <paramref name="onWindow"/>, <paramref name="buttonDown"/>
    /// and <paramref name="keysHeld"/> are what the window says now, <paramref name="pad"/> the gamepad now; a frame
    /// that carries a press or release places the pointer where that change happened.
    /// </summary>
    public InputSnapshot Next(Letterbox box, Vector2 window, bool onWindow, bool buttonDown, uint keysHeld, PadState pad = default)
    {
        bool wentDown = false, wentUp = false, change = false;
        var at = window;
        while (_button.TryDequeue(out var e))
        {
            // No change for the game: a release whose press it never saw (pressed outside the window), a second press.
            if (e.Down == _held) continue;
            _held = e.Down;
            wentDown = e.Down;
            wentUp = !e.Down;
            at = e.At;
            change = true;
            break;
        }
        // Nothing waits and the button is up, yet the game holds it: a release that never came must not leave a
        // block held without the pointer.
        if (!change && _held && !buttonDown && _button.Count == 0)
        {
            _held = false;
            wentUp = true;
        }

        uint down = 0, with = 0;
        while (_keys.TryPeek(out var k))
        {
            uint bit = InputSnapshot.Bit(k.Key);
            if ((down & bit) != 0) break; // the same key again: its next press belongs to the next frame
            _keys.Dequeue();
            down |= bit;
            with |= k.With;
        }

        uint padDown = 0;
        while (_pad.TryPeek(out var b))
        {
            uint bit = InputSnapshot.Bit(b);
            if ((padDown & bit) != 0) break;
            _pad.Dequeue();
            padDown |= bit;
        }

        return new InputSnapshot
        {
            PointerPosition = box.ToVirtual(at),
            PointerPresent = (change || onWindow) && box.Contains(at),
            PointerHeld = _held,
            PointerWentDown = wentDown,
            PointerWentUp = wentUp,
            KeysDown = down,
            KeysHeld = keysHeld | with,
            PadDown = padDown,
            PadHeld = pad.Held,
            Stick = pad.Stick,
            PadConnected = pad.Connected,
        };
    }
}
