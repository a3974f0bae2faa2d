using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>The colours of a level's blocks: chosen once per level, the same at every load, apart between levels.</summary>
public sealed class BlockLookTests : PlayTest
{
    // Level file 6 is played by region 1 level 6, region 2 level 3 and region 3 level 2.
    private static readonly string[] Six = [MainAt(1), V(3, 1), H(5, 0, 3), V(0, 3, 3), H(3, 5), V(5, 3), H(2, 0)];

    public BlockLookTests() => WriteLevel(6, Six);

    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "Resources", "Levels");

    /// <summary>The template each block of the board was made from, by block number.</summary>
    private string Look() =>
        string.Join(" ", Game.slideObjects.OrderBy(b => b.num).Select(b => $"{b.num}:{b.SceneObject.Name}"));

    private string Open(int region, int level)
    {
        Config.PlayLevel(region, level);
        StartGame();
        return Look();
    }

    [Fact]
    public void A_level_looks_the_same_at_every_load_restart_and_replay_whatever_the_hints_draw_and_two_levels_differ()
    {
        string first = Open(2, 3);
        Assert.Equal(Six.Length, Game.slideObjects.Count);

        // The hint's random source moves on (and is another source altogether); the look does not.
        Runtime.Random = new Random(99);
        Game.Hint();
        Game.RestartLevel();
        Host.Step();
        Assert.Equal(first, Look());
        Game.EndLevel();
        Game.RestartLevel(); // the end panel's replay
        Host.Step();
        Assert.Equal(first, Look());
        Runtime.Random = new Random(7);
        Assert.Equal(first, Open(2, 3)); // the play scene opened again

        // The same file played as another level looks otherwise.
        string other = Open(3, 2), third = Open(1, 6);
        Assert.NotEqual(first, other);
        Assert.NotEqual(first, third);
        Assert.NotEqual(other, third);
        // The main block keeps its region's own template.
        Assert.Equal("MainBlock1", Game.mainObject!.SceneObject.Name);
    }

    [Fact]
    public void An_endless_puzzle_looks_the_same_at_every_deal_of_it_and_another_puzzle_otherwise()
    {
        var board = LevelReader.Parse(string.Join("\n", Six)).ToBoard();
        string LookOf(int number)
        {
            Config.PlayEndless(0, new PoolPuzzle(board, 9), number);
            StartGame();
            return Look();
        }
        string a = LookOf(17);
        Runtime.Random = new Random(3);
        Assert.Equal(a, LookOf(17));
        Assert.NotEqual(a, LookOf(18));
    }

    [Fact]
    public void Over_the_whole_pack_touching_blocks_share_a_colour_only_where_every_colour_touched_already()
    {
        int colours = Art.BlockColors.Length;
        int draws = 0;
        var seen = new int[colours];
        for (int region = 1; region <= LevelPack.Regions; region++)
            for (int level = 1; level <= LevelPack.LevelsPerRegion; level++)
            {
                var file = File.ReadAllText(Path.Combine(Shipped, LevelPack.FileOf(region, level).ToString()));
                var look = BlockLook.ForLevel(region, level);
                var placed = new List<(BlockPlacement Block, int Colour)>();
                foreach (var b in LevelReader.Parse(file).Blocks.Where(b => !b.IsMain))
                {
                    int c = look.Next(b, colours);
                    Assert.InRange(c, 0, colours - 1);
                    var touching = placed.Where(p => BlockLook.Touch(b, p.Block)).Select(p => p.Colour).ToHashSet();
                    Assert.True(!touching.Contains(c) || touching.Count == colours,
                        $"region {region} level {level}: block of line {b.Line} takes colour {c} of a block it touches");
                    placed.Add((b, c));
                    seen[c]++;
                    draws++;
                }
            }
        // Every colour is used, none far more than its share.
        Assert.All(seen, n => Assert.InRange(n, draws / colours / 2, draws / colours * 2));
    }

    [Theory]
    [InlineData(3, 2, true, 5, 2, true, true)]    // end to end in a row
    [InlineData(3, 2, true, 3, 4, true, false)]   // a row between them
    [InlineData(3, 2, true, 3, 3, false, true)]   // an upright block standing on the lying one's end
    [InlineData(3, 2, true, 4, 3, false, false)]  // only a corner meets
    [InlineData(0, 0, false, 1, 0, false, true)]  // two upright blocks side by side
    public void Blocks_touch_when_they_share_a_side_of_a_cell(int ax, int ay, bool aLying, int bx, int by, bool bLying, bool touch)
    {
        var a = new BlockPlacement(1, ax, ay, aLying, false, 2);
        var b = new BlockPlacement(2, bx, by, bLying, false, 2);
        Assert.Equal(touch, BlockLook.Touch(a, b));
        Assert.Equal(touch, BlockLook.Touch(b, a));
    }
}
