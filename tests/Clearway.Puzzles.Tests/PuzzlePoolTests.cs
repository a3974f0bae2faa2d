/*
 * Checks the binary puzzle pool: writing and reading it back, naming damage, and the order in
 * which puzzles are dealt. Three drawn boards are written to bytes, and the damage test changes
 * those bytes directly, so it depends on the layout of header and entries. Read reports problems
 * through the issue list and still returns the entries it can use.
 */
namespace Clearway.Puzzles.Tests;

public class PuzzlePoolTests
{
    private static readonly PoolPuzzle[] Puzzles =
    [
        new(Pictures.Board("......", "....b.", "MM..b.", "......", "......", "......"), 1),
        new(Pictures.Board("...b..", "...b..", "MM.b..", "......", "...cc.", "......"), 2),
        new(Pictures.Board("aabbnc", "d.eenc", "dMM.fo", "ggmhfo", "iimhjj", "kkmll."), 7),
    ];

    private static byte[] File() => PuzzlePool.Write(Puzzles);

    [Fact]
    public void Entries_read_back_as_written()
    {
        var issues = new List<PoolIssue>();

        var read = PuzzlePool.Read(File(), issues);

        Assert.Empty(issues);
        Assert.Equal(Puzzles.Select(p => (PuzzlePool.Picture(p.Board), p.Par)), read.Select(p => (PuzzlePool.Picture(p.Board), p.Par)));
        // The third drawing has sixteen blocks, the main block among them, so it covers an entry
        // filled to the limit.
        Assert.Equal(Board.MaxBlocks, read[2].Board.Blocks.Count);
        Assert.True(read[2].Board.Blocks[0].IsMain);
    }

    /// <summary>
    /// Entries are numbered from 1, and 0 means the file as a whole.
    /// </summary>
    public static TheoryData<string, int, string> Damage => new()
    {
        { "truncated", 0, "which take" },
        { "header", 0, "not a puzzle pool" },
        { "flipped byte", 0, "checksum" },
        { "overlap", 2, "shares a cell" },
        { "outside", 3, "outside the board" },
        { "par 0", 1, "par 0" },
        { "duplicate", 3, "the same puzzle as entry 1" },
        { "no main", 2, "not a main block" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damage_is_named_by_entry_and_the_other_entries_still_read(string damage, int entry, string message)
    {
        byte[] data = File();
        // Entry 1 starts right after the header and entry 2 one EntrySize later. The span points
        // into data, so writing to it damages the file itself.
        Span<byte> Entry(int e) => data.AsSpan(PuzzlePool.HeaderSize + (e - 1) * PuzzlePool.EntrySize, PuzzlePool.EntrySize);
        switch (damage)
        {
            case "truncated": data = data[..^5]; break;
            case "header": data[0] = (byte)'X'; break;
            case "flipped byte": Entry(2)[3] ^= 0x01; break;
            case "overlap": Entry(2)[3] = Entry(2)[2]; break;                  // the blocker onto the main block
            // Columns run from 0 to 5, so 7 still fits the stored bits but lies off the board.
            case "outside": Entry(3)[3] = 7 | (1 << 3); break;                   // column 7
            case "par 0": Entry(1)[0] = 0; break;
            case "duplicate": Entry(1).CopyTo(Entry(3)); break;
            case "no main": Entry(2)[2] &= 0xBF; break;                          // main block upright
        }

        var issues = new List<PoolIssue>();
        var read = PuzzlePool.Read(data, issues);

        // Changing a byte inside an entry can upset the checksum too, so the expected issue is
        // looked for among possibly several.
        Assert.Contains(issues, i => i.Entry == entry && i.Message.Contains(message));
        if (damage != "header")
            Assert.True(read.Count >= 2, $"{read.Count} entries left");
    }

    [Fact]
    public void A_pass_deals_every_puzzle_once_and_the_next_pass_in_another_order()
    {
        int[] first = PuzzlePool.DealingOrder(50, seed: 9, pass: 0);
        int[] again = PuzzlePool.DealingOrder(50, seed: 9, pass: 0);
        int[] second = PuzzlePool.DealingOrder(50, seed: 9, pass: 1);

        // Sorted, the order must be exactly 0 to 49, which fails if an index is missing or dealt
        // twice.
        Assert.Equal(Enumerable.Range(0, 50), first.Order());
        Assert.Equal(Enumerable.Range(0, 50), second.Order());
        Assert.Equal(first, again);
        Assert.NotEqual(first, second);
    }
}
