using System.Numerics;
using Clearway.Engine;

/// <summary>Holds a world object at the top-left corner of what the camera shows, <see cref="inset"/> world units in.</summary>
public sealed class ScreenCorner : Component
{
    public Vector2 inset;
    private (Vector2 Half, Vector2 Inset) placedFor = (new Vector2(-1f), default);

    protected override void Awake() => Place();
    protected override void Start() => Place();
    protected override void Update() => Place();

    private void Place()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var half = cam.HalfExtent;
        if (placedFor == (half, inset)) return;
        placedFor = (half, inset);
        var c = cam.Transform.Position;
        var p = Transform.Position;
        Transform.Position = new Vector3(c.X - half.X + inset.X, c.Y + half.Y - inset.Y, p.Z);
    }
}
