/*
 * Tests how InputCollector turns window events, which may come faster than frames, into one input
 * snapshot a frame. Button and KeyPressed queue changes as they happen; Next is called once a
 * frame, takes what fits from the queue and fills in the rest from the pointer and button state
 * passed to it. The tests queue first and then draw frames, checking order, position, held state
 * and the queue's limit, and the last one feeds the snapshots to a running engine.
 */
using System.Numerics;
using Clearway.Engine;
using Clearway.Engine.Hosting;

public class InputCollectorTests
{
    /// <summary>
    /// Picture and window have the same size, so points pass through unchanged and can be compared
    /// directly with those given to Button.
    /// </summary>
    private static readonly Letterbox Box = Letterbox.Fit(new Vector2(540, 960), new Vector2(540, 960));
    private static readonly Vector2 Here = new(100, 200);

    /// <summary>One letter a frame: D the button went down, U it went up, H held, . nothing.</summary>
    private static string Frames(InputCollector c, int count, Func<int, bool> buttonDown)
    {
        var s = new List<string>();
        for (int f = 0; f < count; f++)
        {
            // The button state passed here is the window's present one; queued changes are
            // expected to come out ahead of it.
            var i = c.Next(Box, Here, true, buttonDown(f), 0);
            Assert.False(i.PointerWentDown && i.PointerWentUp); // never both: the engine would read them as press first
            s.Add(i.PointerWentDown ? "D" : i.PointerWentUp ? "U" : i.PointerHeld ? "H" : ".");
            if (i.PointerWentDown) Assert.True(i.PointerHeld);
            if (i.PointerWentUp) Assert.False(i.PointerHeld);
        }
        return string.Join(" ", s);
    }

    // Every change reaches the game one a frame, in order; the window's button is where the last change left it.
    [Theory]
    [InlineData("a press and release between two frames", "du", "D U . .")]
    [InlineData("two clicks between two frames", "dudu", "D U D U .")]
    [InlineData("a release whose press was never seen", "u", ". . . .")]
    [InlineData("a release whose press was never seen, then a click", "udu", "D U . .")]
    [InlineData("a press held", "d", "D H H H")]
    public void Presses_and_releases_quicker_than_frames_are_each_seen(string _, string changes, string expected)
    {
        var c = new InputCollector();
        foreach (char e in changes) c.Button(e == 'd', Here);
        // The window's button ends where the last change left it: up after "dudu", though the
        // first frame still has to show a press.
        bool downAfter = changes.EndsWith('d');
        // One frame is drawn for each letter expected. In "udu" the leading release takes no frame
        // of its own, so the press shows in the first.
        Assert.Equal(expected, Frames(c, expected.Split(' ').Length, _ => downAfter));
    }

    [Fact]
    public void A_press_and_release_in_separate_frames_are_carried_as_they_come()
    {
        var c = new InputCollector();
        c.Button(true, Here);
        Assert.True(c.Next(Box, Here, true, true, 0).PointerWentDown);
        Assert.True(c.Next(Box, Here, true, true, 0).PointerHeld);
        c.Button(false, Here);
        Assert.True(c.Next(Box, Here, true, false, 0).PointerWentUp);
        Assert.False(c.HasPending);
    }

    [Fact]
    public void A_release_that_never_came_is_made_once_the_button_is_up()
    {
        var c = new InputCollector();
        c.Button(true, Here);
        // The button reads as down in frames 0 and 1 and up from frame 2, where the release is
        // made from that state alone, with none queued.
        Assert.Equal("D H U .", Frames(c, 4, f => f < 2));
    }

    [Fact]
    public void A_frame_that_carries_a_change_places_the_pointer_where_it_happened()
    {
        // Pressed at one point, moved and released at another, all between two frames: the game sees the press
        // where it was, then the release where it was, so a drag within one frame still moves its block.
        var c = new InputCollector();
        var press = new Vector2(50, 60);
        var release = new Vector2(300, 60);
        c.Button(true, press);
        c.Button(false, release);
        var now = new Vector2(400, 500);
        var first = c.Next(Box, now, true, false, 0);
        var second = c.Next(Box, now, true, false, 0);
        // Nothing is queued any more, so this frame falls back to where the pointer is now.
        var third = c.Next(Box, now, true, false, 0);
        Assert.Equal((true, press), (first.PointerWentDown, first.PointerPosition));
        Assert.Equal((true, release), (second.PointerWentUp, second.PointerPosition));
        Assert.Equal(now, third.PointerPosition);
    }

    [Fact]
    public void A_change_on_the_picture_is_present_even_when_the_window_says_the_pointer_has_left()
    {
        var c = new InputCollector();
        c.Button(true, Here);
        // The press happened at a point on the picture, and that outweighs the pointer now being
        // outside. The next frame carries no change and goes by the window again.
        Assert.True(c.Next(Box, new Vector2(-5, -5), false, true, 0).PointerPresent);
        Assert.False(c.Next(Box, new Vector2(-5, -5), false, true, 0).PointerPresent);
    }

    [Fact]
    public void A_key_tapped_twice_before_a_frame_goes_down_in_two_frames_and_other_keys_come_along()
    {
        var c = new InputCollector();
        c.KeyPressed(Key.F11);
        c.KeyPressed(Key.Escape);
        c.KeyPressed(Key.F11);
        // The second F11 cannot share a frame with the first, so it closes that frame. Tab, queued
        // behind it, waits as well, which keeps the keys in order.
        c.KeyPressed(Key.Tab, heldWith: InputSnapshot.Bit(Key.Shift));
        var first = c.Next(Box, Here, true, false, 0);
        var second = c.Next(Box, Here, true, false, 0);
        var third = c.Next(Box, Here, true, false, 0);
        Assert.Equal(InputSnapshot.Bit(Key.F11) | InputSnapshot.Bit(Key.Escape), first.KeysDown);
        Assert.Equal(InputSnapshot.Bit(Key.F11) | InputSnapshot.Bit(Key.Tab), second.KeysDown);
        // Shift was held when Tab went down, though both were let go before the frame.
        Assert.True(second.KeyHeld(Key.Shift));
        // Shift belongs to the press of Tab, so it must not show in the frame before.
        Assert.False(first.KeyHeld(Key.Shift));
        Assert.Equal(0u, third.KeysDown);
    }

    [Fact]
    public void A_stalled_frame_keeps_a_bounded_number_of_changes()
    {
        var c = new InputCollector();
        // Presses and releases alternate, beginning with a press, so each one is a real change.
        for (int i = 0; i < 10 * InputCollector.MaxQueued; i++) c.Button(i % 2 == 0, Here);
        int frames = 0;
        // Each change takes a frame of its own, so the frames needed to empty the queue give its
        // length. The upper bound ends the loop should the queue never empty.
        while (c.HasPending && frames < 20 * InputCollector.MaxQueued) { c.Next(Box, Here, true, false, 0); frames++; }
        Assert.Equal(InputCollector.MaxQueued, frames);
    }

    [Fact]
    public void Two_clicks_between_two_frames_click_an_interface_button_twice()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Button");
        // The button sits exactly where the clicks land.
        o.Transform.Position = new Vector3(Here, 0);
        var button = o.AddComponent<UiButton>();
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        var c = new InputCollector();
        for (int i = 0; i < 2; i++) { c.Button(true, Here); c.Button(false, Here); }
        // Two clicks are four changes and take four frames; the other two frames show that no
        // further click follows.
        for (int f = 0; f < 6; f++) host.Driver.Step(1f / 60, c.Next(Box, Here, true, false, 0));
        Assert.Equal(2, clicks);
    }
}
