/*
 * Drives SaveSystem through a SaveProcess: a test plants bytes, a folder or a legacy text, or
 * swaps one of the hooks readAllBytes and openTempFile, then checks values, log, warnings and
 * folder. Restart plays the next start of the game, and the file is read at the first access after
 * it, so what a test plants or swaps must be in place before that Get or Set. Pack and Record
 * build broken stores by hand, while Fault and FailingStream supply broken writes. KeptCopies
 * finds the damaged files put aside, and MigratedText makes the text the migration tests start
 * from.
 */
using System.Buffers;
using MessagePack;

/// <summary>The save file on disk: files that are not a store, writes that fail, and writes cut short.</summary>
public sealed class SaveFileTests : IDisposable
{
    private readonly SaveProcess p = new();

    public void Dispose() => p.Dispose();

    /// <summary>
    /// MessagePackWriter is a ref struct that carries its own position, so it is passed by ref and
    /// needs a delegate of its own; a lambda writing to a copy would lose its place.
    /// </summary>
    private delegate void Packer(ref MessagePackWriter w);

    private static byte[] Pack(Packer pack)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var w = new MessagePackWriter(buffer);
        pack(ref w);
        // The writer holds back what it has written until Flush; without it WrittenSpan would miss
        // the last bytes.
        w.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Writes a map key and the first two fields of its three-field record. The caller must write
    /// exactly one more value, the item itself, or the bytes are broken in a second way besides the
    /// one the case is about.
    /// </summary>
    private static void Record(ref MessagePackWriter w, string key, string tag, string recordKey)
    {
        w.Write(key);
        w.WriteArrayHeader(3);
        w.Write(tag);
        w.Write(recordKey);
    }

    private static byte[] ValidFile() => SaveFileFormat.Write(new Dictionary<string, ISaveItem>
    {
        ["a"] = new SaveItem<int>("a", 1),
        ["name"] = new SaveItem<string>("name", "a longer text value"),
        ["c"] = new SaveItem<Clearway.Engine.Color>("c", new(1, 0.5f, 0, 1)),
    }).ToArray();

    /// <summary>
    /// Each case departs from a valid store in its own way, from bytes that do not parse to
    /// well-formed MessagePack that breaks a rule of the store: the tag must be one on the list,
    /// the record must repeat its map key, the value must fit the tag, and no key may come twice. A
    /// new rule in the reader needs its case here.
    /// </summary>
    public static TheoryData<string, byte[]> NotAStore()
    {
        var random = new byte[300];
        // The fixed seed gives the same bytes at every run, so a failure can be repeated.
        new Random(7).NextBytes(random);
        var valid = ValidFile();
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "cut in half", valid[..(valid.Length / 2)] },
            { "cut by one byte", valid[..^1] },
            { "random bytes", random },
            { "a JSON text", System.Text.Encoding.UTF8.GetBytes("{\"a\":{\"Key\":\"a\",\"item\":1}}") },
            { "an array at the root", Pack((ref MessagePackWriter w) => { w.WriteArrayHeader(1); w.Write(1); }) },
            { "a tag naming a .NET type", Pack((ref MessagePackWriter w) => { w.WriteMapHeader(1); Record(ref w, "a", "System.Diagnostics.Process, System.Diagnostics.Process", "a"); w.WriteNil(); }) },
            { "a tag off the list", Pack((ref MessagePackWriter w) => { w.WriteMapHeader(1); Record(ref w, "a", "Int32", "a"); w.Write(1); }) },
            { "a record naming another key", Pack((ref MessagePackWriter w) => { w.WriteMapHeader(1); Record(ref w, "a", "int", "b"); w.Write(1); }) },
            { "a value of another type than its tag", Pack((ref MessagePackWriter w) => { w.WriteMapHeader(1); Record(ref w, "a", "int", "a"); w.Write("one"); }) },
            { "a key twice", Pack((ref MessagePackWriter w) => { w.WriteMapHeader(2); Record(ref w, "a", "int", "a"); w.Write(1); Record(ref w, "a", "int", "a"); w.Write(2); }) },
            { "a record of two fields", Pack((ref MessagePackWriter w) => { w.WriteMapHeader(1); w.Write("a"); w.WriteArrayHeader(2); w.Write("int"); w.Write(1); }) },
            { "a colour of three components", Pack((ref MessagePackWriter w) => { w.WriteMapHeader(1); Record(ref w, "a", "Color", "a"); w.WriteArrayHeader(3); w.Write(1f); w.Write(1f); w.Write(1f); }) },
            { "a byte colour channel of 300", Pack((ref MessagePackWriter w) => { w.WriteMapHeader(1); Record(ref w, "a", "Color32", "a"); w.WriteArrayHeader(4); w.Write(300); w.Write(0); w.Write(0); w.Write(0); }) },
            { "a map header claiming more entries than bytes", Pack((ref MessagePackWriter w) => { w.WriteMapHeader(int.MaxValue); }) },
            { "bytes after the store", valid.Append((byte)0xC0).ToArray() },
        };
    }

    private string[] KeptCopies() => Directory.GetFiles(p.Folder, SaveSystem.FileName + ".damaged-*").Order().ToArray();

    [Theory]
    [MemberData(nameof(NotAStore))]
    public void A_file_that_is_not_a_store_is_kept_aside_byte_for_byte_and_the_store_goes_on_empty(string what, byte[] content)
    {
        // The reader is asked directly first, so a case it wrongly accepts fails here, before the
        // handling of the file on disk comes into it.
        Assert.False(SaveSystem.TryReadFile(content, out var items, out var error), what);
        Assert.Null(items);
        Assert.False(string.IsNullOrEmpty(error));

        File.WriteAllBytes(p.FilePath, content);
        p.Restart();
        Assert.Equal(0, SaveSystem.Get<int>("a"));
        Assert.Single(p.Log.Errors);
        Assert.Empty(SaveSystem.GetItems()!);
        string kept = Assert.Single(KeptCopies());
        Assert.Equal(content, File.ReadAllBytes(kept));
        Assert.Equal($"The save file was damaged; a copy was kept as {Path.GetFileName(kept)}.", Assert.Single(SaveSystem.Warnings));

        // The store must be usable after the damage: the new file loads without an error, and the
        // copy put aside is neither changed nor joined by a second one.
        SaveSystem.Set("a", 7);
        p.Restart();
        Assert.Equal(7, SaveSystem.Get<int>("a"));
        Assert.Empty(p.Log.Errors);
        Assert.Empty(SaveSystem.Warnings);
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(KeptCopies())));
    }

    [Fact]
    public void Damaged_files_found_at_two_starts_are_both_kept()
    {
        // MessagePack never uses the byte 0xC1, so the file fails at its first byte; the second
        // byte only tells the two files apart.
        File.WriteAllBytes(p.FilePath, new byte[] { 0xC1, 1 });
        p.Restart();
        // Any access makes this start read the damaged file and put it aside; commitSave: false
        // keeps it from writing a new save as well.
        SaveSystem.Set("a", 1, commitSave: false);
        p.Log.ExpectErrors();
        File.WriteAllBytes(p.FilePath, new byte[] { 0xC1, 2 });
        p.Restart();
        SaveSystem.Get<int>("a");

        // Compared by their second byte, sorted, so the test does not depend on how the copies'
        // names sort.
        Assert.Equal(new[] { (byte)1, (byte)2 }, KeptCopies().Select(f => File.ReadAllBytes(f)[1]).Order());
        p.Log.ExpectErrors();
    }

    /// <summary>
    /// A failed read says nothing about the content, so the file may be good. The run goes on in
    /// memory only: the two Sets and the Remove leave the bytes on disk as they were, and add no
    /// error to the one from the read.
    /// </summary>
    [Fact]
    public void A_file_that_cannot_be_read_for_another_reason_is_left_alone_and_nothing_is_saved_over_it_in_that_run()
    {
        SaveSystem.Set("FirstRunGame", true);
        SaveSystem.Set("n", 4);
        byte[] before = p.FileBytes()!;
        p.Restart();
        SaveSystem.readAllBytes = path => throw new IOException("Input/output error");

        Assert.False(SaveSystem.Get<bool>("FirstRunGame"));
        Assert.Contains("Input/output error", Assert.Single(p.Log.Errors));
        Assert.Contains("could not be read", Assert.Single(SaveSystem.Warnings));
        SaveSystem.Set("FirstRunGame", true);
        SaveSystem.Set("n", 5);
        SaveSystem.Remove("n");
        Assert.True(SaveSystem.Get<bool>("FirstRunGame"));
        Assert.Equal(before, p.FileBytes());
        Assert.Empty(KeptCopies());
        Assert.Empty(p.Log.Errors.Skip(1));

        // The next start reads normally again and finds 4, not the 5 set during the run that could
        // not read.
        p.Restart();
        Assert.Equal(4, SaveSystem.Get<int>("n"));
    }

    [Fact]
    public void A_legacy_text_migrated_over_an_unreadable_file_keeps_its_items_and_the_file_aside()
    {
        string text = MigratedText();
        File.WriteAllBytes(p.FilePath, new byte[] { 0xC1, 0xC1 });
        p.Prefs.SetString(SaveSystem.LegacyKey, text);
        p.Restart();

        Assert.Equal(5, SaveSystem.Get<int>("x"));
        Assert.Contains("it was kept as", Assert.Single(p.Log.Errors));
        Assert.Equal(5, ((SaveItem<int>)p.FileItems()["x"]).item);
        Assert.Equal(new byte[] { 0xC1, 0xC1 }, File.ReadAllBytes(Assert.Single(KeptCopies())));
    }

    /// <summary>
    /// Returns the legacy text of a store holding x = 5 and ends in a fresh start. The Set does not
    /// commit, so a save file already on disk keeps its older content, which the test with x = 1 in
    /// the file relies on.
    /// </summary>
    private string MigratedText()
    {
        SaveSystem.Set("x", 5, commitSave: false);
        SaveSystem.SaveToJson();
        string text = p.Prefs.GetString(SaveSystem.LegacyKey);
        p.Restart();
        return text;
    }

    /// <summary>A write stream that fails the way a full disk or a refusing folder does.</summary>
    private sealed class FailingStream : Stream
    {
        private readonly FileStream inner;
        /// <summary>
        /// How many bytes in total reach the file before a write throws, counted over all writes.
        /// </summary>
        private readonly int allowBytes;
        private int written;

        public FailingStream(string path, int allowBytes)
        {
            inner = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
            this.allowBytes = allowBytes;
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Only what still fits is written, and flushed, before the throw, so a truncated file
            // really lies on disk. With allowBytes 5, a write of 3 passes; a following write of 4
            // puts down 2 and throws.
            int n = Math.Min(buffer.Length, allowBytes - written);
            inner.Write(buffer[..n]);
            inner.Flush();
            written += n;
            if (n < buffer.Length) throw new IOException("No space left on device");
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        /// <summary>
        /// Closing the inner file releases its handle, which some systems require before the
        /// temporary file can be deleted.
        /// </summary>
        protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
    }

    public static TheoryData<string> WriteFaults => new() { "disk full mid-write", "disk full at once", "folder refuses new files" };

    /// <summary>
    /// The names must match those in WriteFaults: any name not listed falls to the last arm, which
    /// throws on opening, before a temporary file exists.
    /// </summary>
    private static Func<string, Stream> Fault(string fault) => fault switch
    {
        "disk full mid-write" => path => new FailingStream(path, 5),
        "disk full at once" => path => new FailingStream(path, 0),
        _ => path => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
    };

    [Theory]
    [MemberData(nameof(WriteFaults))]
    public void A_failed_write_keeps_the_change_in_memory_and_the_old_file_intact(string fault)
    {
        SaveSystem.Set("a", 1);
        byte[] before = p.FileBytes()!;

        SaveSystem.openTempFile = Fault(fault);
        SaveSystem.Set("b", 2);
        SaveSystem.Remove("a");

        // One error for each failed write, the Set and the Remove.
        Assert.Equal(2, p.Log.Errors.Count());
        Assert.Equal(2, SaveSystem.Get<int>("b"));
        Assert.Equal(before, p.FileBytes());
        // Only the save file itself is left, so the half-written temporary file was cleared away.
        Assert.Equal(new[] { SaveSystem.FileName }, Directory.GetFiles(p.Folder, SaveSystem.FileName + "*").Select(Path.GetFileName));

        SaveSystem.openTempFile = path => new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        // A write carries the whole store, so this one also brings the two changes that failed
        // earlier: a is gone and reads as 0, b is 2.
        SaveSystem.Set("c", 3);
        p.Restart();
        Assert.Equal((0, 2, 3), (SaveSystem.Get<int>("a"), SaveSystem.Get<int>("b"), SaveSystem.Get<int>("c")));
    }

    /// <summary>
    /// Both Sets work in memory, yet the log holds a single error, so the folder is not reported
    /// again at each save.
    /// </summary>
    [Fact]
    public void A_save_file_path_taken_by_a_folder_is_left_alone_with_one_error_and_the_store_works()
    {
        Directory.CreateDirectory(p.FilePath);
        p.Restart();

        SaveSystem.Set("a", 1);
        SaveSystem.Set("a", 2);
        Assert.Equal(2, SaveSystem.Get<int>("a"));
        Assert.Contains("'saves.bin' is a folder, not a file", Assert.Single(p.Log.Errors));
        Assert.Contains(SaveSystem.Warnings, w => w.Contains("is a folder"));
        Assert.True(Directory.Exists(p.FilePath));
        Assert.Empty(Directory.GetFiles(p.Folder, SaveSystem.FileName + ".*.tmp"));
    }

    [Fact]
    public void A_migration_whose_write_fails_keeps_the_legacy_text_until_a_write_succeeds()
    {
        string text = MigratedText();
        p.Prefs.SetString(SaveSystem.LegacyKey, text);
        SaveSystem.openTempFile = Fault("disk full mid-write");

        // This first access migrates the text and tries to write the file at once; the value is
        // served although that write fails.
        Assert.Equal(5, SaveSystem.Get<int>("x"));
        Assert.Contains("Migration to binary SaveSystem", p.Log.Infos);
        Assert.Single(p.Log.Errors);
        Assert.True(p.Prefs.HasKey(SaveSystem.LegacyKey));
        Assert.False(File.Exists(p.FilePath));

        // A later write that succeeds carries the migrated items, so the text may go then.
        SaveSystem.openTempFile = path => new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        SaveSystem.Set("y", 6);
        Assert.False(p.Prefs.HasKey(SaveSystem.LegacyKey));
        p.Restart();
        Assert.Equal((5, 6), (SaveSystem.Get<int>("x"), SaveSystem.Get<int>("y")));
        Assert.DoesNotContain("Migration to binary SaveSystem", p.Log.Infos);
    }

    [Fact]
    public void A_migration_whose_write_fails_does_not_read_back_the_older_file()
    {
        // The file says 1 and the legacy text says 5, so reading 5 shows that the failed write did
        // not send the store back to the file.
        SaveSystem.Set("x", 1);
        string text = MigratedText();
        p.Prefs.SetString(SaveSystem.LegacyKey, text);
        SaveSystem.openTempFile = Fault("folder refuses new files");

        Assert.Equal(5, SaveSystem.Get<int>("x"));
        Assert.Contains("could not be written", Assert.Single(p.Log.Errors));
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_write_is_ignored_and_removed_at_the_next_start()
    {
        SaveSystem.Set("a", 1);
        string leftover = p.FilePath + ".0123456789abcdef0123456789abcdef.tmp";
        // The first seven bytes of a valid store, as a write cut short would leave them. The empty
        // log below shows that they are not taken for a damaged save.
        File.WriteAllBytes(leftover, ValidFile()[..7]);
        p.Restart();

        Assert.Equal(1, SaveSystem.Get<int>("a"));
        Assert.Empty(p.Log.Lines);
        Assert.False(File.Exists(leftover));
    }

    /// <summary>
    /// The store grows by twenty long values and shrinks to one short entry; a write that left an
    /// old tail or an old key behind would show in the items read from disk.
    /// </summary>
    [Fact]
    public void Every_write_replaces_the_file_whole()
    {
        for (int i = 0; i < 20; i++) SaveSystem.Set("k" + i, new string('x', 50));
        for (int i = 0; i < 20; i++) SaveSystem.Remove("k" + i);
        SaveSystem.Set("only", true);

        Assert.Equal(new[] { "only" }, p.FileItems().Keys);
    }
}
