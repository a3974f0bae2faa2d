/*
 * Checks which cursor a frame ends with, when a button lightens, and what an open modal layer
 * blocks. The constructor sets up a camera and a world box that records pointer calls and can wish
 * for a cursor, and each test adds its own UI buttons. Tests move the pointer or press a key, step
 * the host, then read the runtime's cursor and focus, the click counts, the box's calls or the
 * drawn images. Errors logged along the way fail the test at disposal.
 */
using System.Numerics;
using Clearway.Engine;
using Clearway.Engine.Hosting;
using Clearway.Engine.Tests.Physics;

namespace Clearway.Engine.Tests.Ui;

/// <summary>A collider's wish for the cursor, and a component that asks for one over everything.</summary>
internal sealed class CursorWish : Component, IPointerCursor
{
    /// <summary>
    /// Wish that holds while the pointer is over this object's collider; null means no wish.
    /// </summary>
    public CursorShape? Shape;
    /// <summary>
    /// Wish made wherever the pointer is; null asks for nothing.
    /// </summary>
    public CursorShape? Every;
    public CursorShape? Cursor => Shape;
    protected internal override void Update()
    {
        // Asked again in each Update for as long as Every is set.
        if (Every is CursorShape s) Clearway.Engine.Hosting.Input.WantCursor(s);
    }
}

/// <summary>The cursor each frame settles on, the hover's lightening, and a modal layer's hold on the pointer, the keys and the focus.</summary>
public sealed class ModalAndCursorTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();
    private readonly Dictionary<string, int> _clicks = new();
    private readonly PointerProbe _world;
    private readonly CursorWish _wish;

    /// <summary>
    /// The field initialisers have run by now, so the host exists before any scene object is made.
    /// The box stays at the world's origin, in the middle of the camera's view, which is why the
    /// tests reach it at VirtualScreen.Centre.
    /// </summary>
    public ModalAndCursorTests()
    {
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 8;
        var box = new SceneObject("Box");
        box.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        _world = box.AddComponent<PointerProbe>();
        _wish = box.AddComponent<CursorWish>();
    }

    /// <summary>
    /// The host goes first so that errors logged while it shuts down are still captured. The check
    /// that may throw comes last, when both are already disposed.
    /// </summary>
    public void Dispose() { _host.Dispose(); _log.Dispose(); _log.ThrowIfUnseenErrors(); }

    private UiButton Button(string name, Vector2 at, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        // Attached before the position is set, since attaching with keepWorld false afterwards
        // could shift the button away from the given point.
        if (parent != null) o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.Position = new Vector3(at, 0);
        // Gives the button something to draw; ImageOf finds this image again by its top left
        // corner.
        o.AddComponent<UiImage>().Size = new Vector2(80, 60);
        var b = o.AddComponent<UiButton>();
        b.Size = new Vector2(80, 60);
        _clicks[name] = 0;
        b.OnClick.Add(() => _clicks[name]++);
        return b;
    }

    private void Tap(Vector2 at)
    {
        _host.PressScreen(at);
        _host.Step();
        _host.Release();
        _host.Step();
    }

    private DrawItem ImageOf(UiButton b)
    {
        var (tl, _) = b.ScreenRect;
        // Needs a stepped frame, and exactly one image with its corner at that exact point: Single
        // throws on none or on two, so buttons looked up here must not share a position.
        return _host.DrawList.Interface.ToArray().Single(i => i.Kind == DrawKind.UiImage && i.P0 == tl);
    }

    /// <summary>
    /// In the last row the wish made over everything beats the button's hand, yet the button below
    /// still lightens.
    /// </summary>
    [Theory]
    [InlineData("button", CursorShape.PointingHand, true)]
    [InlineData("greyed button", CursorShape.Arrow, false)]
    [InlineData("collider that wishes", CursorShape.ResizeVertical, false)]
    [InlineData("collider without a wish", CursorShape.Arrow, false)]
    [InlineData("nothing", CursorShape.Arrow, false)]
    [InlineData("outside the picture", CursorShape.Arrow, false)]
    [InlineData("button, while something is held", CursorShape.ResizeAll, true)]
    public void The_cursor_follows_what_is_under_the_pointer_and_a_button_there_lightens(string where, CursorShape cursor, bool lighter)
    {
        var button = Button("button", new Vector2(100, 100));
        var greyed = Button("greyed", new Vector2(300, 100));
        greyed.Interactable = false;
        _wish.Shape = where == "collider that wishes" ? CursorShape.ResizeVertical : null;
        if (where.EndsWith("held", StringComparison.Ordinal)) _wish.Every = CursorShape.ResizeAll;
        // "nothing" and "outside the picture" both fall to the last arm, an empty spot; the latter
        // never uses it, because the pointer leaves instead.
        Vector2 at = where switch
        {
            "button" or "button, while something is held" => new Vector2(100, 100),
            "greyed button" => new Vector2(300, 100),
            "collider that wishes" or "collider without a wish" => VirtualScreen.Centre,
            _ => new Vector2(100, 800),
        };
        if (where == "outside the picture") _host.PointerLeaves();
        else _host.MoveScreen(at);
        _host.Step();

        Assert.Equal(cursor, _host.Runtime.Cursor);
        var drawn = ImageOf(button).Color;
        Assert.Equal(lighter, drawn.r > 1f && drawn.g > 1f && drawn.b > 1f);
        // The line above would also accept a colour with just one or two channels over 1, so red
        // is checked by itself.
        if (!lighter) Assert.True(drawn.r <= 1f);
        // The greyed one stays greyed under the pointer.
        Assert.Equal(greyed.DisabledTint, ImageOf(greyed).Color);
    }

    [Fact]
    public void An_open_modal_layer_keeps_pointer_keys_and_focus_inside_it_and_what_sorts_above_it()
    {
        var under = Button("under", new Vector2(100, 100));
        // The same key as the layer's first button, so that Escape has two candidates.
        under.Shortcut = Key.Escape;
        var layer = new SceneObject("Layer");
        layer.Transform.Position = new Vector3(VirtualScreen.Centre, 0);
        var dim = layer.AddComponent<UiImage>();
        dim.Size = VirtualScreen.Size;
        dim.SortingOrder = 20;
        dim.Modal = true;
        var first = Button("first", new Vector2(200, 500), layer);
        first.Shortcut = Key.Escape;
        Button("second", new Vector2(340, 500), layer);
        // Sorted at 50 against the layer's 20, so the pointer can reach it without it being a
        // child of the layer. Focusable is off to keep Tab away from it.
        var above = Button("above", new Vector2(270, 900));
        above.SortingOrder = 50;
        above.Focusable = false;

        // Behind the layer: no press, no hover, no hand, no click by code, no world collider.
        _host.MoveScreen(new Vector2(100, 100));
        _host.Step();
        Assert.Equal(CursorShape.Arrow, _host.Runtime.Cursor);
        Assert.Equal(under.NormalTint, under.CurrentTint);
        Tap(new Vector2(100, 100));
        under.Click();
        // The world box lies under this point too, so the empty call list below shows that the
        // layer holds the press back from colliders.
        Tap(VirtualScreen.Centre);
        Assert.Equal(0, _clicks["under"]);
        Assert.Empty(_world.Calls);

        // Its key goes to the layer's button with the same key, though the one behind came first.
        _host.PressKey(Key.Escape);
        _host.Step();
        Assert.Equal((0, 1), (_clicks["under"], _clicks["first"]));

        // Tab goes round the layer's buttons only; the button above it is not for the keyboard but takes the pointer.
        var seen = new List<string>();
        // Five Tabs go round two buttons more than twice. The first one gives "second", so the
        // focus was already on "first" after its key was pressed.
        for (int i = 0; i < 5; i++)
        {
            _host.PressKey(Key.Tab);
            _host.Step();
            seen.Add(((UiButton)_host.Runtime.Focus.Current!).SceneObject.Name);
        }
        Assert.Equal(new[] { "second", "first", "second", "first", "second" }, seen);
        Tap(new Vector2(270, 900));
        Assert.Equal(1, _clicks["above"]);

        // Put away, the layer holds nothing back.
        layer.SetActive(false);
        // The same two taps as before, now expected to reach the button and the world box.
        Tap(new Vector2(100, 100));
        Tap(VirtualScreen.Centre);
        Assert.Equal(1, _clicks["under"]);
        Assert.Contains("down", _world.Calls);
    }
}
