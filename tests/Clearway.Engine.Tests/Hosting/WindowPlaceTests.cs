/// <summary>
/// Pins down what becomes of a window's place between runs and across full-screen switches. Restore
/// fits a saved place to the screens now present, and ExpectedSize foretells the size before the
/// window has taken it. The remaining tests drive FullScreenSwitch: Observe feeds it the window's
/// reported place each frame, Toggle answers with the place to ask for, and Windowed is the place
/// to come back to. SlowWindow stands between the two, so that reports lag behind requests.
/// </summary>
public class WindowPlaceTests
{
    /// <summary>
    /// Side by side without a gap: x runs 0 to 1920 on the first and 1920 to 3200 on the second,
    /// which is also 56 lower in height.
    /// </summary>
    private static readonly ScreenRect Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// Saved place, then the size and position expected back; null means that part is not restored.
    /// The two are judged apart: a window right of every screen loses its position but keeps its
    /// size. The corner case leaves just 20 by 20 of the window on the left screen.
    /// </summary>
    public static TheoryData<string, ScreenRect, (int, int)?, (int, int)?> Places => new()
    {
        { "on the screen", new(100, 50, 540, 960), (540, 960), (100, 50) },
        { "on the second screen", new(2000, 20, 540, 960), (540, 960), (2000, 20) },
        { "right of every screen", new(5000, 50, 540, 960), (540, 960), null },
        { "its top edge above every screen", new(100, -200, 540, 960), (540, 960), null },
        { "only a corner left on the screen", new(1900, 1060, 540, 960), (540, 960), null },
        { "larger than any screen", new(0, 0, 2600, 1400), null, null },
        { "smaller than the minimum", new(100, 50, 200, 150), (360, 640), (100, 50) },
        { "never kept", new(0, 0, 0, 0), null, null },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_remembered_place_is_used_only_as_far_as_todays_screens_hold_it(string _, ScreenRect saved, (int, int)? size, (int, int)? position)
    {
        // 360 by 640 is the minimum, so a saved 200 by 150 comes back as that.
        var r = WindowPlaces.Restore(new WindowPlace(saved, FullScreen: true), new[] { Left, Right }, 360, 640);
        Assert.Equal(size, r.Size);
        Assert.Equal(position, r.Position);
        // Full screen survives in every row, even where size and position are both dropped.
        Assert.True(r.FullScreen);
    }

    [Theory]
    [InlineData("none kept", 0, 0, false, 540, 960)]
    [InlineData("windowed", 800, 1200, false, 800, 1200)]
    [InlineData("under the minimum", 300, 500, false, 360, 640)]
    [InlineData("full screen", 800, 1200, true, 540, 960)] // only the screen knows that size
    public void The_first_frame_is_made_for_the_size_the_window_takes_once_restored(string _, int w, int h, bool fullScreen, int width, int height)
    {
        // A width of 0 in the data stands for no kept place at all.
        WindowPlace? kept = w > 0 ? new WindowPlace(new ScreenRect(10, 10, w, h), fullScreen) : null;
        Assert.Equal(new System.Numerics.Vector2(width, height), WindowPlaces.ExpectedSize(kept, 540, 960));
    }

    /// <summary>A window that takes the place it is given only some frames later, as a real one does.</summary>
    private sealed class SlowWindow(ScreenRect start, int lag)
    {
        private readonly Queue<(int Due, ScreenRect Place)> _asked = new();
        private int _frame;
        public ScreenRect Now { get; private set; } = start;
        /// <summary>
        /// Asked in frame 5 with a lag of 2, the place is taken in frame 7. A lag of 0 still waits
        /// for the next call of NextFrame.
        /// </summary>
        public void Ask(ScreenRect place) => _asked.Enqueue((_frame + lag, place));
        public ScreenRect NextFrame()
        {
            _frame++;
            while (_asked.TryPeek(out var a) && a.Due <= _frame) Now = _asked.Dequeue().Place;
            return Now;
        }
    }

    [Theory]
    [InlineData(20, 0)]
    [InlineData(20, 2)]
    [InlineData(21, 2)]
    [InlineData(20, 4)]
    [InlineData(7, 12)]
    public void Presses_in_quick_succession_each_switch_once_and_an_even_number_leaves_the_window_where_it_was(int presses, int lag)
    {
        // With a lag of 12, all seven presses are made while the window still reports its starting
        // place.
        var start = new ScreenRect(100, 50, 540, 960);
        var screen = new ScreenRect(0, 0, 1280, 1400);
        var window = new SlowWindow(start, lag);
        var full = new FullScreenSwitch(start);
        for (int i = 0; i < presses; i++)
        {
            full.Observe(window.NextFrame());
            window.Ask(full.Toggle(screen).Target);
        }
        // The last request needs lag frames to land, or one when the lag is 0, so these frames let
        // it arrive and be observed.
        for (int i = 0; i < lag + 2; i++) full.Observe(window.NextFrame());
        Assert.Equal(presses % 2 == 1, full.On);
        Assert.Equal(presses % 2 == 1 ? screen : start, window.Now);
        // Holds while full screen too: a late report of the screen-sized window must not replace
        // the place to return to.
        Assert.Equal(start, full.Windowed);
    }

    [Fact]
    public void The_place_to_return_to_follows_the_player_moving_the_window_but_not_a_window_that_is_still_arriving()
    {
        var start = new ScreenRect(100, 50, 540, 960);
        var full = new FullScreenSwitch(start);
        var moved = new ScreenRect(300, 80, 700, 1000);
        full.Observe(moved);
        Assert.Equal(moved, full.Windowed);

        full.Toggle(new ScreenRect(0, 0, 1280, 1400));
        full.Toggle(new ScreenRect(0, 0, 1280, 1400));
        // Reports of the full-screen window still come in after the switch back.
        full.Observe(new ScreenRect(0, 0, 1280, 1400));
        Assert.Equal(moved, full.Windowed);
        // Seeing the window arrive where it was sent ends the wait, so the next differing report
        // counts as a move by the player.
        full.Observe(moved);
        full.Observe(moved with { X = 320 });
        Assert.Equal(moved with { X = 320 }, full.Windowed);
    }

    [Fact]
    public void A_window_that_never_takes_its_place_is_taken_as_it_is_after_a_while()
    {
        var full = new FullScreenSwitch(new ScreenRect(100, 50, 540, 960));
        var tiled = new ScreenRect(0, 0, 640, 1400);
        full.Toggle(new ScreenRect(0, 0, 1280, 1400));
        full.Toggle(new ScreenRect(0, 0, 1280, 1400));
        // The tiled place matches neither target, so only the number of reports can end the wait.
        for (int i = 0; i <= FullScreenSwitch.SettleFrames; i++) full.Observe(tiled);
        Assert.Equal(tiled, full.Windowed);
    }
}
