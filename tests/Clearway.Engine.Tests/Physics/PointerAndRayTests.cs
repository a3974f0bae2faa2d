/*
 * Checks how the pointer and ray queries find 2D colliders. The constructor places an orthographic
 * camera over the world origin, and Box puts a collider and a PointerProbe on one object, where
 * the probe lists the notifications it gets. The pointer tests set the pointer state on the host
 * and then step, because the notifications are delivered during a frame. The ray tests call
 * Physics2D directly, with no step at all.
 */
using System.Numerics;
using Clearway.Engine;
using Clearway.Engine.Hosting;

namespace Clearway.Engine.Tests.Physics;

internal sealed class PointerProbe : Component
{
    public readonly List<string> Calls = new();
    protected internal override void OnPointerEnter() => Calls.Add("enter");
    protected internal override void OnPointerExit() => Calls.Add("exit");
    protected internal override void OnPointerDown() => Calls.Add("down");
    protected internal override void OnPointerUpAsButton() => Calls.Add("up");
}

public sealed class PointerAndRayTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();

    public PointerAndRayTests()
    {
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 8;
    }

    public void Dispose() { _host.Dispose(); _log.Dispose(); _log.ThrowIfUnseenErrors(); }

    private static (SceneObject Obj, PointerProbe Probe) Box(Vector3 at, Vector2 size)
    {
        var o = new SceneObject("Box");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider2D>().Size = size;
        return (o, o.AddComponent<PointerProbe>());
    }

    [Fact]
    public void Press_and_release_on_the_collider_is_a_click_in_order()
    {
        var (_, p) = Box(Vector3.Zero, Vector2.One);
        _host.Press(0, 0);
        _host.Step();
        _host.Release();
        _host.Step();
        Assert.Equal(new[] { "enter", "down", "up" }, p.Calls);
    }

    [Fact]
    public void Release_after_leaving_is_not_a_click_even_when_coming_back_outside_the_press()
    {
        var (_, a) = Box(Vector3.Zero, Vector2.One);
        // The first box spans X from -0.5 to 0.5 and this one from 2.5 to 3.5, so moving to 3
        // leaves one and enters the other. This one hears no "up", because the press did not begin
        // on it.
        var (_, b) = Box(new Vector3(3, 0, 0), Vector2.One);
        _host.Press(0, 0);
        _host.Step();
        _host.Move(3, 0);
        _host.Step();
        _host.Release();
        _host.Step();
        Assert.Equal(new[] { "enter", "down", "exit" }, a.Calls);
        Assert.Equal(new[] { "enter" }, b.Calls);

        // Leaving and coming back before the release still counts: the press began here.
        a.Calls.Clear();
        _host.Press(0, 0);
        _host.Step();
        _host.Move(3, 0);
        _host.Step();
        _host.Move(0, 0);
        _host.Step();
        _host.Release();
        _host.Step();
        Assert.Equal(new[] { "enter", "down", "exit", "enter", "up" }, a.Calls);
    }

    [Fact]
    public void Ray_query_sees_the_tilted_shape_of_a_child()
    {
        // A board tilted 20 degrees about X squashes its cells vertically by cos 20.
        var board = new SceneObject("Board");
        board.Transform.Rotate(new Vector3(20, 0, 0));
        var (cell, _) = Box(Vector3.Zero, Vector2.One);
        cell.Transform.SetParent(board.Transform, false);
        cell.Transform.LocalPosition = new Vector3(0, 3, 0);
        // The cell's centre lands at 3 * cos 20 = 2.819 and its half height shrinks from 0.5 to
        // 0.470. An offset of 0.45 is therefore inside and 0.49 outside, though 0.49 would still
        // hit an untilted cell.
        float y = 3 * MathF.Cos(20 * MathF.PI / 180);

        Assert.Single(Physics2D.RaycastAll(new Vector2(0, y), Vector2.Zero));
        Assert.Single(Physics2D.RaycastAll(new Vector2(0, y + 0.45f), Vector2.Zero));
        Assert.Empty(Physics2D.RaycastAll(new Vector2(0, y + 0.49f), Vector2.Zero));
    }

    [Theory]
    [InlineData(-2f, 1f, 0f, new[] { 1.5f, 5.5f })] // along +x through both boxes, nearest first
    [InlineData(-2f, -1f, 0f, new float[0])]         // away from both
    [InlineData(0f, 0f, 0f, new[] { 0f })]           // zero direction: the box containing the origin
    [InlineData(4.2f, 0f, 0f, new[] { 0f })]
    public void Ray_query_returns_every_hit_nearest_first(float ox, float dx, float dy, float[] distances)
    {
        // The near faces are at X = -0.5 and 3.5, so a ray from -2 meets them after 1.5 and 5.5.
        // With a zero direction the query tests a point: 4.2 lies in the second box, which spans
        // 3.5 to 4.5, and the distance is 0.
        Box(Vector3.Zero, Vector2.One);
        Box(new Vector3(4, 0, 0), Vector2.One);
        var hits = Physics2D.RaycastAll(new Vector2(ox, 0), new Vector2(dx, dy));
        Assert.Equal(distances, hits.Select(h => MathF.Round(h.Distance, 3)));
    }

    [Fact]
    public void Interface_button_takes_the_pointer_before_the_world()
    {
        // The box lies under the button, so the absence of "down" shows that the button took the
        // press.
        var (_, world) = Box(Vector3.Zero, new Vector2(4, 4));
        var ui = new SceneObject("Button");
        ui.Transform.Position = new Vector3(VirtualScreen.Centre, 0);
        var button = ui.AddComponent<UiButton>();
        button.Size = new Vector2(100, 100);
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        _host.PressScreen(VirtualScreen.Centre);
        _host.Step();
        _host.Release();
        _host.Step();
        Assert.Equal(1, clicks);
        Assert.DoesNotContain("down", world.Calls);

        // The whole click is repeated, and the count staying at one shows that a button that is
        // not interactable ignores it.
        button.Interactable = false;
        _host.PressScreen(VirtualScreen.Centre);
        _host.Step();
        _host.Release();
        _host.Step();
        Assert.Equal(1, clicks);
    }
}
