using System.Numerics;
using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;

namespace Clearway.Engine.Raylib;

/// <summary>
/// On Windows the window library carries no symbol table to reach its windowing layer by, so the window's
/// message procedure is wrapped instead: every button and key message passes here first, on its way to the
/// library's own procedure, which still gets each one.
/// </summary>
internal static unsafe class WindowMessages
{
    private const int WindowProcedureIndex = -4;
    private const uint KeyDown = 0x0100, SystemKeyDown = 0x0104, LeftButtonDown = 0x0201, LeftButtonUp = 0x0202;
    private const int ShiftKey = 0x10, ControlKey = 0x11;

    private static readonly (int VirtualKey, Key Engine)[] Keys =
    {
        (0x1B, Key.Escape), (0x0D, Key.Enter), (0x20, Key.Space), (0x72, Key.F3), (0x7A, Key.F11),
        (0x25, Key.Left), (0x27, Key.Right), (0x26, Key.Up), (0x28, Key.Down), (0x08, Key.Backspace),
        (0x09, Key.Tab), (0x48, Key.H), (0x4D, Key.M), (0x5A, Key.Z), (0x52, Key.R), (0x10, Key.Shift), (0x11, Key.Control),
        (0x70, Key.F1), (0x50, Key.P),
    };

    private static nint _window, _library;
    private static InputCollector? _sink;

    /// <summary>Wraps the window's procedure so that <paramref name="sink"/> hears every change; false, with the reason, where it cannot.</summary>
    public static bool Listen(InputCollector sink, out string why)
    {
        why = "";
        _window = (nint)Rl.GetWindowHandle();
        if (_window == 0) { why = "the window has no handle"; return false; }
        _sink = sink;
        _library = SetWindowLongPtrW(_window, WindowProcedureIndex, (nint)(delegate* unmanaged<nint, uint, nint, nint, nint>)&Procedure);
        if (_library != 0) return true;
        _sink = null;
        why = $"the window's procedure could not be wrapped (error {Marshal.GetLastPInvokeError()})";
        return false;
    }

    /// <summary>Gives the window its own procedure back; called before it closes.</summary>
    public static void Stop()
    {
        if (_library == 0) return;
        SetWindowLongPtrW(_window, WindowProcedureIndex, _library);
        _library = 0;
        _sink = null;
    }

    /// <summary>The engine key for a virtual-key code.</summary>
    internal static bool TryMap(int virtualKey, out Key key)
    {
        foreach (var (v, k) in Keys)
        {
            if (v != virtualKey) continue;
            key = k;
            return true;
        }
        key = default;
        return false;
    }

    [UnmanagedCallersOnly]
    private static nint Procedure(nint window, uint message, nint wParam, nint lParam)
    {
        try
        {
            var sink = _sink;
            if (sink != null)
            {
                if (message is LeftButtonDown or LeftButtonUp)
                {
                    // The point, in the window's inside, as signed 16-bit halves.
                    var at = new Vector2((short)(lParam & 0xffff), (short)((lParam >> 16) & 0xffff));
                    sink.Button(message == LeftButtonDown, at);
                }
                // Bit 30 is set when the key was already down: a repeat, not a press.
                else if (message is KeyDown or SystemKeyDown && (lParam & (1 << 30)) == 0 && TryMap((int)wParam, out var key))
                    sink.KeyPressed(key, (GetKeyState(ShiftKey) < 0 ? InputSnapshot.Bit(Key.Shift) : 0) | (GetKeyState(ControlKey) < 0 ? InputSnapshot.Bit(Key.Control) : 0));
            }
        }
        catch (Exception) { } // nothing may unwind into the system's message loop
        return CallWindowProcW(_library, window, message, wParam, lParam);
    }

    [DllImport("user32.dll", SetLastError = true)]
    private static extern nint SetWindowLongPtrW(nint window, int index, nint value);

    [DllImport("user32.dll")]
    private static extern nint CallWindowProcW(nint previous, nint window, uint message, nint wParam, nint lParam);

    [DllImport("user32.dll")]
    private static extern short GetKeyState(int virtualKey);
}
