using Clearway.Engine;

/// <summary>
/// Esc, or the pad's east button, on every screen: it closes the topmost of <see cref="OpenLayers"/>, which is the
/// screen's own way back when nothing is open over it. Made with the first layer that opens (a screen's way back),
/// it lives for the rest of the run.
/// </summary>
public sealed class EscapeKey : Component
{
    private static EscapeKey? instance;

    /// <summary>The one that hears the key, made if there is none yet.</summary>
    public static EscapeKey Ensure()
    {
        if (Alive.Is(instance)) return instance!;
        var o = new SceneObject("EscapeKey");
        App.KeepAcrossLoads(o);
        instance = o.AddComponent<EscapeKey>();
        return instance;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (KeyTable.WentDown(KeyScreen.Everywhere, KeyAction.Back)) OpenLayers.CloseTopmost();
    }
}
