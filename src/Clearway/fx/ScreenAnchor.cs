using System.Numerics;
using Clearway.Engine;

/// <summary>
/// Holds an interface object at a point of the screen given as a share of its size (0,0 top-left, 1,1 bottom-right)
/// plus an offset in virtual pixels, as the window changes shape.
/// </summary>
public sealed class ScreenAnchor : Component
{
    public Vector2 share, offset;
    private (Vector2 Screen, Vector2 Share, Vector2 Offset) placedFor = (new Vector2(-1f), default, default);

    protected override void Awake() => Place();
    protected override void Update() => Place();

    private void Place()
    {
        var screen = Runtime.Current.ScreenSize;
        if (placedFor == (screen, share, offset)) return;
        placedFor = (screen, share, offset);
        var at = screen * share + offset;
        Transform.Position = new Vector3(at, Transform.Position.Z);
    }

    public static ScreenAnchor Add(SceneObject o, Vector2 share, Vector2 offset)
    {
        var a = o.AddComponent<ScreenAnchor>();
        a.share = share;
        a.offset = offset;
        a.Place();
        return a;
    }
}
