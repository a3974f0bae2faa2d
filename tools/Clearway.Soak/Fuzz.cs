/*
 * Runs readers against many damaged inputs and counts the exceptions that come out. Fuzz.Run
 * builds the list of targets, and RunTarget spreads the inputs of one target over parallel
 * workers, each with its own random source and scratch folder. The level and preference targets
 * make one input per call by passing a sample through Mutator, then hand it to their reader. One
 * escaped exception is enough to make Run return 1.
 */
using System.Diagnostics;
using System.Text;
using Clearway.Engine;
using Clearway.Puzzles;

namespace Clearway.Soak;

/// <summary>
/// Feeds random and mutated inputs to every reader of data on disk. A reader may refuse an input, but an
/// exception must never escape it.
/// </summary>
public static class Fuzz
{
    /// <summary>One reader under test: runs one input made from the random source, in a scratch folder of its own.</summary>
    public sealed record Target(string Name, Action<Random, string> RunOne);

    /// <summary>
    /// The count applies to each target, not to the whole run. A null name runs them all; otherwise
    /// the name must match exactly, and one that matches none returns 0 without a run.
    /// </summary>
    public static int Run(long inputs, int seed, string? only, TextWriter o)
    {
        var corpusDir = FindLevels();
        // Only files whose whole name is an integer are taken, so 12 is read and 12.txt is not.
        // Without a levels folder one built-in text serves as the sample.
        var levelTexts = corpusDir == null ? new[] { "0 2 1 1 2\n" } :
            Directory.GetFiles(corpusDir).Where(f => int.TryParse(Path.GetFileName(f), out _)).Take(64).Select(File.ReadAllText).ToArray();
        var targets = new List<Target>
        {
            new("levels", (r, _) => LevelReader.Parse(Mutator.Text(r, levelTexts[r.Next(levelTexts.Length)]))),
            new("prefs", PrefsOne),
        };
        targets.AddRange(SaveFuzzTargets.All());
        int failures = 0;
        foreach (var t in targets)
        {
            if (only != null && t.Name != only) continue;
            failures += RunTarget(t, inputs, seed, o);
        }
        return failures == 0 ? 0 : 1;
    }

    private static int RunTarget(Target t, long inputs, int seed, TextWriter o)
    {
        long done = 0, escaped = 0;
        string? firstEscape = null;
        int threads = Math.Max(1, Environment.ProcessorCount);
        var sw = Stopwatch.StartNew();
        var work = Directory.CreateTempSubdirectory("clearway-fuzz-").FullName;
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, ti =>
        {
            // A Random instance is not thread-safe, so each worker has its own. Seed 1 starts
            // workers 0, 1 and 2 at 7919, 7920 and 7921. How many inputs a worker gets depends on
            // scheduling, so equal seeds can stop its sequence at different points.
            var r = new Random(seed * 7919 + ti);
            string dir = Path.Combine(work, ti.ToString());
            Directory.CreateDirectory(dir);
            while (true)
            {
                // Each worker claims a number before it runs an input. With 100 inputs, workers
                // that draw 101 and 102 give them back and stop, so the total ends at 100.
                long n = Interlocked.Increment(ref done);
                if (n > inputs) { Interlocked.Decrement(ref done); break; }
                try { t.RunOne(r, dir); }
                catch (Exception e)
                {
                    // Only one worker sees the count become 1, so the text needs no lock; it is
                    // read after Parallel.For has joined the workers.
                    if (Interlocked.Increment(ref escaped) == 1) firstEscape = e.ToString();
                }
            }
        });
        sw.Stop();
        try { Directory.Delete(work, true); } catch (IOException) { }
        o.WriteLine($"fuzz {t.Name}: {done} inputs in {sw.Elapsed.TotalSeconds:F1} s ({done / Math.Max(sw.Elapsed.TotalSeconds, 1e-9):F0}/s), {escaped} exceptions escaped");
        if (firstEscape != null) o.WriteLine("first escape: " + firstEscape);
        return escaped == 0 ? 0 : 1;
    }

    private static byte[]? _prefsSeed;

    /// <summary>A real store with some keys, mutated, then opened, read and written.</summary>
    private static void PrefsOne(Random r, string dir)
    {
        // Several workers may build the seed at once, but EnsureInitialized keeps one result, and
        // each build has its own temporary folder.
        var seed = LazyInitializer.EnsureInitialized(ref _prefsSeed, () =>
        {
            var d = Directory.CreateTempSubdirectory("clearway-prefs-seed-").FullName;
            using (var s = SqlitePreferenceStore.Open(d))
            {
                for (int i = 1; i <= 40; i++) s.SetInt($"Region1Level{i}", 1 + i % 3);
                s.SetInt("sound", 1);
                s.SetString("Save", "{\"$id\":\"1\"}");
            }
            // Fold the write-ahead log into the file so the seed is one self-contained database.
            using (var s = SqlitePreferenceStore.Open(d)) { }
            var bytes = File.ReadAllBytes(Path.Combine(d, SqlitePreferenceStore.FileName));
            Directory.Delete(d, true);
            return bytes;
        });
        // The folder is reused for each input, and side files left by the last store would mix
        // with the new database.
        foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
        File.WriteAllBytes(Path.Combine(dir, SqlitePreferenceStore.FileName), Mutator.Bytes(r, seed));
        // An exception from any call from here on, closing the store included, counts as an
        // escape.
        using var store = SqlitePreferenceStore.Open(dir);
        store.GetInt("Region1Level3");
        store.GetString("Save");
        store.SetInt("sound", r.Next(2));
        store.DeleteKey("Save");
    }

    internal static string? FindLevels()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            var local = Path.Combine(start, "Resources", "Levels");
            if (Directory.Exists(local)) return local;
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var p = Path.Combine(d.FullName, "src", "Clearway", "Resources", "Levels");
                if (Directory.Exists(p)) return p;
            }
        }
        return null;
    }
}

/// <summary>Random edits that keep inputs close enough to the real thing to reach deep into a reader.</summary>
public static class Mutator
{
    /// <summary>
    /// 99999999999 is past the 32-bit integer limit of 2147483647, so it tries a reader's overflow
    /// handling.
    /// </summary>
    private static readonly string[] Pieces = { "\n", "\r\n", "\r", " ", "\t", "0", "1", "2", "5", "9", "-", "x", "\u00e9", "\0", "99999999999", "\"", "{", "}", "[", "]", ":", ",", "$type", "$id", "$ref" };

    public static string Text(Random r, string seed)
    {
        if (r.Next(16) == 0) return RandomText(r);
        var sb = new StringBuilder(seed);
        int edits = 1 + r.Next(8);
        for (int i = 0; i < edits; i++)
        {
            // The position may equal the length, which lets insertions append; removal and
            // overwriting skip it. At 8 in a text of 10, a removal of 6 is cut to 2.
            int at = sb.Length == 0 ? 0 : r.Next(sb.Length + 1);
            switch (r.Next(4))
            {
                case 0: if (sb.Length > 0 && at < sb.Length) sb.Remove(at, Math.Min(1 + r.Next(6), sb.Length - at)); break;
                case 1: sb.Insert(at, Pieces[r.Next(Pieces.Length)]); break;
                case 2: if (at < sb.Length) sb[at] = (char)r.Next(32, 127); break;
                default: if (sb.Length > 0) { int from = r.Next(sb.Length); int len = Math.Min(r.Next(12), sb.Length - from); sb.Insert(at, sb.ToString(from, len)); } break;
            }
        }
        return sb.ToString();
    }

    public static string RandomText(Random r)
    {
        int n = r.Next(200);
        var sb = new StringBuilder(n);
        for (int i = 0; i < n; i++) sb.Append(r.Next(4) == 0 ? Pieces[r.Next(Pieces.Length)] : ((char)r.Next(32, 127)).ToString());
        return sb.ToString();
    }

    /// <summary>
    /// One call in ten gives up to 63 random bytes, one in ten a cut-off start of the seed, and the
    /// rest change single bytes and keep the length.
    /// </summary>
    public static byte[] Bytes(Random r, byte[] seed)
    {
        switch (r.Next(10))
        {
            case 0: { var b = new byte[r.Next(64)]; r.NextBytes(b); return b; }
            case 1: return seed.AsSpan(0, r.Next(seed.Length + 1)).ToArray();
        }
        // The preference seed is shared by the workers, so the edits must go to a copy.
        var bytes = (byte[])seed.Clone();
        int edits = 1 + r.Next(16);
        for (int i = 0; i < edits && bytes.Length > 0; i++)
        {
            int at = r.Next(bytes.Length);
            switch (r.Next(3))
            {
                case 0: bytes[at] ^= (byte)(1 << r.Next(8)); break;
                case 1: bytes[at] = (byte)r.Next(256); break;
                default: bytes[at] = r.Next(2) == 0 ? (byte)0 : (byte)0xFF; break;
            }
        }
        return bytes;
    }
}
