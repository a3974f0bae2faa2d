using System.Diagnostics;
using Clearway.Engine;

namespace Clearway.Soak;

/// <summary>
/// Starts a process that commits a rising counter to the preference store and the save store, kills it at
/// a random moment, and checks that both stores read back a committed value.
/// </summary>
public static class KillTest
{
    private const string Key = "counter";

    public static int Run(int rounds, int seed, TextWriter o)
    {
        var r = new Random(seed);
        string dir = Directory.CreateTempSubdirectory("clearway-kill-").FullName;
        int bad = 0, killedMidWrite = 0;
        var sw = Stopwatch.StartNew();
        for (int round = 0; round < rounds; round++)
        {
            var psi = SelfStart("kill-writer", "--dir", dir, "--seed", (round + 1).ToString());
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            using var p = Process.Start(psi)!;
            // -1 means no number has been read yet. Writer starts at 1 or higher, so its first
            // number ends the wait below.
            long last = -1;
            var lines = new List<string>();
            // Reads on a task of its own, so the child never stalls on a full pipe while this
            // thread waits or sleeps.
            var reader = Task.Run(async () =>
            {
                string? line;
                while ((line = await p.StandardOutput.ReadLineAsync()) != null)
                    lock (lines) { lines.Add(line); if (long.TryParse(line, out var v)) last = v; }
            });
            // Wait until the writer is in its loop, then let it run for a random while.
            var ready = Stopwatch.StartNew();
            while (Volatile.Read(ref last) < 0 && !p.HasExited && ready.ElapsedMilliseconds < 20000) Thread.Sleep(1);
            Thread.Sleep(r.Next(0, 40));
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
            // Numbers still in the pipe at the kill were acknowledged too, so the reader gets up
            // to five seconds to take them in before the last one is used.
            reader.Wait(5000);
            long acknowledged;
            lock (lines) acknowledged = last;

            var (prefs, save, error) = ReadBack(dir);
            // The child may die after writing a value but before printing it, so one ahead is
            // allowed. With 41 printed last, 41 and 42 pass; 40 would be a lost commit, and 43 is
            // not written until 42 has been printed.
            bool prefsOk = prefs == acknowledged || prefs == acknowledged + 1;
            bool saveOk = save == acknowledged || save == acknowledged + 1;
            if (prefs != acknowledged || save != acknowledged) killedMidWrite++;
            if (!prefsOk || !saveOk || error != null)
            {
                bad++;
                o.WriteLine($"round {round}: last acknowledged {acknowledged}, preference store {prefs}, save file {save}{(error == null ? "" : ", " + error)}");
            }
        }
        sw.Stop();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        o.WriteLine($"kill: {rounds} rounds in {sw.Elapsed.TotalSeconds:F1} s, {killedMidWrite} killed between a write and its acknowledgement, {bad} read back an uncommitted or damaged state");
        return bad == 0 ? 0 : 1;
    }

    private static (long Prefs, long Save, string? Error) ReadBack(string dir)
    {
        using var log = new LogCapture();
        long prefs, save;
        using (var store = SqlitePreferenceStore.Open(dir))
        {
            prefs = store.GetInt(Key, 0);
            using var rt = new Runtime(new RuntimeOptions { Preferences = store, DataPath = dir });
            save = SaveProbe.ReadCounter(Key);
        }
        var errors = log.Errors.ToList();
        return (prefs, save, errors.Count == 0 ? null : string.Join(" | ", errors));
    }

    /// <summary>The child: commits counter values as fast as it can, printing each once both stores hold it.</summary>
    public static int Writer(string dir, int seed)
    {
        using var store = SqlitePreferenceStore.Open(dir);
        using var rt = new Runtime(new RuntimeOptions { Preferences = store, DataPath = dir });
        // A kill can leave one store ahead of the other. Starting from the higher value never
        // reuses a number: with 42 in the save and 41 in the preferences, the next is 43.
        long start = Math.Max(store.GetInt(Key, 0), SaveProbe.ReadCounter(Key));
        Console.Out.Flush();
        for (long i = start + 1; ; i++)
        {
            SaveProbe.WriteCounter(Key, i);
            store.SetInt(Key, (int)i);
            // The store writes in the background: a value counts as committed once it is on disk.
            if (!store.Flush(TimeSpan.FromSeconds(10))) throw new IOException($"counter {i} did not reach the preference store: {store.Problem}");
            Console.Out.WriteLine(i);
            // Flushed at once, because a number held in a buffer would be lost in the kill and the
            // parent would compare with an older one.
            Console.Out.Flush();
        }
    }

    internal static ProcessStartInfo SelfStart(params string[] args)
    {
        var psi = new ProcessStartInfo { UseShellExecute = false };
        string exe = Environment.ProcessPath ?? "dotnet";
        psi.FileName = exe;
        // Under the dotnet host the process path is dotnet itself, so the assembly has to come
        // first among the arguments. The program's own launcher needs only the command.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(KillTest).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
