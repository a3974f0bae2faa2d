using System.Numerics;
using Clearway.Engine;
using OLDBUTTON;

/// <summary>
/// Draws where the keyboard is: a light ring between dark edges over the button or tile in focus, the shape of
/// its picture, following its press bounce. Made once at start-up, it lives for the whole run, above every
/// scene's interface and under the notices; it is a picture only and never takes the pointer.
/// </summary>
public sealed class FocusOutline : Component
{
    public const string ObjectName = "FocusOutline";
    /// <summary>Above every scene's interface (the end panel sits at 20 to 22, the frame counter at 1000).</summary>
    public const int Order = 900;

    public UiImage? ring;

    public static FocusOutline Create()
    {
        var root = new SceneObject(ObjectName);
        var outline = root.AddComponent<FocusOutline>();
        var image = root.AddComponent<UiImage>();
        image.SortingOrder = Order;
        image.Enabled = false;
        outline.ring = image;
        App.KeepAcrossLoads(root);
        return outline;
    }

    protected override void Update()
    {
        if (ring == null) return;
        var focus = Runtime.Current.Focus;
        var target = focus.Current;
        // Shown wherever the keys put it, the play screen's and the solution viewer's own moves among their buttons
        // included; the key list over everything hides it.
        ring.Enabled = focus.Shown && target != null && !KeyOverlay.IsOpen;
        if (!ring.Enabled) return;
        var (topLeft, size) = target!.FocusRect;
        ring.Sprite = Art.FocusRing(Face(target));
        ring.Size = size;
        Transform.Position = new Vector3(topLeft + size / 2f, 0);
    }

    /// <summary>The picture the target is drawn with, which names the ring that fits it.</summary>
    private static Sprite? Face(IFocusable target) => target switch
    {
        Button b => b.spr?.Sprite,
        Component c => c.GetComponent<UiImage>()?.Sprite,
        _ => null,
    };
}
