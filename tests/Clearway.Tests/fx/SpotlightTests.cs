using System.Numerics;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>
/// The first level's spotlight over a small level pack: the main block at the left of the exit row and one
/// upright three-cell block in its way at x = 4. Runs share a data folder, as starts of one installation do.
/// </summary>
public sealed class SpotlightTests : InstallationTest
{
    /// <summary>
    /// The first number of a line is 5 minus the block's x: 4 puts the main block at x = 1 and 1
    /// puts the upright one at x = 4.
    /// </summary>
    private const string Level = "4 2 1 1 2\n1 0 0 0 3";

    public SpotlightTests()
    {
        // Region r, level l plays file r × l: files 1 and 2 serve level 1 of regions 1 and 2 and level 2 of region 1.
        WriteLevel(1, Level);
        WriteLevel(2, Level);
    }

    private GameTest Open() => Run();

    /// <summary>
    /// Opens the game scene at a region and level. Both Config values have to be set before the
    /// load, as they select the level file: region 2, level 1 reads file 2.
    /// </summary>
    private GameTest Play(int region, int level)
    {
        var t = Open();
        Config.numRegion = region;
        Config.numLevel = level;
        t.Host.LoadScene(GameScene.Name);
        t.Host.Step();
        t.Host.Step();
        return t;
    }

    private static Spotlight? Spot(GameTest t) => t.Runtime.FindFirst<Spotlight>();

    /// <summary>
    /// Searches the last frame's world items by sprite. A null sprite counts as not drawn, so that
    /// it cannot match items that have none.
    /// </summary>
    private static bool Drawn(GameTest t, Sprite? sprite)
    {
        foreach (var item in t.Host.DrawList.World)
            if (sprite != null && item.Sprite == sprite) return true;
        return false;
    }

    [Theory]
    [InlineData(1, 1, 0, true)]
    [InlineData(1, 2, 0, false)]
    [InlineData(2, 1, 0, false)]
    [InlineData(1, 1, 1, false)]
    public void It_shows_on_level_1_of_region_1_only_while_it_has_not_been_seen(int region, int level, int done, bool shown)
    {
        // This run ends before Play begins, so the value reaches the second run through the data
        // folder and not through memory.
        using (var seed = Open()) seed.Host.Preferences.SetInt(Spotlight.TutorialDoneKey, done);

        using var t = Play(region, level);

        var dim = t.Runtime.FindObject("SpotlightDim");
        var hint = t.Runtime.FindObject("SpotlightHint");
        // Comparing with true covers both ways of not showing: no Spotlight in the scene at all,
        // or one that is not active.
        Assert.Equal(shown, Spot(t)?.Showing == true);
        Assert.Equal(shown, dim != null && Drawn(t, dim.GetComponent<SpriteRenderer>()!.Sprite));
        Assert.Equal(shown, hint != null && hint.ActiveInHierarchy);
        // Playing a level does not count as having seen the help.
        Assert.Equal(done, t.Host.Preferences.GetInt(Spotlight.TutorialDoneKey));
    }

    [Fact]
    public void The_window_is_over_the_middle_of_the_main_block_and_the_dim_over_every_block_softer_over_the_one_to_move()
    {
        using var t = Play(1, 1);
        var game = Game.instance!;
        var dim = t.Runtime.FindObject("SpotlightDim")!.GetComponent<SpriteRenderer>()!;
        var tex = dim.Sprite!.Texture;

        // Texture pixels of a world point: the sprite's centre is the hole's centre, 100 pixels a unit at scale 1.
        Color32 PixelAt(Vector3 world)
        {
            var local = (world - dim.Transform.Position) / dim.Transform.LocalScale.X * Sprite.DefaultPixelsPerUnit;
            return tex.GetPixel(tex.Width / 2 + (int)MathF.Round(local.X), tex.Height / 2 + (int)MathF.Round(local.Y));
        }
        var main = game.mainObject!;
        var blocker = game.slideObjects.Single(b => !b.isMain);
        // The block's length runs along its local y. With two cells it spans -0.5 to 1.5, so 0.5
        // is the middle, and the next two points lie 0.1 inside the ends.
        Assert.Equal(0, PixelAt(main.Transform.TransformPoint(new Vector3(0, 0.5f, 0))).a);
        Assert.Equal(0, PixelAt(main.Transform.TransformPoint(new Vector3(0, -0.4f, 0))).a); // the front end
        Assert.Equal(0, PixelAt(main.Transform.TransformPoint(new Vector3(0, 1.4f, 0))).a);  // the back end
        Assert.Same(blocker, Spot(t)!.BlockToMove);
        Assert.Equal(Spotlight.SoftShade, PixelAt(blocker.Transform.Position).a);
        Assert.Equal(255, PixelAt(game.Transform.TransformPoint(new Vector3(2, 4, 0))).a); // an empty cell away from both
        Assert.Equal((Spotlight.Shade, "Overlay"), (dim.Color, dim.SortingLayerName));

        var world = t.Host.DrawList.World.ToArray();
        // Items are drawn in list order, so every block sprite has to come before this index to
        // lie under the dim. A dim that is missing gives -1 and fails for any block.
        int dimAt = Array.FindIndex(world, i => i.Sprite == dim.Sprite);
        var blockSprites = game.slideObjects.SelectMany(b => b.SceneObject.GetComponentsInChildren<SpriteRenderer>()).Select(r => r.Sprite).ToHashSet();
        Assert.All(world.Select((item, i) => (item, i)).Where(x => blockSprites.Contains(x.item.Sprite)), x => Assert.True(x.i < dimAt));
    }

    /// <summary>
    /// The second value is the block's num, which equals its line in the level file counted from 1,
    /// the main block's line; 0 stands for no block to move.
    /// </summary>
    [Theory]
    // The main block at x = 1; in its way an upright block at x = 4 (file line 2), clear of it another.
    [InlineData("4 2 1 1 2\n1 1 0 0 2\n3 3 0 0 3", 2)]
    // The same, the upright one now in the way below the exit row: it goes first, the lying block is free to stay.
    [InlineData("4 2 1 1 2\n0 4 1 0 2\n2 1 0 0 3", 3)]
    // The way is free from the start: nothing is to be moved but the main block.
    [InlineData("4 2 1 1 2\n0 4 1 0 2", 0)]
    public void The_softer_light_is_on_the_block_of_the_solvers_first_move_over_its_whole_length(string level, int line)
    {
        WriteLevel(1, level);
        using var t = Play(1, 1);
        var game = Game.instance!;
        var spot = Spot(t)!;
        var dim = t.Runtime.FindObject("SpotlightDim")!.GetComponent<SpriteRenderer>()!;
        var tex = dim.Sprite!.Texture;
        Color32 PixelAt(Vector3 world)
        {
            var local = (world - dim.Transform.Position) / dim.Transform.LocalScale.X * Sprite.DefaultPixelsPerUnit;
            return tex.GetPixel(tex.Width / 2 + (int)MathF.Round(local.X), tex.Height / 2 + (int)MathF.Round(local.Y));
        }
        if (line == 0)
        {
            Assert.Null(spot.BlockToMove);
            // Everything beyond the hole and its soft edge, plus a pixel for rounding, has to be
            // full: a second light anywhere would show up here.
            float rim = Spotlight.HolePixels + Spotlight.SoftEdgePixels + 1;
            for (int y = 0; y < tex.Height; y++)
                for (int x = 0; x < tex.Width; x++)
                    if (Vector2.Distance(new Vector2(x, y), new Vector2(tex.Width / 2, tex.Height / 2)) > rim)
                        Assert.True(tex.GetPixel(x, y).a == 255, $"({x}, {y}) is lit");
            return;
        }
        // Blocks are numbered by their line in the file, so this picks the block that the case
        // names.
        var target = game.slideObjects.Single(b => b.num == line);
        Assert.Same(target, spot.BlockToMove);
        // A block spans -0.5 to size - 0.5 along its local y. The points are 0.1 inside the near
        // end, the first cell's centre and 0.1 inside the far end: 2.4 for size 3.
        foreach (var along in new[] { -0.4f, 0f, target.size - 0.6f })
            Assert.Equal(Spotlight.SoftShade, PixelAt(target.Transform.TransformPoint(new Vector3(0, along, 0))).a);
        // The middle of every other block is at (size - 1) / 2, which is 1 for size 3; it has to
        // be under the full dim.
        foreach (var other in game.slideObjects.Where(b => b != target && !b.isMain))
            Assert.Equal(255, PixelAt(other.Transform.TransformPoint(new Vector3(0, (other.size - 1) / 2f, 0))).a);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_dim_reaches_past_every_edge_of_the_view_wherever_the_main_block_stands(int x)
    {
        // Turns x into the file's first number: 1 gives 4, 3 gives 2 and 5 gives 0. The dim is
        // centred on the main block, so the outer positions leave it the least reach on the far
        // side.
        WriteLevel(1, $"{5 - x} 2 1 1 2");
        using var t = Play(1, 1);

        var dim = t.Runtime.FindObject("SpotlightDim")!.GetComponent<SpriteRenderer>()!;
        var quad = t.Host.DrawList.World.ToArray().Single(i => i.Sprite == dim.Sprite);
        var corners = new[] { quad.P0, quad.P1, quad.P2, quad.P3 };
        var cam = Camera.Main!;
        // Screen y grows downwards and world y upwards, so screen zero is the top left and has the
        // larger world y; the comparisons below rely on that.
        var topLeft = cam.ScreenToWorld(Vector3.Zero);
        var bottomRight = cam.ScreenToWorld(new Vector3(t.Runtime.ScreenSize, 0));
        Assert.True(corners.Min(c => c.X) < topLeft.X && corners.Max(c => c.X) > bottomRight.X, "the dim leaves a side of the view bare");
        Assert.True(corners.Min(c => c.Y) < bottomRight.Y && corners.Max(c => c.Y) > topLeft.Y, "the dim leaves the top or bottom bare");
    }

    [Theory]
    // Drags of the upright block in the main block's way, in cells up, one after another.
    [InlineData("3", false)]    // the move that frees the way: the main block drives towards the exit
    [InlineData("0", true)]     // picked up and put back where it was
    [InlineData("1", true)]     // a move that leaves the way shut
    [InlineData("1,2", false)]  // ... and then the rest of the way
    public void The_lesson_stays_until_the_main_block_moves_towards_the_exit_and_then_is_gone_for_good(string drags, bool stays)
    {
        using (var t = Open())
        {
            // A first start: the preloader sends the player straight into level 1.
            GameSetup.Boot(t.Runtime);
            t.Host.Step();
            t.Host.Step();
            Assert.Equal(GameScene.Name, t.Runtime.Scenes.ActiveName);
            Assert.True(Spot(t)!.Showing);

            var game = Game.instance!;
            var blocker = game.slideObjects.Single(b => !b.isMain);
            foreach (var dy in drags.Split(',').Select(float.Parse))
            {
                var at = blocker.Transform.Position;
                t.Host.Press(at);
                t.Host.Step();
                Assert.Same(blocker, game.selectedObject);
                Assert.True(Spot(t)!.Showing); // holding a block is not yet a drop
                t.Host.Move(at + new Vector3(0, dy, 0));
                t.Host.Step();
                t.Host.Release();
                t.Host.Steps(20);
            }

            Assert.Equal(stays, Spot(t)!.Showing);
            Assert.Equal(stays, t.Runtime.FindObject("SpotlightDim") != null);
            Assert.Equal(stays, t.Runtime.FindObject("SpotlightHint") != null);
            Assert.Equal(stays, t.Runtime.FindObject("SpotlightArrow") != null);
            Assert.Equal(stays ? 0 : 1, t.Host.Preferences.GetInt(Spotlight.TutorialDoneKey));
            if (stays)
            {
                // Aimed again at the board as it stands: the same block, up, by what is left of the way.
                Assert.Same(blocker, Spot(t)!.ArrowBlock);
                Assert.Equal((Vector2.UnitY, 3 - blocker.y), (Spot(t)!.ArrowWay, Spot(t)!.ArrowCells));
            }
        }

        using var again = Play(1, 1);
        Assert.Equal(stays, Spot(again)?.Showing == true);
        Assert.Equal(stays, again.Runtime.FindObject("SpotlightDim") != null);
    }

    [Fact]
    public void Aimed_again_after_a_move_the_dim_keeps_no_light_where_the_block_stood()
    {
        using var t = Play(1, 1);
        var game = Game.instance!;
        var spot = Spot(t)!;
        var dim = t.Runtime.FindObject("SpotlightDim")!.GetComponent<SpriteRenderer>()!;
        var tex = dim.Sprite!.Texture;
        var blocker = game.slideObjects.Single(b => !b.isMain);
        Assert.Same(blocker, spot.BlockToMove);
        var before = (Color32[])tex.Pixels.Clone();

        // One cell up: the way stays shut, the same block is lit again, one cell higher.
        var at = blocker.Transform.Position;
        t.Host.Press(at);
        t.Host.Step();
        t.Host.Move(at + new Vector3(0, 1, 0));
        t.Host.Step();
        t.Host.Release();
        t.Host.Steps(20);
        Assert.True(spot.Showing);
        Assert.Same(blocker, spot.BlockToMove);

        // Outside the window's rim the dim is exactly the new light laid on a whole dim: nothing is left of the old one.
        var fresh = new Texture2D(tex.Width, tex.Height);
        Array.Fill(fresh.Pixels, new Color32(255, 255, 255, 255));
        Spotlight.LightBlock(fresh, blocker, new Vector2(dim.Transform.Position.X, dim.Transform.Position.Y), dim.Transform.LocalScale.X / Sprite.DefaultPixelsPerUnit);
        var now = tex.Pixels;
        float rim = Spotlight.HolePixels + Spotlight.SoftEdgePixels + 1;
        int lowered = 0, raised = 0;
        for (int i = 0; i < now.Length; i++)
        {
            if (now[i].a < before[i].a) lowered++;
            if (now[i].a > before[i].a) raised++;
            var p = new Vector2(i % tex.Width, i / tex.Width);
            if (Vector2.Distance(p, new Vector2(tex.Width / 2, tex.Height / 2)) > rim && now[i].a != fresh.Pixels[i].a)
                Assert.Fail($"({p.X}, {p.Y}) is {now[i].a}, the new light alone gives {fresh.Pixels[i].a}");
        }
        Assert.True(lowered > 0 && raised > 0, $"the light did not move ({lowered} pixels lit, {raised} given back)");
    }

    [Fact]
    public void On_the_shipped_first_level_the_lesson_names_the_arrowed_block_and_an_arrow_slides_over_the_block_to_move_its_way()
    {
        using var t = new GameTest(Data);
        Resources.Root = null; // the game's own level 1
        t.Host.LoadScene(GameScene.Name);
        t.Host.Steps(2);
        var game = Game.instance!;
        var spot = Spot(t)!;
        var first = Solver.Solve(game.CurrentBoard()!).Path[0];

        Assert.True(spot.Showing);
        var help = t.Runtime.FindObject("SpotlightHint")!;
        Assert.Equal("Drag the blocks to clear the way", help.GetComponent<UiText>()!.Text);
        Assert.Equal("The block with the arrows must reach the exit", help.Transform.Find("SpotlightMore")!.SceneObject.GetComponent<UiText>()!.Text);
        var block = spot.ArrowBlock!;
        Assert.Equal(first.BlockLine, block.num);
        Assert.False(block.isMain);
        var way = new Vector2(Math.Sign(first.ToX - first.FromX), Math.Sign(first.ToY - first.FromY));
        Assert.Equal(way, spot.ArrowWay);

        // Through one period the arrow is drawn over the dim, turned the block's way, and slides that way from
        // the block's middle; it fades in and out at the ends.
        var arrow = t.Runtime.FindObject("SpotlightArrow")!.GetComponent<SpriteRenderer>()!;
        var dim = t.Runtime.FindObject("SpotlightDim")!.GetComponent<SpriteRenderer>()!;
        var worldWay = game.Transform.TransformPoint(new Vector3(way, 0)) - game.Transform.TransformPoint(Vector3.Zero);
        var middle = game.Transform.TransformPoint(new Vector3(KeyboardPlay.Centre(block), 0));
        var along = new List<float>();
        var alphas = new List<float>();
        for (int i = 0; i < 96; i++)
        {
            t.Host.Step();
            var drawn = t.Host.DrawList.World.ToArray();
            int arrowAt = Array.FindIndex(drawn, d => d.Sprite == arrow.Sprite);
            Assert.True(arrowAt > Array.FindIndex(drawn, d => d.Sprite == dim.Sprite), "the arrow is not over the dim");
            along.Add(Vector3.Dot(arrow.Transform.Position - middle, Vector3.Normalize(worldWay)));
            alphas.Add(arrow.Color.a);
            var pointing = Vector3.Transform(Vector3.UnitX, arrow.Transform.Rotation);
            Assert.True(Vector2.Dot(new Vector2(pointing.X, pointing.Y), way) > 0.99f, "the arrow points another way");
        }
        Assert.True(along.Min() > 0f, "the arrow starts behind the block's middle");
        Assert.True(along.Max() - along.Min() > 1f, "the arrow hardly slides");
        Assert.True(alphas.Min() < 0.2f && alphas.Max() > 0.99f, "the arrow does not fade in and out");
    }

    [Fact]
    public void Softening_clears_every_pixel_of_the_cut_disc_and_fades_the_rim_outwards()
    {
        using var t = Open();
        var obj = new SceneObject("Dim");
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Whole(new Texture2D(200, 200));
        obj.AddComponent<SpriteHole>().spr = r;
        // The step lets SpriteHole cut its disc into the texture, which Soften then works on.
        t.Host.Step();
        var tex = r.Sprite.Texture;
        int c = 100;
        // Compares squared distances from the centre at (100, 100), so no root is needed and a
        // pixel exactly r away is outside.
        bool Inside(int x, int y, float r) => (x - c) * (x - c) + (y - c) * (y - c) < r * r;
        // The index runs over all pixels, x being the remainder and y the quotient: 205 is (5, 1).
        // Unless the cut leaves some pixel uncleared, the check after Soften would prove nothing.
        Assert.Contains(Enumerable.Range(0, 200 * 200), i => Inside(i % 200, i / 200, 49) && tex.GetPixel(i % 200, i / 200).a != 0); // the circles miss some

        Spotlight.Soften(tex);

        for (int y = 0; y < 200; y++)
            for (int x = 0; x < 200; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                byte a = tex.GetPixel(x, y).a;
                // Pixels between the two limits are left to the ray check below, since their alpha
                // lies somewhere in the fade.
                if (d < Spotlight.HolePixels) Assert.True(a == 0, $"({x}, {y}) inside the disc is not clear");
                else if (d >= Spotlight.HolePixels + Spotlight.SoftEdgePixels + 1) Assert.True(a == 255, $"({x}, {y}) outside the rim is not full");
            }
        // Walks right from the centre over distances 50 to 63. A row equal to its sorted copy
        // never falls, so the shade only grows outwards.
        var ray = Enumerable.Range(50, 14).Select(d => (int)tex.GetPixel(c + d, c).a).ToArray();
        Assert.Equal(ray.OrderBy(a => a), ray);
        // Distance 56 has to be partly clear; a hard edge would pass the sorting check but give 0
        // or 255 here.
        Assert.InRange(ray[6], 1, 254);
    }
}
