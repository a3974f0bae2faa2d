using System.Numerics;
using Clearway.Engine;

/// <summary>
/// Shows and hides the frame counter with its key (F3). The counter is made once at start-up and lives for the whole run,
/// in the top-right corner of the screen, above the rest of the interface. It is plain text, not a button, so it
/// never takes the pointer. While hidden it is switched off and measures nothing.
/// </summary>
public sealed class FrameCounterToggle : Component
{
    public const string ObjectName = "FrameCounter";
    /// <summary>Shown until the first second's average is ready.</summary>
    public const string Waiting = "FPS\n…";

    /// <summary>The object with the counter and its label; the toggle itself stays active to hear the key.</summary>
    public SceneObject? counter;

    public bool Shown => Alive.Is(counter) && counter!.ActiveSelf;

    /// <summary>Makes the persistent counter, shown or hidden.</summary>
    public static FrameCounterToggle Create(bool shown)
    {
        var root = new SceneObject(ObjectName);
        var toggle = root.AddComponent<FrameCounterToggle>();

        var o = new SceneObject("Counter");
        o.Transform.SetParent(root.Transform, keepWorld: false);
        // A small two-line label tucked into the bottom-right corner, clear of the play screen's pause button.
        ScreenAnchor.Add(o, new Vector2(1f, 1f), new Vector2(-44, -26));
        var label = o.AddComponent<UiText>();
        label.Size = new Vector2(72, 40);
        label.FontSize = 15;
        label.Align = TextAlign.Right;
        label.Color = new Color(1f, 1f, 1f, 0.7f);
        label.SortingOrder = 1000;
        label.Text = Waiting;
        o.AddComponent<fps>().text = label;
        o.SetActive(shown);
        toggle.counter = o;

        App.KeepAcrossLoads(root);
        return toggle;
    }

    protected override void Update()
    {
        if (KeyTable.WentDown(KeyScreen.Everywhere, KeyAction.FrameCounter)) Show(!Shown);
    }

    public void Show(bool on)
    {
        if (!Alive.Is(counter) || counter!.ActiveSelf == on) return;
        // A figure from before the pause would read as current; the next second's average replaces this.
        if (on && counter.GetComponent<UiText>() is { } label) label.Text = Waiting;
        counter.SetActive(on);
    }
}
