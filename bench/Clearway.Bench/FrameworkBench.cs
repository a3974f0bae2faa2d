/*
 * Times attaching a scene container to a filled scene, and the frame cost of a thousand timers,
 * and prints the figures. Run makes the two measurements in turn; each builds its own headless
 * host and calls GameStatics.Reset at its start and end, so that neither begins with statics the
 * other has set. The private components below only populate the scene and give the container
 * members to fill. Each measurement throws before printing if its work did not happen.
 */
using System.Diagnostics;
using Clearway.Engine;
using Clearway.Engine.Hosting;

/// <summary>
/// The scene container's creation sequence over a loaded scene of 500 components, and the timer manager's frame
/// pass with 1,000 timers (its time and what it allocates).
/// </summary>
public static class FrameworkBench
{
#pragma warning disable CS0649 // filled by injection
    private sealed class Consumer : Component
    {
        [Inject] public TimerManager? Timers;
        [Inject] private TickManager? _ticks;
        /// <summary>
        /// Exposes the private field, so the check after the runs can see that a non-public member
        /// was injected too.
        /// </summary>
        public TickManager? Ticks => _ticks;
    }
#pragma warning restore CS0649

    private sealed class Plain : Component { }

    private sealed class SceneService : AbstractManager
    {
        protected override void OnInit() { }
    }

    public static void Run(TextWriter o)
    {
        CreationSequence(o);
        TimerPass(o);
    }

    private static void CreationSequence(TextWriter o)
    {
        GameStatics.Reset();
        using var host = new HeadlessHost();
        StaticInstaller.Init();
        int components = host.Runtime.AllComponents.Count; // the two persistent managers
        // Roots with a child each: every root's subtree is visited again for each component on it.
        for (int i = 0; components < 500; i++)
        {
            var root = new SceneObject("Root" + i);
            root.AddComponent<Consumer>();
            root.AddComponent<Plain>();
            var child = new SceneObject("Child" + i);
            child.Transform.SetParent(root.Transform, keepWorld: false);
            child.AddComponent<Plain>();
            // Counting from 2 in steps of 4, the loop runs for i = 0 to 124 and ends at 502; i =
            // 0, 25, 50, 75 and 100 give five services among the consumers.
            if (i % 25 == 0) child.AddComponent<SceneService>();
            else child.AddComponent<Consumer>();
            components += 4;
        }
        host.Steps(5);

        const int runs = 400;
        var times = new double[runs];
        for (int i = 0; i < runs + 20; i++)
        {
            var obj = new SceneObject("Quillar");
            var installer = obj.AddComponent<PreloaderInstaller>();
            // The clock covers AddTo alone; making the object and its installer comes before it,
            // Destroy and the frame step after it.
            long t0 = Stopwatch.GetTimestamp();
            Quillar.AddTo(obj, installer);
            long t1 = Stopwatch.GetTimestamp();
            // The first 20 rounds are warm-up and are dropped, so round 20 fills times[0].
            if (i >= 20) times[i - 20] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            obj.Destroy();
            host.Step();
        }
        var check = host.Runtime.FindFirst<Consumer>()!;
        if (check.Timers == null || check.Ticks == null) throw new InvalidOperationException("the container did not inject");
        Array.Sort(times);
        o.WriteLine($"scene container creation with {components} components: median {times[runs / 2]:F3} ms, p95 {times[runs * 95 / 100]:F3} ms (target < 2 ms)");
        GameStatics.Reset();
    }

    private static void TimerPass(TextWriter o)
    {
        GameStatics.Reset();
        using var host = new HeadlessHost();
        var tm = new SceneObject("TimerManager").AddComponent<TimerManager>();
        tm.Init();
        var rt = host.Runtime;
        var input = InputSnapshot.Empty;
        const float dt = 1f / 60f;
        const int frames = 20000;

        // Runs 200 unmeasured frames, then returns the mean microseconds per frame over 20,000.
        // The allocation counter is read outside the two timestamps.
        double Measure(out double bytesPerFrame)
        {
            for (int i = 0; i < 200; i++) rt.RunFrame(dt, input);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++) rt.RunFrame(dt, input);
            long t1 = Stopwatch.GetTimestamp();
            bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)frames;
            return (t1 - t0) * 1e6 / Stopwatch.Frequency / frames;
        }

        // The frame cost with no timers, subtracted from both figures below to leave the timers'
        // share.
        double empty = Measure(out _);
        int fired = 0;
        Action hit = () => fired++;
        for (int i = 0; i < 1000; i++) tm.AddTimer(hit, 0f, repeat: true);
        double firing = Measure(out double firingBytes);
        // Without this the thousand firing timers would run on in the next measurement.
        tm.ClearTimers();
        // One Measure advances time by 20,200 / 60, about 337, far short of 1e6, so none of these
        // comes due.
        for (int i = 0; i < 1000; i++) tm.AddTimer(hit, 1e6f, repeat: true);
        double waiting = Measure(out double waitingBytes);
        if (fired == 0) throw new InvalidOperationException("no timer fired");

        o.WriteLine($"timer pass, 1000 timers all firing every frame: {firing - empty:F2} us (target < 50 us)");
        o.WriteLine($"timer pass, 1000 timers none due: {waiting - empty:F2} us (target < 50 us)");
        o.WriteLine($"timer pass allocated per frame: {Math.Max(firingBytes, waitingBytes):F1} bytes (target 0)");
        GameStatics.Reset();
    }
}
