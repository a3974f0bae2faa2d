using System.Numerics;
using Clearway.Engine;

/// <summary>
/// Turns presses and releases of the primary pointer into events carrying every 2D collider under it.
/// One router serves the whole run: it is made on first use and survives scene changes.
/// </summary>
public sealed class MouseClick : Component
{
    private static MouseClick? instance_;

    /// <summary>The router, created on first use (or again after it was destroyed).</summary>
    public static MouseClick instance
    {
        get
        {
            if (!Alive.Is(instance_))
            {
                var obj = new SceneObject("MouseClick");
                instance_ = obj.AddComponent<MouseClick>();
            }
            return instance_!;
        }
    }

    /// <summary>The router if one exists, without making one (a handler leaving need not create it).</summary>
    internal static MouseClick? Existing => Alive.Is(instance_) ? instance_ : null;

    internal static void ResetForTests() => instance_ = null;

    // Both start with a handler that does nothing, so raising them never meets an empty list.
    public event Action<RaycastHit2D[]> OnMouseUp = static _ => { };
    public event Action<RaycastHit2D[]> OnMouseDown = static _ => { };

    protected override void Awake() => App.KeepAcrossLoads(SceneObject);

    protected override void Update()
    {
        // A press on the interface (a button, a notice, a panel over the board) picks up nothing under it.
        if (Input.PointerWentDown && !Input.PointerOverInterface) OnMouseDown(HitsUnderPointer());
        if (Input.PointerWentUp) OnMouseUp(HitsUnderPointer());
    }

    private static RaycastHit2D[] HitsUnderPointer()
    {
        var cam = Camera.Main;
        if (cam == null) return Array.Empty<RaycastHit2D>();
        var p = Input.PointerPosition;
        var w = cam.ScreenToWorld(new Vector3(p.X, p.Y, 0f));
        var f = cam.Forward;
        return Physics2D.RaycastAll(new Vector2(w.X, w.Y), new Vector2(f.X, f.Y));
    }
}
