/*
 * Follows a text font from choice to log: FontLocator lists candidate files, FontFile checks a
 * font's bytes, TextRenderer rasterises the first usable candidate and reports what went wrong.
 * xUnit makes a new instance for each case, so each gets its own temporary folder holding two
 * empty files under the shipped names. Those serve where only paths matter; tests that read font
 * data take the real faces from Resources/Fonts beside the test assembly. Log tests collect
 * messages through LogCapture.
 */
using Clearway.Engine;
using Clearway.Engine.Raylib;

/// <summary>Which faces the text renderer tries, in which order, and what the log says about each.</summary>
public sealed class FontLookupTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("clearway-fonts-");
    private string Fonts => _folder.FullName;

    /// <summary>
    /// Empty files are enough here because listing candidates looks at a file's name and presence,
    /// not at its content.
    /// </summary>
    public FontLookupTests()
    {
        File.WriteAllText(Path.Combine(Fonts, FontLocator.ShippedRegular), "");
        File.WriteAllText(Path.Combine(Fonts, FontLocator.ShippedBold), "");
    }

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// Answers in place of the system lookup. The two paths need not exist, as the candidate list
    /// passes them on as given.
    /// </summary>
    private static (string?, string?) SystemFace(bool bold) => (bold ? "/fonts/sys-bold.ttf" : "/fonts/sys.ttf", null);

    /// <summary>
    /// A blank request counts as none, and "system" is matched in any letter case. Whatever is
    /// asked for only moves to the front; the other sources still follow as fallbacks.
    /// </summary>
    public static TheoryData<string?, string[]> Orders => new()
    {
        { null, new[] { "shipped", "system" } },
        { "  ", new[] { "shipped", "system" } },
        { "system", new[] { "system", "shipped" } },
        { "SYSTEM", new[] { "system", "shipped" } },
        { "own.ttf", new[] { "asked", "shipped", "system" } },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_shipped_faces_come_first_unless_the_player_asks_for_another(string? request, string[] expected)
    {
        // Reduces each origin text to one word for comparison; a text that mentions neither the
        // shipped nor the system face counts as the one asked for.
        var origins = FontLocator.Candidates(Fonts, request, SystemFace)
            .Select(c => c.Origin.Contains("shipped") ? "shipped" : c.Origin.Contains("system") ? "system" : "asked");
        Assert.Equal(expected, origins);
    }

    [Fact]
    public void The_system_is_not_asked_while_the_shipped_faces_serve()
    {
        // The lookup throws when called, so this passes only while candidates are produced one at
        // a time. Building the whole list up front would start fontconfig even when the shipped
        // faces are good.
        var first = FontLocator.Candidates(Fonts, null, _ => throw new InvalidOperationException("fontconfig asked")).First();
        Assert.Equal(Path.Combine(Fonts, FontLocator.ShippedRegular), first.Regular);
        Assert.Equal(Path.Combine(Fonts, FontLocator.ShippedBold), first.Bold);
        Assert.Null(first.Problem);
    }

    [Fact]
    public void A_missing_shipped_face_is_named_and_the_system_face_follows()
    {
        File.Delete(Path.Combine(Fonts, FontLocator.ShippedRegular));
        var candidates = FontLocator.Candidates(Fonts, null, SystemFace).ToList();
        // An unusable source keeps its place in the list, with no Regular path and a Problem, so
        // that its cause can be logged before the next one is tried.
        Assert.Null(candidates[0].Regular);
        Assert.Contains(Path.Combine(Fonts, FontLocator.ShippedRegular), candidates[0].Problem);
        Assert.Contains("does not exist", candidates[0].Problem);
        Assert.Equal(("/fonts/sys.ttf", "/fonts/sys-bold.ttf"), (candidates[1].Regular, candidates[1].Bold));
    }

    [Fact]
    public void Without_the_shipped_bold_face_the_regular_one_serves_both_and_the_gap_is_said()
    {
        File.Delete(Path.Combine(Fonts, FontLocator.ShippedBold));
        var shipped = FontLocator.Candidates(Fonts, null, SystemFace).First();
        // The candidate is usable and still carries a Problem. A null Regular marks a refusal; a
        // Problem alone does not.
        Assert.Equal(shipped.Regular, shipped.Bold);
        Assert.Contains(FontLocator.ShippedBold, shipped.Problem);
    }

    [Theory]
    [InlineData("missing.ttf", "does not exist")]
    [InlineData("folder.ttf", "is a folder")]
    [InlineData("notes.txt", "not a TrueType or OpenType file")]
    public void A_face_asked_for_that_cannot_be_one_is_refused_with_its_cause(string name, string cause)
    {
        // The folder has a font's extension, so its name alone would let it pass. The text file is
        // refused for its name, since the equally empty shipped files are accepted.
        Directory.CreateDirectory(Path.Combine(Fonts, "folder.ttf"));
        File.WriteAllText(Path.Combine(Fonts, "notes.txt"), "");
        string path = Path.Combine(Fonts, name);
        var asked = FontLocator.Candidates(Fonts, path, SystemFace).First();
        Assert.Null(asked.Regular);
        Assert.Contains(path, asked.Problem);
        Assert.Contains(cause, asked.Problem);
    }

    [Fact]
    public void A_system_without_fontconfig_gives_a_cause_not_an_exception()
    {
        var (file, problem) = FontLocator.Match("sans-serif", program: "clearway-no-such-fc-match");
        Assert.Null(file);
        Assert.Contains("clearway-no-such-fc-match cannot be started", problem);
    }

    /// <summary>
    /// Each row is a script body and the cause expected, null meaning the file is accepted.
    /// "$FACE.pcf" does not exist either, yet the answer must be about its type, so the type is
    /// checked before the presence.
    /// </summary>
    public static TheoryData<string, string?> MatchScripts => new()
    {
        { "echo \"$FACE\"", null },
        { "echo /nowhere/face.ttf", "does not exist" },
        { "echo \"$FACE.pcf\"", "not a TrueType" },
        { "exit 3", "exited with 3" },
        { "printf ''", "named no file" },
        { "sleep 5", "no answer within" },
    };

    /// <summary>A stand-in for fc-match, as a small shell script, shows how each of its answers is read.</summary>
    [Theory]
    [MemberData(nameof(MatchScripts))]
    public void What_fontconfig_answers_is_checked_before_it_is_used(string body, string? cause)
    {
        // Shell scripts and Unix file modes are not available on Windows, so the case ends there
        // with nothing checked.
        if (OperatingSystem.IsWindows()) return;
        string face = Path.Combine(Fonts, FontLocator.ShippedRegular);
        string script = Path.Combine(Fonts, "fake-fc-match");
        File.WriteAllText(script, $"#!/bin/sh\nFACE='{face}'\n{body}\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        // Half a second is well under the script's "sleep 5", so that row ends in the timeout and
        // not in an answer.
        var (file, problem) = FontLocator.Match("sans-serif", program: script, timeoutMs: 500);

        if (cause == null)
        {
            Assert.Equal(face, file);
            Assert.Null(problem);
        }
        else
        {
            Assert.Null(file);
            Assert.Contains(cause, problem);
        }
    }

    [Fact]
    public void Faces_rasterised_for_the_size_asked_are_made_again_for_the_size_the_window_settles_at()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts");
        // Works on copies because a face is deleted below, and the deployed files are read by
        // other tests too.
        var own = Path.Combine(Fonts, "own");
        Directory.CreateDirectory(own);
        foreach (var face in new[] { FontLocator.ShippedRegular, FontLocator.ShippedBold })
            File.Copy(Path.Combine(shipped, face), Path.Combine(own, face));
        var candidate = new FontCandidate("shipped", Path.Combine(own, FontLocator.ShippedRegular), Path.Combine(own, FontLocator.ShippedBold), null);

        var found = TextRenderer.Find(new[] { candidate }, 24);
        try
        {
            Assert.Equal((24, 24), (found.Regular!.Size, found.Bold!.Size));
            TextRenderer.Resize(found, 40);
            Assert.Equal((40, 40), (found.Regular!.Size, found.Bold!.Size));

            // Faces that can no longer be read keep the ones there are, and say why.
            File.Delete(candidate.Regular!);
            TextRenderer.Resize(found, 64);
            // Only the regular file is gone, yet the bold face stays at 40 as well: both keep one
            // common size.
            Assert.Equal((40, 40), (found.Regular!.Size, found.Bold!.Size));
            Assert.Contains(found.Problems, p => p.Contains("cannot be read"));
        }
        finally { TextRenderer.Free(found.Regular, found.Bold); }
    }

    private static string ShippedFace(string name) => Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", name);

    /// <summary>
    /// Codes 32 to 126, the printable ASCII characters.
    /// </summary>
    private static readonly int[] Text = Enumerable.Range(32, 95).ToArray();

    /// <summary>The shipped face, cut or with one field of its directory or tables changed, and what the check must say.</summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "cut:1000", "lies beyond its end" },
        { "cut:30000", "lies beyond its end" },
        { "cut:100000", "lies beyond its end" },
        { "cut:400000", "lies beyond its end" },
        { "cut:11", "too short for a font" },
        { "text", "not a TrueType or OpenType font" },
        { "tag:OTTO", "only TrueType outlines are read" },
        { "tag:ttcf", "font collection" },
        { "tables:65535", "table directory of 65535 tables does not fit" },
        { "glyf-length:64", "lies outside its 'glyf' table" },
        { "hhea-metrics:0", "counts its metrics wrongly" },
        { "hhea-descender:1900", "taller than the font's lines" }, // glyphs scaled past the atlas rows made for them
        { "cmap-offset:16777215", "'cmap' table points outside itself" },
        { "no-cmap", "has no 'cmap' table" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_font_cut_short_or_damaged_is_refused_with_its_reason(string change, string reason)
    {
        // Read afresh for each row, because the helpers below change the array in place.
        var data = File.ReadAllBytes(ShippedFace(FontLocator.ShippedRegular));
        var (what, arg) = (change.Split(':')[0], change.Contains(':') ? change.Split(':')[1] : "");
        // Offsets follow the TrueType layout: the table count is at byte 4, and a directory record
        // holds its table's offset at +8 and length at +12. "cut:11" leaves one byte less than the
        // 12-byte header, while the longer cuts keep the header but lose table data. An unknown
        // change throws, so a mistyped row cannot pass.
        data = what switch
        {
            "cut" => data[..int.Parse(arg)],
            "text" => "<html>not a font</html>"u8.ToArray(),
            "tag" => [.. System.Text.Encoding.ASCII.GetBytes(arg), .. data[4..]],
            "tables" => Set16(data, 4, int.Parse(arg)),
            "glyf-length" => Set32(data, Record(data, "glyf") + 12, int.Parse(arg)),
            "hhea-metrics" => Set16(data, TableAt(data, "hhea") + 34, int.Parse(arg)),
            "hhea-descender" => Set16(data, TableAt(data, "hhea") + 6, int.Parse(arg)),
            "cmap-offset" => Set32(data, TableAt(data, "cmap") + 8, int.Parse(arg)),
            "no-cmap" => Rename(data, "cmap", "xmap"),
            _ => throw new ArgumentException(change),
        };
        Assert.Contains(reason, FontFile.Problem(data, Text));
    }

    [Fact]
    public void The_shipped_faces_pass_the_check_for_every_character_the_game_draws()
    {
        // The range runs from 0 to 0x22FF, 8960 codes, far wider than the ASCII set used for the
        // damaged fonts.
        foreach (var face in new[] { FontLocator.ShippedRegular, FontLocator.ShippedBold })
            Assert.Null(FontFile.Problem(File.ReadAllBytes(ShippedFace(face)), Enumerable.Range(0, 0x2300).ToArray()));
    }

    [Fact]
    public void A_cut_font_asked_for_is_refused_and_the_shipped_faces_are_rasterised()
    {
        string cut = Path.Combine(Fonts, "cut.ttf");
        File.WriteAllBytes(cut, File.ReadAllBytes(ShippedFace(FontLocator.ShippedRegular))[..100_000]);
        var asked = new FontCandidate("asked for", cut, cut, null);
        var shipped = new FontCandidate("shipped", ShippedFace(FontLocator.ShippedRegular), ShippedFace(FontLocator.ShippedBold), null);

        var found = TextRenderer.Find(new[] { asked, shipped }, 24);
        try
        {
            // The cut font comes first in the list, so its refusal must lead on to the next
            // candidate and not end the search.
            Assert.Same(shipped, found.Chosen);
            Assert.Contains(found.Problems, p => p.Contains("cut.ttf' is refused") && p.Contains("lies beyond its end"));
        }
        finally { TextRenderer.Free(found.Regular, found.Bold); }
    }

    /// <summary>
    /// Gives the position of a table's directory record, not of the table itself. Records of 16
    /// bytes follow the 12-byte header, so the third (i = 2) starts at 44. A tag that is not there
    /// throws.
    /// </summary>
    private static int Record(byte[] font, string tag)
    {
        int count = font[4] << 8 | font[5];
        for (int i = 0; i < count; i++)
            if (System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag) return 12 + 16 * i;
        throw new ArgumentException(tag);
    }

    /// <summary>
    /// Follows the record to the table: for a record at 44 the big-endian offset is read at 52.
    /// </summary>
    private static int TableAt(byte[] font, string tag) => (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(Record(font, tag) + 8));
    /// <summary>
    /// Writes into the array it is given and returns that same array, so that it can serve as a
    /// switch arm.
    /// </summary>
    private static byte[] Set16(byte[] b, int at, int v) { System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(at), (ushort)v); return b; }
    private static byte[] Set32(byte[] b, int at, int v) { System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(at), (uint)v); return b; }
    /// <summary>
    /// The new name must have four letters like the old one; a longer one would run into the
    /// record's next field.
    /// </summary>
    private static byte[] Rename(byte[] b, string tag, string to) { System.Text.Encoding.ASCII.GetBytes(to).CopyTo(b, Record(b, tag)); return b; }

    [Fact]
    public async Task A_fault_in_the_lookup_is_logged_once_with_its_stack()
    {
        using var log = new LogCapture();
        var faulted = Task.Run(BrokenLookup);
        // Waits until the task has failed, so that Report gets a finished task whose exception
        // already carries a stack.
        await Assert.ThrowsAsync<InvalidDataException>(() => faulted);

        // Report must not rethrow: it gives back a lookup without faces.
        var found = TextRenderer.Report(faulted);

        Assert.Null(found.Regular);
        // The fault and the fallback to the built-in font share one message.
        var error = Assert.Single(log.Errors);
        Assert.Contains("built-in font", error);
        Assert.Contains("InvalidDataException: broken table", error);
        Assert.Contains(" at ", error);
    }

    private static TextRenderer.Lookup BrokenLookup() => throw new InvalidDataException("broken table");

    [Fact]
    public void Each_problem_is_logged_with_its_cause_and_the_fallback_is_said()
    {
        using var log = new LogCapture();
        // A lookup with problems and no faces, as when every candidate was refused.
        var found = new TextRenderer.Lookup();
        found.Problems.Add("shipped with the game: 'Lato-Regular.ttf' is not a TrueType or OpenType font");
        found.Problems.Add("the system's sans-serif face: fontconfig's fc-match cannot be started");

        TextRenderer.Report(Task.FromResult(found));

        // Problems keep their order, each gaining the prefix and a full stop, and the fallback
        // line comes last.
        Assert.Equal(new[]
        {
            "Text font: shipped with the game: 'Lato-Regular.ttf' is not a TrueType or OpenType font.",
            "Text font: the system's sans-serif face: fontconfig's fc-match cannot be started.",
            "Text font: no face could be read; text uses the built-in font.",
        }, log.Errors);
        Assert.Empty(log.Infos);
    }
}
