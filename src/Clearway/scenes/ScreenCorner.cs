using System.Numerics;
using Clearway.Engine;

/// <summary>Holds a world object at the top-left corner of what the camera shows, <see cref="inset"/> world units in.</summary>
public sealed class ScreenCorner : Component
{
    public Vector2 inset;
    private Vector2 placedFor = new(-1f);

    protected override void Awake() => Place();
    protected override void Start() => Place();
    protected override void Update() => Place();

    private void Place()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var half = cam.HalfExtent;
        if (half == placedFor) return;
        placedFor = half;
        var c = cam.Transform.Position;
        var p = Transform.Position;
        Transform.Position = new Vector3(c.X - half.X + inset.X, c.Y + half.Y - inset.Y, p.Z);
    }
}
