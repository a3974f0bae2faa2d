using System.Numerics;
using Clearway.Engine.Input;

namespace Clearway.Engine.Ui;

/// <summary>
/// Hover, press and click of interface buttons, and their keyboard shortcuts. Interface elements sit above the
/// world: the button under the pointer is found once a frame, before the colliders hear of the pointer, and the
/// point it covers does not reach world colliders. A click is a press and a release on the same button.
/// </summary>
internal sealed class UiPointerRouter
{
    private readonly UiWorld _ui;
    private UiButton? _pressed;

    public UiPointerRouter(UiWorld ui) => _ui = ui;

    /// <summary>Keys that clicked a button by its shortcut this frame (one bit per <see cref="Key"/>): they did their one thing.</summary>
    public uint KeysTaken { get; private set; }

    /// <summary>The interface button under the pointer this frame, found once by <see cref="Dispatch"/>.</summary>
    public UiButton? ButtonUnderPointer { get; private set; }

    /// <summary>The topmost visible button under a point, if any; one behind an open modal layer is not there for the pointer.</summary>
    public UiButton? ButtonAt(Vector2 p)
    {
        var elements = _ui.ElementList;
        bool modal = _ui.TopModal() != null;
        UiButton? best = null;
        int bestOrder = 0;
        for (int i = 0; i < elements.Count; i++)
        {
            if (elements[i] is not UiButton b || !b.Visible || !b.ContainsScreenPoint(p)) continue;
            if (modal && _ui.IsBehindModal(b)) continue;
            int order = b.EffectiveSortingOrder;
            if (best == null || order >= bestOrder) { best = b; bestOrder = order; }
        }
        return best;
    }

    public void Dispatch(in InputSnapshot input)
    {
        var elements = _ui.ElementList;
        var under = input.PointerPresent ? ButtonAt(input.PointerPosition) : null;
        ButtonUnderPointer = under;
        for (int i = 0; i < elements.Count; i++)
            if (elements[i] is UiButton b) b.Hovered = b == under;
        if (input.PointerWentDown && under != null && under.Interactable)
        {
            _pressed = under;
            under.Pressed = true;
        }
        if (input.PointerWentUp)
        {
            var p = _pressed;
            _pressed = null;
            if (p != null)
            {
                p.Pressed = false;
                if (p == under && !p.IsDestroyed) p.Click();
            }
        }
        KeysTaken = 0;
        if (input.KeysDown != 0)
        {
            foreach (var u in elements.ToArray())
                if (u is UiButton b && b.Shortcut is Key k && input.KeyWentDown(k) && b.Visible && b.Interactable && !_ui.IsBehindModal(b))
                {
                    KeysTaken = InputSnapshot.Bit(k);
                    b.Click();
                    break;
                }
        }
    }
}
