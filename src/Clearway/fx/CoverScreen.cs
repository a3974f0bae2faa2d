using System.Numerics;
using Clearway.Engine;

/// <summary>
/// Keeps a backdrop sprite over the whole of what the camera shows, whatever the window's shape: centred on the
/// camera and stretched on each axis until it reaches past every edge (the backdrop is a soft gradient: stretching it
/// keeps its whole fall from top to bottom in view).
/// </summary>
public sealed class CoverScreen : Component
{
    public SpriteRenderer? spr;
    /// <summary>How far past the edges it reaches, so no edge shows while the camera's view changes.</summary>
    public float margin = 1.04f;
    private Vector2 coveredHalf = new(-1f);
    private Vector3 coveredAt;

    protected override void Awake() => Cover();
    protected override void Start() => Cover();
    protected override void Update() => Cover();

    private void Cover()
    {
        var cam = Camera.Main;
        if (cam == null || spr?.Sprite == null) return;
        var half = cam.HalfExtent;
        var at = cam.Transform.Position;
        if (half == coveredHalf && at == coveredAt) return;
        coveredHalf = half;
        coveredAt = at;
        var size = spr.Sprite.WorldSize;
        Transform.Position = new Vector3(at.X, at.Y, Transform.Position.Z);
        Transform.LocalScale = new Vector3(margin * 2f * half.X / size.X, margin * 2f * half.Y / size.Y, 1f);
    }

    public static void Add(SpriteRenderer r) => r.SceneObject.AddComponent<CoverScreen>().spr = r;
}
