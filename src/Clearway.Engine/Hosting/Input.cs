using System.Numerics;
using Clearway.Engine.Input;

namespace Clearway.Engine.Hosting;

/// <summary>Read-only view of the running engine's input this frame, for components.</summary>
public static class Input
{
    private static InputSnapshot S => Runtime.Current.Input;

    public static bool PointerWentDown => S.PointerWentDown;
    public static bool PointerWentUp => S.PointerWentUp;
    public static bool PointerHeld => S.PointerHeld;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool KeyWentDown(Key k) => S.KeyWentDown(k);
    public static bool KeyHeld(Key k) => S.KeyHeld(k);
    /// <summary>The pointer is on the interface (a button, or a modal layer over the screen): the world under it is not pointed at.</summary>
    public static bool PointerOverInterface => Runtime.Current.PointerOverInterface;
    /// <summary>Asks for this frame's cursor (see <see cref="Runtime.Cursor"/>).</summary>
    public static void WantCursor(CursorShape shape) => Runtime.Current.WantCursor(shape);
    public static bool PadWentDown(PadButton b) => S.PadWentDown(b);
    public static bool PadButtonHeld(PadButton b) => S.PadButtonHeld(b);
}
