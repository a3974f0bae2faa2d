using System.Runtime.InteropServices;
using Clearway.Engine.Desktop;
using Rl = Raylib_cs.Raylib;

namespace Clearway.Engine.Raylib;

/// <summary>
/// The windowing layer (GLFW) that the window library carries inside itself without exporting it, reached through
/// the library file's symbol table. Through it the window hears every press and release of the button and every
/// key press as it happens (its own callbacks are chained, so the library still sees them too), and asks whether
/// the window is on screen at all. Builds without such a table (Windows) get none of this and the window samples
/// the button once a frame instead.
/// </summary>
internal sealed unsafe class BundledGlfw
{
    private const int PressAction = 1, ReleaseAction = 0, LeftButton = 0;
    private const int ModShift = 0x1, ModControl = 0x2, ModSuper = 0x8;
    private const int VisibleAttribute = 0x00020004;

    /// <summary>An exported function of the library whose place, with its place in the file, gives the library's load offset.</summary>
    private const string Anchor = "InitWindow";
    private static readonly string[] Needed =
        { Anchor, "glfwInit", "glfwGetError", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwGetWindowAttrib" };

    private readonly delegate* unmanaged<nint> _currentContext;
    private readonly delegate* unmanaged<nint, nint, nint> _setMouseButtonCallback;
    private readonly delegate* unmanaged<nint, nint, nint> _setKeyCallback;
    private readonly delegate* unmanaged<nint, int, int> _getWindowAttrib;
    private nint _window;

    // The callbacks are called by the native library, which knows no object: they find the listener here.
    private static InputCollector? _sink;
    private static nint _libraryMouseButton, _libraryKey;

    private BundledGlfw(Dictionary<string, nint> at)
    {
        _currentContext = (delegate* unmanaged<nint>)at["glfwGetCurrentContext"];
        _setMouseButtonCallback = (delegate* unmanaged<nint, nint, nint>)at["glfwSetMouseButtonCallback"];
        _setKeyCallback = (delegate* unmanaged<nint, nint, nint>)at["glfwSetKeyCallback"];
        _getWindowAttrib = (delegate* unmanaged<nint, int, int>)at["glfwGetWindowAttrib"];
    }

    /// <summary>The names this class needs from the library's symbol table.</summary>
    internal static IReadOnlyCollection<string> Names => Needed;

    /// <summary>
    /// Where the functions lie in the window library, loading the library if need be; null, with the reason in
    /// <paramref name="why"/>, where they cannot be found. Needs no window, so it can run while one opens.
    /// </summary>
    public static Dictionary<string, nint>? Locate(out string why)
    {
        why = "";
        if (OperatingSystem.IsWindows()) { why = "the Windows library carries no symbol table"; return null; }
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Rl).Assembly, null, out var library) || !NativeLibrary.TryGetExport(library, Anchor, out var anchor))
            { why = "the window library is not loaded"; return null; }
            if (LibraryPath(anchor) is not string path) { why = "the window library's file is unknown"; return null; }
            var inFile = NativeSymbols.Functions(path, Needed);
            // Plain loops: this runs while the window waits for it, and each query operator over these types is
            // compiled on first use.
            var missing = new List<string>();
            foreach (var name in Needed)
                if (!inFile.ContainsKey(name)) missing.Add(name);
            if (missing.Count > 0) { why = $"'{path}' does not name {string.Join(", ", missing)}"; return null; }
            long offset = anchor - (long)inFile[Anchor];
            var at = new Dictionary<string, nint>(inFile.Count, StringComparer.Ordinal);
            foreach (var (name, value) in inFile) at[name] = (nint)(offset + (long)value);
            return at;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Starts the windowing layer ahead of the window library, on the thread that opens the window. The library
    /// (raylib 5.5) goes on after its own start of the layer failed and sets up drawing with OpenGL functions it
    /// never loaded: the process dies on a call to address 0. A display that answered a moment ago can still refuse
    /// it (an X server shutting down, one that another program's start took over), so asking first is not enough;
    /// started here, the layer holds its connection to the display from now on and the library's start of it finds
    /// it running. Only where a display server is reached this way (Linux, the BSDs): elsewhere the library's start
    /// sets hints of its own first. True when the layer runs or was not started here; false with its reason.
    /// </summary>
    public static bool Start(Dictionary<string, nint>? at, out string why)
    {
        why = "";
        if (at == null || !X11Display.Applies) return true;
        if (((delegate* unmanaged<int>)at["glfwInit"])() != 0) return true;
        byte* description = null;
        ((delegate* unmanaged<byte**, int>)at["glfwGetError"])(&description);
        why = description == null ? "the windowing layer could not start" : Marshal.PtrToStringUTF8((nint)description) ?? "";
        return false;
    }

    /// <summary>The functions of <see cref="Locate"/> bound to the window now open; null, with the reason, without one.</summary>
    public static BundledGlfw? Attach((Dictionary<string, nint>? At, string Why) located, out string why)
    {
        why = located.Why;
        if (located.At == null) return null;
        var glfw = new BundledGlfw(located.At);
        glfw._window = glfw._currentContext();
        if (glfw._window != 0) return glfw;
        why = "no window is current";
        return null;
    }

    /// <summary>From now on every press and release of the left button, and every key press, goes to <paramref name="sink"/>.</summary>
    public void Listen(InputCollector sink)
    {
        _sink = sink;
        _libraryMouseButton = _setMouseButtonCallback(_window, (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnMouseButton);
        _libraryKey = _setKeyCallback(_window, (nint)(delegate* unmanaged<nint, int, int, int, int, void>)&OnKey);
    }

    /// <summary>Gives the library its own callbacks back; called before the window closes.</summary>
    public void Stop()
    {
        if (_sink == null) return;
        _setMouseButtonCallback(_window, _libraryMouseButton);
        _setKeyCallback(_window, _libraryKey);
        _sink = null;
        _libraryMouseButton = _libraryKey = 0;
    }

    /// <summary>Not on the screen at all (unmapped, hidden), as the window system says: a round trip to it.</summary>
    public bool Hidden => _getWindowAttrib(_window, VisibleAttribute) == 0;

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (_libraryMouseButton != 0) ((delegate* unmanaged<nint, int, int, int, void>)_libraryMouseButton)(window, button, action, mods);
        try
        {
            if (button == LeftButton && action is PressAction or ReleaseAction) _sink?.Button(action == PressAction, Rl.GetMousePosition());
        }
        catch (Exception) { } // nothing may unwind into the native library
    }

    [UnmanagedCallersOnly]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (_libraryKey != 0) ((delegate* unmanaged<nint, int, int, int, int, void>)_libraryKey)(window, key, scancode, action, mods);
        try
        {
            if (action == PressAction && KeyMap.TryMap(key, out var k)) _sink?.KeyPressed(k, Modifiers(mods));
        }
        catch (Exception) { }
    }

    /// <summary>The modifier keys of a native key event, as engine key bits.</summary>
    internal static uint Modifiers(int mods)
    {
        uint held = 0;
        if ((mods & ModShift) != 0) held |= InputSnapshot.Bit(Key.Shift);
        if ((mods & (OperatingSystem.IsMacOS() ? ModSuper : ModControl)) != 0) held |= InputSnapshot.Bit(Key.Control);
        return held;
    }

    private static string? LibraryPath(nint address)
    {
        var dl = OperatingSystem.IsMacOS() ? "/usr/lib/libSystem.B.dylib" : "libc.so.6";
        if (!NativeLibrary.TryLoad(dl, out var libc) && !NativeLibrary.TryLoad("libdl.so.2", out libc)) return null;
        if (!NativeLibrary.TryGetExport(libc, "dladdr", out var dladdr)) return null;
        DlInfo info;
        if (((delegate* unmanaged<nint, DlInfo*, int>)dladdr)(address, &info) == 0 || info.FileName == 0) return null;
        return Marshal.PtrToStringUTF8(info.FileName);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName, FileBase, SymbolName, SymbolAddress;
    }
}
