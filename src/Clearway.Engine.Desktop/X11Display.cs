using System.Runtime.InteropServices;

namespace Clearway.Engine.Desktop;

/// <summary>
/// Whether the X server the window would open on answers, asked through the X client library (a connection of its
/// own, opened and closed again). Only on Linux and the BSDs, whose windows open on an X display; elsewhere the
/// window library reports its own failure and there is nothing to ask.
/// </summary>
public sealed class X11Display : IDisplayProbe
{
    /// <summary>How long a display may take to answer; a remote one that never does must not hang the start.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    /// <summary>Systems whose windows are opened on an X display.</summary>
    public static bool Applies => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    public Task<string?> Ask()
    {
        if (!Applies) return Task.FromResult<string?>(null);
        return Answer(Task.Run(Probe));
    }

    /// <summary>True when the display answered, false when it did not, null when the X client library is missing.</summary>
    private static bool? Probe()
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
            return null;
        }
    }

    private static async Task<string?> Answer(Task<bool?> probe)
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        if (await Task.WhenAny(probe, Task.Delay(Patience)).ConfigureAwait(false) != probe) return $"the display '{display}' does not answer";
        return await probe.ConfigureAwait(false) switch
        {
            true => null,
            false when display.Length == 0 => "there is no X display to open a window on (DISPLAY is not set)",
            false => $"the display '{display}' cannot be reached (no X server answers there, or it refuses this program)",
            null => "the X client library (libX11.so.6) is missing, so no window can be opened",
        };
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
