using System.Diagnostics;
using Clearway.Engine;
using Microsoft.Data.Sqlite;

/// <summary>
/// What a preference write costs the frame that makes it (the cache and the queue; the disk is the writer
/// thread's), with the file free and with another program holding its write lock, and how long the value then
/// takes to reach the disk.
/// </summary>
public static class PrefsBench
{
    public static void Run(TextWriter o)
    {
        string folder = Directory.CreateTempSubdirectory("clearway-prefsbench-").FullName;
        try
        {
            using var store = SqlitePreferenceStore.Open(folder);
            Measure(o, store, "file free", holdLock: null);
            Measure(o, store, "file locked by another program", holdLock: folder);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    private static void Measure(TextWriter o, SqlitePreferenceStore store, string what, string? holdLock)
    {
        SqliteConnection? holder = null;
        if (holdLock != null)
        {
            holder = new SqliteConnection($"Data Source={Path.Combine(holdLock, SqlitePreferenceStore.FileName)};Pooling=False");
            holder.Open();
            using var c = holder.CreateCommand();
            c.CommandText = "BEGIN EXCLUSIVE";
            c.ExecuteNonQuery();
        }
        const int writes = 400;
        var times = new double[writes];
        for (int i = 0; i < writes; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            store.SetInt("Region1Level" + (i % 128 + 1), 1 + i % 3);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (holder == null && i % 40 == 39) store.Flush(TimeSpan.FromSeconds(10));
        }
        Array.Sort(times);
        o.WriteLine($"SetInt on the main thread, {what} (median / 95th percentile / longest): {times[writes / 2]:F4} / {times[writes * 95 / 100]:F4} / {times[^1]:F3} ms (target: far below a 16.7 ms frame)");
        var sw = Stopwatch.StartNew();
        holder?.Dispose();
        bool landed = store.Flush(TimeSpan.FromSeconds(30));
        o.WriteLine($"  then on disk {(holder == null ? "" : "after the lock is released ")}in {sw.Elapsed.TotalMilliseconds:F1} ms{(landed ? "" : " (did not land)")}");
    }
}
