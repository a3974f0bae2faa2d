using System.Buffers.Binary;

namespace Clearway.Puzzles;

/// <summary>A difficulty of endless play: the puzzles whose minimum lies in [MinMoves, MaxMoves].</summary>
public sealed record PoolBand(string Name, int MinMoves, int MaxMoves);

/// <summary>One puzzle of the pool with its minimum number of moves.</summary>
public sealed record PoolPuzzle(Board Board, int Par);

/// <summary>A problem found in a pool file; <see cref="Entry"/> is 1-based, 0 for the file as a whole.</summary>
public readonly record struct PoolIssue(int Entry, string Message)
{
    public override string ToString() => Entry == 0 ? Message : $"entry {Entry}: {Message}";
}

/// <summary>
/// The endless-play pool: a compact binary file of puzzles with their minimum. Layout, all
/// numbers little-endian:
/// <code>
/// 0   "CWPOOL" 0x01 0x00       magic and version
/// 8   uint32                   number of entries
/// 12  uint32                   CRC-32 (IEEE) of everything after the header
/// 16  entries of 18 bytes      par, number of blocks, then 16 block bytes
/// </code>
/// A block byte is the anchor column (bits 0-2: the exit-side cell of a horizontal block, the
/// column of a vertical one), the anchor row (bits 3-5: the row of a horizontal block, the top
/// cell of a vertical one), 1 for horizontal (bit 6) and 1 for three long (bit 7); the first
/// block is the main block and unused bytes are 0xFF. Fixed-size entries keep every entry at a
/// known offset, so a damaged one is named by its number.
/// </summary>
public static class PuzzlePool
{
    public const string FileName = "endless.pool";

    public const int HeaderSize = 16;
    public const int EntrySize = 2 + Board.MaxBlocks;

    private static readonly byte[] Magic = "CWPOOL\u0001\0"u8.ToArray();

    public static IReadOnlyList<PoolBand> Bands { get; } =
    [
        new("Easy", 4, 9),
        new("Medium", 10, 16),
        new("Hard", 17, 24),
        new("Expert", 25, 255),
    ];

    public static PoolBand? BandOf(int moves) => Bands.FirstOrDefault(b => moves >= b.MinMoves && moves <= b.MaxMoves);

    public static byte[] Write(IReadOnlyList<PoolPuzzle> puzzles)
    {
        ArgumentNullException.ThrowIfNull(puzzles);
        var data = new byte[HeaderSize + puzzles.Count * EntrySize];
        Magic.CopyTo(data, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(8), (uint)puzzles.Count);
        for (int e = 0; e < puzzles.Count; e++)
        {
            var (board, par) = puzzles[e];
            if (par is < 1 or > 255)
                throw new ArgumentException($"puzzle {e + 1}: par {par} does not fit a byte", nameof(puzzles));
            var entry = data.AsSpan(HeaderSize + e * EntrySize, EntrySize);
            entry[0] = (byte)par;
            entry[1] = (byte)board.Blocks.Count;
            entry[2..].Fill(0xFF);
            int k = 3;
            foreach (var b in board.Blocks)
                entry[b.IsMain ? 2 : k++] = (byte)(b.X | (b.Y << 3) | (b.Horizontal ? 0x40 : 0) | (b.Size == 3 ? 0x80 : 0));
        }

        BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(12), Crc32(data.AsSpan(HeaderSize)));
        return data;
    }

    /// <summary>
    /// Reads every entry that is whole and lists every problem: with the header, the length,
    /// the checksum, or an entry (its number, 1-based). Entries that fail are left out of the
    /// result; a damaged header leaves nothing to read.
    /// </summary>
    public static IReadOnlyList<PoolPuzzle> Read(ReadOnlySpan<byte> data, List<PoolIssue> issues)
    {
        ArgumentNullException.ThrowIfNull(issues);
        var result = new List<PoolPuzzle>();
        if (!CheckWhole(data, issues, out int count) && count == 0)
            return result;

        // A pool holds tens of thousands of entries, so two are told apart by their block bytes (the main block
        // first, the others in order) rather than by a text picture.
        var seen = new Dictionary<UInt128, int>(Math.Min(count, 1 << 20));
        Span<byte> others = stackalloc byte[Board.MaxBlocks - 1];
        for (int e = 0; e < count; e++)
        {
            var entry = data.Slice(HeaderSize + e * EntrySize, EntrySize);
            if (!TryDecode(entry, out var puzzle, out string problem))
            {
                issues.Add(new PoolIssue(e + 1, problem));
                continue;
            }

            entry[3..].CopyTo(others);
            others.Sort();
            UInt128 key = entry[2];
            foreach (byte b in others) key = (key << 8) | b;
            if (seen.TryGetValue(key, out int first))
            {
                issues.Add(new PoolIssue(e + 1, $"the same puzzle as entry {first}"));
                continue;
            }

            seen[key] = e + 1;
            result.Add(puzzle);
        }

        return result;
    }

    /// <summary>
    /// Checks the header, the length and the checksum, without reading the entries: what a reader that takes
    /// entries one at a time (<see cref="ParOf"/>, <see cref="TryReadEntry"/>) needs before trusting them.
    /// <paramref name="count"/> is the number of whole entries in the file, 0 when the header is damaged.
    /// </summary>
    public static bool CheckWhole(ReadOnlySpan<byte> data, List<PoolIssue> issues, out int count)
    {
        ArgumentNullException.ThrowIfNull(issues);
        count = 0;
        if (data.Length < HeaderSize || !data[..8].SequenceEqual(Magic))
        {
            issues.Add(new PoolIssue(0, "not a puzzle pool (the header is missing or damaged)"));
            return false;
        }

        int before = issues.Count;
        uint listed = BinaryPrimitives.ReadUInt32LittleEndian(data[8..]);
        long expected = HeaderSize + (long)listed * EntrySize;
        count = (int)((data.Length - HeaderSize) / EntrySize);
        if (expected != data.Length)
            issues.Add(new PoolIssue(0, $"the header lists {listed} entries, which take {expected} bytes; the file has {data.Length}"));
        else
            count = (int)listed;

        if (BinaryPrimitives.ReadUInt32LittleEndian(data[12..]) != Crc32(data[HeaderSize..]))
            issues.Add(new PoolIssue(0, "the checksum does not match: the file was changed or damaged"));
        return issues.Count == before;
    }

    /// <summary>The minimum number of moves that entry <paramref name="entry"/> (0-based) states, unread otherwise.</summary>
    public static int ParOf(ReadOnlySpan<byte> data, int entry) => data[HeaderSize + entry * EntrySize];

    /// <summary>Reads entry <paramref name="entry"/> (0-based) alone; false with the problem when it is not a puzzle.</summary>
    public static bool TryReadEntry(ReadOnlySpan<byte> data, int entry, out PoolPuzzle puzzle, out string problem) =>
        TryDecode(data.Slice(HeaderSize + entry * EntrySize, EntrySize), out puzzle, out problem);

    private static bool TryDecode(ReadOnlySpan<byte> entry, out PoolPuzzle puzzle, out string problem)
    {
        puzzle = null!;
        int par = entry[0], n = entry[1];
        if (par == 0)
        {
            problem = "par 0: the puzzle would already be solved";
            return false;
        }

        if (n is < 1 or > Board.MaxBlocks)
        {
            problem = $"{n} blocks; a puzzle has 1 to {Board.MaxBlocks}";
            return false;
        }

        var blocks = new BlockPlacement[n];
        ulong taken = 0;
        for (int k = 0; k < Board.MaxBlocks; k++)
        {
            byte v = entry[2 + k];
            if (k >= n)
            {
                if (v != 0xFF)
                {
                    problem = $"block byte {k + 1} is set although the entry has {n} blocks";
                    return false;
                }

                continue;
            }

            var b = new BlockPlacement(k + 1, v & 7, (v >> 3) & 7, (v & 0x40) != 0, k == 0, (v & 0x80) != 0 ? 3 : 2);
            if (!b.IsInsideBoard)
            {
                problem = $"block {k + 1} lies outside the board";
                return false;
            }

            ulong cells = 0;
            for (int c = 0; c < b.Size; c++)
                cells |= 1UL << (b.Horizontal ? b.Y * BoardGeometry.Size + b.Left + c : (b.Top + c) * BoardGeometry.Size + b.X);
            if ((cells & taken) != 0)
            {
                problem = $"block {k + 1} shares a cell with another block";
                return false;
            }

            taken |= cells;
            blocks[k] = b;
        }

        var main = blocks[0];
        if (!main.Horizontal || main.Size != 2 || main.Y != BoardGeometry.ExitRow)
        {
            problem = "the first block is not a main block (horizontal, two long, in the exit row)";
            return false;
        }

        puzzle = new PoolPuzzle(new Board(blocks), par);
        problem = "";
        return true;
    }

    /// <summary>The position as the player sees it, for telling puzzles apart.</summary>
    public static string Picture(Board board) => Picture(board.Blocks);

    public static string Picture(IEnumerable<BlockPlacement> blocks) =>
        string.Join(';', blocks.Select(b => $"{(b.IsMain ? 'M' : b.Horizontal ? 'H' : 'V')}{b.Size}{b.X}{b.Y}").Order(StringComparer.Ordinal));

    /// <summary>
    /// The order in which pass <paramref name="pass"/> deals <paramref name="count"/> puzzles for
    /// a player's <paramref name="seed"/>: every puzzle once, in a shuffled order of its own per pass.
    /// </summary>
    public static int[] DealingOrder(int count, ulong seed, int pass)
    {
        var order = new int[count];
        var rng = Rng.ForTask(seed, pass);
        for (int i = 0; i < count; i++)
        {
            int j = rng.Below(i + 1);
            order[i] = order[j];
            order[j] = i;
        }

        return order;
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }

        return t;
    }

    internal static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data)
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return ~c;
    }
}
