using System.Numerics;
using Clearway.Engine;

/// <summary>
/// The colour-blind block colours: apart from one another for full colour sight and under simulated red-weak,
/// green-weak and blue-weak sight, and told apart by pattern as well.
/// </summary>
public sealed class PaletteTests
{
    private static readonly float[] Deuteranopia = [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f];

    /// <summary>Full dichromacy in linear RGB (the usual physiological model at its full strength).</summary>
    public static TheoryData<string, float[]> Sights => new()
    {
        { "full colour", [1, 0, 0, 0, 1, 0, 0, 0, 1] },
        { "protanopia", [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f] },
        { "deuteranopia", Deuteranopia },
        { "tritanopia", [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f] },
    };

    /// <summary>Two colours closer than this in CIELAB are easily taken for one another on a small block.</summary>
    private const float Apart = 15f;

    private static float Linear(byte c)
    {
        float v = c / 255f;
        return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }

    private static Vector3 Lab(Color32 c, float[] m)
    {
        float r0 = Linear(c.r), g0 = Linear(c.g), b0 = Linear(c.b);
        float r = Math.Clamp(m[0] * r0 + m[1] * g0 + m[2] * b0, 0, 1);
        float g = Math.Clamp(m[3] * r0 + m[4] * g0 + m[5] * b0, 0, 1);
        float b = Math.Clamp(m[6] * r0 + m[7] * g0 + m[8] * b0, 0, 1);
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return new Vector3(116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    private static float Closest(Color32[] colours, float[] sight) =>
        colours.SelectMany((a, i) => colours.Skip(i + 1).Select(b => Vector3.Distance(Lab(a, sight), Lab(b, sight)))).Min();

    [Theory]
    [MemberData(nameof(Sights))]
    public void Every_two_colour_blind_colours_stay_apart_the_main_blocks_included(string sight, float[] matrix)
    {
        var colours = Art.SafeBlockColors.Append(Art.SafeMainColor).ToArray();
        Assert.True(Closest(colours, matrix) >= Apart, $"{sight}: {Closest(colours, matrix):0.0}");
    }

    [Fact]
    public void The_usual_colours_are_the_ones_that_run_together_for_some_eyes()
    {
        // What the palette is for: the usual blocks and a main block come within reach of one another for green-weak sight.
        var usual = Art.BlockColors.Append(Art.RegionColors[0]).ToArray();
        Assert.True(Closest(usual, Deuteranopia) < Apart);
    }

    /// <summary>Which pixels of a block's top face are its pattern's ink: far from the face's usual lightness.</summary>
    private static bool[] Ink(Sprite s)
    {
        var t = s.Texture;
        var px = t.Pixels;
        int m = Art.BlockMargin + 16;
        var lum = new List<float>();
        for (int y = m; y < t.Height - m; y++)
            for (int x = m; x < t.Width - m; x++)
            {
                var c = px[y * t.Width + x];
                lum.Add(0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b);
            }
        var sorted = lum.Order().ToArray();
        float median = sorted[sorted.Length / 2];
        return lum.Select(l => MathF.Abs(l - median) > 18f).ToArray();
    }

    [Fact]
    public void Each_colour_blind_block_carries_a_pattern_of_its_own()
    {
        Art.WaitUntilPainted();
        var sprites = Art.All().ToDictionary(s => s.Name, s => s.Sprite);
        foreach (int cells in new[] { 2, 3 })
        {
            var inks = Enumerable.Range(0, Art.SafeBlockColors.Length).Select(i => Ink(sprites[$"safe-block{cells}-{i}"])).ToArray();
            foreach (var ink in inks) Assert.InRange(ink.Count(b => b) / (float)ink.Length, 0.08f, 0.7f);
            for (int i = 0; i < inks.Length; i++)
                for (int j = i + 1; j < inks.Length; j++)
                {
                    float differ = inks[i].Zip(inks[j]).Count(p => p.First != p.Second) / (float)inks[i].Length;
                    Assert.True(differ > 0.1f, $"{cells} cells: patterns {i} and {j} differ on only {differ:P0} of the face");
                }
        }
    }
}

/// <summary>The colour-blind colours in play: chosen in the settings, every block on the board takes them at once.</summary>
public sealed class PalettePlayTests : PlayTest
{
    [Fact]
    public void The_blocks_on_the_board_change_palette_the_moment_it_is_chosen_and_back()
    {
        Host.Preferences.SetInt(Spotlight.TutorialDoneKey, 1);
        WriteLevel(1, MainAt(1), V(3, 1), V(4, 0, 3), H(2, 4));
        var game = StartGame();
        Sprite Body(SlideObject b) => b.GetComponent<SpriteRenderer>()!.Sprite!;
        Assert.Contains(Body(game.mainObject!), Art.MainBlock);
        PlaySettings.ColourBlindBlocks = true;
        Host.Step();
        Assert.Same(Art.MainBlockSafe, Body(game.mainObject!));
        foreach (var b in game.slideObjects.Where(b => !b.isMain))
            Assert.Contains(Body(b), b.size == 3 ? Art.Block3Safe : Art.Block2Safe);
        PlaySettings.ColourBlindBlocks = false;
        Host.Step();
        foreach (var b in game.slideObjects.Where(b => !b.isMain))
            Assert.Contains(Body(b), b.size == 3 ? Art.Block3 : Art.Block2);
    }
}
