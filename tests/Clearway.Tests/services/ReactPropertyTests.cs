/// <summary>
/// Pins down how ReactProperty stores, filters and announces its value. Listeners append a line to
/// one shared list, so the assertions check the order and number of calls as well as their
/// arguments. Subscribing already calls the listener once, which is why several tests clear the
/// list before the writes they measure.
/// </summary>
public class ReactPropertyTests : GameTest
{
    private readonly List<string> calls = new();
    private void First(int v) => calls.Add($"first {v}");
    private void Second(int v) => calls.Add($"second {v}");

    [Fact]
    public void A_new_listener_is_called_at_once_with_the_current_value_whatever_the_filter()
    {
        var p = new ReactProperty<int>().Where(v => v > 0);

        p.OnChange += First;

        Assert.Equal(0, p.Value);
        Assert.Equal(new[] { "first 0" }, calls);
    }

    [Fact]
    public void Accepted_writes_reach_every_listener_in_order_each_time_and_rejected_ones_nobody()
    {
        var p = new ReactProperty<int>().Where(v => v > 0);
        p.OnChange += First;
        p.OnChange += Second;
        calls.Clear();

        p.Value = -1;
        // The rejected -1 is not stored either: the value stays at the default 0.
        Assert.Equal(0, p.Value);
        p.Value = 5;
        // Writing an equal value notifies again, so two writes to two listeners give four entries.
        p.Value = 5;

        Assert.Equal(5, p.Value);
        Assert.Equal(new[] { "first 5", "second 5", "first 5", "second 5" }, calls);
    }

    [Fact]
    public void Where_replaces_the_filter_and_Invoke_sends_the_current_value_only_if_it_passes()
    {
        // No number is both above 100 and below 10, so storing 3 works only if the second filter
        // replaced the first.
        var p = new ReactProperty<int>().Where(v => v > 100).Where(v => v < 10);
        p.Value = 3;
        p.OnChange += First;
        calls.Clear();

        p.Invoke();
        // The stored 3 fails this newer filter, so the call adds no entry, yet the value stays 3.
        p.Where(v => v > 100).Invoke();

        Assert.Equal(3, p.Value);
        Assert.Equal(new[] { "first 3" }, calls);
    }

    [Fact]
    public void A_listener_failing_on_its_first_call_is_reported_and_stays_subscribed()
    {
        var p = new ReactProperty<int?>();
        p.Value = 7;
        bool first = true;
        void Failing(int? v)
        {
            calls.Add($"failing {v}");
            // The entry is added before the throw, so the failed call with 7 is recorded too; 8
            // then shows that the subscription survived.
            if (first) { first = false; throw new InvalidOperationException(); }
        }
        var empty = new ReactProperty<string?>();

        p.OnChange += Failing;
        empty.OnChange += _ => throw new InvalidOperationException();
        p.Value = 8;

        Assert.Equal(new[] { "failing 7", "failing 8" }, calls);
        var lines = Log.Infos.ToList();
        Assert.Equal(2, lines.Count);
        Assert.Matches(@"^Null React: \[.*Failing.*\] value: 7$", lines[0]);
        Assert.EndsWith("] value: ", lines[1]);
    }

    [Fact]
    public void A_listener_failing_on_a_write_stops_that_change_after_the_value_was_stored()
    {
        var p = new ReactProperty<int>();
        // Throws for 2 only, so the call made on subscribing, with 0, passes.
        p.OnChange += v => { if (v == 2) throw new InvalidOperationException(); };
        p.OnChange += Second;
        calls.Clear();

        Assert.Throws<InvalidOperationException>(() => p.Value = 2);

        Assert.Equal(2, p.Value);
        Assert.Empty(calls);
    }

    [Fact]
    public void Unsubscribing_removes_one_registration_and_with_none_left_writes_notify_nobody()
    {
        var p = new ReactProperty<int>();
        p.OnChange += First;
        p.OnChange += First;
        calls.Clear();

        p.OnChange -= First;
        p.Value = 1;
        p.OnChange -= First;
        // By now both registrations are gone; one removal too many must pass quietly.
        p.OnChange -= First;
        p.Value = 2;
        p.Invoke();

        Assert.Equal(new[] { "first 1" }, calls);
    }

    [Fact]
    public void A_listener_may_subscribe_another_from_inside_its_first_call()
    {
        var p = new ReactProperty<int>();
        bool added = false;
        p.OnChange += v =>
        {
            // Without this guard the write of 4 would subscribe Second once more and add extra
            // entries.
            if (added) return;
            added = true;
            p.OnChange += Second;
        };
        p.Value = 4;

        Assert.Equal(new[] { "second 0", "second 4" }, calls);
    }
}
