using System.Numerics;
using System.Runtime;
using Clearway.Engine.Desktop;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Clearway.Engine.Raylib;

public static partial class DesktopHost
{
    public const int MinWidth = WindowPlaces.MinWidth, MinHeight = WindowPlaces.MinHeight;
    /// <summary>
    /// Seconds after the first frame at which start-up's freed memory is handed back: fonts rasterised, pipelines
    /// compiled, the first scenes' sprites uploaded and their CPU pixels let go.
    /// </summary>
    private const double TrimAfterSeconds = 1.5;

    private static (Task<string?> Display, Task<(Dictionary<string, nint>?, string)> Windowing)? _prepared;

    /// <summary>
    /// Starts, on workers, what opening the window waits for and what needs nothing of the game: asking the display
    /// whether it answers (<paramref name="display"/>, the desktop's own probe unless given) and finding the windowing
    /// layer's functions (reading the window library's file). Called first thing, before the game sets itself up,
    /// they are done by the time the window opens; <see cref="Run"/> starts them itself where this was not called.
    /// </summary>
    public static void Prepare(IDisplayProbe? display = null) =>
        _prepared ??= ((display ?? DesktopServices.Display).Ask(), Task.Run(() => (BundledGlfw.Locate(out var reason), reason)));

    private static (Task<string?> Display, Task<(Dictionary<string, nint>?, string)> Windowing) TakePrepared()
    {
        Prepare();
        var prepared = _prepared!.Value;
        _prepared = null;
        return prepared;
    }

    public static partial int Run(Func<Runtime> makeRuntime, DesktopOptions options)
    {
        StartupTrace.Mark("host: run");
        var (display, windowing) = TakePrepared();
        int width = Math.Max(options.Width, MinWidth), height = Math.Max(options.Height, MinHeight);
        // Opening the window is the longest wait of the start; what needs no window happens meanwhile on a worker:
        // the game's runtime is made (its log file, caches and stores), then its setup and the first frame's engine
        // step run (a first scene often loads the next one; its code is compiled meanwhile too). The engine draws
        // nothing itself, so that frame needs no window; it sees no input, as none has come yet, and no focus, so a
        // window that never gets any is not taken for one that lost it.
        // The window opens at the size asked and takes its remembered size just after: the text and the first
        // frame's textures are made for the size it will have (the remembered place is read with the preferences).
        var made = Task.Run(() =>
        {
            var runtime = makeRuntime();
            var driver = new FrameDriver(runtime) { InputHook = options.InputHook };
            var settling = new Lazy<Letterbox>(() => Fit(WindowPlaces.ExpectedSize(options.Fullscreen ? null : options.Remembered?.Invoke(), width, height)));
            var text = new TextRenderer(Fit(new Vector2(width, height)).Scale, Path.Combine(runtime.Options.ResourcePath, "Fonts"), () => settling.Value.Scale)
            {
                WaitForFaces = options.FixedStep != null,
            };
            return (runtime, driver, text, settling);
        });
        var ahead = new UploadsAhead();
        var setup = Task.Run(async () =>
        {
            var (_, driver, _, settling) = await made.ConfigureAwait(false);
            options.Setup?.Invoke();
            if (options.FixedStep != null && options.ContentReady?.Invoke() is Task content) await content.ConfigureAwait(false);
            // The first scene is laid out for the window it will be seen in: the size the window settles at.
            driver.Runtime.ScreenSize = settling.Value.VirtualSize;
            driver.Step(0f, InputSnapshot.Empty, focused: false);
            // The first frame's textures are read (some from a cache file) and made ready to go up here; the first
            // frame only hands them to the GPU.
            ahead.Prepare(driver.DrawList, settling.Value);
            StartupTrace.Mark("host: first frame stepped while the window opens");
        });
        // The window's drawing and input code is compiled meanwhile too, so the first frame does not wait for it.
        BackgroundWork.Run("compiling the window's code ahead", CompileAhead.Window);
        if (!OpenWindow(options.Title, width, height, display, () => windowing.GetAwaiter().GetResult().Item1))
        {
            try { setup.GetAwaiter().GetResult(); }
            finally { if (made.IsCompletedSuccessfully) made.Result.text.Dispose(); }
            return 1;
        }
        StartupTrace.Mark("host: window open");
        Runtime? runtime = null;
        TextRenderer? text = null;
        TextureCache? textures = null;
        SoundOutput? sound = null;
        DrawListPainter? painter = null;
        BundledGlfw? glfw = null;
        bool heard = false;
        WindowKeeper? keeper = null;
        try
        {
            (runtime, var driver, text, var settling) = made.GetAwaiter().GetResult();
            runtime.Clipboard = new WindowClipboard();
            var collector = new InputCollector();
            _pads = new Gamepads(collector);
            glfw = BundledGlfw.Attach(windowing.GetAwaiter().GetResult(), out var why);
            glfw?.Listen(collector);
            heard = glfw != null || (OperatingSystem.IsWindows() && WindowMessages.Listen(collector, out why));
            if (!heard) Log.Info($"The window reads the pointer's button once a frame ({why}); a click quicker than a frame can be missed.");
            StartupTrace.Mark("host: input callbacks in place");
            textures = new TextureCache(ahead) { UploadsSettled = HandBackUploadMemory };
            sound = options.NoSound ? SoundOutput.Silent() : SoundOutput.Open();
            painter = new DrawListPainter(textures, text) { Retain = !options.RedrawEveryFrame };
            StartupTrace.Mark("host: devices ready");
            // A run that counts frames (a test, a benchmark) draws every one of them.
            var idle = new IdleWatch { Enabled = options.Frames == null && !options.RedrawEveryFrame && Environment.GetEnvironmentVariable(IdleVariable) != "0" };
            int frames = 0, drawn = 0;
            bool shot = false, focused = false, trimmed = false;
            Letterbox box = default;
            var lastPointer = new Vector2(float.NaN);
            var cursor = new WindowCursor();
            double firstDrawnAt = double.PositiveInfinity;

            if (!setup.IsCompleted)
            {
                painter.WarmUp(settling.Value);
                StartupTrace.Mark("host: renderer warmed up");
            }
            setup.GetAwaiter().GetResult();
            StartupTrace.Mark("host: setup done");
            keeper = new WindowKeeper(options);
            double settled = keeper.Show();
            StartupTrace.Mark(FormattableString.Invariant($"host: window shown at {Rl.GetScreenWidth()} x {Rl.GetScreenHeight()} after {settled * 1000:0} ms of settling"));
            var sight = new SightWatch(glfw);
            // The loop keeps its own pace (see Rest): the window library's ends every frame's wait with a busy loop.
            Rl.SetTargetFPS(0);
            double lastTick = Rl.GetTime();
            _closeAsked = false;
            while (!CloseAsked())
            {
                int fps = runtime.TargetFrameRate;
                // The virtual screen takes the window's shape: every scene lays itself out for it, and nothing is left as bars.
                box = Fit(new Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight()));
                runtime.ScreenSize = box.VirtualSize;
                bool resized = Rl.IsWindowResized(), focusChanged = Rl.IsWindowFocused() != focused;
                if (focusChanged) focused = !focused;
                var input = ReadInput(box, collector, sample: !heard);
                keeper.Frame(input, runtime, options.FullScreenKey);
                if (options.ComeForward?.Invoke() == true) ComeForward();
                // The loop's own clock: a frame that was not drawn leaves the renderer's frame time behind.
                double now = Rl.GetTime();
                if (options.Frames == null && sight.Unseen(now))
                {
                    driver.Step(options.FixedStep ?? (float)(now - lastTick), input, focused: false, minimised: true);
                    lastTick = now;
                    painter.Rest();
                    RestUnseen(runtime, sound);
                    continue;
                }
                driver.Step(options.FixedStep ?? (float)(now - lastTick), input, focused, Rl.IsWindowMinimized());
                lastTick = now;
                cursor.Show(runtime.Cursor);
                if (frames == 0) StartupTrace.Mark("host: frame stepped, draw list built");
                sound.Update(runtime);

                frames++;
                bool last = runtime.QuitRequested || (options.Frames is int n && frames >= n);
                // What the frame saw, synthesized input included.
                var seen = runtime.Input;
                bool moved = seen.PointerPosition != lastPointer;
                lastPointer = seen.PointerPosition;
                var decision = idle.Next(new IdleWatch.Facts(
                    now,
                    Input: resized || focusChanged || IdleWatch.CameIn(seen, moved) || collector.HasPending,
                    PictureChanged: painter.WouldChange(driver.DrawList, box),
                    Animating: runtime.IsAnimating,
                    AwakeRequested: runtime.AwakeRequested,
                    NextDue: now + (runtime.NextDueCall - runtime.NowPrecise)), 1.0 / Math.Max(fps, 1));
                if (decision.Draw || last)
                {
                    drawn++;
                    Rl.BeginDrawing();
                    painter.Draw(driver.DrawList, box);
                    if (frames == 1) StartupTrace.Mark("host: first frame painted");
                    if (last && options.Screenshot != null) { SaveScreenshot(options.Screenshot, box); shot = true; }
                    painter.EndFrame();
                    Polled();
                    if (frames == 1) StartupTrace.Mark("host: first frame drawn");
                    if (drawn == 1) firstDrawnAt = now;
                }
                else painter.Rest();
                if (!trimmed && now - firstDrawnAt >= TrimAfterSeconds)
                {
                    trimmed = true;
                    HandBackStartupMemory(textures);
                }
                FrameMarks.Stepped(frames);

                options.AfterFrame?.Invoke();
                if (last || options.ShouldStop?.Invoke() == true) break;
                // A drawn frame has read the input already. Drawing every frame, the loop sleeps until the next is due,
                // reading input meanwhile, so the next frame sees what came during the sleep; resting, it wakes at the first input.
                if (decision.Draw && decision.Awake)
                {
                    if (fps > 0) Rest(idle.NextFrameDue(now, 1.0 / fps), polled: true, collector, sample: !heard, wholeRest: true);
                }
                else Rest(decision.RestUntil, polled: decision.Draw, collector, sample: !heard);
            }
            // However the run ended, the game hears it here, once, before anything closes.
            runtime.EndRun();
            if (!shot && options.Screenshot != null)
            {
                // The run ended without warning (window closed, caller stopped it): show the last picture once more to keep it.
                Rl.BeginDrawing();
                painter.Draw(driver.DrawList, box);
                SaveScreenshot(options.Screenshot, box);
                painter.EndFrame();
            }
        }
        finally
        {
            keeper?.Remember();
            _pads = null;
            if (runtime != null) runtime.Clipboard = null;
            glfw?.Stop();
            if (OperatingSystem.IsWindows()) WindowMessages.Stop();
            painter?.Dispose();
            textures?.Dispose();
            text?.Dispose();
            sound?.Dispose();
            Rl.CloseWindow();
        }
        return 0;
    }

    /// <summary>The virtual screen of a window of <paramref name="window"/> pixels, and how it lies in the window: all of it.</summary>
    internal static Letterbox Fit(Vector2 window) => Letterbox.Fit(window, VirtualScreen.For(window));

    /// <summary>
    /// Start-up leaves garbage no collection has had reason to take (pixels let go after upload, readers' buffers) and
    /// freed native blocks the C library keeps; one compacting collection and a trim give them back to the system.
    /// </summary>
    private static void HandBackStartupMemory(TextureCache textures)
    {
        textures.ReleaseScratch();
        HandBackUploadMemory();
    }

    /// <summary>
    /// After a burst of uploads (a level's end panel, textures back after an idle spell): the pixel arrays they read
    /// are garbage on the large-object heap, which keeps their space resident until a compacting collection; one
    /// such collection (a few milliseconds on a heap this small, a couple of seconds after the burst) and a trim.
    /// </summary>
    private static void HandBackUploadMemory()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        CHeap.Trim();
    }

    /// <summary>
    /// A close request seen at any reading of the window's events. Each reading replaces the window library's
    /// own flag, so one that came while the loop was resting or drawing would be gone by the next look at it; it
    /// is kept here from the reading that saw it until the run ends.
    /// </summary>
    private static bool _closeAsked;

    /// <summary>The gamepad and the typed characters, read after every reading of the window's events.</summary>
    private static Gamepads? _pads;

    /// <summary>After every reading of the window's events: keeps a close request it brought, and the pad's presses.</summary>
    private static void Polled()
    {
        if (Rl.WindowShouldClose()) _closeAsked = true;
        _pads?.Sample();
    }

    /// <summary>The window's close button (or the window manager's close), or the system's request to end.</summary>
    private static bool CloseAsked()
    {
        Polled();
        return _closeAsked || EndRequest.IsRequested;
    }

    /// <summary>Brings the window to the front: restored if minimised, then focused (the window manager may still decline).</summary>
    private static void ComeForward()
    {
        if (Rl.IsWindowMinimized()) Rl.RestoreWindow();
        Rl.SetWindowFocused();
        Log.Info("The window was brought to the front for a start that was turned away.");
    }

    /// <summary>Set to 0, the window draws every frame at the frame rate even when nothing on it changes.</summary>
    public const string IdleVariable = "CLEARWAY_IDLE";
    /// <summary>How often a resting loop looks for input: a press is seen this late at most.</summary>
    private const double ListenStep = 1.0 / 120;

    /// <summary>
    /// Waits until <paramref name="until"/> or the first input, whichever comes first (<paramref name="wholeRest"/>: until
    /// <paramref name="until"/>); the sound device takes its samples meanwhile on a thread of its own. Reads the
    /// window's events at least once (a drawn frame has done so when it ended), so input between frames is never lost:
    /// the callbacks hand every press and release to <paramref name="collector"/>, and without them each reading of
    /// the events is sampled into it (<paramref name="sample"/>) before the next one clears it.
    /// </summary>
    private static void Rest(double until, bool polled, InputCollector collector, bool sample, bool wholeRest = false)
    {
        var pointer = Rl.GetMousePosition();
        IdleWatch.Rest(until, ListenStep, polled, Rl.GetTime, Nap.Sleep, () =>
        {
            Rl.PollInputEvents();
            Polled();
            if (sample) Sample(collector, Rl.GetMousePosition());
            return InputWaiting(pointer, collector);
        }, wholeRest);
    }

    /// <summary>True when the last reading of the window's events brought something the next frame must see.</summary>
    private static bool InputWaiting(Vector2 pointer, InputCollector collector) =>
        collector.HasPending || _pads?.StickHeld == true || Rl.GetMousePosition() != pointer
        || Rl.GetTouchPointCount() > 0 || Rl.GetMouseWheelMove() != 0f || Rl.IsWindowResized() || _closeAsked || EndRequest.IsRequested;

    /// <summary>
    /// Opens the window, or says on standard error why there is none. <paramref name="display"/> is the display's
    /// answer (<see cref="IDisplayProbe.Ask"/>), <paramref name="windowing"/> the windowing layer's functions, where found.
    /// </summary>
    internal static bool OpenWindow(string title, int width, int height, Task<string?> display, Func<Dictionary<string, nint>?> windowing)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Clearway: no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set). Start it from a desktop session, or use --headless.");
            return false;
        }
        // The window library crashes the process when it cannot reach the display, so it is asked first.
        if (display.GetAwaiter().GetResult() is string why)
        {
            Console.Error.WriteLine($"Clearway: {why}. Start the game from a desktop session, or use --headless.");
            return false;
        }
        if (!BundledGlfw.Start(windowing(), out var refused))
        {
            Console.Error.WriteLine($"Clearway: the display cannot be reached ({refused}). Start the game from a desktop session, or use --headless.");
            return false;
        }
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // The loop itself decides what to do while the window is minimised (see RestUnseen); the library would stop in its event wait.
        // Hidden until it has the size it settles at (see WindowKeeper.Show): no frame at another size is ever seen.
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow);
        Rl.InitWindow(Math.Max(width, MinWidth), Math.Max(height, MinHeight), title);
        if (!Rl.IsWindowReady())
        {
            Console.Error.WriteLine("Clearway: the window could not be opened (the display refused it or OpenGL 3.3 is missing).");
            return false;
        }
        Rl.SetWindowMinSize(MinWidth, MinHeight);
        Rl.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (back buttons), not to the window.
        return true;
    }

    /// <summary>
    /// The input of one frame. With the windowing layer's callbacks every change has already reached
    /// <paramref name="collector"/>; without them (<paramref name="sample"/>) this frame's reading of the events is
    /// sampled into it first.
    /// </summary>
    private static InputSnapshot ReadInput(Letterbox box, InputCollector collector, bool sample)
    {
        // A touch screen drives the same primary pointer as the mouse; the first finger wins.
        bool touch = Rl.GetTouchPointCount() > 0;
        var window = touch ? Rl.GetTouchPosition(0) : Rl.GetMousePosition();
        uint held = 0;
        foreach (var (rk, k) in KeyMap.Keys)
            if (Rl.IsKeyDown(rk)) held |= InputSnapshot.Bit(k);
        if (sample) Sample(collector, window);
        _pads?.Sample();
        return collector.Next(box, window, touch || Rl.IsCursorOnScreen(), touch || Rl.IsMouseButtonDown(MouseButton.Left), held, _pads?.State ?? PadState.None);
    }

    /// <summary>
    /// Without the callbacks: the button's change as the last reading of the events saw it, and the keys from the
    /// library's queue of pressed keys, which keeps a key tapped between two readings. A change seen twice (by a
    /// resting loop and then by the frame) reaches the game once.
    /// </summary>
    private static void Sample(InputCollector collector, Vector2 window)
    {
        if (Rl.IsMouseButtonPressed(MouseButton.Left)) collector.Button(true, window);
        if (Rl.IsMouseButtonReleased(MouseButton.Left)) collector.Button(false, window);
        for (int code; (code = (int)Rl.GetKeyPressed()) != 0;)
            if (KeyMap.TryMap(code, out var k)) collector.KeyPressed(k);
    }

    private static unsafe void SaveScreenshot(string path, Letterbox box)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive(); // the picture must be in the frame buffer before it is read back
            var image = Rl.LoadImageFromScreen();
            var size = box.PictureSize;
            Rl.ImageCrop(&image, new Rectangle(box.Offset.X, box.Offset.Y, MathF.Floor(size.X), MathF.Floor(size.Y)));
            bool ok = Rl.ExportImage(image, path);
            Rl.UnloadImage(image);
            if (ok) Log.Info($"Screenshot saved to '{path}'.");
            else Log.Error($"Screenshot could not be written to '{path}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot could not be written to '{path}': {e.Message}");
        }
    }
}
