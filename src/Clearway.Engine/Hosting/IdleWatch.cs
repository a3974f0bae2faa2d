using Clearway.Engine.Input;

namespace Clearway.Engine.Hosting;

/// <summary>
/// Decides after each engine frame whether the window needs drawing and how long the loop may rest before the
/// next frame. A puzzle screen is still most of the time: while nothing changes on it and no input comes, the
/// loop draws nothing and steps the engine only when a call comes due, at least every <see cref="MaxRest"/>
/// (timers the game polls in its frames fire that late at most, and the clock never loses time, since a rest
/// is shorter than the longest frame the clock is told about). Input, a change of the picture, a playing
/// animation or a component that asks for every frame (the frame counter) wake it at once; it stays awake for
/// <see cref="Linger"/> after the last of them.
/// </summary>
public sealed class IdleWatch
{
    /// <summary>Longest rest between two engine frames; no longer than <see cref="FrameDriver.DefaultMaxDelta"/>.</summary>
    public const double MaxRest = 0.1;
    /// <summary>Awake this long after the last input or change, so a pause in a drag or between two animations does not make the next frame wait.</summary>
    public const double Linger = 0.5;
    /// <summary>A still picture is shown again this often: a window uncovered on a desktop without a compositor shows it again without waiting for a change.</summary>
    public const double RefreshEvery = 1.0;

    /// <summary>What the last engine frame left; times are seconds of the loop's clock.</summary>
    public readonly record struct Facts(double Now, bool Input, bool PictureChanged, bool Animating, bool AwakeRequested, double NextDue);

    /// <summary>Whether a frame's input wakes the loop: a press, a release, a held button, a key, or a pointer that moved.</summary>
    public static bool CameIn(in InputSnapshot seen, bool pointerMoved) =>
        pointerMoved || seen.PointerHeld || seen.PointerWentDown || seen.PointerWentUp || seen.AnyPress || seen.PadHeld != 0;

    /// <summary>Draw this frame or not; then rest until <see cref="RestUntil"/> unless input comes first (awake: the next frame's time).</summary>
    public readonly record struct Decision(bool Draw, bool Awake, double RestUntil);

    private double _lastActive = double.NegativeInfinity, _lastDrawn = double.NegativeInfinity;
    private double _frameDue = double.NaN;

    /// <summary>Off: every frame is drawn at the frame rate, as without idling.</summary>
    public bool Enabled { get; init; } = true;

    public Decision Next(in Facts f, double frameInterval)
    {
        bool active = f.Input || f.PictureChanged || f.Animating || f.AwakeRequested;
        if (active) _lastActive = f.Now;
        bool awake = !Enabled || active || f.Now - _lastActive < Linger;
        bool draw = !Enabled || f.PictureChanged || f.Now - _lastDrawn >= RefreshEvery;
        if (draw) _lastDrawn = f.Now;
        double rest = awake
            ? f.Now + frameInterval
            : Math.Min(Math.Min(f.NextDue, f.Now + MaxRest), _lastDrawn + RefreshEvery);
        return new Decision(draw, awake, Math.Max(rest, f.Now));
    }

    /// <summary>
    /// When the frame after one that started at <paramref name="frameStart"/> is due, for a loop drawing every frame.
    /// Due times keep to a grid of <paramref name="frameInterval"/>, so a sleep that wakes a little late does not push
    /// every later frame back; a frame that starts off the grid (after a rest, or a whole interval late) starts a new one.
    /// </summary>
    public double NextFrameDue(double frameStart, double frameInterval)
    {
        bool onGrid = frameStart >= _frameDue && frameStart < _frameDue + frameInterval;
        _frameDue = onGrid ? _frameDue + frameInterval : frameStart + frameInterval;
        return _frameDue;
    }

    /// <summary>
    /// Rests until <paramref name="until"/> on <paramref name="clock"/>, sleeping at most <paramref name="step"/> at a
    /// time and then reading input with <paramref name="poll"/>, which answers whether any came; returns at the first
    /// input unless <paramref name="wholeRest"/> (a frame is due then anyway, and the callbacks keep what comes). Reads
    /// input at least once (<paramref name="polled"/>: it was read already). True when input ended it.
    /// </summary>
    public static bool Rest(double until, double step, bool polled, Func<double> clock, Action<double> sleep, Func<bool> poll, bool wholeRest = false)
    {
        while (true)
        {
            double left = until - clock();
            if (left <= 0) break;
            sleep(Math.Min(left, step));
            polled = true;
            if (poll() && !wholeRest) return true;
        }
        return !polled && poll();
    }
}
