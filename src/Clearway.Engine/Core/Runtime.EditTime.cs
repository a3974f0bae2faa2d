namespace Clearway.Engine.Core;

/// <summary>
/// A component that also keeps its effect while a scene is laid out without play (a preview of a scene), where
/// no frame runs: no clock, no <c>Start</c>, no <c>Update</c>.
/// </summary>
public interface IEditTimeUpdate
{
    /// <summary>The component's edit-time step; it must not rely on <c>Start</c> having run.</summary>
    void EditTimeUpdate();
}

public sealed partial class Runtime
{
    /// <summary>
    /// Calls <see cref="IEditTimeUpdate.EditTimeUpdate"/> on every live component of an active object, in creation
    /// order, without running a frame. Components created by the pass wait for the next one.
    /// </summary>
    public void RunEditTimePass()
    {
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c is not IEditTimeUpdate e || c.destroyed || !c.SceneObject.ActiveInHierarchy) continue;
            try { e.EditTimeUpdate(); }
            catch (Exception ex) { ReportFailure(c, nameof(IEditTimeUpdate.EditTimeUpdate), ex); }
        }
    }
}
