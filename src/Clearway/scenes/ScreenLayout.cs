using System.Numerics;
using Clearway.Engine;

/// <summary>
/// Lays a scene out for the screen it is seen on: runs <see cref="arrange"/> with the virtual screen's size and the
/// interface scale as the scene is made (so even a picture drawn before the first frame shows it laid out), and again
/// in any frame where either has changed (the window was resized or went full screen, the player chose another
/// scale). Made last in a scene, it comes after the objects it places have woken.
/// </summary>
public sealed class ScreenLayout : Component
{
    public Action<Vector2, float>? arrange;
    private Vector2 laidFor = new(-1f);
    private float scaleFor = -1f;

    protected override void Awake() => Arrange();
    protected override void Start() => Arrange();
    protected override void Update() => Arrange();

    /// <summary>Lays out again now, even for the same screen (parts made later join the layout so).</summary>
    public void Again()
    {
        laidFor = new Vector2(-1f);
        Arrange();
    }

    private void Arrange()
    {
        var size = Runtime.Current.ScreenSize;
        float scale = InterfaceScale.Factor;
        if (size == laidFor && scale == scaleFor) return;
        laidFor = size;
        scaleFor = scale;
        arrange?.Invoke(size, scale);
    }

    /// <summary>Makes a layout object for the running scene.</summary>
    public static ScreenLayout Add(string name, Action<Vector2, float> arrange)
    {
        var l = new SceneObject(name).AddComponent<ScreenLayout>();
        l.arrange = arrange;
        return l;
    }
}
