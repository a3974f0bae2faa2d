namespace Clearway.Puzzles;

/// <summary>
/// A layout written as what each line holds, the form the generator's search changes one line
/// at a time: for rows 0, 1, 3, 4 and 5 and for columns 0 to 5 one of the line contents below
/// (blocks in order along the line), and for the main block's row whether a block stands left
/// of the main block. Lines that no block could ever leave (a row of two three-blocks, three
/// two-blocks) are left out: they would be walls.
/// </summary>
internal static class LayoutGenome
{
    public const int Genes = 12;

    /// <summary>Gene 11: nothing, a two-block or a three-block left of the main block.</summary>
    public const int MainRowGene = 11;

    public static readonly int[][] LineContents = [[], [2], [3], [2, 2], [2, 3], [3, 2]];

    private static readonly int[] Rows = [0, 1, 3, 4, 5];

    public static int Choices(int gene) => gene == MainRowGene ? 3 : LineContents.Length;

    public static ulong Key(ReadOnlySpan<byte> genome)
    {
        ulong k = 0;
        for (int i = 0; i < Genes; i++)
            k = (k << 3) | genome[i];
        return k;
    }

    public static byte[] FromKey(ulong key)
    {
        var g = new byte[Genes];
        for (int i = Genes - 1; i >= 0; i--, key >>= 3)
            g[i] = (byte)(key & 7);
        return g;
    }

    public static int BlockCount(ReadOnlySpan<byte> genome)
    {
        int n = 1 + (genome[MainRowGene] > 0 ? 1 : 0);
        for (int i = 0; i < MainRowGene; i++)
            n += LineContents[genome[i]].Length;
        return n;
    }

    /// <summary>The layout, or null when it has more blocks than a position can hold.</summary>
    public static Layout? ToLayout(ReadOnlySpan<byte> genome)
    {
        if (BlockCount(genome) > Board.MaxBlocks)
            return null;
        var blocks = new List<LayoutBlock>(Board.MaxBlocks);
        if (genome[MainRowGene] > 0)
            blocks.Add(new LayoutBlock(true, BoardGeometry.ExitRow, genome[MainRowGene] + 1, false));
        blocks.Add(new LayoutBlock(true, BoardGeometry.ExitRow, 2, true));
        for (int i = 0; i < Rows.Length; i++)
            foreach (int size in LineContents[genome[i]])
                blocks.Add(new LayoutBlock(true, Rows[i], size, false));
        for (int c = 0; c < BoardGeometry.Size; c++)
            foreach (int size in LineContents[genome[Rows.Length + c]])
                blocks.Add(new LayoutBlock(false, c, size, false));
        return Layout.Create(blocks);
    }
}
