using System.Diagnostics;
using System.Numerics;
using Clearway.Engine;
using Clearway.Engine.Hosting;

/// <summary>The cost of one headless engine frame with 100 components, and what it allocates.</summary>
public static class FrameBench
{
    private sealed class Spinner : Component
    {
        public float Speed;
        protected override void Update() => Transform.LocalPosition += new Vector3(Speed * Time.Delta, 0, 0);
    }

    public static void Run(TextWriter o)
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var sprite = Sprite.Whole(new Texture2D(64, 64));
        int components = 1;
        for (int i = 0; components < 100; i++)
        {
            var obj = new SceneObject("Obj" + i);
            obj.AddComponent<Spinner>().Speed = i * 0.01f;
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = i % 5;
            components += 2;
        }
        host.Steps(200);

        // The first pass still runs much of the frame's code before the runtime has compiled it at its best; the
        // second shows the frame a game settles into after its first seconds.
        var (firstUs, firstAlloc) = Pass(host);
        var (warmUs, warmAlloc) = Pass(host);
        o.WriteLine($"frame with {components} components (step + draw list), first pass: {firstUs:F2} us (target < 20 us), {firstAlloc:F1} bytes allocated");
        o.WriteLine($"frame with {components} components (step + draw list), after warm-up: {warmUs:F2} us");
        o.WriteLine($"allocated per frame in steady state: {warmAlloc:F1} bytes (target 0)");
    }

    /// <summary>Microseconds and bytes allocated per frame over one pass of frames.</summary>
    private static (double Us, double Bytes) Pass(HeadlessHost host)
    {
        const int frames = 20000;
        var input = InputSnapshot.Empty;
        var list = host.DrawList;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            host.Runtime.RunFrame(1f / 60f, input);
            host.Runtime.BuildDrawList(list);
        }
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        return (sw.Elapsed.TotalMilliseconds * 1000 / frames, alloc / (double)frames);
    }
}
