using Clearway.Engine;

/// <summary>
/// Esc goes one screen up, to <see cref="scene"/>: the screen's own layer under everything that Esc closes first
/// (<see cref="OpenLayers"/>); with no scene set it does nothing.
/// </summary>
public class BackKey : Component
{
    public string scene = "";

    protected override void Start()
    {
        if (scene.Length > 0) OpenLayers.Open(this, OpenLayers.Screen, () => App.LoadScene(scene));
    }

    protected override void OnDestroy() => OpenLayers.Closed(this);
}
