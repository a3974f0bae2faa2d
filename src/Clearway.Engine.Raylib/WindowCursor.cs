using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Clearway.Engine.Raylib;

/// <summary>The window's cursor: set to the shape a frame wants only when it changes (each change is a call into the windowing layer).</summary>
internal sealed class WindowCursor
{
    private CursorShape _shown = CursorShape.Arrow;

    public void Show(CursorShape wanted)
    {
        if (wanted == _shown) return;
        _shown = wanted;
        Rl.SetMouseCursor(Of(wanted));
    }

    internal static MouseCursor Of(CursorShape shape) => shape switch
    {
        CursorShape.PointingHand => MouseCursor.PointingHand,
        CursorShape.ResizeHorizontal => MouseCursor.ResizeEw,
        CursorShape.ResizeVertical => MouseCursor.ResizeNs,
        CursorShape.ResizeAll => MouseCursor.ResizeAll,
        _ => MouseCursor.Default,
    };
}
