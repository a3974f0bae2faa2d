/*
 * Feeds thousands of damaged save files and legacy texts to the store's two readers and checks
 * that each is either refused with an error or accepted as a sound store. A sample is written once
 * as file bytes and once as text, and the two Mutate overloads damage copies of it. Accepted
 * results go through AssertSound, which writes, reads and writes again. The last test goes a level
 * higher: it launches the whole store on damaged data through SaveProcess and then uses it.
 */
using System.Numerics;
using System.Text;
using Clearway.Engine;

/// <summary>
/// Random and mutated inputs to both readers, seeded so a failure repeats. A reader may refuse an input,
/// but whatever it accepts must be a store the writer can write again and read back the same.
/// </summary>
public sealed class SaveFuzzTests : IDisposable
{
    private readonly SaveProcess p = new();

    public void Dispose() => p.Dispose();

    private static Dictionary<string, ISaveItem> Sample() => new(StringComparer.Ordinal)
    {
        ["FirstRunGame"] = new SaveItem<bool>("FirstRunGame", true),
        ["i"] = new SaveItem<int>("i", -123456),
        ["l"] = new SaveItem<long>("l", long.MinValue),
        ["f"] = new SaveItem<float>("f", 0.25f),
        ["d"] = new SaveItem<double>("d", 1e300),
        ["m"] = new SaveItem<decimal>("m", 12.500m),
        ["s"] = new SaveItem<string>("s", "text \u00e9"),
        ["n"] = new SaveItem<string>("n", null!),
        ["c"] = new SaveItem<Color>("c", new Color(1, 0.5f, 0, 1)),
        ["c32"] = new SaveItem<Color32>("c32", new Color32(1, 2, 3, 4)),
        ["v2"] = new SaveItem<Vector2>("v2", new Vector2(1, 2)),
        ["v3"] = new SaveItem<Vector3>("v3", new Vector3(1, 2, 3)),
    };

    private static byte[] Mutate(Random r, byte[] seed)
    {
        // One input in eight is pure noise of 0 to 79 bytes, with no trace of the seed.
        if (r.Next(8) == 0)
        {
            var junk = new byte[r.Next(80)];
            r.NextBytes(junk);
            return junk;
        }
        // Both branches give a new array, so the edits below never reach the seed, which later
        // rounds reuse. The cut length runs from 0 to the full length; an empty result skips the
        // loop, where index 0 would already be out of range.
        var b = r.Next(8) == 0 ? seed[..r.Next(seed.Length + 1)] : (byte[])seed.Clone();
        for (int e = 1 + r.Next(6); e > 0 && b.Length > 0; e--)
        {
            int at = r.Next(b.Length);
            b[at] = r.Next(3) switch { 0 => (byte)(b[at] ^ (1 << r.Next(8))), 1 => (byte)r.Next(256), _ => r.Next(2) == 0 ? (byte)0 : (byte)0xFF };
        }
        return b;
    }

    private static readonly string[] JsonPieces = { "{", "}", "[", "]", ",", ":", "\"", "$type", "$id", "$ref", "$values", "null", "1e999", "-", "0", "\\u0000", "System.IO.FileInfo, System.Private.CoreLib" };

    private static string Mutate(Random r, string seed)
    {
        var sb = new StringBuilder(seed);
        for (int e = 1 + r.Next(5); e > 0; e--)
        {
            // The position may equal the length, which is a valid place to insert but not to
            // remove or overwrite, so those two cases check it first.
            int at = r.Next(sb.Length + 1);
            switch (r.Next(3))
            {
                case 0: if (at < sb.Length) sb.Remove(at, Math.Min(1 + r.Next(8), sb.Length - at)); break;
                case 1: sb.Insert(at, JsonPieces[r.Next(JsonPieces.Length)]); break;
                default: if (at < sb.Length) sb[at] = (char)r.Next(32, 127); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>What an accepted store must satisfy: keys match, and it survives a write and a read unchanged.</summary>
    private static void AssertSound(Dictionary<string, ISaveItem> items)
    {
        foreach (var (key, record) in items) Assert.Equal(key, record.Key);
        var bytes = SaveFileFormat.Write(items).ToArray();
        Assert.True(SaveSystem.TryReadFile(bytes, out var again, out var error), error);
        // Bytes are compared instead of records, so a decimal's scale counts as well. This needs
        // the writer to keep the same entry order for a store it has read back.
        Assert.Equal(bytes, SaveFileFormat.Write(again!).ToArray());
    }

    [Fact]
    public void The_file_reader_refuses_or_accepts_soundly_whatever_the_bytes()
    {
        var r = new Random(20240601);
        var seed = SaveFileFormat.Write(Sample()).ToArray();
        int accepted = 0;
        for (int i = 0; i < 4000; i++)
        {
            var input = Mutate(r, seed);
            if (!SaveSystem.TryReadFile(input, out var items, out var error))
            {
                Assert.False(string.IsNullOrEmpty(error));
                continue;
            }
            accepted++;
            AssertSound(items!);
        }
        // Mutations that only touch values must get through, or the reader is not really being reached.
        Assert.InRange(accepted, 1, 3999);
    }

    [Fact]
    public void The_legacy_reader_refuses_or_accepts_soundly_whatever_the_text()
    {
        foreach (var (key, record) in Sample()) SetRecord(key, record);
        SaveSystem.SaveToJson();
        string seed = p.Prefs.GetString(SaveSystem.LegacyKey);
        var r = new Random(7);
        int accepted = 0;
        for (int i = 0; i < 3000; i++)
        {
            string input = Mutate(r, seed);
            if (!SaveSystem.TryReadLegacy(input, out var items, out var error))
            {
                Assert.False(string.IsNullOrEmpty(error));
                continue;
            }
            accepted++;
            // The legacy reader may accept a text and still give no items; such a round counts as
            // accepted but has nothing to check.
            if (items != null) AssertSound(items);
        }
        Assert.InRange(accepted, 1, 2999);
    }

    [Fact]
    public void The_store_stays_usable_after_loading_any_mutated_file_or_text()
    {
        var r = new Random(99);
        var fileSeed = SaveFileFormat.Write(Sample()).ToArray();
        foreach (var (key, record) in Sample()) SetRecord(key, record);
        SaveSystem.SaveToJson();
        string textSeed = p.Prefs.GetString(SaveSystem.LegacyKey);

        for (int i = 0; i < 120; i++)
        {
            // Clearing the key keeps a text from an earlier round out of the odd rounds, which are
            // to load the file alone.
            p.Prefs.DeleteKey(SaveSystem.LegacyKey);
            File.WriteAllBytes(p.FilePath, Mutate(r, fileSeed));
            if (i % 2 == 0) p.Prefs.SetString(SaveSystem.LegacyKey, Mutate(r, textSeed));
            p.Restart();

            SaveSystem.Get<int>("i");
            Assert.True(p.Log.Errors.Count() <= 2, p.AllLog());
            SaveSystem.Set("probe", i);
            Assert.Equal(i, SaveSystem.Get<int>("probe"));
            Assert.Equal(i, ((SaveItem<int>)p.FileItems()["probe"]).item);
        }
    }

    /// <summary>
    /// Puts the record straight into the live map, so nothing is committed. Init must come first
    /// because GetItems gives null until the store is loaded.
    /// </summary>
    private static void SetRecord(string key, ISaveItem record)
    {
        SaveSystem.Init();
        SaveSystem.GetItems()![key] = record;
    }
}
