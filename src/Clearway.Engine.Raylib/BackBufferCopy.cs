using System.Runtime.InteropServices;

namespace Clearway.Engine.Raylib;

/// <summary>
/// Shows a frame by copying the window's back buffer to the screen (GLX_MESA_copy_sub_buffer) instead of swapping
/// the buffers: the back buffer then still holds the last picture when the next frame begins, so a frame need only
/// draw again where something changed, and no second buffer of the window's size has to keep the unchanging part.
/// Only the Mesa drivers on X11 offer it (the software renderer among them); elsewhere <see cref="Open"/> gives null
/// and frames are swapped as before.
/// </summary>
internal sealed unsafe class BackBufferCopy
{
    /// <summary>The libraries that may hold GLX, in the window library's order: the one it has loaded already comes first.</summary>
    private static readonly string[] GlxLibraries = ["libGLX.so.0", "libGL.so.1"];

    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(nint display);
    [DllImport("libX11.so.6")] private static extern nint XSetErrorHandler(nint handler);
    [DllImport("libX11.so.6")] private static extern int XQueryExtension(nint display, byte* name, out int major, out int firstEvent, out int firstError);

    /// <summary>Set to 0, frames are swapped even where they could be copied (for comparing the two).</summary>
    public const string Variable = "CLEARWAY_COPY_PRESENT";

    // The requests that put a picture into a window: the core one, and the shared-memory extension's (its opcode is the server's choice).
    private const byte PutImageRequest = 72, ShmPutImageMinor = 3;
    private static int _shmMajor = -1;
    private static nint _previousHandler;
    private static volatile bool _failed;

    private readonly nint _display;
    private readonly nuint _drawable;
    private readonly delegate* unmanaged<nint, nuint, int, int, int, int, void> _copy;

    private BackBufferCopy(nint display, nuint drawable, delegate* unmanaged<nint, nuint, int, int, int, int, void> copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = copy;
    }

    /// <summary>The copy for the window whose context is current on this thread, or null where the driver has none.</summary>
    public static BackBufferCopy? Open()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) == "0") return null;
        try
        {
            nint glx = 0;
            foreach (var name in GlxLibraries)
                if (NativeLibrary.TryLoad(name, out glx)) break;
            if (glx == 0 || !NativeLibrary.TryGetExport(glx, "glXGetCurrentDisplay", out var currentDisplay)
                || !NativeLibrary.TryGetExport(glx, "glXGetCurrentDrawable", out var currentDrawable)
                || !NativeLibrary.TryGetExport(glx, "glXQueryExtensionsString", out var queryExtensions)
                || !NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out var procAddress))
                return null;
            nint display = ((delegate* unmanaged<nint>)currentDisplay)();
            nuint drawable = ((delegate* unmanaged<nuint>)currentDrawable)();
            if (display == 0 || drawable == 0) return null; // not a GLX context (Wayland, EGL)
            string extensions = Marshal.PtrToStringAnsi(((delegate* unmanaged<nint, int, nint>)queryExtensions)(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var function = "glXCopySubBufferMESA\0"u8;
            nint copy;
            fixed (byte* p = function) copy = ((delegate* unmanaged<byte*, nint>)procAddress)(p);
            if (copy == 0) return null;
            var shm = "MIT-SHM\0"u8;
            fixed (byte* p = shm) _shmMajor = XQueryExtension(display, p, out int major, out _, out _) != 0 ? major : -1;
            _previousHandler = XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&OnError);
            return new BackBufferCopy(display, drawable, (delegate* unmanaged<nint, nuint, int, int, int, int, void>)copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>
    /// True once the display refused a copy (a window resized between the driver sizing its buffer and the copy can
    /// make a copy larger than the buffer): frames are then swapped for the rest of the run.
    /// </summary>
    public bool Failed => _failed;

    /// <summary>
    /// The display's error handler while copies are made: a refused picture put into the window ends the copying,
    /// said once in the log; every other error goes to the handler that was there before, as without this class.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int OnError(nint display, nint error)
    {
        // XErrorEvent: int type; Display* display; XID resourceid; unsigned long serial; then error, request and minor codes.
        byte request = *((byte*)error + 33), minor = *((byte*)error + 34);
        if (request == PutImageRequest || (request == _shmMajor && minor == ShmPutImageMinor))
        {
            if (!_failed) Log.Info($"The display refused a copy of the back buffer (error {*((byte*)error + 32)}); frames are swapped from now on.");
            _failed = true;
            return 0;
        }
        return _previousHandler == 0 ? 0 : ((delegate* unmanaged<nint, nint, int>)_previousHandler)(display, error);
    }

    /// <summary>Shows the whole back buffer, <paramref name="width"/> × <paramref name="height"/> pixels; the back buffer keeps its picture.</summary>
    public void Present(int width, int height) => _copy(_display, _drawable, 0, 0, width, height);
}
