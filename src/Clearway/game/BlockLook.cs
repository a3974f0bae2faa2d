using Clearway.Puzzles;

/// <summary>
/// The look of a level's ordinary blocks: which template of its length each one is drawn with. The draws come
/// from a random source of the level's own, seeded by its region and level (or by the endless puzzle's number), so
/// a level looks the same at every load, restart and replay, and two levels still differ; the hint's draws come
/// from elsewhere and leave it alone. Where the templates allow, a block never takes the colour of a block it
/// touches that was drawn before it: players read the board by colour, and two blocks of one colour side by side
/// read as one.
/// </summary>
/// <remarks>The templates of two and of three cells pair up by colour: entry i of either list has colour i.</remarks>
public sealed class BlockLook
{
    private Rng rng;
    private readonly List<(BlockPlacement Block, int Colour)> drawn = new();

    private BlockLook(ulong seed) => rng = new Rng(Rng.Mix(seed));

    /// <summary>The look of level <paramref name="level"/> of region <paramref name="region"/>.</summary>
    public static BlockLook ForLevel(int region, int level) =>
        new(0x4C4556454CUL ^ ((ulong)(uint)region << 40) ^ (ulong)(uint)level);

    /// <summary>The look of the endless puzzle that is entry <paramref name="number"/> of the pool.</summary>
    public static BlockLook ForEndless(int number) => new(0x454E444C455353UL ^ ((ulong)(uint)number << 8));

    /// <summary>The look of the play in <see cref="Config"/>'s terms: entry <paramref name="poolNumber"/> of the pool (endless or daily) when it is one, else the level.</summary>
    public static BlockLook Of(int region, int level, int poolNumber) => poolNumber > 0 ? ForEndless(poolNumber) : ForLevel(region, level);

    /// <summary>
    /// The template, out of <paramref name="count"/>, for the next ordinary block: uniform over the colours no
    /// touching block drawn so far has, or over all of them when the touching blocks have every colour.
    /// </summary>
    public int Next(BlockPlacement block, int count)
    {
        if (count <= 0) return 0;
        Span<bool> taken = stackalloc bool[count];
        int free = count;
        foreach (var (other, colour) in drawn)
            if (colour < count && !taken[colour] && Touch(block, other))
            {
                taken[colour] = true;
                free--;
            }
        int pick;
        if (free == 0) pick = rng.Below(count);
        else
        {
            int k = rng.Below(free);
            pick = 0;
            while (taken[pick] || k-- > 0) pick++;
        }
        drawn.Add((block, pick));
        return pick;
    }

    /// <summary>Whether two blocks share a side of a cell (corners alone do not count).</summary>
    public static bool Touch(BlockPlacement a, BlockPlacement b)
    {
        bool rows = a.Top <= b.Bottom && b.Top <= a.Bottom;
        bool columns = a.Left <= b.Right && b.Left <= a.Right;
        return (rows && (a.Right + 1 == b.Left || b.Right + 1 == a.Left))
            || (columns && (a.Bottom + 1 == b.Top || b.Bottom + 1 == a.Top));
    }
}
