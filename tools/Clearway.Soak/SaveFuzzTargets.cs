using Clearway.Engine;

namespace Clearway.Soak;

/// <summary>The save store's two readers: the binary save file and the legacy JSON text.</summary>
public static class SaveFuzzTargets
{
    private static byte[]? _file;
    private static string? _legacy;

    public static IEnumerable<Fuzz.Target> All()
    {
        MakeSeeds();
        // The readers themselves, below the store's catch-all: a refusal must be a format error, never a
        // fault of the reader (a null dereference, an index out of range, a bad cast, an absurd allocation).
        yield return new Fuzz.Target("saves", (r, _) =>
        {
            var bytes = Mutator.Bytes(r, _file!);
            try { SaveFileFormat.Read(bytes); }
            catch (Exception e) when (!IsReaderFault(e)) { }
            catch (Exception e) { throw new InvalidDataException("input: " + Convert.ToHexString(bytes), e); }
        });
        yield return new Fuzz.Target("legacy", (r, _) =>
        {
            var text = r.Next(8) == 0 ? Mutator.RandomText(r) : Mutator.Text(r, _legacy!);
            try { LegacySaveText.Read(text); }
            catch (Exception e) when (!IsReaderFault(e)) { }
            catch (Exception e) { throw new InvalidDataException("input: " + text, e); }
        });
    }

    private static bool IsReaderFault(Exception e) =>
        e is NullReferenceException or IndexOutOfRangeException or InvalidCastException or OutOfMemoryException
            or AccessViolationException or StackOverflowException or DivideByZeroException;

    /// <summary>A save file and a legacy text holding one item of every kind, written by the store itself.</summary>
    private static void MakeSeeds()
    {
        if (_file != null) return;
        var dir = Directory.CreateTempSubdirectory("clearway-fuzz-seed-").FullName;
        using var prefs = new MemoryPreferenceStore();
        using (var rt = new Runtime(new RuntimeOptions { Preferences = prefs, DataPath = dir }))
        {
            SaveSystem.ResetForTests();
            SaveSystem.Set("FirstRunGame", true, false);
            SaveSystem.Set("i", 42, false);
            SaveSystem.Set("l", 1L << 40, false);
            SaveSystem.Set("f", 1.5f, false);
            SaveSystem.Set("d", 2.25, false);
            SaveSystem.Set("m", 12.5m, false);
            SaveSystem.Set("s", "text", false);
            SaveSystem.Set("c", new Color(1, 0.5f, 0, 1), false);
            SaveSystem.Set("c32", new Color32(255, 128, 0, 255), false);
            SaveSystem.Set("v2", new System.Numerics.Vector2(1, 2), false);
            SaveSystem.Set("v3", new System.Numerics.Vector3(1, 2, 3), true);
            SaveSystem.SaveToJson();
            _file = File.ReadAllBytes(Path.Combine(dir, "saves.bin"));
            _legacy = prefs.GetString("Save");
            SaveSystem.ResetForTests();
        }
        Directory.Delete(dir, true);
    }
}
