/*
 * Checks the search for text fonts in two stages. FontLocator turns a folder, the player's request
 * and a system lookup into an ordered run of candidates, each holding file paths or the problem
 * that ruled them out. TextRenderer then loads faces from candidates, rasterises them again when
 * the size changes, and logs what went wrong. The locator tests use empty files and invented
 * paths, since names and existence are enough there, while the rasteriser tests need the real
 * faces from the build output. The constructor fills a temporary folder that Dispose removes.
 */
using Clearway.Engine;
using Clearway.Engine.Raylib;

/// <summary>Which faces the text renderer tries, in which order, and what the log says about each.</summary>
public sealed class FontLookupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case has its own folder and may
    /// delete or add files without disturbing another.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("clearway-fonts-");
    private string Fonts => _folder.FullName;

    public FontLookupTests()
    {
        // Empty files will do here: Candidates accepts them without a problem, so a file's
        // contents play no part until TextRenderer reads it.
        File.WriteAllText(Path.Combine(Fonts, FontLocator.ShippedRegular), "");
        File.WriteAllText(Path.Combine(Fonts, FontLocator.ShippedBold), "");
    }

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// Takes the place of the fontconfig lookup and has the same result shape as Match: a file and
    /// a problem, one of them null. Neither path has to exist, because Candidates passes on what
    /// the lookup returns.
    /// </summary>
    private static (string?, string?) SystemFace(bool bold) => (bold ? "/fonts/sys-bold.ttf" : "/fonts/sys.ttf", null);

    /// <summary>
    /// Null and blank requests both mean the default order. "system" is matched in either case and
    /// swaps the two sources, while other text is taken as a font file to try ahead of both.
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
        // "asked" is what remains when the origin names neither known source, so the origin texts
        // must go on containing "shipped" and "system" for this mapping to hold.
        var origins = FontLocator.Candidates(Fonts, request, SystemFace)
            .Select(c => c.Origin.Contains("shipped") ? "shipped" : c.Origin.Contains("system") ? "system" : "asked");
        Assert.Equal(expected, origins);
    }

    [Fact]
    public void The_system_is_not_asked_while_the_shipped_faces_serve()
    {
        // First() pulls a single candidate, so the throwing lookup stays untouched only while
        // Candidates yields lazily. Building the whole list up front would throw here.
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
        // The failed source keeps its place in the list with a null Regular, so its Problem can
        // still be logged before the next one is tried.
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
        // Here Problem is set although the candidate is usable. Whether a candidate can serve is
        // told by Regular, not by the absence of a Problem.
        Assert.Equal(shipped.Regular, shipped.Bold);
        Assert.Contains(FontLocator.ShippedBold, shipped.Problem);
    }

    [Theory]
    [InlineData("missing.ttf", "does not exist")]
    [InlineData("folder.ttf", "is a folder")]
    [InlineData("notes.txt", "not a TrueType or OpenType file")]
    public void A_face_asked_for_that_cannot_be_one_is_refused_with_its_cause(string name, string cause)
    {
        // The folder carries a font's extension on purpose: the name alone would pass, so the
        // refusal has to come from looking at what is on the disk.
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
        // Starting a program that does not exist throws in .NET, so Match has to turn that into
        // the problem half of its result.
        var (file, problem) = FontLocator.Match("sans-serif", program: "clearway-no-such-fc-match");
        Assert.Null(file);
        Assert.Contains("clearway-no-such-fc-match cannot be started", problem);
    }

    /// <summary>
    /// Pairs a shell script body with the cause expected in the problem, null meaning the answer is
    /// accepted. The .pcf file is not created, yet it is reported for its type, and the sleep of 5
    /// s far outlasts the 500 ms allowed.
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
        // Windows can neither run a #! script nor set Unix file modes, so there the case passes
        // without checking anything.
        if (OperatingSystem.IsWindows()) return;
        string face = Path.Combine(Fonts, FontLocator.ShippedRegular);
        string script = Path.Combine(Fonts, "fake-fc-match");
        // The single quotes keep a temporary path with spaces in one piece, and the explicit \n
        // keeps the #! line free of a carriage return, which would break the interpreter's name.
        File.WriteAllText(script, $"#!/bin/sh\nFACE='{face}'\n{body}\n");
        // Without the execute bit the script could not be started, and every case would report
        // that instead of its own cause.
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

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
        // The rasteriser needs real font data, so the shipped faces are copied. They go to a
        // subfolder because the constructor has already put empty files of the same names in the
        // main one, and File.Copy refuses to overwrite. Working on copies also lets the test
        // delete one.
        string shipped = Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts");
        var own = Path.Combine(Fonts, "own");
        Directory.CreateDirectory(own);
        foreach (var face in new[] { FontLocator.ShippedRegular, FontLocator.ShippedBold })
            File.Copy(Path.Combine(shipped, face), Path.Combine(own, face));
        var candidate = new FontCandidate("shipped", Path.Combine(own, FontLocator.ShippedRegular), Path.Combine(own, FontLocator.ShippedBold), null);

        var found = TextRenderer.Find(new[] { candidate }, 24);
        try
        {
            Assert.Equal((24, 24), (found.Regular!.Size, found.Bold!.Size));
            // Resize changes the lookup it is given rather than returning a new one, so the
            // finally block frees whichever faces it holds at the end.
            TextRenderer.Resize(found, 40);
            Assert.Equal((40, 40), (found.Regular!.Size, found.Bold!.Size));

            // Faces that can no longer be read keep the ones there are, and say why.
            File.Delete(candidate.Regular!);
            // Only the regular file is gone, yet the bold face stays at 40 too: the pair changes
            // size together or not at all.
            TextRenderer.Resize(found, 64);
            Assert.Equal((40, 40), (found.Regular!.Size, found.Bold!.Size));
            Assert.Contains(found.Problems, p => p.Contains("cannot be read"));
        }
        finally { TextRenderer.Free(found.Regular, found.Bold); }
    }

    [Fact]
    public void Only_data_that_starts_like_a_font_reaches_the_rasteriser()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", FontLocator.ShippedRegular);
        Assert.True(TextRenderer.LooksLikeFont(File.ReadAllBytes(shipped)));
        // Twelve bytes, the OTTO tag and eight zeros, are enough to pass, so this is a check of
        // the opening bytes and not of the whole font.
        Assert.True(TextRenderer.LooksLikeFont("OTTO\0\0\0\0\0\0\0\0"u8));
        Assert.False(TextRenderer.LooksLikeFont("<html>not a font</html>"u8));
        Assert.False(TextRenderer.LooksLikeFont("ttcf\0\0\0\0\0\0\0\0"u8)); // a collection: the renderer reads one face only
        // The TrueType version tag with nothing after it: a right start is not enough when the
        // data is this short.
        Assert.False(TextRenderer.LooksLikeFont(new byte[] { 0, 1, 0, 0 }));
    }

    [Fact]
    public async Task A_fault_in_the_lookup_is_logged_once_with_its_stack()
    {
        using var log = new LogCapture();
        var faulted = Task.Run(BrokenLookup);
        // Waiting here makes sure the task has already failed before Report gets it, and that the
        // exception was really thrown and so carries a stack trace.
        await Assert.ThrowsAsync<InvalidDataException>(() => faulted);

        // Report hands back a lookup without faces instead of rethrowing, so a caller can go on
        // with the built-in font.
        var found = TextRenderer.Report(faulted);

        Assert.Null(found.Regular);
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
        var found = new TextRenderer.Lookup();
        found.Problems.Add("shipped with the game: 'Lato-Regular.ttf' is not a TrueType or OpenType font");
        found.Problems.Add("the system's sans-serif face: fontconfig's fc-match cannot be started");

        TextRenderer.Report(Task.FromResult(found));

        // Report adds the "Text font: " prefix and the closing full stop, so problem texts are
        // written without either. The last line follows because the lookup has no regular face.
        Assert.Equal(new[]
        {
            "Text font: shipped with the game: 'Lato-Regular.ttf' is not a TrueType or OpenType font.",
            "Text font: the system's sans-serif face: fontconfig's fc-match cannot be started.",
            "Text font: no face could be read; text uses the built-in font.",
        }, log.Errors);
        Assert.Empty(log.Infos);
    }
}
