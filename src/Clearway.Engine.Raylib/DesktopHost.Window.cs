using System.Numerics;
using Clearway.Engine.Hosting;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Clearway.Engine.Raylib;

public static partial class DesktopHost
{
    public const int MinWidth = 360, MinHeight = 640;
    /// <summary>Frame after which start-up's freed native memory is handed back: fonts rasterised, pipelines compiled, first mipmaps made.</summary>
    private const int NativeTrimFrame = 90;

    public static partial int Run(Runtime runtime, DesktopOptions options)
    {
        StartupTrace.Mark("host: run");
        // Opening the window is the longest wait of the start; what needs no window happens meanwhile.
        var setup = options.Setup is { } work ? Task.Run(work) : Task.CompletedTask;
        int width = Math.Max(options.Width, MinWidth), height = Math.Max(options.Height, MinHeight);
        // Every GPU and audio handle is let go exactly once, in the finally below and before the window closes: one
        // released after CloseWindow would belong to a context that no longer exists.
        var text = new TextRenderer(Letterbox.Fit(new Vector2(width, height), runtime.ScreenSize).Scale, Path.Combine(runtime.Options.ResourcePath, "Fonts"));
        if (!OpenWindow(options.Title, width, height))
        {
            text.Dispose();
            setup.GetAwaiter().GetResult();
            return 1;
        }
        StartupTrace.Mark("host: window open");
        TextureCache? textures = null;
        SoundOutput? sound = null;
        DrawListPainter? painter = null;
        try
        {
            if (options.Fullscreen) Rl.ToggleBorderlessWindowed();
            var driver = new FrameDriver(runtime) { InputHook = options.InputHook };
            textures = new TextureCache();
            sound = options.NoSound ? SoundOutput.Silent() : SoundOutput.Open();
            painter = new DrawListPainter(textures, text) { Retain = !options.RedrawEveryFrame };
            StartupTrace.Mark("host: devices ready");
            int appliedFps = -1, frames = 0;
            bool shot = false;
            Letterbox box = default;

            if (!setup.IsCompleted)
            {
                painter.WarmUp(Letterbox.Fit(new Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight()), runtime.ScreenSize));
                StartupTrace.Mark("host: renderer warmed up");
            }
            setup.GetAwaiter().GetResult();
            StartupTrace.Mark("host: setup done");
            while (!Rl.WindowShouldClose())
            {
                if (runtime.TargetFrameRate != appliedFps)
                {
                    appliedFps = runtime.TargetFrameRate;
                    Rl.SetTargetFPS(Math.Max(appliedFps, 0));
                }
                box = Letterbox.Fit(new Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight()), runtime.ScreenSize);
                var input = ReadInput(box);
                if (input.KeyWentDown(Key.F11)) Rl.ToggleBorderlessWindowed();
                driver.Step(Rl.GetFrameTime(), input, Rl.IsWindowFocused(), Rl.IsWindowMinimized());
                if (frames == 0) StartupTrace.Mark("host: frame stepped, draw list built");
                sound.Update(runtime);

                frames++;
                bool last = runtime.QuitRequested || (options.Frames is int n && frames >= n);
                Rl.BeginDrawing();
                painter.Draw(driver.DrawList, box);
                if (frames == 1) StartupTrace.Mark("host: first frame painted");
                if (last && options.Screenshot != null) { SaveScreenshot(options.Screenshot, box); shot = true; }
                Rl.EndDrawing();
                if (frames == 1) StartupTrace.Mark("host: first frame drawn");
                if (frames == NativeTrimFrame) CHeap.Trim();

                options.AfterFrame?.Invoke();
                if (last || options.ShouldStop?.Invoke() == true) break;
            }
            if (!shot && options.Screenshot != null)
            {
                // The run ended without warning (window closed, caller stopped it): show the last picture once more to keep it.
                Rl.BeginDrawing();
                painter.Draw(driver.DrawList, box);
                SaveScreenshot(options.Screenshot, box);
                Rl.EndDrawing();
            }
        }
        finally
        {
            painter?.Dispose();
            textures?.Dispose();
            text.Dispose();
            sound?.Dispose();
            Rl.CloseWindow();
        }
        return 0;
    }

    /// <summary>Opens the window, or says on standard error why there is none.</summary>
    internal static bool OpenWindow(string title, int width, int height)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Clearway: no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set). Start it from a desktop session, or use --headless.");
            return false;
        }
        // The window library crashes the process when it cannot reach the display, so it is asked first.
        if (DisplayProbe.Unreachable() is string why)
        {
            Console.Error.WriteLine($"Clearway: {why}. Start the game from a desktop session, or use --headless.");
            return false;
        }
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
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

    private static readonly (KeyboardKey Raylib, Key Engine)[] KeyMap =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.F3, Key.F3), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Z, Key.Z), (KeyboardKey.R, Key.R),
        (KeyboardKey.LeftControl, Key.Control), (KeyboardKey.RightControl, Key.Control),
        (OperatingSystem.IsMacOS() ? KeyboardKey.LeftSuper : KeyboardKey.LeftControl, Key.Control),
        (OperatingSystem.IsMacOS() ? KeyboardKey.RightSuper : KeyboardKey.RightControl, Key.Control),
    };

    private static InputSnapshot ReadInput(Letterbox box)
    {
        uint keys = 0, held = 0;
        foreach (var (rk, k) in KeyMap)
        {
            if (Rl.IsKeyPressed(rk)) keys |= InputSnapshot.Bit(k);
            if (Rl.IsKeyDown(rk)) held |= InputSnapshot.Bit(k);
        }

        // A touch screen drives the same primary pointer as the mouse; the first finger wins.
        bool touch = Rl.GetTouchPointCount() > 0;
        var window = touch ? Rl.GetTouchPosition(0) : Rl.GetMousePosition();
        bool onScreen = touch || Rl.IsCursorOnScreen();
        return new InputSnapshot
        {
            PointerPosition = box.ToVirtual(window),
            PointerPresent = onScreen && box.Contains(window),
            PointerHeld = touch || Rl.IsMouseButtonDown(MouseButton.Left),
            PointerWentDown = Rl.IsMouseButtonPressed(MouseButton.Left),
            PointerWentUp = Rl.IsMouseButtonReleased(MouseButton.Left),
            KeysDown = keys,
            KeysHeld = held,
        };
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

/// <summary>
/// Whether the X server the window would open on answers, asked through the X client library before the
/// window library tries (which, failing, takes the process down). Only on Linux and the BSDs; elsewhere the
/// window library reports its own failure.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>How long a display may take to answer; a remote one that never does must not hang the start.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    /// <summary>Null when the display answers (or cannot be asked here); otherwise what is wrong, in words.</summary>
    public static string? Unreachable()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return null;
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        var probe = Task.Run(() =>
        {
            try
            {
                var d = XOpenDisplay(IntPtr.Zero);
                if (d == IntPtr.Zero) return false;
                XCloseDisplay(d);
                return true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return (bool?)null;
            }
        });
        if (!probe.Wait(Patience)) return $"the display '{display}' does not answer";
        return probe.Result switch
        {
            true => null,
            false when display.Length == 0 => "there is no X display to open a window on (DISPLAY is not set)",
            false => $"the display '{display}' cannot be reached (no X server answers there, or it refuses this program)",
            null => "the X client library (libX11.so.6) is missing, so no window can be opened",
        };
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
