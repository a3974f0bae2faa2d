using System.Diagnostics;
using System.Numerics;
using Clearway.Engine;
using Clearway.Engine.Hosting;

/// <summary>The play scene: loading a level, and one frame while the player drags a block.</summary>
public static class PlayBench
{
    // Eleven blocks, a full mid-game board: the main block, six two-cell and four three-cell blocks.
    private const string Level = "3 2 1 1 2\n2 1 0 0 3\n0 0 0 0 3\n5 0 0 0 2\n3 0 1 0 2\n1 4 1 0 3\n0 3 0 0 2\n2 5 1 0 2\n5 3 0 0 3\n0 5 1 0 2\n1 0 0 0 2\n";

    public static void Run(TextWriter o)
    {
        string root = Directory.CreateTempSubdirectory("clearway-bench-levels-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "Levels"));
        File.WriteAllText(Path.Combine(root, "Levels", "1"), Level);
        // Parsed here as well, so that a slip in the level text stops the bench with the reader's
        // own messages before a scene is built on it.
        var check = Clearway.Puzzles.LevelReader.Parse(Level);
        if (check.HasErrors) throw new InvalidOperationException("the benchmark level is not valid: " + string.Join("; ", check.Diagnostics));
        try
        {
            using var host = new HeadlessHost(resourcePath: root);
            GameStatics.Reset();
            GameSetup.Register(host.Runtime);
            host.LoadScene(GameScene.Name);
            // A few frames for the scene to wake up and fill its board before the game and its
            // blocks are looked up.
            host.Steps(3);
            var game = Game.instance ?? throw new InvalidOperationException("the play scene has no game");
            if (game.slideObjects.Count != 11) throw new InvalidOperationException($"expected 11 blocks, found {game.slideObjects.Count}");

            MeasureLoad(o, host, game);
            MeasureDrag(o, host, game);
        }
        finally
        {
            GameStatics.Reset();
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static void MeasureLoad(TextWriter o, HeadlessHost host, Game game)
    {
        // Warm-up loads, left out of the mean.
        for (int i = 0; i < 50; i++) { game.LoadLevel(1); host.Step(); }
        const int loads = 2000;
        var sw = new Stopwatch();
        for (int i = 0; i < loads; i++)
        {
            // The stopwatch is never reset, so it adds up the LoadLevel calls alone; dividing the
            // total by 2000 gives the mean load.
            sw.Start();
            game.LoadLevel(1);
            sw.Stop();
            host.Step(); // the replaced blocks go at the end of the frame, outside the measured call
        }
        o.WriteLine($"load level (11 blocks from their templates): {sw.Elapsed.TotalMilliseconds * 1000 / loads:F1} us (target < 1000 us)");
    }

    private static void MeasureDrag(TextWriter o, HeadlessHost host, Game game)
    {
        // The two-cell block at the bottom, on columns 1 and 2, can slide one cell towards the exit.
        var block = game.slideObjects.Single(b => b.num == 5);
        var at = block.Transform.Position;
        host.Press(at);
        host.Step();
        if (game.selectedObject != block) throw new InvalidOperationException("the press did not pick the block");

        for (int i = 0; i < 500; i++) DragFrame(host, at, i);
        var (firstUs, firstAlloc) = DragPass(host, at);
        var (warmUs, warmAlloc) = DragPass(host, at);
        if (game.selectedObject != block || block.Transform.LocalPosition.X <= 2f) throw new InvalidOperationException("the drag ended early or did not move the block");
        int components = host.Runtime.AllComponents.Count;
        o.WriteLine($"play frame while dragging (step + draw list, {components} components), first pass: {firstUs:F2} us (target < 100 us), {firstAlloc:F1} bytes allocated");
        o.WriteLine($"play frame while dragging, after warm-up: {warmUs:F2} us");
        o.WriteLine($"allocated per play frame while dragging: {warmAlloc:F1} bytes (target 0)");
        host.Release();
        host.Steps(2);
    }

    // The pointer swings back and forth, 0.1 to 0.9 of a cell past where the block was pressed: every frame moves the held block.
    private static void DragFrame(HeadlessHost host, Vector3 at, int i)
    {
        host.Move(at + new Vector3(0.5f + 0.4f * MathF.Sin(i * 0.1f), 0, 0));
        host.Step();
    }

    /// <summary>Microseconds and bytes allocated per frame over one pass of dragging frames.</summary>
    private static (double Us, double Bytes) DragPass(HeadlessHost host, Vector3 at)
    {
        const int frames = 20000;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) DragFrame(host, at, i);
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        return (sw.Elapsed.TotalMilliseconds * 1000 / frames, alloc / (double)frames);
    }
}
