namespace Clearway.Engine.Raylib;

public sealed class DesktopOptions
{
    public string Title = "Clearway";
    public int Width = VirtualScreen.Width, Height = VirtualScreen.Height;
    public bool Fullscreen;
    /// <summary>
    /// Where the window was left last time; used as far as it fits today's screens. Asked once the window is open
    /// and the setup has run, so a store still being read while the window opens holds nothing up.
    /// </summary>
    public Func<WindowPlace?>? Remembered;
    /// <summary>Told where the window is to be found next time: when full screen is switched and when the window closes.</summary>
    public Action<WindowPlace>? Remember;
    /// <summary>Gives the window's icon, asked once the setup has run; the window takes it in the first frame after it is ready, the second frame at the earliest.</summary>
    public Func<Task<Texture2D>>? Icon;
    /// <summary>Quit after this many frames.</summary>
    public int? Frames;
    /// <summary>Save the last frame as a PNG here: the virtual screen as the window shows it, without the bars.</summary>
    public string? Screenshot;
    /// <summary>Lets a caller replace or add to the input of each frame (synthesized pointer input goes here).</summary>
    public Func<InputSnapshot, InputSnapshot>? InputHook;
    /// <summary>Whether the frame's input is the key for full screen on or off; unset, F11.</summary>
    public Func<InputSnapshot, bool>? FullScreenKey;
    /// <summary>Runs after each frame has been stepped and drawn.</summary>
    public Action? AfterFrame;
    /// <summary>Checked after each frame; true ends the run.</summary>
    public Func<bool>? ShouldStop;
    /// <summary>Asked once a frame; true brings the window to the front (restored if minimised, focused) where the desktop allows.</summary>
    public Func<bool>? ComeForward;
    /// <summary>Open no sound device even where one exists (benchmarks and silent runs).</summary>
    public bool NoSound;
    /// <summary>Draw every frame in full even when it looks like the one before (benchmarks of the drawing itself).</summary>
    public bool RedrawEveryFrame;
    /// <summary>
    /// For a run whose pictures must repeat byte for byte (a screenshot compared with one taken before): each frame
    /// tells the game clock this many seconds, whatever it took, and the first frame waits for the text's faces
    /// however long they take. Unset, frames are timed by the loop's clock.
    /// </summary>
    public float? FixedStep;
    /// <summary>
    /// Work made on workers that the first frame waits for in a run with <see cref="FixedStep"/> (art painted in the
    /// background), so the first pictures never depend on how far it got; asked once the setup has run.
    /// </summary>
    public Func<Task>? ContentReady;
    /// <summary>
    /// Start-up work that needs no window (registering content, building the first scene). It runs on a worker
    /// thread while the window opens, followed there by the first frame's engine step (without input), and the
    /// first drawn frame waits for both; an exception it throws comes out of <see cref="DesktopHost.Run"/>.
    /// Nothing else touches the runtime until they have finished.
    /// </summary>
    public Action? Setup;
}
