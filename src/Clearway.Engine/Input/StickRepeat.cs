using System.Numerics;

namespace Clearway.Engine.Input;

/// <summary>
/// Turns the left stick into d-pad steps: held past <see cref="DeadZone"/> it steps once at once, then again every
/// <see cref="RepeatSeconds"/> for as long as it stays that way, one step at a time however far it is pushed. The
/// stronger axis wins; a way once taken holds until the stick comes back inside <see cref="ReleaseZone"/> (a stick
/// wavering round the dead zone's edge does not step twice) or another way is pushed past the dead zone clearly
/// harder (<see cref="TurnMargin"/>: a diagonal wavering on its middle keeps its way).
/// </summary>
public sealed class StickRepeat
{
    public const float DeadZone = 0.5f;
    public const float ReleaseZone = 0.35f;
    public const double RepeatSeconds = 0.2;
    /// <summary>How much harder than the way held another way must be pushed to take over.</summary>
    public const float TurnMargin = 0.2f;

    private PadButton? _way;
    private double _next;

    /// <summary>The way the stick is held now, if any.</summary>
    public PadButton? Way => _way;

    /// <summary>The step the stick makes at <paramref name="now"/> (seconds), or none.</summary>
    public PadButton? Step(Vector2 stick, double now)
    {
        var way = WayOf(stick);
        if (way == null)
        {
            _way = null;
            return null;
        }
        if (way != _way)
        {
            _way = way;
            _next = now + RepeatSeconds;
            return way;
        }
        // Within a millisecond counts as due: a frame clock adding sixtieths must not skip a step by rounding.
        if (now + 1e-3 < _next) return null;
        _next = Math.Max(_next + RepeatSeconds, now + RepeatSeconds / 2);
        return way;
    }

    /// <summary>Adds this frame's stick step to <paramref name="input"/>'s d-pad, pressed and held.</summary>
    public InputSnapshot Apply(in InputSnapshot input, double now)
    {
        var step = Step(input.Stick, now);
        uint down = step is PadButton s ? InputSnapshot.Bit(s) : 0;
        uint held = _way is PadButton w ? InputSnapshot.Bit(w) : 0;
        if (down == 0 && held == 0) return input;
        return input with { PadDown = input.PadDown | down, PadHeld = input.PadHeld | held };
    }

    public void Reset() => _way = null;

    private PadButton? WayOf(Vector2 s)
    {
        float ax = MathF.Abs(s.X), ay = MathF.Abs(s.Y);
        var strongest = ax >= ay ? (s.X < 0 ? PadButton.Left : PadButton.Right) : (s.Y < 0 ? PadButton.Up : PadButton.Down);
        float strength = MathF.Max(ax, ay);
        if (_way is PadButton held)
        {
            float along = held switch
            {
                PadButton.Left => -s.X,
                PadButton.Right => s.X,
                PadButton.Up => -s.Y,
                _ => s.Y,
            };
            if (along >= ReleaseZone && (strongest == held || strength < MathF.Max(DeadZone, along + TurnMargin))) return held;
        }
        return strength >= DeadZone ? strongest : null;
    }
}
