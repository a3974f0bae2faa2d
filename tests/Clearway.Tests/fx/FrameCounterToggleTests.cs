/*
 * Checks the frame counter overlay: its start state from the command line, the F3 key, its
 * survival of scene changes and that it lets presses through. Boot starts the game at the main
 * menu, and CounterDrawn reads the draw list, so the tests judge what is on screen beside the
 * toggle's own Shown flag. A key press or tap takes effect in the Host.Step that follows it.
 */
using System.Globalization;
using System.Numerics;
using Clearway.Engine;

public sealed class FrameCounterToggleTests : GameTest
{
    /// <summary>
    /// The one frame after the boot fills the draw list, so CounterDrawn can be asked straight
    /// away.
    /// </summary>
    private FrameCounterToggle Boot(bool fps)
    {
        GameSetup.Boot(Runtime, new CommandLine { Scene = MainMenuScene.Name, ShowFps = fps });
        Host.Step();
        return Runtime.FindFirst<FrameCounterToggle>()!;
    }

    /// <summary>
    /// Returns the counter's text as drawn in the last frame, or null if it was not drawn; a label
    /// that exists but is hidden gives null.
    /// </summary>
    private string? CounterDrawn()
    {
        foreach (var item in Host.DrawList.Interface)
            if (item.Text != null && item.Text.StartsWith("FPS\n", StringComparison.Ordinal)) return item.Text;
        return null;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_option_decides_whether_it_starts_shown(bool fps)
    {
        var toggle = Boot(fps);

        Assert.Equal(fps, toggle.Shown);
        Assert.Equal(fps, CounterDrawn() != null);
    }

    [Fact]
    public void F3_toggles_it_and_it_counts_on_through_scene_changes()
    {
        // The expected "60.0" needs a decimal point, so the culture is fixed here and put back in
        // the finally block.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var toggle = Boot(fps: false);
            Host.PressKey(Key.F3);
            Host.Step();
            Assert.True(toggle.Shown);
            Assert.Equal(FrameCounterToggle.Waiting, CounterDrawn());

            Host.LoadScene(RegionSelectScene.Name);
            // 70 frames are more than a second at 60 a second, enough for the waiting text to give
            // way to a figure.
            Host.Steps(70);
            Assert.Same(toggle, Runtime.FindFirst<FrameCounterToggle>());
            // The toggle came along from the menu, and the new scene must not have brought a
            // second counter.
            Assert.Single(Runtime.FindAll<fps>());
            Assert.Equal("FPS\n60.0", CounterDrawn());

            Host.PressKey(Key.F3);
            Host.Step();
            Assert.False(toggle.Shown);
            Assert.Null(CounterDrawn());

            // Shown again, it does not pass off the figure from before it was hidden as current.
            Host.PressKey(Key.F3);
            Host.Step();
            Assert.Equal(FrameCounterToggle.Waiting, CounterDrawn());
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    private sealed class PressProbe : Component
    {
        public int presses;
        protected override void OnPointerDown() => presses++;
    }

    [Fact]
    public void A_press_on_the_counter_reaches_whatever_is_under_it()
    {
        var toggle = Boot(fps: true);
        var label = toggle.counter!.GetComponent<UiText>()!;
        var (topLeft, size) = label.ScreenRect;
        // The centre of the label in screen pixels. The object below goes to the same point in
        // world units, so one press hits both.
        var at = topLeft + size / 2f;
        var under = new SceneObject("Under");
        under.Transform.Position = Camera.Main!.ScreenToWorld(new Vector3(at, 0));
        under.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        var probe = under.AddComponent<PressProbe>();

        Host.PressScreen(at);
        Host.Step();

        // Exactly one: the counter neither swallows the press nor passes it on twice.
        Assert.Equal(1, probe.presses);
    }
}
