/*
 * Times the visual effects in three parts. Run writes a resource folder with one level to a
 * temporary directory, then measures the cutting of the overlay texture, the play scene with and
 * without the spotlight, and a crowd of text shadows. Each part resets the static game state
 * before it creates its own host. The two play-frame runs share the folder, which is deleted at
 * the end even when a part throws.
 */
using System.Diagnostics;
using Clearway.Engine;
using Clearway.Engine.Hosting;

/// <summary>
/// The effects: cutting and softening the first level's spotlight window (once, on that level's first frame),
/// the play scene's frame with the spotlight up against the same frame without it, and the per-frame cost of
/// the sorting-layer keepers and text shadows.
/// </summary>
public static class FxBench
{
    private const string Level = "4 2 1 1 2\n1 0 0 0 3\n";

    public static void Run(TextWriter o)
    {
        string root = Directory.CreateTempSubdirectory("clearway-bench-fx-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "Levels"));
        File.WriteAllText(Path.Combine(root, "Levels", "1"), Level);
        try
        {
            MeasureCut(o);
            double with = MeasurePlayFrame(root, tutorialDone: 0, out bool shown);
            // If the spotlight stayed hidden, both runs would measure the same frame and the
            // difference would come out near zero.
            if (!shown) throw new InvalidOperationException("the spotlight did not show on a first level 1");
            double without = MeasurePlayFrame(root, tutorialDone: 1, out _);
            o.WriteLine($"play frame with the spotlight up: {with:F1} us, without: {without:F1} us, difference {with - without:F1} us (target < 50 us)");
            MeasureKeepers(o);
        }
        finally
        {
            GameStatics.Reset();
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static void MeasureCut(TextWriter o)
    {
        GameStatics.Reset();
        using var host = new HeadlessHost();
        var times = new List<double>();
        for (int i = 0; i < 25; i++)
        {
            // Each round makes a new object and texture, so the cut is always made in an untouched
            // overlay.
            var obj = new SceneObject("Dim");
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = Sprite.Whole(new Texture2D(Spotlight.OverlayWidth, Spotlight.OverlayHeight));
            obj.AddComponent<SpriteHole>().spr = r;
            var sw = Stopwatch.StartNew();
            // The new SpriteHole does its work in this step, so the time includes a whole engine
            // frame besides the cut and the softening.
            host.Step();
            Spotlight.Soften(r.Sprite.Texture);
            sw.Stop();
            // Dropping five warm-up rounds leaves 20 samples, so the median printed is times[10],
            // the upper of the two middle ones.
            if (i >= 5) times.Add(sw.Elapsed.TotalMilliseconds);
            obj.Destroy();
            host.Step();
        }
        times.Sort();
        o.WriteLine($"spotlight window ({Spotlight.OverlayWidth} x {Spotlight.OverlayHeight} texture, 50 circles + soft rim): median {times[times.Count / 2]:F2} ms, max {times[^1]:F2} ms (target < 8 ms, inside the first frame)");
    }

    private static double MeasurePlayFrame(string root, int tutorialDone, out bool shown)
    {
        GameStatics.Reset();
        using var host = new HeadlessHost(resourcePath: root);
        GameSetup.Register(host.Runtime);
        // Written before the scene loads, so that the spotlight finds it there when it decides
        // whether to show: 0 for the run with it, 1 for the run without.
        host.Preferences.SetInt(Spotlight.TutorialDoneKey, tutorialDone);
        host.LoadScene(GameScene.Name);
        host.Steps(3);
        shown = host.Runtime.FindFirst<Spotlight>()?.Showing == true;
        const int frames = 3000;
        // Both runs get the same settling time, so the difference between them is not a matter of
        // warm-up.
        host.Steps(300);
        var sw = Stopwatch.StartNew();
        host.Steps(frames);
        sw.Stop();
        return sw.Elapsed.TotalMilliseconds * 1000 / frames;
    }

    private static void MeasureKeepers(TextWriter o)
    {
        GameStatics.Reset();
        using var host = new HeadlessHost();
        const int n = 1000;
        for (int i = 0; i < n; i++)
        {
            var title = new SceneObject("Title" + i);
            var label = title.AddComponent<TextLabel>();
            label.Text = "Region " + i;
            // Every second shadow swings, so the figure is an average over swinging and still
            // ones.
            MenuWidgets.Shadow(label, swing: i % 2 == 0);
        }
        host.Steps(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        const int frames = 500;
        for (int f = 0; f < frames; f++) host.Runtime.RunFrame(1f / 60f, InputSnapshot.Empty);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Milliseconds become nanoseconds and are then shared out over frames and shadows: 250 ms
        // for 500 frames of 1000 shadows is 500 ns each.
        double perPair = sw.Elapsed.TotalMilliseconds * 1e6 / frames / n;
        o.WriteLine($"text shadow with its layer keeper, one frame: {perPair:F0} ns per shadow, {(double)bytes / frames:F0} bytes a frame for {n} (target < 1000 ns, 0 bytes)");
    }
}
