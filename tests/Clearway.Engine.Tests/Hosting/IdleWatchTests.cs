/// <summary>
/// A still screen rests between frames; input, a change of the picture, a playing animation, a request for every
/// frame and a call coming due end the rest on time. Times are seconds on the loop's clock.
/// </summary>
public class IdleWatchTests
{
    private const double Frame = 1.0 / 60;
    private static readonly IdleWatch.Facts Still = new(0, Input: false, PictureChanged: false, Animating: false, AwakeRequested: false, NextDue: double.PositiveInfinity);

    /// <summary>A watch that has seen a still screen long enough to rest, at <paramref name="now"/>.</summary>
    private static IdleWatch Resting(double now)
    {
        var w = new IdleWatch();
        // From 1.5 s before: the last refresh was half a second ago, the next is half a second away.
        for (double t = now - 1.5; t < now - Frame / 2; t += Frame) w.Next(Still with { Now = t }, Frame);
        return w;
    }

    [Fact]
    public void A_still_screen_is_not_drawn_and_rests_the_longest_rest()
    {
        var d = Resting(10).Next(Still with { Now = 10 }, Frame);
        Assert.False(d.Draw);
        Assert.False(d.Awake);
        Assert.Equal(10 + IdleWatch.MaxRest, d.RestUntil, 9);
    }

    private static IdleWatch.Facts Waker(string kind) => kind switch
    {
        "pointer moved or key went down" => Still with { Input = true },
        "animation playing" => Still with { Animating = true },
        "every frame asked for" => Still with { AwakeRequested = true },
        _ => Still with { PictureChanged = true },
    };

    [Theory]
    [InlineData("pointer moved or key went down")]
    [InlineData("animation playing")]
    [InlineData("every frame asked for")]
    [InlineData("picture changed")]
    public void Activity_wakes_a_resting_screen_to_the_frame_rate_and_keeps_it_awake_a_while(string kind)
    {
        var facts = Waker(kind);
        var w = Resting(10);
        var d = w.Next(facts with { Now = 10 }, Frame);
        Assert.True(d.Awake);
        Assert.Equal(10 + Frame, d.RestUntil, 9);
        Assert.Equal(facts.PictureChanged, d.Draw);
        // Still again, but within the linger: frames keep coming at the frame rate.
        Assert.True(w.Next(Still with { Now = 10 + IdleWatch.Linger / 2 }, Frame).Awake);
        Assert.False(w.Next(Still with { Now = 10 + IdleWatch.Linger * 1.01 }, Frame).Awake);
    }

    [Fact]
    public void A_call_coming_due_ends_the_rest_at_its_time()
    {
        var d = Resting(10).Next(Still with { Now = 10, NextDue = 10.03 }, Frame);
        Assert.False(d.Awake);
        Assert.Equal(10.03, d.RestUntil, 9);
        // One already overdue: no rest at all.
        Assert.Equal(10, Resting(10).Next(Still with { Now = 10, NextDue = 9.5 }, Frame).RestUntil, 9);
    }

    [Fact]
    public void A_still_picture_is_shown_again_every_refresh_interval()
    {
        var w = Resting(10);
        var drawnAt = new List<double>();
        for (double t = 10; t < 13; t += IdleWatch.MaxRest)
            if (w.Next(Still with { Now = t }, Frame).Draw) drawnAt.Add(t);
        Assert.InRange(drawnAt.Count, 2, 4);
        Assert.All(drawnAt.Zip(drawnAt.Skip(1)), p => Assert.InRange(p.Second - p.First, IdleWatch.RefreshEvery - 1e-9, IdleWatch.RefreshEvery + IdleWatch.MaxRest + 1e-9));
    }

    [Fact]
    public void Switched_off_every_frame_is_drawn_at_the_frame_rate()
    {
        var w = new IdleWatch { Enabled = false };
        for (double t = 0; t < 3; t += Frame)
        {
            var d = w.Next(Still with { Now = t }, Frame);
            Assert.True(d.Draw && d.Awake);
        }
    }

    /// <summary>A fake clock that sleeps exactly, and input that arrives at given times.</summary>
    private sealed class FakeLoop
    {
        public double Now;
        public int Polls;
        public double? InputAt;
        public void Sleep(double s) => Now += s;
        public bool Poll() { Polls++; return InputAt is double t && Now >= t; }
    }

    [Theory]
    [InlineData(0.1, null, 0.1, false)]     // nothing comes: the whole rest
    [InlineData(0.1, 0.021, 0.025, true)]   // a press or a key: the next look after it
    [InlineData(0.03, null, 0.03, false)]   // a call due sooner: the rest is that short
    public void A_rest_ends_at_its_time_or_at_the_first_input(double until, double? inputAt, double endsAt, bool byInput)
    {
        var loop = new FakeLoop { InputAt = inputAt };
        bool input = IdleWatch.Rest(until, 1.0 / 200, polled: true, () => loop.Now, loop.Sleep, loop.Poll);
        Assert.Equal(byInput, input);
        Assert.Equal(endsAt, loop.Now, 6);
    }

    [Fact]
    public void A_frame_that_rests_not_at_all_still_reads_its_input_once()
    {
        var loop = new FakeLoop { Now = 5 };
        IdleWatch.Rest(4, 0.01, polled: false, () => loop.Now, loop.Sleep, loop.Poll);
        Assert.Equal(1, loop.Polls);
        IdleWatch.Rest(4, 0.01, polled: true, () => loop.Now, loop.Sleep, loop.Poll);
        Assert.Equal(1, loop.Polls);
    }

    [Fact]
    public void A_rest_for_a_frame_that_is_due_anyway_goes_on_past_input()
    {
        var loop = new FakeLoop { InputAt = 0.002 };
        bool input = IdleWatch.Rest(0.016, 1.0 / 200, polled: true, () => loop.Now, loop.Sleep, loop.Poll, wholeRest: true);
        Assert.False(input);
        Assert.Equal(0.016, loop.Now, 6);
        Assert.Equal(4, loop.Polls);
    }

    [Theory]
    [InlineData(new[] { 0.0, 0.0172, 0.0335, 0.0502 }, new[] { 1 / 60.0, 2 / 60.0, 3 / 60.0, 4 / 60.0 })] // woken late: kept on the grid
    [InlineData(new[] { 0.0, 0.06, 0.0768 }, new[] { 1 / 60.0, 0.06 + 1 / 60.0, 0.06 + 2 / 60.0 })]     // a long frame: a new grid
    [InlineData(new[] { 0.0, 0.005 }, new[] { 1 / 60.0, 0.005 + 1 / 60.0 })]                          // early (input ended a rest): never two frames ahead
    public void Frames_drawn_one_after_another_keep_to_the_frame_rate(double[] starts, double[] due)
    {
        var w = new IdleWatch();
        for (int i = 0; i < starts.Length; i++)
            Assert.Equal(due[i], w.NextFrameDue(starts[i], 1 / 60.0), 9);
    }
}
