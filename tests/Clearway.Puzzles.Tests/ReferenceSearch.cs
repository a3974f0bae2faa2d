/*
 * Gives the tests a slow but simple second opinion on reachable positions and minimum moves, and
 * random boards to try it on. Picture turns a board into the string both searches start from,
 * Neighbours lists the positions one move away, and IsFree decides when the main block has a clear
 * way. The board passed along supplies only what never changes, such as each block's direction,
 * while the string holds where the blocks are now.
 */
using Clearway.Puzzles;

namespace Clearway.Puzzles.Tests;

/// <summary>
/// A deliberately plain breadth-first search to check the solver against: positions are strings
/// of 36 cells, and slides are found by walking one cell at a time on a grid. Shares nothing with
/// the packed-state search but the rules.
/// </summary>
internal static class ReferenceSearch
{
    private const int N = BoardGeometry.Size;

    /// <summary>
    /// The letter comes from the block's index, so boards can be compared by picture only if they
    /// list their blocks in the same order.
    /// </summary>
    public static string Picture(Board board)
    {
        var g = new char[N * N];
        Array.Fill(g, '.');
        for (int i = 0; i < board.Blocks.Count; i++)
            foreach (var (x, y) in board.Blocks[i].Cells())
                g[y * N + x] = (char)('A' + i);
        return new string(g);
    }

    private static bool IsFree(string g, Board board)
    {
        int row = board.Main.Y * N;
        // Searches backwards from the row's last cell over N cells, so it stays in the main
        // block's row and finds its right end. For row 2 that is cells 17 down to 12.
        int right = g.LastIndexOf((char)('A' + board.MainIndex), row + N - 1, N);
        for (int c = right + 1; c < row + N; c++)
            if (g[c] != '.')
                return false;
        return true;
    }

    private static IEnumerable<string> Neighbours(string g, Board board)
    {
        for (int i = 0; i < board.Blocks.Count; i++)
        {
            char id = (char)('A' + i);
            var b = board.Blocks[i];
            int step = b.Horizontal ? 1 : N;
            var cells = Enumerable.Range(0, N * N).Where(c => g[c] == id).ToList();
            foreach (int dir in new[] { -1, 1 })
            {
                var cur = g.ToCharArray();
                var pos = cells.ToList();
                while (true)
                {
                    int lead = dir < 0 ? pos.Min() : pos.Max();
                    int next = lead + dir * step;
                    // The test for next >= 0 is needed in row 0: from cell 0 leftwards next is -1,
                    // and -1 / 6 is 0 in integer division, the same row as cell 0.
                    bool inside = b.Horizontal ? next / N == lead / N && next >= 0 : next >= 0 && next < N * N;
                    if (!inside || cur[next] != '.')
                        break;
                    // One step fills the cell ahead and empties the one at the back: a block on
                    // cells 6 and 7 going right takes 8 and leaves 6.
                    int tail = dir < 0 ? pos.Max() : pos.Min();
                    cur[next] = id;
                    cur[tail] = '.';
                    pos = pos.Select(p => p + dir * step).ToList();
                    // Each stop along a slide is a neighbour of its own, so sliding three cells
                    // costs one move, just like sliding one.
                    yield return new string(cur);
                }
            }
        }
    }

    /// <summary>Minimum moves, or -1.</summary>
    public static int MinimumMoves(Board board)
    {
        string start = Picture(board);
        var dist = new Dictionary<string, int> { [start] = 0 };
        var queue = new Queue<string>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            string g = queue.Dequeue();
            // Positions leave the queue in order of distance, so the first free one has the
            // minimum. A board that starts free gives 0.
            if (IsFree(g, board))
                return dist[g];
            foreach (string n in Neighbours(g, board))
                if (dist.TryAdd(n, dist[g] + 1))
                    queue.Enqueue(n);
        }

        return -1;
    }

    /// <summary>Every position reachable from the board.</summary>
    public static HashSet<string> Reachable(Board board)
    {
        string start = Picture(board);
        var seen = new HashSet<string> { start };
        var queue = new Queue<string>();
        queue.Enqueue(start);
        while (queue.Count > 0)
            foreach (string n in Neighbours(queue.Dequeue(), board))
                if (seen.Add(n))
                    queue.Enqueue(n);
        return seen;
    }

    /// <summary>Random legal layouts with the main block in the exit row.</summary>
    public static Board RandomBoard(Random rng, int maxBlocks)
    {
        var blocks = new List<BlockPlacement>
        {
            new(1, 1 + rng.Next(5), BoardGeometry.ExitRow, true, true, 2),
        };
        // The main block is already in the list, hence <= below: up to want more blocks are added,
        // fewer if 100 tries run out.
        int want = 1 + rng.Next(maxBlocks);
        for (int tries = 0; blocks.Count <= want && tries < 100; tries++)
        {
            bool h = rng.Next(2) == 0;
            int size = rng.Next(3) == 0 ? 3 : 2;
            int line = rng.Next(N);
            int start = rng.Next(N - size + 1);
            // A lying block is anchored at its right end: start 2 and size 3 give column 4,
            // covering 2 to 4. It may land to the right of the main block, so a board can have no
            // solution.
            var b = h
                ? new BlockPlacement(blocks.Count + 1, start + size - 1, line, true, false, size)
                : new BlockPlacement(blocks.Count + 1, line, start, false, false, size);
            if (blocks.All(o => !o.Overlaps(b)))
                blocks.Add(b);
        }

        return new Board(blocks);
    }
}
