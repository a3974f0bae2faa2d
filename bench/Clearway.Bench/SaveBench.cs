/*
 * Times the save store in two phases inside headless hosts and writes the figures to the given
 * writer. The first phase times committed writes to a small store; the second fills a temporary
 * folder with 1000 items, then opens it 50 times and times the first read of each round. The store
 * is reached through static calls, so GameStatics.Reset() runs before each host is made and a
 * round starts from the file.
 */
using System.Diagnostics;
using System.Numerics;
using Clearway.Engine;
using Clearway.Engine.Hosting;

/// <summary>
/// The save store's two costs the player can feel: a committed change (written and forced to disk before
/// it returns) and the first use of a large store (file read and decoded on the main thread).
/// </summary>
public static class SaveBench
{
    public static void Run(TextWriter o)
    {
        GameStatics.Reset();
        using (var host = new HeadlessHost())
        {
            for (int i = 0; i < 10; i++) SaveSystem.Set("item" + i, i, commitSave: false);
            SaveSystem.Save();
            // These 20 commits are not timed, so one-time costs such as compiling the save path
            // stay out of the figures below.
            for (int i = 0; i < 20; i++) SaveSystem.Set("item0", -i);

            const int sets = 300;
            var times = new double[sets];
            for (int i = 0; i < sets; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                SaveSystem.Set("item" + (i % 10), i);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(times);
            // With 300 sorted times the median is times[150] and the 95th percentile times[285];
            // the product comes before the division because 95 / 100 alone is 0 in integers.
            o.WriteLine($"committed Set, 10 items in the store (median, flushed to disk): {times[sets / 2]:F3} ms (target < 2 ms)");
            o.WriteLine($"committed Set, 10 items in the store (95th percentile): {times[sets * 95 / 100]:F3} ms (target < 2 ms)");
        }
        GameStatics.Reset();

        string folder = Directory.CreateTempSubdirectory("clearway-savebench-").FullName;
        try
        {
            using (new HeadlessHost(folder))
            {
                for (int i = 0; i < 1000; i++)
                {
                    string key = "key" + i;
                    // Five value types in turn, 200 items of each; item 0 takes the first case and
                    // stores true, the bool that the timed read asks for.
                    switch (i % 5)
                    {
                        case 0: SaveSystem.Set(key, i % 2 == 0, commitSave: false); break;
                        case 1: SaveSystem.Set(key, i * 1000L, commitSave: false); break;
                        case 2: SaveSystem.Set(key, "value number " + i, commitSave: false); break;
                        case 3: SaveSystem.Set(key, new Color(i / 1000f, 0.5f, 0.25f, 1), commitSave: false); break;
                        default: SaveSystem.Set(key, new Vector3(i, -i, 0.5f), commitSave: false); break;
                    }
                }
                SaveSystem.Save();
            }
            long bytes = new FileInfo(Path.Combine(folder, SaveSystem.FileName)).Length;

            const int rounds = 50;
            var loads = new double[rounds];
            for (int r = 0; r < rounds; r++)
            {
                GameStatics.Reset();
                using var host = new HeadlessHost(folder);
                long t0 = Stopwatch.GetTimestamp();
                // The host is made before the clock starts, so only this first read and the load
                // it sets off are timed.
                SaveSystem.Get<bool>("key0");
                loads[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (SaveSystem.GetItems()!.Count != 1000) throw new InvalidOperationException("the store did not load whole");
            }
            // Taken before the sort, which would move the first round's time away from index 0.
            double cold = loads[0];
            Array.Sort(loads);
            o.WriteLine($"first load of 1000 items ({bytes} bytes), first in the process: {cold:F2} ms (target < 20 ms)");
            o.WriteLine($"first load of 1000 items, later processes' cost (median): {loads[rounds / 2]:F3} ms (target < 20 ms)");
        }
        finally
        {
            GameStatics.Reset();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
