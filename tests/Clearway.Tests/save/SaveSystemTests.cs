/*
 * Tests the save store through its public calls, its file and its legacy text in the preferences.
 * SaveProcess gives each test its own folder, and Restart stands in for a new launch: what
 * survives it must have come from the file or the text. The log is new after each restart, so
 * error and info checks cover only the current launch. Restart also drops registered types, so a
 * test that uses one registers it again before the first access that loads the store.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Clearway.Engine;

public sealed class SaveSystemTests : IDisposable
{
    private readonly SaveProcess p = new();
    private int writes;

    public void Dispose() => p.Dispose();

    /// <summary>Counts the store's file writes from here on (the store's seam for opening its temporary file).</summary>
    private void CountWrites()
    {
        // The delegate really opens the file it is asked for, so saving still works while it is
        // counted. CreateNew throws if the temporary file is already there.
        writes = 0;
        SaveSystem.openTempFile = path =>
        {
            writes++;
            return new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        };
    }

    [Fact]
    public void First_launch_reads_false_without_a_file_and_a_committed_flag_survives_the_next_launch()
    {
        Assert.False(SaveSystem.Get<bool>("FirstRunGame"));
        Assert.False(File.Exists(p.FilePath));

        SaveSystem.Set("FirstRunGame", true);
        Assert.True(File.Exists(p.FilePath));

        p.Restart();
        Assert.True(SaveSystem.Get<bool>("FirstRunGame"));
        Assert.Empty(p.Log.Lines);
    }

    /// <summary>
    /// The type stands beside the value because a null has no run-time type, and RoundTrip must be
    /// closed over the exact T the store will see.
    /// </summary>
    public static TheoryData<Type, object?> Values => new()
    {
        { typeof(bool), true },
        { typeof(int), int.MinValue },
        { typeof(long), long.MaxValue },
        { typeof(float), 0.1f },
        { typeof(float), float.NaN },
        { typeof(double), Math.PI },
        { typeof(double), double.NegativeInfinity },
        { typeof(decimal), 1.10m },
        { typeof(decimal), decimal.MinValue },
        { typeof(string), "h\u00e9llo \"quoted\" \\ \0 \u2713" },
        { typeof(string), "" },
        { typeof(string), null },
        { typeof(Color), new Color(1f, 0.5f, 0f, 1f) },
        { typeof(Color), new Color(-0.25f, 2f, 0.1f, 0f) },
        { typeof(Color32), new Color32(255, 128, 0, 7) },
        { typeof(Vector2), new Vector2(1.5f, -2f) },
        { typeof(Vector3), new Vector3(0.1f, 1e30f, -3f) },
    };

    /// <summary>
    /// Reflection picks RoundTrip's T from the data, so a failed assertion inside it arrives
    /// wrapped in a TargetInvocationException.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void Each_value_type_comes_back_in_a_new_process_through_the_file_and_through_the_legacy_text(Type type, object? value) =>
        Generic(nameof(RoundTrip), type).Invoke(this, new[] { value });

    private void RoundTrip<T>(T value)
    {
        SaveSystem.Set("v", value);
        p.Restart();
        AssertSameValue(value, SaveSystem.Get<T>("v"));

        // The text alone must carry the value: without the file, the next start migrates it.
        SaveSystem.SaveToJson();
        // SaveToJson must run before this, while the loaded store still holds the value. With the
        // file gone, a correct value after the restart can only come from the text.
        File.Delete(p.FilePath);
        p.Restart();
        AssertSameValue(value, SaveSystem.Get<T>("v"));
        Assert.Contains("Migration to binary SaveSystem", p.Log.Infos);
        Assert.Empty(p.Log.Errors);
        // The migration has to write the file again and keep the value's type there.
        Assert.IsType<SaveItem<T>>(p.FileItems()["v"]);
    }

    private static void AssertSameValue<T>(T expected, T actual)
    {
        Assert.Equal(expected, actual);
        // Equal decimals of another scale (1.1 and 1.10) are not the same stored value.
        Assert.Equal(Convert.ToString(expected, CultureInfo.InvariantCulture), Convert.ToString(actual, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_change_made_without_commit_stays_in_memory_until_a_save_writes_it()
    {
        SaveSystem.Set("kept", 1);
        byte[] before = p.FileBytes()!;
        CountWrites();

        SaveSystem.Set("n", 5, commitSave: false);
        Assert.Equal(5, SaveSystem.Get<int>("n"));
        Assert.Equal(0, writes);
        Assert.Equal(before, p.FileBytes());

        // Restarting without a save loses the 5, so the key reads as the default 0 and has to be
        // set again before Save.
        p.Restart();
        Assert.Equal(0, SaveSystem.Get<int>("n"));

        SaveSystem.Set("n", 5, commitSave: false);
        SaveSystem.Save();
        p.Restart();
        Assert.Equal(5, SaveSystem.Get<int>("n"));
        Assert.Equal(1, SaveSystem.Get<int>("kept"));
    }

    [Fact]
    public void A_value_asked_for_under_another_type_logs_the_key_and_gives_the_default()
    {
        SaveSystem.Set("n", 5);

        // The stored int is not widened to long: the type asked for must be the type stored. The
        // entry itself is left alone, so the later int read works and adds no second error.
        Assert.Equal(0L, SaveSystem.Get<long>("n"));
        var error = Assert.Single(p.Log.Errors);
        Assert.StartsWith("Error key: n: ", error);
        Assert.Contains("int", error);

        Assert.Equal(5, SaveSystem.Get<int>("n"));
        Assert.Single(p.Log.Errors);
    }

    [Fact]
    public void Setting_a_text_over_an_integer_replaces_the_entry()
    {
        SaveSystem.Set("k", 5);
        SaveSystem.Set("k", "five");
        p.Restart();

        Assert.Equal("five", SaveSystem.Get<string>("k"));
        Assert.Empty(p.Log.Errors);
        // The earlier int is gone, so asking for it is now a type mismatch, with one error and the
        // default 0.
        Assert.Equal(0, SaveSystem.Get<int>("k"));
        Assert.StartsWith("Error key: k: ", Assert.Single(p.Log.Errors));
        Assert.Single(SaveSystem.GetItems()!);
    }

    [Fact]
    public void Removing_writes_at_once_and_removing_an_absent_key_writes_nothing()
    {
        SaveSystem.Set("a", 1);
        SaveSystem.Set("b", 2);
        CountWrites();

        SaveSystem.Remove("absent");
        Assert.Equal(0, writes);

        SaveSystem.Remove("a");
        Assert.Equal(1, writes);
        Assert.Equal(new[] { "b" }, p.FileItems().Keys);
    }

    [Fact]
    public void Removing_an_absent_key_on_first_launch_creates_no_file()
    {
        SaveSystem.Remove("absent");
        Assert.False(File.Exists(p.FilePath));
    }

    [Fact]
    public void GetItems_gives_no_map_before_first_use_and_then_the_live_map_with_new_records_per_set()
    {
        Assert.Null(SaveSystem.GetItems());

        SaveSystem.Get<bool>("anything");
        var map = SaveSystem.GetItems();
        Assert.NotNull(map);
        Assert.Empty(map);

        SaveSystem.Set("a", 1);
        Assert.Same(map, SaveSystem.GetItems());
        var first = Assert.IsType<SaveItem<int>>(map["a"]);
        SaveSystem.Set("a", 2);
        // Set swaps in a new record instead of changing the old one, so code that holds the first
        // record still sees 1.
        Assert.Equal(1, first.item);
        Assert.Equal(2, Assert.IsType<SaveItem<int>>(map["a"]).item);
        Assert.Equal("a", map["a"].Key);

        p.Restart();
        Assert.Null(SaveSystem.GetItems());
    }

    [Fact]
    public void Keys_are_case_sensitive_and_the_empty_key_is_a_key()
    {
        SaveSystem.Set("Key", 1);
        SaveSystem.Set("key", 2);
        SaveSystem.Set("", 3);
        p.Restart();

        Assert.Equal(1, SaveSystem.Get<int>("Key"));
        Assert.Equal(2, SaveSystem.Get<int>("key"));
        Assert.Equal(3, SaveSystem.Get<int>(""));
        // Only the three spellings set above exist; this read finds nothing and adds no entry, so
        // the count stays 3.
        Assert.Equal(0, SaveSystem.Get<int>("KEY"));
        Assert.Equal(3, SaveSystem.GetItems()!.Count);
    }

    [Fact]
    public void A_legacy_text_is_migrated_into_the_file_once_and_then_deleted()
    {
        // Without commits the values reach only the text, so the next launch has no file to read
        // them from.
        SaveSystem.Set("FirstRunGame", true, commitSave: false);
        SaveSystem.Set("name", "legacy", commitSave: false);
        SaveSystem.SaveToJson();
        Assert.False(File.Exists(p.FilePath));

        p.Restart();
        Assert.True(SaveSystem.Get<bool>("FirstRunGame"));
        Assert.Equal("legacy", SaveSystem.Get<string>("name"));
        Assert.False(p.Prefs.HasKey(SaveSystem.LegacyKey));
        Assert.Equal(new[] { "Migration to binary SaveSystem" }, p.Log.Infos);
        var file = p.FileItems();
        Assert.Equal(new[] { "FirstRunGame", "name" }, file.Keys.Order());
        Assert.True(Assert.IsType<SaveItem<bool>>(file["FirstRunGame"]).item);

        // With the text deleted, this launch reads the file alone and logs nothing, which shows
        // the migration does not repeat.
        p.Restart();
        Assert.Equal("legacy", SaveSystem.Get<string>("name"));
        Assert.Empty(p.Log.Lines);
    }

    [Fact]
    public void A_legacy_text_wins_over_an_existing_file_and_the_file_then_holds_the_same()
    {
        // The text and the file are made to differ on x. The text is taken when the map holds x =
        // 2 and y; the last Set then commits x = 3 to the file only. After the restart x is 2
        // again, in memory and in the file. The key fileOnly is removed before the text is taken,
        // so neither form holds it.
        SaveSystem.Set("x", 1);
        SaveSystem.Set("fileOnly", 9);
        SaveSystem.Set("x", 2, commitSave: false);
        SaveSystem.Remove("fileOnly");
        SaveSystem.Set("y", "legacy", commitSave: false);
        SaveSystem.SaveToJson();
        SaveSystem.Set("x", 3);
        Assert.Equal(3, ((SaveItem<int>)p.FileItems()["x"]).item);

        p.Restart();
        Assert.Equal(2, SaveSystem.Get<int>("x"));
        Assert.Equal("legacy", SaveSystem.Get<string>("y"));
        Assert.Equal(0, SaveSystem.Get<int>("fileOnly"));
        Assert.Equal(new[] { "x", "y" }, p.FileItems().Keys.Order());
        Assert.Equal(2, ((SaveItem<int>)p.FileItems()["x"]).item);
    }

    [Fact]
    public void A_zero_length_file_gives_one_error_an_empty_store_and_is_replaced_by_the_next_commit()
    {
        File.WriteAllBytes(p.FilePath, Array.Empty<byte>());
        p.Restart();

        Assert.False(SaveSystem.Get<bool>("FirstRunGame"));
        Assert.Single(p.Log.Errors);
        Assert.Empty(SaveSystem.GetItems()!);

        SaveSystem.Set("FirstRunGame", true);
        p.Restart();
        Assert.True(SaveSystem.Get<bool>("FirstRunGame"));
        Assert.Empty(p.Log.Errors);
    }

    [Fact]
    public void A_value_type_outside_the_list_is_refused_at_set()
    {
        // This read loads the store so that GetItems gives a map, not null, at the end.
        SaveSystem.Get<int>("init");
        Assert.Throws<NotSupportedException>(() => SaveSystem.Set("list", new List<int> { 1 }));
        // The type argument decides, not the value: 5 is an int, but it is set as object and
        // refused.
        Assert.Throws<NotSupportedException>(() => SaveSystem.Set<object>("boxed", 5));
        Assert.Empty(SaveSystem.GetItems()!);
    }

    public sealed class Progress
    {
        public int Level;
        public string? Name;
        public Vector2 Offset;
        public List<int> Scores = new();
        public int[] Best = Array.Empty<int>();
        public Dictionary<string, int> ByRegion = new();
    }

    [Fact]
    public void A_registered_type_round_trips_through_the_file_and_the_legacy_text()
    {
        SaveSystem.RegisterType<Progress>("progress");
        var written = new Progress { Level = 12, Name = "ice", Offset = new Vector2(1, 2), Scores = { 3, 1 }, Best = new[] { 7 }, ByRegion = { ["r1"] = 40 } };
        SaveSystem.Set("p", written);

        void Check(Progress read)
        {
            Assert.Equal((12, "ice", new Vector2(1, 2)), (read.Level, read.Name, read.Offset));
            Assert.Equal(new[] { 3, 1 }, read.Scores);
            Assert.Equal(new[] { 7 }, read.Best);
            Assert.Equal(40, read.ByRegion["r1"]);
        }
        p.Restart();
        SaveSystem.RegisterType<Progress>("progress");
        Check(SaveSystem.Get<Progress>("p"));

        // The text alone carries it, collections and all: the next start migrates what SaveToJson wrote.
        SaveSystem.SaveToJson();
        File.Delete(p.FilePath);
        p.Restart();
        SaveSystem.RegisterType<Progress>("progress");
        Check(SaveSystem.Get<Progress>("p"));
        Assert.Contains("Migration to binary SaveSystem", p.Log.Infos);
        Assert.Empty(p.Log.Errors);
    }

    public sealed class Node
    {
        public int Value;
        public Node? Next;
    }

    /// <summary>
    /// Builds a chain of the given length, or a single node for a length below 1. The head keeps
    /// Value 0 and the rest count down: Chain(5) gives 0, 4, 3, 2, 1. Each Next is one more level
    /// of nesting when written.
    /// </summary>
    private static Node Chain(int length)
    {
        var head = new Node();
        for (var n = head; --length > 0; n = n.Next) n.Next = new Node { Value = length };
        return head;
    }

    /// <summary>
    /// These are factories, so each object graph is built inside the test, and the self-referring
    /// node is never handed to the test runner as data.
    /// </summary>
    public static TheoryData<string, Func<Node>> Unreadable => new()
    {
        { "a value that refers to itself", () => { var n = new Node(); n.Next = n; return n; } },
        { "a value nested deeper than the readers go", () => Chain(200) },
        { "a value nested just past the legacy reader's limit", () => Chain(40) },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_value_the_readers_would_refuse_is_refused_at_set_and_the_rest_of_the_store_stays_readable(string what, Func<Node> make)
    {
        SaveSystem.RegisterType<Node>("node");
        SaveSystem.Set("kept", 1);
        byte[] before = p.FileBytes()!;

        var e = Assert.Throws<ArgumentException>(() => SaveSystem.Set("n", make()));
        Assert.Contains("'n'", e.Message);
        Assert.Contains("cannot be saved", e.Message);
        // The refusal comes before any change: the key is not in the map and the file keeps its
        // bytes.
        Assert.False(SaveSystem.GetItems()!.ContainsKey("n"), what);
        Assert.Equal(before, p.FileBytes());

        // A shallow value of the same type still goes, in both forms.
        SaveSystem.Set("short", Chain(5));
        SaveSystem.SaveToJson();
        p.Restart();
        SaveSystem.RegisterType<Node>("node");
        Assert.Equal((1, 4), (SaveSystem.Get<int>("kept"), SaveSystem.Get<Node>("short").Next!.Value));
    }

    [Fact]
    public void A_file_holding_a_type_this_process_did_not_register_is_refused()
    {
        SaveSystem.RegisterType<Progress>("progress");
        SaveSystem.Set("p", new Progress { Level = 1 });
        SaveSystem.Set("n", 4);

        p.Restart();
        // One unknown tag refuses the whole file, so n, an ordinary int, also reads as its
        // default. The two reads log one error between them because the load is tried once.
        Assert.Null(SaveSystem.Get<Progress>("p"));
        Assert.Equal(0, SaveSystem.Get<int>("n"));
        Assert.Contains("'progress'", Assert.Single(p.Log.Errors));
    }

    [Fact]
    public void Registration_refuses_a_tag_or_a_type_already_taken_and_accepts_the_same_pair_again()
    {
        SaveSystem.RegisterType<Progress>("progress");
        SaveSystem.RegisterType<Progress>("progress");
        // Type and tag must pair one to one. These lines try a second tag for Progress, a taken
        // tag for another type, the built-in tag int, the built-in type int, and an empty tag.
        Assert.Throws<ArgumentException>(() => SaveSystem.RegisterType<Progress>("other"));
        Assert.Throws<ArgumentException>(() => SaveSystem.RegisterType<Progress[]>("progress"));
        Assert.Throws<ArgumentException>(() => SaveSystem.RegisterType<long>("int"));
        Assert.Throws<ArgumentException>(() => SaveSystem.RegisterType<int>("integer"));
        Assert.Throws<ArgumentException>(() => SaveSystem.RegisterType<Progress[]>(""));
    }

    /// <summary>
    /// Finds non-public instance methods only; if RoundTrip became public or static, GetMethod
    /// would return null and this would throw.
    /// </summary>
    private static MethodInfo Generic(string name, Type t) =>
        typeof(SaveSystemTests).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Instance)!.MakeGenericMethod(t);
}
