/*
 * Checks how the keyboard moves a focus between buttons and presses the focused one. Tests lay out
 * named buttons in a headless host, send keys one frame at a time through Hit, and then read the
 * focused name or the click counts. The focus has a place and a separate shown state, and several
 * tests turn on that difference: a key may reveal the focus without acting on it.
 */
using System.Numerics;
using Clearway.Engine;
using Clearway.Engine.Hosting;

namespace Clearway.Engine.Tests.Ui;

public sealed class KeyboardFocusTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Dictionary<string, int> _clicks = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The name is the key to the click count as well, so each button in a test needs its own.
    /// </summary>
    private UiButton Button(string name, float x, float y)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, y, 0);
        var b = o.AddComponent<UiButton>();
        b.Size = new Vector2(80, 60);
        _clicks[name] = 0;
        b.OnClick.Add(() => _clicks[name]++);
        return b;
    }

    /// <summary>
    /// The step is what makes the runtime handle the key, so each call acts in a frame of its own.
    /// </summary>
    private void Hit(Key key)
    {
        _host.PressKey(key);
        _host.Step();
    }

    /// <summary>
    /// Gives the place of the focus even while it is not shown; "none" covers both no focus and one
    /// that is not a button.
    /// </summary>
    private string Focused => (_host.Runtime.Focus.Current as UiButton)?.SceneObject.Name ?? "none";

    [Fact]
    public void An_arrow_prefers_the_neighbour_straight_that_way_to_a_nearer_one_off_to_the_side_and_stays_at_the_edge()
    {
        // Here y grows downwards. From "a", "aside" is 150 away (120 across, 90 down) and
        // "straight" is 200, yet Right must choose "straight". Down from "a" likewise passes
        // "aside" for "below", 300 away but in line.
        Button("a", 100, 100);
        Button("straight", 300, 100);
        Button("aside", 220, 190);
        Button("below", 100, 400);
        Hit(Key.Tab);
        Assert.Equal("a", Focused);
        Hit(Key.Right);
        Assert.Equal("straight", Focused);
        Hit(Key.Right);
        Assert.Equal("straight", Focused);
        Hit(Key.Down);
        Assert.Equal("aside", Focused);
        Hit(Key.Up);
        Hit(Key.Left);
        Hit(Key.Left);
        Assert.Equal("a", Focused);
        Hit(Key.Down);
        Assert.Equal("below", Focused);
    }

    [Fact]
    public void Enter_and_space_press_the_focus_only_once_it_is_shown_and_the_pointer_puts_it_away()
    {
        var a = Button("a", 100, 100);
        Button("b", 300, 100);
        Hit(Key.Space);
        Assert.Equal(0, _clicks["a"]); // shown, not pressed
        Hit(Key.Space);
        Hit(Key.Enter);
        // The second Space and the Enter count; the first Space only brought the focus up.
        Assert.Equal(2, _clicks["a"]);

        // Presses an empty spot, so no button is clicked and the only effect to see is that the
        // focus is hidden.
        _host.PressScreen(new Vector2(500, 500));
        _host.Step();
        _host.Release();
        _host.Step();
        Assert.False(_host.Runtime.Focus.Shown);
        Hit(Key.Tab); // shows where it was before it moves on
        Assert.Equal("a", Focused);
        Assert.Same(a, _host.Runtime.Focus.Current);
    }

    [Fact]
    public void Buttons_that_cannot_be_pressed_are_passed_over_and_a_focus_that_goes_away_is_forgotten()
    {
        var a = Button("a", 100, 100);
        var off = Button("off", 200, 100);
        off.Interactable = false;
        var c = Button("c", 300, 100);
        // The first Tab shows the focus on "a"; the second skips "off" and lands on "c".
        Hit(Key.Tab);
        Hit(Key.Tab);
        Assert.Equal("c", Focused);
        c.SceneObject.Destroy();
        _host.Steps(2);
        // The keyboard is in use: the screen's start takes the focus.
        Assert.Equal("a", Focused);
        // Switched off, the focus neither moves on Tab nor presses on Enter, but it keeps its
        // place.
        _host.Runtime.Focus.Enabled = false;
        Hit(Key.Tab);
        Hit(Key.Enter);
        Assert.Equal("a", Focused);
        Assert.Equal(0, _clicks["a"]);
        Assert.NotNull(a);
    }
}
