using System.Runtime.InteropServices;
using Clearway.Engine.Raylib;

public class BundledGlfwTests
{
    [DllImport("libc", EntryPoint = "getenv")] private static extern nint GetEnv(string name);
    [DllImport("libc", EntryPoint = "setenv")] private static extern int SetEnv(string name, string value, int overwrite);
    [DllImport("libc", EntryPoint = "unsetenv")] private static extern int UnsetEnv(string name);

    // The window library goes on after its windowing layer failed to start and calls OpenGL functions it never
    // loaded, so the window opens only after the layer was started here; a display that refuses the layer must
    // come back as a refusal, with the layer's reason, and not as a start. No window is opened: the layer stops
    // at the display's address. The native environment is changed, as the layer reads it, not .NET's copy.
    [Fact]
    public void A_display_the_windowing_layer_cannot_reach_is_a_refusal_with_its_reason()
    {
        if (!OperatingSystem.IsLinux()) return;
        var at = BundledGlfw.Locate(out var why);
        Assert.True(at != null, why);
        string? display = Marshal.PtrToStringUTF8(GetEnv("DISPLAY")), wayland = Marshal.PtrToStringUTF8(GetEnv("WAYLAND_DISPLAY"));
        SetEnv("DISPLAY", ":64999", 1);
        UnsetEnv("WAYLAND_DISPLAY");
        try
        {
            Assert.False(BundledGlfw.Start(at, out var reason));
            Assert.Contains(":64999", reason);
        }
        finally
        {
            if (display == null) UnsetEnv("DISPLAY"); else SetEnv("DISPLAY", display, 1);
            if (wayland != null) SetEnv("WAYLAND_DISPLAY", wayland, 1);
        }
    }
}
