/*
 * Checks through the captured log how failures in component updates and in background work are
 * reported and contained. The component tests step a headless host and compare two records: the
 * errors LogCapture collected, and the static Probe.Journal, where each update call of a probe
 * leaves an entry such as 'Broken.Update'. The background test needs no frames; it awaits the
 * tasks BackgroundWork returns and reads the log afterwards. The constructor gives the shared
 * journal a new list, so counts start at zero in each test.
 */
using Clearway.Engine.Hosting;
using Clearway.Engine.Tests.Core;

namespace Clearway.Engine.Tests.Platform;

/// <summary>What the log says when components or background work fail, and what the engine does about it.</summary>
public sealed class FailureReportTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();

    public FailureReportTests() => Probe.Journal = new List<string>();

    /// <summary>
    /// The host goes first so that errors from its shutdown are still captured. The check for
    /// unseen errors can throw, so it runs after both disposals.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
        _log.ThrowIfUnseenErrors();
    }

    private static Probe Make(string tag, Action<Probe>? onUpdate = null)
    {
        var o = new SceneObject(tag);
        var p = new Probe { Tag = tag, OnUpdate = onUpdate };
        o.AddComponent(p);
        return p;
    }

    private static void Throw() => throw new InvalidOperationException("boom");

    [Fact]
    public void An_update_failing_every_frame_is_logged_whole_once_and_switched_off_after_ten_frames()
    {
        Make("Broken", _ => Throw());
        Make("Fine");
        _host.Steps(30);

        var errors = _log.Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("Update of Probe on 'Broken' failed: System.InvalidOperationException: boom", errors[0]);
        Assert.Contains(nameof(Throw), errors[0]); // the stack trace, not just the message
        Assert.Contains("10 frames in a row", errors[1]);
        Assert.Contains("switched off", errors[1]);
        // A call is entered in the journal even when it throws, so ten entries in 30 frames show
        // that the calls themselves stopped, not just the logging.
        Assert.Equal(10, Probe.Journal.Count(j => j == "Broken.Update"));
        Assert.Equal(30, Probe.Journal.Count(j => j == "Fine.Update"));
    }

    [Fact]
    public void A_callback_failing_now_and_then_keeps_running_and_its_repeats_are_counted_per_component()
    {
        // Any 50 frames in a row hold 25 odd ones, and an even frame always separates two
        // failures, so the run of ten that switches a component off is never reached.
        Make("Odd", _ => { if (Time.Frame % 2 == 1) Throw(); });
        Make("Other", _ => { if (Time.Frame == 3) Throw(); });
        _host.Steps(50);

        Assert.Equal(50, Probe.Journal.Count(j => j == "Odd.Update"));
        var errors = _log.Errors.ToList();
        Assert.Single(errors, e => e.Contains("on 'Odd' failed: System.InvalidOperationException"));
        Assert.Single(errors, e => e.Contains("on 'Other' failed: System.InvalidOperationException"));
        Assert.Single(errors, e => e.Contains("'Odd' has failed 10 times"));
        Assert.DoesNotContain(errors, e => e.Contains("switched off"));

        _host.Runtime.Dispose();
        // Skipping the errors already listed leaves only what disposing the runtime added. It is a
        // single line, so the one failure of 'Other' gets no total.
        var total = Assert.Single(_log.Errors.Skip(errors.Count));
        Assert.Contains("'Odd' failed 25 times in all", total);
    }

    [Fact]
    public async Task Failed_background_work_is_logged_with_its_stack_and_its_fallback_takes_its_place()
    {
        bool fellBack = false;
        var run = BackgroundWork.Run("painting", Throw, () => fellBack = true);
        await run.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(run.IsFaulted);
        Assert.True(fellBack);

        var observed = BackgroundWork.Observe(Task.Run(Throw), "lookup", () => throw new IOException("no fallback either"));
        await observed.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(observed.IsFaulted);
        // Work that succeeds returns its own 2, not the fallback's -1, and logs nothing. The three
        // errors below are therefore painting, lookup and lookup's failed fallback.
        Assert.Equal(2, await BackgroundWork.Run("sum", () => 1 + 1, () => -1));

        var errors = _log.Errors.ToList();
        Assert.Equal(3, errors.Count);
        Assert.StartsWith("Background work 'painting' failed: System.InvalidOperationException: boom", errors[0]);
        Assert.Contains(nameof(Throw), errors[0]);
        Assert.StartsWith("Background work 'lookup' failed: System.InvalidOperationException: boom", errors[1]);
        Assert.Contains("no fallback either", errors[2]);
    }
}
