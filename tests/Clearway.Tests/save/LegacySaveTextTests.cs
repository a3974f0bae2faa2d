/*
 * Covers the JSON text that SaveSystem keeps in the preferences under LegacyKey, both as
 * SaveToJson writes it and as it is read back at a start. Accepted texts are checked item by item.
 * Refused ones are passed first to TryReadLegacy and then through a restart, where the text must
 * survive and the items of the save file must still load. SaveSystem is static, so each test works
 * within its own SaveProcess, whose Restart makes the store load again from preferences and disk.
 */
using System.Numerics;
using Clearway.Engine;
using Newtonsoft.Json.Linq;

/// <summary>The legacy save text: its shape as written, and texts the reader must refuse without harm.</summary>
public sealed class LegacySaveTextTests : IDisposable
{
    /// <summary>
    /// The type name expected at the root, compared letter by letter; the writer puts no assembly
    /// versions in it.
    /// </summary>
    private const string MapType = "System.Collections.Generic.Dictionary`2[[System.String, System.Private.CoreLib],[ISaveItem, Clearway]], System.Private.CoreLib";
    private const string IntRecord = "SaveItem`1[[System.Int32, System.Private.CoreLib]], Clearway";

    private readonly SaveProcess p = new();

    public void Dispose() => p.Dispose();

    private static string Quote(string s) => "\"" + s + "\"";

    [Fact]
    public void The_text_carries_type_names_and_unique_reference_ids_on_every_object_and_plain_colour_components()
    {
        // With commitSave off the items stay in memory, which is why no save file may exist at the
        // end of the test.
        SaveSystem.Set("n", 3, commitSave: false);
        SaveSystem.Set("tint", new Color(1f, 0.5f, 0f, 1f), commitSave: false);
        SaveSystem.Set("at", new Vector3(1, 2, 3), commitSave: false);
        SaveSystem.SaveToJson();

        var root = JObject.Parse(p.Prefs.GetString(SaveSystem.LegacyKey));
        Assert.Equal(MapType, (string?)root["$type"]);
        // Members starting with $ are metadata of the map itself; the others are the records,
        // named by their keys.
        var records = root.Properties().Where(m => !m.Name.StartsWith('$')).ToDictionary(m => m.Name, m => (JObject)m.Value);
        Assert.Equal(new[] { "at", "n", "tint" }, records.Keys.Order());
        foreach (var (key, record) in records)
        {
            // Sorted by character code, since member order is not the point here; that puts "Key"
            // before "item".
            Assert.Equal(new[] { "$id", "$type", "Key", "item" }, record.Properties().Select(m => m.Name).Order(StringComparer.Ordinal));
            Assert.Equal(key, (string?)record["Key"]);
        }
        Assert.Equal(IntRecord, (string?)records["n"]["$type"]);
        Assert.Equal(JTokenType.Integer, records["n"]["item"]!.Type);
        Assert.Equal(new[] { "R", "G", "B", "A" }, ((JObject)records["tint"]["item"]!).Properties().Select(m => m.Name));
        Assert.Equal(new[] { "X", "Y", "Z" }, ((JObject)records["at"]["item"]!).Properties().Select(m => m.Name));
        var ids = root.DescendantsAndSelf().OfType<JObject>().Where(o => o["$id"] != null).Select(o => (string)o["$id"]!).ToList();
        // One id for the map and one for each of the three records. The colour and the vector
        // carry none, as they are written as bare components.
        Assert.Equal(4, ids.Count);
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.False(File.Exists(p.FilePath));
    }

    [Fact]
    public void A_text_with_versioned_assembly_names_and_a_reference_to_a_shared_string_reads()
    {
        // The closing bracket in the search text limits the replacement to the type argument, so
        // the name mixes versioned and plain assemblies. The records add mscorlib as the integer's
        // home, and "item" placed before "Key".
        string text = "{\"$id\":\"1\",\"$type\":" + Quote(MapType.Replace("System.Private.CoreLib]", "System.Private.CoreLib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=7cec85d7bea7798e]")) + "," +
            "\"n\":{\"$id\":\"2\",\"$type\":\"SaveItem`1[[System.Int32, mscorlib, Version=4.0.0.0]], Clearway, Version=1.2.3.4\",\"Key\":\"n\",\"item\":42}," +
            "\"c\":{\"$id\":\"3\",\"$type\":\"SaveItem`1[[Clearway.Engine.Color32, Clearway.Engine]], Clearway\",\"item\":{\"R\":255,\"G\":128,\"B\":0,\"A\":9},\"Key\":\"c\"}}";

        Assert.True(SaveSystem.TryReadLegacy(text, out var items, out var error), error);
        Assert.Equal(42, Assert.IsType<SaveItem<int>>(items!["n"]).item);
        Assert.Equal(new Color32(255, 128, 0, 9), Assert.IsType<SaveItem<Color32>>(items["c"]).item);
    }

    [Fact]
    public void A_text_holding_json_null_is_dropped_and_the_file_items_stay()
    {
        // Set commits to the file by default, so this item is on disk before the text is planted.
        SaveSystem.Set("fromFile", 1);
        p.Prefs.SetString(SaveSystem.LegacyKey, "null");
        p.Restart();

        Assert.Equal(1, SaveSystem.Get<int>("fromFile"));
        Assert.False(p.Prefs.HasKey(SaveSystem.LegacyKey));
        Assert.Empty(p.Log.Errors);
        // A second start shows that dropping the text did not cost the file its items.
        p.Restart();
        Assert.Equal(1, SaveSystem.Get<int>("fromFile"));
    }

    /// <summary>Counts its constructions: a text naming it must not get it built.</summary>
    public sealed class Tripwire
    {
        /// <summary>
        /// Static, so that a construction anywhere in the reader is counted although the test never
        /// sees the instance.
        /// </summary>
        public static int Made;
        public Tripwire() => Made++;
        public string? FileName { get; set; }
    }

    /// <summary>
    /// The item and extra parts are raw JSON, and extra must begin with its own comma. The id is 2
    /// in every record, so two of them in one map clash.
    /// </summary>
    private static string Record(string type, string key, string item, string extra = "") =>
        "{\"$id\":\"2\",\"$type\":" + Quote(type) + ",\"Key\":" + Quote(key) + ",\"item\":" + item + extra + "}";

    /// <summary>
    /// Entries must not be empty, or the comma before them would be left dangling.
    /// </summary>
    private static string Map(string entries) => "{\"$id\":\"1\",\"$type\":" + Quote(MapType) + "," + entries + "}";

    public static TheoryData<string, string> Refused
    {
        get
        {
            // Full type name and short assembly name, the form a $type entry takes, so the name
            // really leads to a type that could be built.
            string tripwire = typeof(Tripwire).FullName + ", " + typeof(Tripwire).Assembly.GetName().Name;
            // The first string of a row only labels a failure. Some rows differ from a readable
            // text in a single point: the map key "a" against a record's "b", or $type placed
            // after the members it should describe. The last row relies on Record giving both
            // entries the id 2.
            return new TheoryData<string, string>
            {
                { "not JSON", "{\"a\": " },
                { "plain text", "hello" },
                { "a process at the root", "{\"$type\":\"System.Diagnostics.Process, System.Diagnostics.Process\",\"StartInfo\":{\"FileName\":\"sh\"}}" },
                { "a file info as a record", Map("\"a\":{\"$type\":\"System.IO.FileInfo, System.Private.CoreLib\",\"fileName\":\"x\"}") },
                { "a file info as an item", Map("\"a\":" + Record("SaveItem`1[[System.Object, System.Private.CoreLib]], Clearway", "a", "{\"$type\":\"System.IO.FileInfo, System.Private.CoreLib\",\"fileName\":\"x\"}")) },
                { "a type of this game's tests at the root", "{\"$type\":" + Quote(tripwire) + ",\"FileName\":\"x\"}" },
                { "a type of this game's tests as a record", Map("\"a\":{\"$type\":" + Quote(tripwire) + ",\"FileName\":\"x\"}") },
                { "a record of a type off the list", Map("\"a\":" + Record("SaveItem`1[[" + tripwire + "]], Clearway", "a", "{\"FileName\":\"x\"}")) },
                { "an unknown member", Map("\"a\":" + Record(IntRecord, "a", "1", ",\"extra\":1")) },
                { "a record naming another key", Map("\"a\":" + Record(IntRecord, "b", "1")) },
                { "a record at the root", Record(IntRecord, "a", "1") },
                { "a record without a type name", Map("\"a\":{\"Key\":\"a\",\"item\":1}") },
                { "a text where an integer should be", Map("\"a\":" + Record(IntRecord, "a", "\"one\"")) },
                { "an entry holding null", Map("\"a\":null") },
                { "a type name after the members", Map("\"a\":{\"Key\":\"a\",\"item\":1,\"$type\":" + Quote(IntRecord) + "}") },
                { "text after the map", Map("\"a\":" + Record(IntRecord, "a", "1")) + "{}" },
                { "nesting beyond any store", new string('[', 5000) },
                { "a type name that is an object", ObjectTypeName },
                { "a reference to an id no object carries", Map("\"a\":{\"$ref\":\"99\"}") },
                { "an id given to two objects", Map("\"a\":" + Record(IntRecord, "a", "1") + ",\"b\":" + Record(IntRecord, "b", "2")) },
            };
        }
    }

    private static string ObjectTypeName => Map("\"a\":{\"$id\":\"2\",\"$type\":{\"$id:\"x\",\"item\":1}}");

    [Fact]
    public void A_type_name_that_is_an_object_is_a_format_error_not_a_fault_of_the_reader()
    {
        // The serializer meets this with a null dereference of its own; the reader must turn it into a refusal.
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => LegacySaveText.Read(ObjectTypeName));
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_text_that_cannot_be_read_gives_one_error_keeps_the_text_and_leaves_the_file_items(string what, string text)
    {
        // The counter outlives a test, so each row has to start it from zero.
        Tripwire.Made = 0;
        Assert.False(SaveSystem.TryReadLegacy(text, out var items, out _), what);
        Assert.Null(items);

        SaveSystem.Set("fromFile", 1);
        // The same text now takes the route of a real start: it lies in the preferences beside a
        // good save file.
        p.Prefs.SetString(SaveSystem.LegacyKey, text);
        p.Restart();

        Assert.Equal(1, SaveSystem.Get<int>("fromFile"));
        // One error for the whole start, and no word of a migration, since nothing was taken over.
        Assert.Single(p.Log.Errors);
        Assert.DoesNotContain("Migration to binary SaveSystem", p.Log.Infos);
        // The text stays in place, so data that could not be read is not thrown away.
        Assert.Equal(text, p.Prefs.GetString(SaveSystem.LegacyKey));
        // Covers both readings above, the direct one and the one at the start.
        Assert.Equal(0, Tripwire.Made);
    }
}
