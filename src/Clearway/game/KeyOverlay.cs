using System.Numerics;
using Clearway.Engine;

/// <summary>
/// The list of keys over the game: F1 or "?" (the pad's back button) shows every key and pad button of the screen
/// the player is on and those that hold everywhere, from <see cref="KeyTable"/>; the same key, Esc or a click closes
/// it. While it is up it is the topmost layer (<see cref="OpenLayers.KeyList"/>) and takes every key and press: the
/// screen under it waits. Made once at start-up, it lives for the whole run, above every scene's interface.
/// </summary>
public sealed class KeyOverlay : Component
{
    public const string ObjectName = "KeyOverlay";
    /// <summary>Above the focus ring (900), under the frame counter (1000).</summary>
    public const int Order = 950;
    public const string Title = "Keys";
    private const float Width = 500f;
    private const float LineHeight = 50f;

    private static readonly Color Ink = new(0.95f, 0.96f, 0.98f, 1f);
    private static readonly Color Quiet = new(0.80f, 0.84f, 0.90f, 1f);
    private static readonly Color Heading = new(1f, 0.80f, 0.36f, 1f);

    public static KeyOverlay? Instance;

    /// <summary>The list's picture while it is up; made at each opening for the screen under it.</summary>
    public SceneObject? shown;
    /// <summary>The screen whose keys are shown.</summary>
    public KeyScreen screen;

    public static bool IsOpen => Alive.Is(Instance) && Alive.Is(Instance!.shown);

    public static KeyOverlay Create()
    {
        var root = new SceneObject(ObjectName);
        var overlay = root.AddComponent<KeyOverlay>();
        App.KeepAcrossLoads(root);
        return overlay;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (IsOpen && Runtime.Current.ScreenSize != placedFor) Place(shown!.Transform, shownHeight);
        if (KeyTable.WentDown(KeyScreen.Everywhere, KeyAction.ShowKeys))
        {
            if (IsOpen) Close();
            else Open();
        }
        else if (IsOpen && Input.PointerWentDown) Close();
    }

    /// <summary>Shows the keys of the screen the player is on.</summary>
    public void Open()
    {
        if (IsOpen) return;
        screen = KeyTable.ScreenNow();
        shown = Build(screen);
        OpenLayers.Open(this, OpenLayers.KeyList, Close);
    }

    public void Close()
    {
        OpenLayers.Closed(this);
        if (!Alive.Is(shown)) return;
        shown!.Destroy();
        shown = null;
    }

    /// <summary>
    /// The title stands this much lower than on a panel of the picture's own height: the list stretches the panel
    /// taller, and the sheen painted near its top edge moves down with it, into a title at the usual place.
    /// </summary>
    private const float TitleDrop = 20f;

    private SceneObject Build(KeyScreen on)
    {
        var lines = KeyTable.Listing(on);
        var everywhere = KeyTable.Listing(KeyScreen.Everywhere);
        float height = 150f + TitleDrop + LineHeight * (lines.Count + everywhere.Count) + 2 * 40f;
        shownHeight = height;

        var root = new SceneObject("KeyList");
        root.Transform.SetParent(Transform, keepWorld: false);
        // Over the whole screen: nothing under it takes a press while it is up.
        var blocker = root.AddComponent<UiButton>();
        blocker.Size = VirtualScreen.Size * 2f;
        blocker.Interactable = false;
        blocker.SortingOrder = Order;
        // A layer over everything: buttons behind it (the end panel's Esc and R among them) take no key or press.
        blocker.Modal = true;
        var dim = Image("KeyListDim", root, Vector2.Zero, VirtualScreen.Size * 2f, null, new Color(0, 0, 0, 0.7f));
        dim.SortingOrder = Order;
        var panel = Image("KeyListPanel", root, Vector2.Zero, new Vector2(Width, height), Art.Panel, Color.White);
        panel.SortingOrder = Order + 1;

        float y = -height / 2 + 44f + TitleDrop;
        Text("KeyListTitle", panel.SceneObject, new Vector2(0, y), Title, 32, Ink, true, TextAlign.Center);
        y += 44f;
        Text("KeyListClose", panel.SceneObject, new Vector2(0, y), "F1, ? or Esc closes this list", 18, Quiet, false, TextAlign.Center);
        y += 44f;
        Section(panel.SceneObject, KeyTable.ScreenName(on), lines, ref y);
        Section(panel.SceneObject, KeyTable.ScreenName(KeyScreen.Everywhere), everywhere, ref y);
        covers = [blocker, dim];
        Place(root.Transform, height);
        return root;
    }

    private UiElement[] covers = [];
    private float shownHeight;
    private Vector2 placedFor;

    /// <summary>
    /// In the middle of the screen whatever its shape, as large as the interface scale asks where the list fits
    /// (smaller where it would not), its dimming and its blocker past every edge.
    /// </summary>
    private void Place(Transform root, float height)
    {
        var screen = Runtime.Current.ScreenSize;
        placedFor = screen;
        float k = MathF.Min(InterfaceScale.Factor, MathF.Min(screen.X / VirtualScreen.Width, screen.Y / MathF.Max(VirtualScreen.Height, height + 40f)));
        root.Position = new Vector3(screen / 2f, 0);
        root.LocalScale = new Vector3(k, k, 1f);
        foreach (var c in covers) c.Size = 3f * screen / k;
    }

    private static void Section(SceneObject panel, string name, List<(string Keys, string Pad, string What)> lines, ref float y)
    {
        const float inner = Width - 56f;
        Text("KeyListScreen", panel, new Vector2(0, y), name, 22, Heading, true, TextAlign.Left, inner);
        y += 40f;
        foreach (var (keys, pad, what) in lines)
        {
            Text("KeyListKeys", panel, new Vector2(0, y - 10), keys, 20, Ink, true, TextAlign.Left, inner);
            if (pad.Length > 0) Text("KeyListPad", panel, new Vector2(0, y - 10), pad, 18, Quiet, false, TextAlign.Right, inner);
            Text("KeyListWhat", panel, new Vector2(0, y + 13), what, 17, Quiet, false, TextAlign.Left, inner);
            y += LineHeight;
        }
    }

    private static UiText Text(string name, SceneObject parent, Vector2 at, string text, float size, Color color, bool bold, TextAlign align, float width = Width - 40f)
    {
        var t = Place(name, parent, at).AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.Align = align;
        t.Size = new Vector2(width, size * 1.4f);
        t.SortingOrder = Order + 2;
        return t;
    }

    private static UiImage Image(string name, SceneObject parent, Vector2 at, Vector2 size, Sprite? sprite, Color color)
    {
        var img = Place(name, parent, at).AddComponent<UiImage>();
        img.Sprite = sprite;
        img.Size = size;
        img.Color = color;
        return img;
    }

    private static SceneObject Place(string name, SceneObject parent, Vector2 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.LocalPosition = new Vector3(at, 0);
        return o;
    }
}
