/*
 * Dispatch finds the object under the pointer, compares it with the remembered hover and press,
 * and has Send call the matching callback on that object's components. It reads the button
 * UiPointerRouter found, so that router must dispatch first in the frame; over a button, the world
 * counts as empty and the hovered object gets its exit. Forget drops an object from both
 * remembered fields without notifying it.
 */
using Clearway.Engine.Core;
using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;

namespace Clearway.Engine.Input;

/// <summary>
/// Sends enter, leave, press and release-as-button notifications to the collider under the pointer.
/// A release counts as a button release only on the collider the press began on.
/// </summary>
internal sealed class PointerRouter
{
    private readonly Runtime _rt;
    private SceneObject? _hover;
    private SceneObject? _pressed;

    public PointerRouter(Runtime rt) => _rt = rt;

    public SceneObject? Hover => _hover;

    public void Forget(SceneObject o)
    {
        if (_hover == o) _hover = null;
        if (_pressed == o) _pressed = null;
    }

    public void Dispatch()
    {
        var input = _rt.Input;
        SceneObject? under = null;
        if (input.PointerPresent && _rt.UiPointer.ButtonUnderPointer == null)
        {
            var cam = Camera.Main;
            if (cam != null)
            {
                var w = cam.ScreenToWorld(new System.Numerics.Vector3(input.PointerPosition, 0));
                under = Physics2D.TopmostAt(new System.Numerics.Vector2(w.X, w.Y))?.SceneObject;
            }
        }

        if (under != _hover)
        {
            var old = _hover;
            // Stored before the callbacks run, so one that reads Hover or leads to Forget meets
            // the new state.
            _hover = under;
            if (old != null && !old.IsDestroyed) Send(old, static c => c.OnPointerExit());
            if (under != null) Send(under, static c => c.OnPointerEnter());
        }
        if (input.PointerWentDown && under != null)
        {
            _pressed = under;
            Send(under, static c => c.OnPointerDown());
        }
        if (input.PointerWentUp)
        {
            var p = _pressed;
            // Cleared on every release, so a press released elsewhere cannot complete later.
            _pressed = null;
            if (p != null && p == under && !p.IsDestroyed) Send(p, static c => c.OnPointerUpAsButton());
        }
    }

    private void Send(SceneObject o, Action<Component> call)
    {
        // An object deactivated while hovered therefore gets no exit call, though the hover still
        // moves on.
        if (!o.ActiveInHierarchy) return;
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed || !c.traits.HasPointer) continue;
            // Caught per component, so one failure does not keep the rest from being notified.
            try { call(c); }
            catch (Exception e) { _rt.ReportFailure(c, "pointer notification", e); }
        }
    }
}
