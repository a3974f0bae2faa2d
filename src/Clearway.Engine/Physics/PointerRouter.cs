using Clearway.Engine.Core;
using Clearway.Engine.Input;
using Clearway.Engine.Rendering;

namespace Clearway.Engine.Physics;

/// <summary>
/// Sends enter, leave, press and release-as-button notifications to the collider under the pointer, as the
/// world's camera sees it. A release counts as a button release only on the collider the press began on.
/// </summary>
internal sealed class PointerRouter
{
    private readonly PhysicsWorld _physics;
    private readonly RenderWorld _render;
    private SceneObject? _hover;
    private SceneObject? _pressed;

    public PointerRouter(PhysicsWorld physics, RenderWorld render)
    {
        _physics = physics;
        _render = render;
    }

    /// <summary>The object whose collider is under the pointer, as of this frame's notifications.</summary>
    public SceneObject? Hover => _hover is { IsDestroyed: false } ? _hover : null;

    /// <summary>Lets go of objects that were destroyed, so none of them hears of the pointer again.</summary>
    public void ForgetDestroyed()
    {
        if (_hover is { IsDestroyed: true }) _hover = null;
        if (_pressed is { IsDestroyed: true }) _pressed = null;
    }

    /// <summary>This frame's notifications; a pointer <paramref name="overInterface"/> (on an interface button) is over no collider.</summary>
    public void Dispatch(in InputSnapshot input, bool overInterface)
    {
        SceneObject? under = null;
        if (input.PointerPresent && !overInterface)
        {
            var cam = _render.MainCamera;
            if (cam != null)
            {
                var w = cam.ScreenToWorld(new System.Numerics.Vector3(input.PointerPosition, 0));
                under = _physics.TopmostAt(new System.Numerics.Vector2(w.X, w.Y))?.SceneObject;
            }
        }

        if (under != _hover)
        {
            var old = _hover;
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
            _pressed = null;
            if (p != null && p == under && !p.IsDestroyed) Send(p, static c => c.OnPointerUpAsButton());
        }
    }

    private static void Send(SceneObject o, Action<Component> call)
    {
        if (!o.ActiveInHierarchy) return;
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Destroyed || !c.Traits.HasPointer) continue;
            try { call(c); }
            catch (Exception e) { o.World.ReportFailure(c, "pointer notification", e); }
        }
    }
}
