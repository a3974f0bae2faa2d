using System.Runtime.InteropServices;

namespace Clearway.Engine.Desktop;

/// <summary>
/// Start-up leaves the C heap full of freed blocks (font rasterising, the renderer's shader compiler, image
/// buffers); the C library keeps them resident until asked. Asking once after start-up returns tens of
/// megabytes. Only the GNU C library has the call; elsewhere this does nothing.
/// </summary>
public static class CHeap
{
    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    private static bool _unavailable;

    public static void Trim()
    {
        if (_unavailable || !OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; }
    }
}
