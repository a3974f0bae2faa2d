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
    private const string Gl = "libGL.so.1";

    [DllImport(Gl)] private static extern nint glXGetCurrentDisplay();
    [DllImport(Gl)] private static extern nuint glXGetCurrentDrawable();
    [DllImport(Gl)] private static extern nint glXQueryExtensionsString(nint display, int screen);
    [DllImport(Gl)] private static extern nint glXGetProcAddressARB(byte* name);
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(nint display);

    /// <summary>Set to 0, frames are swapped even where they could be copied (for comparing the two).</summary>
    public const string Variable = "CLEARWAY_COPY_PRESENT";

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
            nint display = glXGetCurrentDisplay();
            nuint drawable = glXGetCurrentDrawable();
            if (display == 0 || drawable == 0) return null; // not a GLX context (Wayland, EGL)
            string extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var name = "glXCopySubBufferMESA\0"u8;
            nint copy;
            fixed (byte* p = name) copy = glXGetProcAddressARB(p);
            return copy == 0 ? null : new BackBufferCopy(display, drawable, (delegate* unmanaged<nint, nuint, int, int, int, int, void>)copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Shows the whole back buffer, <paramref name="width"/> × <paramref name="height"/> pixels; the back buffer keeps its picture.</summary>
    public void Present(int width, int height) => _copy(_display, _drawable, 0, 0, width, height);
}
