/*
 * Drives the focus of UI buttons through a headless host, with keys, pad buttons and the pointer,
 * and checks where it lands, whether it is shown and what gets pressed. Input takes effect only
 * when the host steps a frame, so Hit presses a key and then steps once. Button builds a named
 * button and counts its clicks in a dictionary that the tests read, while Focused gives the name
 * of the button that has the focus.
 */
using System.Numerics;
using Clearway.Engine;
using Clearway.Engine.Hosting;

namespace Clearway.Engine.Tests.Ui;

public sealed class KeyboardFocusTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Clicks by button name. Building a button under a name already in use sets its count back to
    /// zero.
    /// </summary>
    private readonly Dictionary<string, int> _clicks = new();

    public void Dispose() => _host.Dispose();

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

    private void Hit(Key key)
    {
        _host.PressKey(key);
        _host.Step();
    }

    /// <summary>
    /// Reads "none" when nothing has the focus, so a failed assertion shows a word and not a null
    /// error.
    /// </summary>
    private string Focused => (_host.Runtime.Focus.Current as UiButton)?.SceneObject.Name ?? "none";

    [Fact]
    public void An_arrow_prefers_the_neighbour_straight_that_way_to_a_nearer_one_off_to_the_side_and_stays_at_the_edge()
    {
        // Seen from a, "straight" is 200 to the right and level, while "aside" is 120 right and 90
        // down, only 150 away. Right must still choose "straight".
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
        // Y grows downwards. From (300, 100), "aside" is 80 left and 90 down, while "below" is 200
        // left and 300 down.
        Hit(Key.Down);
        Assert.Equal("aside", Focused);
        // Where Up lands is not checked; the two Lefts must end on a from there.
        Hit(Key.Up);
        Hit(Key.Left);
        Hit(Key.Left);
        Assert.Equal("a", Focused);
        // "below" lies 300 straight down and wins over "aside", which is nearer but 120 to the
        // right.
        Hit(Key.Down);
        Assert.Equal("below", Focused);
    }

    [Fact]
    public void The_first_key_acts_at_once_even_after_the_pointer_and_a_press_of_the_pointer_moves_the_focus_unseen()
    {
        var a = Button("a", 100, 100);
        var b = Button("b", 300, 100);
        // Nothing has the focus yet, so this one key must both give it to a and press it.
        Hit(Key.Space);
        Assert.Equal(1, _clicks["a"]); // the screen's start, pressed and shown with the same key
        Assert.True(_host.Runtime.Focus.Shown);
        Hit(Key.Right);
        Assert.Equal("b", Focused);

        // The pointer on nothing lets the focus go; the next arrow moves from the screen's start, at once.
        _host.PressScreen(new Vector2(500, 500));
        _host.Step();
        _host.Release();
        _host.Step();
        Assert.False(_host.Runtime.Focus.Shown);
        Assert.Null(_host.Runtime.Focus.Current);
        // Lands on b and not on a: the key counts as a move away from the start, not just as a way
        // of showing it.
        Hit(Key.Right);
        Assert.Equal("b", Focused);
        Assert.True(_host.Runtime.Focus.Shown);

        // A tap on b takes the focus there unseen; Enter then presses b again.
        _host.Tap(b);
        Assert.Equal(1, _clicks["b"]);
        Assert.Same(b, _host.Runtime.Focus.Current);
        Assert.False(_host.Runtime.Focus.Shown);
        Hit(Key.Enter);
        Assert.Equal(2, _clicks["b"]);
        Assert.True(_host.Runtime.Focus.Shown);
        Assert.Equal(1, _clicks["a"]);
        Assert.NotNull(a);
    }

    /// <summary>
    /// Focus starts on a, and pressed counts the clicks of a alone. With only two buttons,
    /// LeftShoulder steps back from a round to b, the same place RightShoulder reaches going
    /// forward. East neither moves nor presses.
    /// </summary>
    [Theory]
    [InlineData(PadButton.South, "a", 1)]
    [InlineData(PadButton.Right, "b", 0)]
    [InlineData(PadButton.RightShoulder, "b", 0)]
    [InlineData(PadButton.LeftShoulder, "b", 0)]
    [InlineData(PadButton.East, "a", 0)]
    public void The_pads_buttons_move_and_press_as_the_keys_do(PadButton button, string focused, int pressed)
    {
        Button("a", 100, 100);
        Button("b", 300, 100);
        Hit(Key.Tab);
        _host.PressPad(button);
        _host.Step();
        Assert.Equal(focused, Focused);
        Assert.Equal(pressed, _clicks["a"]);
    }

    [Fact]
    public void Coming_back_to_a_screen_starts_where_the_focus_was_when_it_was_left_unless_the_screen_is_unremembered()
    {
        var rt = _host.Runtime;
        // The scene is built by this function, so coming back to Menu is checked by the button's
        // name and not by holding on to an object from the earlier visit.
        rt.Scenes.Register("Menu", () => { Button("first", 100, 100); Button("second", 300, 100); Button("third", 100, 300); });
        rt.Scenes.Register("Next", () => Button("only", 100, 100));
        _host.LoadScene("Menu");
        _host.Step();
        // The first Tab only brings the focus to "first"; the second moves it on.
        Hit(Key.Tab);
        Hit(Key.Tab);
        Assert.Equal("second", Focused);
        _host.LoadScene("Next");
        _host.Step();
        Assert.Equal("only", Focused);
        _host.LoadScene("Menu");
        _host.Steps(2);
        Assert.Equal("second", Focused);
        Assert.True(rt.Focus.Shown);

        // By the pointer too: the tapped button is what the screen remembers.
        _host.Tap((UiButton)rt.Focus.Targets().Single(t => ((UiButton)t).SceneObject.Name == "third"));
        _host.LoadScene("Next");
        _host.Step();
        _host.LoadScene("Menu");
        _host.Step();
        // The tap was the last input before the scenes changed, so a key is pressed before looking
        // at where the focus is.
        Hit(Key.Enter);
        Assert.Equal("third", Focused);

        rt.Focus.Unremembered.Add("Menu");
        _host.LoadScene("Next");
        _host.Step();
        _host.LoadScene("Menu");
        _host.Step();
        Assert.Equal("first", Focused); // by keyboard: the screen's own start, shown at once
        Assert.True(rt.Focus.Shown);
    }

    [Fact]
    public void Buttons_that_cannot_be_pressed_are_passed_over_and_a_focus_that_goes_away_is_forgotten()
    {
        var a = Button("a", 100, 100);
        var off = Button("off", 200, 100);
        off.Interactable = false;
        var c = Button("c", 300, 100);
        Hit(Key.Tab);
        // From a the next button in line is "off" at x 200, which is not interactable, so Tab goes
        // on to c.
        Hit(Key.Tab);
        Assert.Equal("c", Focused);
        c.SceneObject.Destroy();
        _host.Steps(2);
        // The keyboard is in use: the screen's start takes the focus.
        Assert.Equal("a", Focused);
        // With the focus switched off, Tab must not move it and Enter must not press a, though a
        // remains the current target.
        _host.Runtime.Focus.Enabled = false;
        Hit(Key.Tab);
        Hit(Key.Enter);
        Assert.Equal("a", Focused);
        Assert.Equal(0, _clicks["a"]);
        Assert.NotNull(a);
    }
}
