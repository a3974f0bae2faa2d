using System.Numerics;
using Clearway.Engine.Hosting;
using Clearway.Puzzles;

/// <summary>
/// A small endless pool for tests: one-move puzzles, the main block at the left of the exit row and an upright
/// blocker in column c, row r. The pool trusts its pars, so each difficulty is filled with them under a par of its own.
/// </summary>
public static class EndlessFixtures
{
    public static PoolPuzzle Puzzle(int column, int row, int par)
    {
        string text = $"{5 - 1} 2 1 1 2\n{5 - column} {row} 0 0 2\n";
        return new PoolPuzzle(LevelReader.Parse(text).ToBoard(), par);
    }

    /// <summary>Five Easy puzzles, each another.</summary>
    public static readonly PoolPuzzle[] EasyFive =
        [Puzzle(2, 1, 4), Puzzle(2, 2, 5), Puzzle(3, 1, 6), Puzzle(3, 2, 7), Puzzle(4, 1, 8)];

    /// <summary>Five Easy puzzles and one of each harder difficulty.</summary>
    public static byte[] Pool() => PuzzlePool.Write([.. EasyFive, Puzzle(4, 2, 12), Puzzle(5, 1, 20), Puzzle(5, 2, 30)]);

    /// <summary>How far the blocker of one of these boards (or of any board with one upright block) moves to free the row.</summary>
    public static float FreeingDrag(SlideObject blocker) => blocker.y == 1 ? 3f : -2f;

    /// <summary>
    /// Drags <paramref name="blocker"/> (the board's one upright block, unless given) up or down out of the exit row,
    /// as the pointer does; the main block's run-off starts with the drop.
    /// </summary>
    public static void FreeTheWay(HeadlessHost host, Game game, SlideObject? blocker = null)
    {
        blocker ??= game.slideObjects.Single(b => !b.isMain);
        var at = blocker.Transform.Position;
        host.Press(at);
        host.Step();
        host.Move(at + new Vector3(0, FreeingDrag(blocker), 0));
        host.Step();
        host.Release();
        host.Steps(2);
    }
}
