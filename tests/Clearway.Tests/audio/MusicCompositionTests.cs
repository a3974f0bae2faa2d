/*
 * Tests the generated music at two levels. Arrangement yields bars as data, whose content and
 * sections are compared to judge repetition and form, while MusicStream turns a piece into samples
 * that are measured for loudness, seams and consistent reading. Both are driven by a piece and a
 * seed, so each run is repeatable. The streams here are filled by explicit Fill calls before Read,
 * which keeps timing out of the results.
 */
using Clearway.Engine;

/// <summary>The music as composed: how long it goes before anything comes round again, and how its stream sounds.</summary>
public class MusicCompositionTests
{
    /// <summary>
    /// The last seed has bits set above the 32nd and none in the lowest 16, so a seed cut down to
    /// an int would not go unnoticed as easily as with the small ones.
    /// </summary>
    public static TheoryData<string, ulong> PiecesAndSeeds => new()
    {
        { "menu", 1 }, { "menu", 12345 }, { "menu", 0xFFFF_FFFF_0000 },
        { "game", 1 }, { "game", 12345 }, { "game", 0xFFFF_FFFF_0000 },
    };

    private static Piece PieceNamed(string name) => name == "menu" ? Pieces.Menu : Pieces.Game;

    /// <summary>
    /// The bar count is rounded up, so the list covers at least the seconds asked for. Next moves
    /// the arrangement on, and ToList makes each call happen once and in order.
    /// </summary>
    private static List<Bar> Bars(Piece piece, ulong seed, double seconds)
    {
        var arrangement = new Arrangement(piece, seed);
        int count = (int)Math.Ceiling(seconds * Sounds.SampleRate / piece.BarSamples);
        return Enumerable.Range(0, count).Select(_ => arrangement.Next()).ToList();
    }

    [Theory]
    [MemberData(nameof(PiecesAndSeeds))]
    public void No_passage_of_four_bars_comes_round_again_within_six_minutes(string name, ulong seed)
    {
        // The issue's bar is three minutes; twice that keeps the margin honest.
        var piece = PieceNamed(name);
        var bars = Bars(piece, seed, 360).Select(b => b.Content).ToList();
        var seen = new Dictionary<string, int>();
        // Windows overlap and start at every bar, not just at multiples of four: ten bars give
        // seven passages, starting at 0 to 6.
        for (int i = 0; i + 4 <= bars.Count; i++)
        {
            string passage = string.Join(" | ", bars.Skip(i).Take(4));
            if (seen.TryGetValue(passage, out int first))
                Assert.Fail($"bars {first}-{first + 3} come again at {i} ({(i - first) * piece.BarSamples / (double)Sounds.SampleRate:F0} s later)");
            seen[passage] = i;
        }
    }

    [Theory]
    [MemberData(nameof(PiecesAndSeeds))]
    public void Every_section_is_heard_and_the_form_never_stands_still(string name, ulong seed)
    {
        var piece = PieceNamed(name);
        var bars = Bars(piece, seed, 180);
        // Takes the section of bars 0, 8, 16 and so on, one per stretch of eight; neighbours in
        // this list must differ, though a section may return later.
        var sections = bars.Where((_, i) => i % 8 == 0).Select(b => b.Section).ToList();
        Assert.All(sections.Zip(sections.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        Assert.True(sections.Distinct().Count() >= 3, $"three minutes go through only sections {string.Join(",", sections)}");
        Assert.All(bars, b => Assert.Contains(b.Notes, n => n.Voice == Instrument.Pad));
    }

    [Fact]
    public void The_same_seed_gives_the_same_music_and_another_seed_other_music()
    {
        static string Of(ulong seed) => string.Join(" | ", Bars(Pieces.Game, seed, 60).Select(b => b.Content));
        Assert.Equal(Of(7), Of(7));
        Assert.NotEqual(Of(7), Of(8));
    }

    private static float[] Stream(Piece piece, ulong seed, int bars)
    {
        using var stream = new MusicStream(piece, seed, ahead: false);
        var all = new float[bars * piece.BarSamples];
        // Read may hand over less than the span holds, so the position advances by what it
        // returned. The loop ends only because each Fill makes more samples available.
        for (int at = 0; at < all.Length;)
        {
            stream.Fill();
            at += stream.Read(all.AsSpan(at));
        }
        return all;
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("game")]
    public void The_stream_is_audible_under_full_scale_and_joins_its_bars_without_a_seam(string name)
    {
        var piece = PieceNamed(name);
        var s = Stream(piece, 99, 16);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        float peak = s.Max(MathF.Abs);
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.InRange(peak, 0.1f, 0.9f);
        // Loudness in decibels relative to full scale: -30 is an RMS of about 0.03 and -14 about
        // 0.2.
        Assert.InRange(20 * Math.Log10(rms), -30, -14);
        // Where one bar's samples end and the next's begin, the wave steps no more than it does inside the bars.
        var steps = new float[s.Length - 1];
        // steps[i - 1] is the jump from sample i - 1 to sample i, so the jump into bar b sits at
        // index b * BarSamples - 1.
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        // The 99.9th percentile, not the maximum: a click at one of the fifteen seams would itself
        // be the maximum and so pass.
        float inside = steps.Order().ElementAt((int)(steps.Length * 0.999));
        for (int b = 1; b < 16; b++)
            Assert.True(steps[b * piece.BarSamples - 1] <= inside, $"bar {b} starts with a step of {steps[b * piece.BarSamples - 1]:F4} (inside: {inside:F4})");
    }

    [Fact]
    public void A_stream_read_in_small_pieces_gives_what_it_gives_read_whole()
    {
        var whole = Stream(Pieces.Menu, 5, 3);
        using var stream = new MusicStream(Pieces.Menu, 5, ahead: false);
        var pieces = new List<float>();
        var buffer = new float[333];
        while (pieces.Count < whole.Length)
        {
            stream.Fill();
            // The last request is cut to what is still missing, so the list ends at exactly the
            // length of the whole read and the two compare sample for sample.
            int n = stream.Read(buffer.AsSpan(0, Math.Min(buffer.Length, whole.Length - pieces.Count)));
            pieces.AddRange(buffer.Take(n));
        }
        Assert.Equal(whole, pieces);
    }

    [Fact]
    public void A_stream_with_nothing_made_yet_gives_nothing_rather_than_waiting()
    {
        using var stream = new MusicStream(Pieces.Game, 1, ahead: false);
        // Nothing has been filled, so Read must return 0 at once; after a single Fill the same
        // request is met in full.
        Assert.Equal(0, stream.Read(new float[512]));
        stream.Fill();
        Assert.Equal(512, stream.Read(new float[512]));
    }
}
