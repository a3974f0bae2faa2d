using Clearway.Puzzles;

namespace Clearway.Puzzles.Tests;

/// <summary>
/// Boards drawn as six rows of six characters: '.' empty, 'M' the main block, any other letter
/// one block (its cells in one row make it horizontal, in one column vertical). Lets a test show
/// the position it is about.
/// </summary>
internal static class Pictures
{
    public static Board Board(params string[] rows)
    {
        Assert.Equal(BoardGeometry.Size, rows.Length);
        var cells = new Dictionary<char, List<(int X, int Y)>>();
        for (int y = 0; y < rows.Length; y++)
        {
            Assert.Equal(BoardGeometry.Size, rows[y].Length);
            for (int x = 0; x < rows[y].Length; x++)
            {
                char c = rows[y][x];
                if (c == '.') continue;
                if (!cells.TryGetValue(c, out var list))
                    cells[c] = list = new List<(int, int)>();
                list.Add((x, y));
            }
        }

        var blocks = new List<BlockPlacement>();
        int line = 1;
        foreach (var (c, list) in cells.OrderBy(kv => kv.Key == 'M' ? 0 : 1).ThenBy(kv => kv.Key))
        {
            bool horizontal = list.All(p => p.Y == list[0].Y) && (list.Count > 1 && list[0].X != list[1].X);
            int x = list.Max(p => p.X), y = list.Min(p => p.Y);
            blocks.Add(new BlockPlacement(line++, horizontal ? x : list[0].X, y, horizontal, c == 'M', list.Count));
        }

        return new Board(blocks);
    }
}
