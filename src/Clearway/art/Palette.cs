using System.Numerics;
using Clearway.Engine;
using static Shapes;

public static partial class Art
{
    /// <summary>
    /// The ordinary blocks' colours for colour-blind players: five colours that stay apart for the common kinds of
    /// colour blindness (red-weak, green-weak and blue-weak sight) as well as for full colour sight, each block of a
    /// colour carrying a pattern of its own as well, so no block is told from another by its colour alone.
    /// </summary>
    public static readonly Color32[] SafeBlockColors =
    {
        new(86, 180, 233), new(240, 228, 66), new(0, 114, 178), new(204, 121, 167), new(235, 235, 235),
    };

    /// <summary>The main block in every region with the colour-blind colours: a vermilion none of the others comes near.</summary>
    public static readonly Color32 SafeMainColor = new(213, 94, 0);

    /// <summary>The kinds of pattern on the colour-blind blocks, entry i on colour i.</summary>
    public enum BlockPattern { Dots, Bars, Stripes, Rings, Crosses }

    /// <summary>Ordinary blocks in the colour-blind colours, each with its pattern; painted when first drawn.</summary>
    public static Sprite[] Block2Safe { get; private set; } = Array.Empty<Sprite>();
    public static Sprite[] Block3Safe { get; private set; } = Array.Empty<Sprite>();
    /// <summary>The main block in the colour-blind colours.</summary>
    public static Sprite MainBlockSafe { get; private set; } = null!;

    /// <summary>The ordinary block of <paramref name="cells"/> cells in colour <paramref name="colour"/>, from the palette the player chose.</summary>
    public static Sprite BlockSprite(int cells, int colour)
    {
        bool safe = PlaySettings.ColourBlindBlocks;
        var set = cells == 3 ? (safe ? Block3Safe : Block3) : (safe ? Block2Safe : Block2);
        return set[Math.Clamp(colour, 0, set.Length - 1)];
    }

    /// <summary>The main block of region <paramref name="region"/> (1 to 4), from the palette the player chose.</summary>
    public static Sprite MainBlockSprite(int region) =>
        PlaySettings.ColourBlindBlocks ? MainBlockSafe : MainBlock[Math.Clamp(region - 1, 0, MainBlock.Length - 1)];

    /// <summary>Adds the colour-blind blocks to the sprite table: painted when first drawn, so a player who never chooses them pays nothing.</summary>
    private static void AddSafeBlocks(Action<string, Func<int, int, Texture2D>, int, int, Action<Sprite>, Vector2?, bool> add)
    {
        for (int i = 0; i < SafeBlockColors.Length; i++)
        {
            var (c, k) = (Rgba.From(SafeBlockColors[i]), i);
            add($"safe-block2-{i}", (w, h) => PaintPatterned(w, h, c, (BlockPattern)k), Cell, 2 * Cell, s => Block2Safe[k] = s, BlockPivot(2), true);
            add($"safe-block3-{i}", (w, h) => PaintPatterned(w, h, c, (BlockPattern)k), Cell, 3 * Cell, s => Block3Safe[k] = s, BlockPivot(3), true);
        }
        var main = Rgba.From(SafeMainColor);
        add("safe-main", (w, h) => PaintBlock(w, h, main, main: true), Cell, 2 * Cell, s => MainBlockSafe = s, BlockPivot(2), true);
    }

    /// <summary>An ordinary block with its pattern over the top face, dark on a light colour and light on a dark one.</summary>
    private static Texture2D PaintPatterned(int w, int h, Rgba color, BlockPattern pattern) =>
        PaintBlock(w, h, color, main: false, c =>
        {
            int m = BlockMargin;
            var face = RoundRect(m + 12, m + 12, w - m - 12, h - m - 12, 10);
            float luminance = 0.2126f * color.R + 0.7152f * color.G + 0.0722f * color.B;
            var ink = luminance > 0.45f ? new Rgba(0.05f, 0.07f, 0.12f, 0.42f) : new Rgba(1f, 1f, 1f, 0.5f);
            c.Fill(Intersect(face, Pattern(pattern, w / 2f)), ink, 1.2f);
        });

    /// <summary>A pattern repeating along a block's length, centred across its width at <paramref name="mid"/>.</summary>
    private static Shape Pattern(BlockPattern pattern, float mid)
    {
        const float pitch = 26f;
        static float Wrap(float v, float p) => v - p * MathF.Floor(v / p) - p / 2f;
        return pattern switch
        {
            // Dots in two columns.
            BlockPattern.Dots => (x, y) => MathF.Sqrt(Sq(MathF.Abs(x - mid) - 14f) + Sq(Wrap(y, pitch))) - 6f,
            // Bars straight across the block.
            BlockPattern.Bars => (_, y) => MathF.Abs(Wrap(y, pitch)) - 4.5f,
            // Stripes at 45 degrees.
            BlockPattern.Stripes => (x, y) => MathF.Abs(Wrap(x + y, pitch)) / MathF.Sqrt(2f) * 1.3f - 4f,
            // One ring in each cell's length, in the middle.
            BlockPattern.Rings => (x, y) => MathF.Abs(MathF.Sqrt(Sq(x - mid) + Sq(Wrap(y, 2 * pitch))) - 15f) - 4f,
            // Small crosses in a single column.
            _ => CrossColumn(mid, pitch),
        };
    }

    private static Shape CrossColumn(float mid, float pitch) => (x, y) =>
    {
        float dx = MathF.Abs(x - mid), dy = MathF.Abs(y - 2 * pitch * MathF.Floor(y / (2 * pitch)) - pitch);
        return MathF.Min(MathF.Max(dx - 13f, dy - 4f), MathF.Max(dx - 4f, dy - 13f));
    };

    private static float Sq(float v) => v * v;
}
