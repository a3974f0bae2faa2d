/*
 * Checks the on-disk cache of painted textures and synthesized clips by spoiling or replacing
 * files in it and comparing what comes back with a fresh painting or synthesis. A typical test
 * fills an entry through Art.Fill or Sounds.Fill, alters its file, and then asks for the content
 * again through Kept or Fill. Equal bytes alone would not tell a read from a repaint, so painter
 * calls are counted, or a maker that throws is passed. Opening the folder again gives a new cache
 * object, so a later read does not lean on the earlier one. The log is part of the result too: the
 * tests check which faults cost an error line, an information line or nothing.
 */
using System.Runtime.InteropServices;
using Clearway.Engine;

/// <summary>
/// Painted art and synthesized sound read back from the cache folder: whatever state an entry is in, what the
/// game gets is exactly what painting or synthesizing afresh gives, and a repaired entry is read next time.
/// </summary>
public sealed class ContentCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with an
    /// empty folder of its own.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("clearway-cache-test-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing a test that has already passed.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>One small painter of the real set: fast, and with soft edges, so every channel of many pixels matters.</summary>
    private static (string Name, Func<Texture2D> Paint, int W, int H) Star => Art.Table().Select(e => (e.Name, (Func<Texture2D>)e.Paint, e.Width, e.Height)).First(e => e.Name == "star-on");

    /// <summary>
    /// Wraps a painter to tell pixels read from the cache from pixels painted: both are the same
    /// bytes, and only Calls differs. The count goes up before painting, so a painter that throws
    /// is counted as well.
    /// </summary>
    private sealed class CountingPainter
    {
        private readonly Func<Texture2D> _paint;
        public int Calls;
        public CountingPainter(Func<Texture2D> paint) => _paint = paint;
        public Texture2D Paint() { Calls++; return _paint(); }
    }

    /// <summary>
    /// Fills a fully transparent texture of the star's size, so pixels equal to a fresh painting
    /// can only have been put there by Art.Fill, from the entry or from the painter.
    /// </summary>
    private Texture2D Filled(ContentCache cache, CountingPainter painter)
    {
        var star = Star;
        var t = new Texture2D(star.W, star.H, new Color32(0, 0, 0, 0));
        Art.Fill(cache, t, star.Name, painter.Paint);
        return t;
    }

    /// <summary>
    /// Each name must have a case of the same spelling in Spoil, which throws ArgumentException for
    /// one it does not know.
    /// </summary>
    public static TheoryData<string> Damage => new()
    {
        "missing", "empty", "header cut short", "payload cut short", "longer than its header says", "garbage of the same length",
        "one payload byte changed", "checksum changed", "written for another version", "written for another size",
    };

    /// <summary>
    /// Brings an existing entry into the named state. The file is read before the switch, so it
    /// must be there even for "missing". Most cases edit the raw file; the last two go through
    /// cache.Write, which gives an entry that is sound in itself but belongs to another key.
    /// </summary>
    private static void Spoil(string path, string damage, ContentCache cache, string name)
    {
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "missing": File.Delete(path); break;
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "header cut short": File.WriteAllBytes(path, bytes[..(ContentCache.HeaderSize - 5)]); break;
            case "payload cut short": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            // The old header and payload stay intact in front; only the sixteen zero bytes behind
            // them are wrong.
            case "longer than its header says": File.WriteAllBytes(path, bytes.Concat(new byte[16]).ToArray()); break;
            // The fixed seed gives the same garbage on every run, and the unchanged length means
            // that a length check alone cannot find it.
            case "garbage of the same length": new Random(7).NextBytes(bytes); File.WriteAllBytes(path, bytes); break;
            // XOR with a value other than zero is sure to change the byte. The position, a third
            // of the file's length past the header, falls inside the payload as long as the header
            // takes less than two thirds of the file.
            case "one payload byte changed": bytes[ContentCache.HeaderSize + bytes.Length / 3] ^= 0x5A; File.WriteAllBytes(path, bytes); break;
            case "checksum changed": bytes[ContentCache.HeaderSize - 1] ^= 1; File.WriteAllBytes(path, bytes); break;
            case "written for another version":
                // Relies on the key containing ".NET": otherwise Replace would hand it back
                // unchanged, the entry would be valid, and the test would miss its second paint.
                cache.Write(name, Art.CacheKey("star-on", 96, 96).Replace(".NET", ".NET 0.0 instead of"), bytes.AsSpan(ContentCache.HeaderSize));
                break;
            case "written for another size":
                // 48 by 192 is 9,216 pixels, as many as 96 by 96, so the payload's length gives
                // nothing away and only the key tells the sizes apart.
                cache.Write(name, Art.CacheKey("star-on", 48, 192), bytes.AsSpan(ContentCache.HeaderSize));
                break;
            default: throw new ArgumentException(damage);
        }
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_entry_is_painted_again_to_the_same_bytes_and_kept_whole(string damage)
    {
        var fresh = Star.Paint().Pixels;
        var cache = ContentCache.Open(_folder);
        var painter = new CountingPainter(Star.Paint);
        // The folder is still empty, so this paints once and writes the entry that is spoiled
        // below.
        Assert.Equal(fresh, Filled(cache, painter).Pixels);
        Assert.Equal(1, painter.Calls);
        string path = Path.Combine(_folder, "art-star-on.bin");

        Spoil(path, damage, cache, "art-star-on");
        using var log = new LogCapture();
        // A start takes the entry on its header, and its pixels when first drawn; a spoiled header means painting now.
        var star = Star;
        var lazy = Art.Kept(cache, star.Name, star.W, star.H, painter.Paint);
        // Both ways must cost exactly one more paint, from 1 to 2. If Kept accepts the header,
        // reading lazy.Pixels has to notice a bad payload and paint; if it gives null, Filled
        // paints.
        Assert.Equal(fresh, lazy?.Pixels ?? Filled(cache, painter).Pixels);
        Assert.Equal(2, painter.Calls);
        // Damage in the cache is repaired without an error line, since nothing is lost by it.
        Assert.Empty(log.Errors);

        // The entry was written back whole: the next start reads it instead of painting.
        var next = Art.Kept(ContentCache.Open(_folder), star.Name, star.W, star.H, painter.Paint);
        Assert.NotNull(next);
        Assert.Equal(fresh, next.Pixels);
        Assert.Equal(fresh, Filled(ContentCache.Open(_folder), painter).Pixels);
        // Still 2: neither the kept texture nor the fill from a reopened cache had to paint.
        Assert.Equal(2, painter.Calls);
    }

    /// <summary>What may be planted where an entry belongs, and the words the refusal uses.</summary>
    [Theory]
    [InlineData("pipe", "named pipe (FIFO)")]
    [InlineData("link to a file outside", null)]
    [InlineData("link to a device", "link to '/dev/null', which is a device")]
    public void Something_planted_in_place_of_an_entry_is_never_opened_nor_written_through_and_is_replaced(string planted, string? refusal)
    {
        // Pipes made by mkfifo and /dev/null do not exist on Windows, where the cases pass without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        var fresh = Star.Paint().Pixels;
        var cache = ContentCache.Open(_folder);
        Filled(cache, new CountingPainter(Star.Paint));
        // The outside file lies next to the cache folder and takes its unique name, so runs do not
        // collide. Dispose does not reach it, hence the finally below.
        string path = Path.Combine(_folder, "art-star-on.bin"), outside = Path.Combine(_folder, "..", Path.GetFileName(_folder) + "-notes.txt");
        File.WriteAllText(outside, "precious user notes");
        File.Delete(path);
        switch (planted)
        {
            // 0x180 is octal 600, read and write for the owner; C# has no octal literals. Opening
            // a pipe for reading blocks until someone writes to it, so code that opened this one
            // would hang instead of failing an assertion.
            case "pipe": Assert.Equal(0, Mkfifo(path, 0x180)); break;
            case "link to a file outside": File.CreateSymbolicLink(path, outside); break;
            default: File.CreateSymbolicLink(path, "/dev/null"); break;
        }
        using var log = new LogCapture();
        // The refusals are static and outlive a test; they are cleared because the error lines are
        // counted below.
        FileCheck.ResetRefusals();
        try
        {
            var painter = new CountingPainter(Star.Paint);
            Assert.Equal(fresh, Filled(ContentCache.Open(_folder), painter).Pixels);
            Assert.Equal(1, painter.Calls);

            Assert.Equal("precious user notes", File.ReadAllText(outside));
            // A link, or nothing at the path, turns into FileKind.Other and fails; only a regular
            // file standing there itself passes.
            Assert.Equal(FileKind.Regular, FileCheck.Look(path) is { IsLink: false } f ? f.Kind : FileKind.Other);
            Assert.NotNull(Art.Kept(ContentCache.Open(_folder), Star.Name, Star.W, Star.H, painter.Paint));
            // A link to an ordinary file is replaced without an error line, while the pipe and the
            // device must each cost exactly one that says what was found.
            if (refusal == null) Assert.Empty(log.Errors);
            else Assert.Contains(refusal, Assert.Single(log.Errors));
        }
        finally { File.Delete(outside); }
    }

    [Fact]
    public void A_new_cache_folder_is_the_user_s_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        // The test's own folder exists already, so a path below it is used to make Open create
        // one.
        string folder = Path.Combine(_folder, "fresh");
        ContentCache.Open(folder);
        // The whole mode is compared, so a single permission bit for the group or others fails the
        // test.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
    }

    /// <summary>
    /// Gives 0 on success. The process's umask can take bits off the mode asked for.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo(string path, int mode);

    [Fact]
    public void A_kept_texture_lets_its_pixels_go_and_reads_them_back_even_after_the_entry_is_spoiled()
    {
        var fresh = Star.Paint().Pixels;
        var painter = new CountingPainter(Star.Paint);
        var t = Filled(ContentCache.Open(_folder), painter);
        t.ReleasePixels();
        Assert.False(t.HoldsPixels);
        Assert.Equal(fresh, t.Pixels);
        // The count has not moved, so the released pixels came back from the entry.
        Assert.Equal(1, painter.Calls);

        t.ReleasePixels();
        File.WriteAllText(Path.Combine(_folder, "art-star-on.bin"), "not a cache entry");
        Assert.Equal(fresh, t.Pixels);
        // With the entry overwritten, the texture has to fall back on the painter it was filled
        // with.
        Assert.Equal(2, painter.Calls);
    }

    [Fact]
    public async Task A_painter_that_fails_leaves_its_placeholder_on_screen_and_nothing_in_the_cache()
    {
        using var log = new LogCapture();
        var cache = ContentCache.Open(_folder);
        var texture = new Texture2D(10, 20, new Color32(0, 0, 0, 0));
        var jobs = new List<(string Name, Func<Texture2D> Paint)> { ("broken", () => throw new InvalidOperationException("the brush snapped")) };
        // The painter's exception must not come out of the await, and the time limit turns a task
        // that never ends into a failure instead of a hang.
        await Art.PaintAll(jobs, new[] { texture }, cache).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(File.Exists(Path.Combine(_folder, "art-broken.bin")));
        Assert.Null(Art.Kept(cache, "broken", 10, 20, jobs[0].Paint));
        // Not kept, so never let go: the placeholder stays what is uploaded again.
        texture.ReleasePixels();
        Assert.True(texture.HoldsPixels);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Without_a_cache_a_texture_keeps_its_pixels()
    {
        // ContentCache.None has no entry to read back from, so ReleasePixels must leave the only
        // copy in place.
        var t = Filled(ContentCache.None, new CountingPainter(Star.Paint));
        t.ReleasePixels();
        Assert.True(t.HoldsPixels);
    }

    /// <summary>
    /// Single throws unless exactly one recipe has this name, so renaming the effect breaks the
    /// tests that use it.
    /// </summary>
    private static readonly EffectRecipe Fanfare = Synth.Effects.Single(r => r.Name == "region-complete");

    [Theory]
    [InlineData("payload cut short")]
    [InlineData("garbage of the same length")]
    [InlineData("written for another version")]
    public void A_damaged_clip_never_reaches_the_speaker(string damage)
    {
        var fresh = AudioClip.ToPcm16(Fanfare.Make());
        var cache = ContentCache.Open(_folder);
        var first = new short[fresh.Length];
        Sounds.Fill(cache, Fanfare.Name, first, Fanfare.Make);
        string path = Path.Combine(_folder, "sound-region-complete.bin");
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            // Two bytes are one 16-bit sample, the smallest loss that still leaves whole samples.
            case "payload cut short": File.WriteAllBytes(path, bytes[..(bytes.Length - 2)]); break;
            case "garbage of the same length": new Random(3).NextBytes(bytes); File.WriteAllBytes(path, bytes); break;
            // The payload is the right one and only the key differs, so the entry must be refused
            // for its key alone.
            default: cache.Write("sound-region-complete", "clip region-complete from another build", bytes.AsSpan(ContentCache.HeaderSize)); break;
        }

        // A start takes a clip on its header and reads it when it first plays; a spoiled header means making it now.
        var again = Sounds.Kept(cache, Fanfare.Name, fresh.Length, Fanfare.Make)?.Samples;
        if (again == null)
        {
            again = new short[fresh.Length];
            Sounds.Fill(cache, Fanfare.Name, again, Fanfare.Make);
        }
        Assert.Equal(fresh, first);
        Assert.Equal(fresh, again);
        var back = new short[fresh.Length];
        // The maker throws, so samples equal to the fresh ones can only come from the entry
        // written back after the damage.
        Sounds.Fill(ContentCache.Open(_folder), Fanfare.Name, back, () => throw new InvalidOperationException("read back, not made"));
        Assert.Equal(fresh, back);
    }

    [Fact]
    public void A_kept_clip_holds_no_samples_until_played()
    {
        var fresh = AudioClip.ToPcm16(Fanfare.Make());
        var cache = ContentCache.Open(_folder);
        Sounds.Fill(cache, Fanfare.Name, new short[fresh.Length], Fanfare.Make);
        var clip = Sounds.Kept(cache, Fanfare.Name, fresh.Length, () => throw new InvalidOperationException("read back, not made"));
        Assert.NotNull(clip);
        Assert.False(clip.HoldsSamples);
        // The length in seconds is known before any sample is loaded: the sample count over 44,100
        // a second, so 22,050 samples would give 0.5. It is compared to four decimals.
        Assert.Equal(fresh.Length / 44100f, clip.Length, 4);
        // Reading Samples is what loads them, so this line must stay between the two HoldsSamples
        // checks.
        Assert.Equal(fresh, clip.Samples);
        Assert.True(clip.HoldsSamples);
    }

    [Fact]
    public void Opening_removes_half_written_entries_of_a_stopped_run_once_they_are_old()
    {
        string old = Path.Combine(_folder, "art-board.bin.4242.7.tmp"), fresh = Path.Combine(_folder, "art-gate.bin.4243.7.tmp");
        File.WriteAllText(old, "half");
        File.WriteAllText(fresh, "half");
        // Age is judged by the last write time, so setting it back two hours stands in for
        // waiting; the other file keeps the time of its creation just now.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-2));
        ContentCache.Open(_folder);
        Assert.False(File.Exists(old));
        Assert.True(File.Exists(fresh)); // another run may be writing it now
    }

    [Fact]
    public void Entries_of_retired_clips_go_and_a_link_in_their_place_is_left_with_what_it_points_to()
    {
        string outside = Directory.CreateTempSubdirectory("clearway-cache-outside-").FullName;
        try
        {
            string precious = Path.Combine(outside, "notes.txt");
            File.WriteAllText(precious, "keep me");
            File.WriteAllText(Path.Combine(_folder, Sounds.RetiredEntries[0] + ".bin"), "an old loop");
            // The second retired name is a link to a file outside the cache, whose text must
            // survive the removal. The list therefore needs at least two names.
            File.CreateSymbolicLink(Path.Combine(_folder, Sounds.RetiredEntries[1] + ".bin"), precious);
            File.WriteAllText(Path.Combine(_folder, "sound-click.bin"), "a clip still in use");
            ContentCache.Open(_folder).Remove(Sounds.RetiredEntries);
            Assert.False(File.Exists(Path.Combine(_folder, Sounds.RetiredEntries[0] + ".bin")));
            Assert.Equal("keep me", File.ReadAllText(precious));
            // An entry that is not on the list stays, though it lies in the same folder.
            Assert.True(File.Exists(Path.Combine(_folder, "sound-click.bin")));
        }
        finally { Directory.Delete(outside, true); }
    }

    [Fact]
    public void A_folder_that_cannot_be_made_costs_one_information_line_and_the_art_is_painted()
    {
        string blocker = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocker, "");
        using var log = new LogCapture();
        // A directory cannot be made below a regular file, so creating this folder fails whatever
        // rights the user has.
        var cache = ContentCache.Open(Path.Combine(blocker, "cache"));
        var painter = new CountingPainter(Star.Paint);
        Assert.Equal(Star.Paint().Pixels, Filled(cache, painter).Pixels);
        Filled(cache, painter);
        // Nothing could be kept, so each of the two fills painted, yet together with the failed
        // opening they cost one information line.
        Assert.Equal(2, painter.Calls);
        Assert.Single(log.Infos);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_folder_that_stops_taking_writes_costs_one_information_line()
    {
        string folder = Path.Combine(_folder, "gone");
        var cache = ContentCache.Open(folder);
        // Delete without the recursive flag works only on an empty folder, so this also relies on
        // Open leaving nothing in a new one.
        Directory.Delete(folder);
        File.WriteAllText(folder, ""); // the folder's place taken by a file: every write fails
        using var log = new LogCapture();
        var painter = new CountingPainter(Star.Paint);
        var t = Filled(cache, painter);
        Filled(cache, painter);
        var click = Synth.Effects.Single(r => r.Name == "click");
        // A third failing write, this time of a sound: the single information line covers art and
        // clips together, because both go through the same cache object.
        Sounds.Fill(cache, click.Name, new short[click.Length], click.Make);
        Assert.False(cache.Writable);
        Assert.Single(log.Infos);
        Assert.Empty(log.Errors);
        // Nothing on disk to read back from: the pixels stay.
        t.ReleasePixels();
        Assert.True(t.HoldsPixels);
    }
}
