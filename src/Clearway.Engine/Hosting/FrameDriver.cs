using Clearway.Engine.Input;
using Clearway.Engine.Rendering;

namespace Clearway.Engine.Hosting;

/// <summary>
/// Steps the engine one frame, the same way for every host: the desktop window, the headless host of the tests
/// and the command line's headless run. A host supplies how long its last frame took, what its input devices
/// said and whether the player is looking, then draws <see cref="DrawList"/>. In between, in this order:
/// <list type="number">
/// <item>a change of focus pauses or resumes the game (<see cref="FocusWatch"/>; a focus loss only while
/// <see cref="Runtime.PauseOnFocusLoss"/>) and sets <see cref="Runtime.InBackground"/>;</item>
/// <item>the <see cref="InputHook"/> may replace or add to the input (synthesized pointer input);</item>
/// <item>the runtime runs its frame (<see cref="Runtime.RunFrame"/>) on the measured time cut to
/// <see cref="MaxDelta"/>: a stall (a dragged window, a breakpoint) must not fling blocks;</item>
/// <item>the draw list is built from what the frame left.</item>
/// </list>
/// </summary>
public sealed class FrameDriver
{
    /// <summary>The longest frame a window tells the game clock about.</summary>
    public const float DefaultMaxDelta = 0.1f;

    private readonly FocusWatch _focus = new();

    public FrameDriver(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }
    /// <summary>This frame's picture, rebuilt by every <see cref="Step"/>.</summary>
    public DrawList DrawList { get; } = new();
    /// <summary>Lets a caller replace or add to the input of each frame.</summary>
    public Func<InputSnapshot, InputSnapshot>? InputHook { get; set; }
    /// <summary>
    /// The longest frame the game clock is told about. Tests that jump the clock in single long frames, which a
    /// window would cut, raise it.
    /// </summary>
    public float MaxDelta { get; set; } = DefaultMaxDelta;

    /// <summary>Runs one frame and builds its draw list.</summary>
    /// <param name="elapsed">Seconds the host measured since its previous frame.</param>
    /// <param name="input">What the input devices said, read once for this frame.</param>
    /// <param name="focused">The picture has the keyboard and pointer focus.</param>
    /// <param name="minimised">The window is minimised.</param>
    public void Step(float elapsed, InputSnapshot input, bool focused = true, bool minimised = false)
    {
        if (_focus.Update(focused, minimised, Runtime.PauseOnFocusLoss) is bool pause) Runtime.SetPaused(pause);
        Runtime.InBackground = _focus.Away;
        if (InputHook != null) input = InputHook(input);
        Runtime.RunFrame(Math.Clamp(elapsed, 0f, MaxDelta), input);
        Runtime.BuildDrawList(DrawList);
    }
}
