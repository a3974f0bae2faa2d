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
