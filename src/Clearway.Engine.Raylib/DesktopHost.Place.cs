using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Clearway.Engine.Raylib;

public static partial class DesktopHost
{
    /// <summary>
    /// The window's own conventions, frame by frame: the place it was left in last time, full screen once per F11
    /// press (or when the game asks for it), never smaller than the minimum (a window manager may ignore the size limits it is given, and without
    /// one nothing enforces them), its place told to <see cref="DesktopOptions.Remember"/>, and its icon.
    /// </summary>
    private sealed class WindowKeeper
    {
        private const ConfigFlags Borderless = ConfigFlags.UndecoratedWindow | ConfigFlags.TopmostWindow;
        private readonly FullScreenSwitch _full;
        private readonly Action<WindowPlace>? _remember;
        private Task<Clearway.Engine.Rendering.Texture2D>? _icon;
        private int _frames;

        public WindowKeeper(DesktopOptions options)
        {
            _remember = options.Remember;
            var now = Current();
            bool fullScreen = options.Fullscreen;
            if (options.Remembered?.Invoke() is WindowPlace saved)
            {
                // Each look at the screens is a few round trips to the window system: one serves both questions.
                var screens = Screens();
                var restored = WindowPlaces.Restore(saved, screens, MinWidth, MinHeight);
                var (w, h) = restored.Size ?? (now.Width, now.Height);
                var (x, y) = restored.Position ?? Centred(ScreenUnder(now, screens), w, h);
                if ((w, h) != (now.Width, now.Height)) Rl.SetWindowSize(w, h);
                if ((x, y) != (now.X, now.Y)) Rl.SetWindowPosition(x, y);
                now = new ScreenRect(x, y, w, h);
                fullScreen |= restored.FullScreen;
            }
            _full = new FullScreenSwitch(now);
            _full.Placed(now);
            if (fullScreen) Toggle();
            _icon = options.Icon?.Invoke();
        }

        public bool FullScreen => _full.On;

        /// <summary>Longest wait for the window system to give the window the size it was asked for, in seconds.</summary>
        private const double SettleSeconds = 0.5;

        /// <summary>
        /// Shows the window, which opened hidden, once it has the size it was given (the remembered one, full
        /// screen): the window system takes a new size in its own time, and a window shown before that would show
        /// the player a strip of nothing beside a picture of the size it opened at. Returns the seconds waited.
        /// </summary>
        public double Show()
        {
            double from = Rl.GetTime(), until = from + SettleSeconds;
            while ((Rl.GetRenderWidth() != Rl.GetScreenWidth() || Rl.GetRenderHeight() != Rl.GetScreenHeight()) && Rl.GetTime() < until)
            {
                Rl.PollInputEvents();
                Thread.Sleep(1);
            }
            Rl.ClearWindowState(ConfigFlags.HiddenWindow);
            return Rl.GetTime() - from;
        }

        /// <summary>Once a frame, after the input was read.</summary>
        public void Frame(InputSnapshot input, Runtime runtime, Func<InputSnapshot, bool>? fullScreenKey)
        {
            // Not before the second frame: handing the server a picture of the icon would hold up the first one.
            if (++_frames > 1 && _icon is { IsCompleted: true } icon)
            {
                _icon = null;
                if (icon.IsCompletedSuccessfully) SetIcon(icon.Result);
                else Log.Error($"The window's icon could not be painted: {icon.Exception?.GetBaseException().Message}");
            }
            var now = Current();
            if (!_full.On && Rl.IsWindowResized() && (now.Width < MinWidth || now.Height < MinHeight))
            {
                var kept = now with { Width = Math.Max(now.Width, MinWidth), Height = Math.Max(now.Height, MinHeight) };
                Rl.SetWindowSize(kept.Width, kept.Height);
                _full.Placed(kept);
            }
            else _full.Observe(now);
            // The table's key (F11), or the game's own switch (the settings) when it asks for the other state.
            bool asked = runtime.FullScreenAsked is bool want && want != _full.On;
            runtime.FullScreenAsked = null;
            if ((fullScreenKey?.Invoke(input) ?? input.KeyWentDown(Key.F11)) || asked)
            {
                Toggle();
                Remember();
            }
            runtime.FullScreen = _full.On;
        }

        public void Remember() => _remember?.Invoke(new WindowPlace(_full.Windowed, _full.On));

        private void Toggle()
        {
            var (target, on) = _full.Toggle(ScreenUnder(Current(), Screens()));
            if (on)
            {
                Rl.SetWindowState(Borderless);
                Rl.SetWindowPosition(target.X, target.Y);
                Rl.SetWindowSize(target.Width, target.Height);
            }
            else
            {
                Rl.ClearWindowState(Borderless);
                // Size first: a window put back at its place while still screen-sized would be pushed off it.
                Rl.SetWindowSize(target.Width, target.Height);
                Rl.SetWindowPosition(target.X, target.Y);
            }
        }

        private static ScreenRect Current()
        {
            var p = Rl.GetWindowPosition();
            return new ScreenRect((int)p.X, (int)p.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight());
        }

        private static List<ScreenRect> Screens()
        {
            var list = new List<ScreenRect>();
            for (int i = 0; i < Rl.GetMonitorCount(); i++) list.Add(Screen(i));
            return list;
        }

        private static ScreenRect Screen(int i)
        {
            var p = Rl.GetMonitorPosition(i);
            return new ScreenRect((int)p.X, (int)p.Y, Rl.GetMonitorWidth(i), Rl.GetMonitorHeight(i));
        }

        private static (int X, int Y) Centred(ScreenRect screen, int w, int h) =>
            (screen.X + (screen.Width - w) / 2, screen.Y + Math.Max(0, (screen.Height - h) / 2));

        private static ScreenRect ScreenUnder(ScreenRect window, List<ScreenRect> screens)
        {
            var centre = new ScreenRect(window.X + window.Width / 2, window.Y + window.Height / 2, 1, 1);
            foreach (var s in screens)
                if (centre.Overlaps(s, 1)) return s;
            return screens.Count > 0 ? screens[0] : window;
        }

        private static unsafe void SetIcon(Clearway.Engine.Rendering.Texture2D icon)
        {
            // The engine keeps rows bottom first; an image file, and the window, want the top row first.
            int w = icon.Width, h = icon.Height;
            var px = (Color32*)NativeMemory.Alloc((nuint)(w * h), (nuint)sizeof(Color32));
            try
            {
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                        px[y * w + x] = icon.Pixels[(h - 1 - y) * w + x];
                Rl.SetWindowIcon(new Image { Data = px, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
            finally { NativeMemory.Free(px); }
        }
    }

    /// <summary>
    /// Whether the window is unseen. Minimised is a flag its events keep, free to read; hidden (unmapped) must be
    /// asked of the window system, a round trip, so a window on the screen is asked once a second, an unseen one at
    /// every look (it has nothing else to do), so it is drawn again as soon as it is back.
    /// </summary>
    private sealed class SightWatch(BundledGlfw? glfw)
    {
        private const double Every = 1.0;
        private double _next = double.NegativeInfinity;
        private bool _hidden;

        public bool Unseen(double now)
        {
            if (Rl.IsWindowMinimized()) return true;
            if (!_hidden && now < _next) return false;
            _next = now + Every;
            return _hidden = Hidden(glfw);
        }
    }

    /// <summary>Off the screen altogether (unmapped, hidden): nothing drawn would be seen.</summary>
    private static bool Hidden(BundledGlfw? glfw)
    {
        if (glfw != null) return glfw.Hidden;
        if (OperatingSystem.IsWindows())
        {
            nint hwnd;
            unsafe { hwnd = (nint)Rl.GetWindowHandle(); }
            return IsIconic(hwnd) || !IsWindowVisible(hwnd);
        }
        return Rl.IsWindowHidden();
    }

    /// <summary>How long the loop sleeps between looks while the window is unseen; the sound follows the sources at each.</summary>
    private const int UnseenNap = 50;

    /// <summary>
    /// The rest of a turn of the loop while the window is unseen (its frame has run, paused as for a minimised
    /// window, and drew nothing): the sound follows the frame's sources (the music fading out), the loop sleeps a little
    /// and reads the window's events, so it
    /// neither spins nor misses the window's return.
    /// </summary>
    private static void RestUnseen(Runtime runtime, SoundOutput sound)
    {
        sound.Update(runtime);
        Thread.Sleep(UnseenNap);
        Rl.PollInputEvents();
        Polled();
    }

    [DllImport("user32.dll")]
    private static extern bool IsIconic(nint hwnd);

    [DllImport("user32.dll")]
    private static extern bool IsWindowVisible(nint hwnd);
}
