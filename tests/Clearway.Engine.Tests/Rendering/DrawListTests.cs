/*
 * Tests the list of items a frame draws: the order they are sorted in, where a sprite's corners
 * land on the screen, and what the list still refers to after a shorter frame. DrawListTests
 * builds a scene with one camera, steps the headless host once and reads the list the host filled.
 * DrawListSlotTests fills a list by hand, without a host, and lets the garbage collector show
 * whether a texture is still held.
 */
using System.Numerics;
using Clearway.Engine;
using Clearway.Engine.Hosting;

namespace Clearway.Engine.Tests.Rendering;

public sealed class DrawListTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();
    private readonly Sprite _sprite = Sprite.Whole(new Texture2D(100, 200));

    public DrawListTests()
    {
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 8; // 60 pixels per unit on a 960-pixel-high screen
    }

    public void Dispose() { _host.Dispose(); _log.Dispose(); _log.ThrowIfUnseenErrors(); }

    /// <summary>
    /// All sprites share x and y, so only layer, order and z tell them apart. The camera stands at
    /// z -10, so a larger z is farther away and is drawn earlier.
    /// </summary>
    private SpriteRenderer MakeSprite(string name, string layer, int order, float z = 0)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(0, 0, z);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = _sprite;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void World_sorts_by_layer_then_order_then_depth_and_the_interface_comes_last()
    {
        _host.Runtime.SortingLayers.Set("Background", "Default", "Board", "Blocks");
        // Made before all the sprites and still expected last, so the order of creation cannot
        // explain the result.
        var ui = new SceneObject("Ui").AddComponent<UiImage>();
        MakeSprite("nowhere", "Unnamed", 0); // a layer the list does not name sorts with the default one
        MakeSprite("blocks", "Blocks", 0);
        MakeSprite("far", "Board", 1, z: 5);
        MakeSprite("near", "Board", 1, z: -5);
        // The highest order of all sits in the lowest layer, which shows that the layer decides
        // before the order does.
        MakeSprite("back", "Background", 99);
        MakeSprite("board-low", "Board", 0);
        _host.Step();
        var names = _host.DrawList.Items.ToArray().Select(i => i.Kind == DrawKind.UiImage ? "ui" : NameOf(i)).ToArray();
        Assert.Equal(new[] { "back", "nowhere", "board-low", "far", "near", "blocks", "ui" }, names);
        // The six sprites take places 0 to 5, so the interface starts at index 6.
        Assert.Equal(6, _host.DrawList.UiStart);
        GC.KeepAlive(ui);
    }

    /// <summary>
    /// An item carries no name, so its renderer is found by depth, order and layer index together.
    /// Single throws if two sprites agree in all three, so each sprite a test adds must differ in
    /// at least one.
    /// </summary>
    private string NameOf(DrawItem item) =>
        _host.Runtime.Renderers.OfType<SpriteRenderer>().Single(r => r.SceneObject.Transform.Position.Z == item.Depth && r.SortingOrder == item.Order
            && _host.Runtime.SortingLayers.IndexOf(r.SortingLayerName) == item.Layer).SceneObject.Name;

    [Fact]
    public void Sprite_quad_follows_the_full_transform_with_the_pivot_at_the_position()
    {
        var r = MakeSprite("s", "Default", 0);
        r.Transform.Position = new Vector3(1, 0, 0);
        r.Transform.Rotate(new Vector3(0, 0, 90));
        _host.Step();
        var item = _host.DrawList.Items[0];
        // 1 x 2 units, turned a quarter: the quad is 2 units wide and 1 high, centred at (1, 0).
        var centre = (item.P0 + item.P2) / 2;
        // The screen's centre is (270, 480), and one unit to the right adds 60 pixels, giving 330.
        // The sprite sits at y 0, so its centre stays at 480.
        Assert.Equal(270 + 60, centre.X, 2);
        Assert.Equal(480, centre.Y, 2);
        // At 60 pixels per unit the turned sprite is 2 x 60 = 120 wide and 1 x 60 = 60 high.
        // Without the turn the two numbers would be swapped.
        Assert.Equal(120, MathF.Abs(item.P2.X - item.P0.X), 2);
        Assert.Equal(60, MathF.Abs(item.P2.Y - item.P0.Y), 2);
    }
}

/// <summary>What a list keeps of frames gone by: nothing a later, shorter frame does not draw.</summary>
public sealed class DrawListSlotTests
{
    /// <summary>
    /// Not inlined, so the local references to the texture and sprite end with this call. Inlined
    /// into the test, they could keep the texture alive and fail it for a reason unrelated to the
    /// list.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference LongFrame(DrawList list)
    {
        var texture = new Texture2D(64, 64);
        var sprite = Sprite.Whole(texture);
        for (int i = 0; i < 300; i++)
        {
            ref var item = ref list.Add();
            item.Kind = DrawKind.Sprite;
            item.Sprite = sprite;
            item.Text = "gone";
        }
        // Sorting and removing the last item also move or abandon slots, so both run here to cover
        // any reference they might leave behind.
        list.SortWorld();
        list.RemoveLast();
        return new WeakReference(texture);
    }

    [Fact]
    public void A_texture_a_shorter_frame_no_longer_draws_is_not_kept_alive_by_the_list()
    {
        var list = new DrawList();
        var texture = LongFrame(list);
        list.Clear();
        // Only Kind is set, so the texture can go only if this reused slot has lost its old
        // sprite, as well as the 299 slots no longer in use.
        list.Add().Kind = DrawKind.Sprite; // the next frame draws one item
        // Objects with finalizers can survive the first collection along with what they refer to.
        // The second one runs after the finalizers are done and takes those too.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(texture.IsAlive, "a slot past the end of the list still holds the last frame's texture");
    }
}
