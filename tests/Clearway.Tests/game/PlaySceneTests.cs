/*
 * Checks the play scene as it is drawn: what covers what, what the first frame holds, and what
 * remains in the frame in which an end panel button acts. The tests run the real scene and then
 * read the host's draw list, where a later item lies over an earlier one, or compare projected
 * positions on the screen. Since the list describes a drawn frame, a test must step or tap first
 * and read it afterwards.
 */
using System.Numerics;
using Clearway.Engine;

public sealed class PlaySceneTests : PlayTest
{
    [Fact]
    public void No_button_of_the_interface_lies_over_the_board()
    {
        WriteLevel(1, MainAt(3));
        var game = StartGame();
        var m = game.Transform.LocalToWorld;
        // The corners lie one cell beyond the anchors 0 to 5 on every side, which leaves a margin
        // around the blocks. They pass through the board's own matrix, so its tilt is included.
        var corners = new[] { new Vector3(-1, -1, 0), new Vector3(6, -1, 0), new Vector3(6, 6, 0), new Vector3(-1, 6, 0) }
            .Select(c => Host.WorldToScreen(Vector3.Transform(c, m))).ToArray();
        // Screen y grows downwards, so the smallest value is the top edge.
        float top = corners.Min(c => c.Y), bottom = corners.Max(c => c.Y);
        Assert.InRange(corners.Min(c => c.X), 0, VirtualScreen.Width);
        Assert.InRange(corners.Max(c => c.X), 0, VirtualScreen.Width);

        foreach (var b in Runtime.FindAll<UiButton>())
        {
            var (tl, size) = b.ScreenRect;
            // Only the vertical extent is compared: a button has to lie wholly above or wholly
            // below the board, and one beside it would fail as well.
            Assert.True(tl.Y + size.Y < top || tl.Y > bottom, $"{b.SceneObject.Name} covers the board");
        }
    }

    [Fact]
    public void The_backdrop_lies_under_the_board_the_board_under_the_blocks_and_the_gate_over_them()
    {
        WriteLevel(1, MainAt(3), V(0, 3));
        var game = StartGame();
        var drawn = Host.DrawList.World.ToArray().Select(i => i.Sprite).ToList();
        // IndexOf gives -1 for a sprite that was not drawn. The checks below catch that too,
        // because the backdrop must be at 0 or more and the others must follow it in order.
        int backdrop = drawn.IndexOf(Art.Background), board = drawn.IndexOf(Art.Board), gate = drawn.IndexOf(Art.Gate);
        var blocks = game.slideObjects.Select(b => drawn.IndexOf(b.GetComponent<SpriteRenderer>()!.Sprite)).ToList();
        Assert.True(backdrop >= 0 && backdrop < board, "the backdrop is drawn over the board");
        Assert.All(blocks, b => Assert.InRange(b, board + 1, gate - 1));
    }

    [Fact]
    public void Escape_goes_back_to_the_level_selection()
    {
        WriteLevel(1, MainAt(3));
        StartGame();
        Host.PressKey(Key.Escape);
        Host.Step();
        Assert.Equal(LevelSelectScene.Name, Runtime.Scenes.ActiveName);
    }

    /// <summary>
    /// Copies the items of the latest frame, so a test that compares several things should read it
    /// once and keep the array.
    /// </summary>
    private DrawItem[] Drawn => Host.DrawList.Items.ToArray();

    /// <summary>
    /// Counts only sprites from the block art, so the board, the gate and the lights do not add to
    /// the number of blocks.
    /// </summary>
    private static bool IsBlock(DrawItem i) =>
        i.Kind == DrawKind.Sprite && (Art.MainBlock.Contains(i.Sprite) || Art.Block2.Contains(i.Sprite) || Art.Block3.Contains(i.Sprite));

    /// <summary>
    /// The two files hold different numbers of blocks, three in level 2 and two in level 1, so the
    /// count shows which level was drawn.
    /// </summary>
    [Theory]
    [InlineData(LevelOperation.eType.NextLevel, "Region 1 · Level 2", 3)]
    [InlineData(LevelOperation.eType.RestartLevel, "Region 1 · Level 1", 2)]
    public void In_the_frame_a_panel_button_acts_the_panel_is_gone_and_the_level_it_loads_is_drawn(LevelOperation.eType type, string heading, int blocks)
    {
        WriteLevel(1, MainAt(5), V(0, 3));
        WriteLevel(2, MainAt(1), V(3, 1), H(5, 5));
        var game = StartGame();
        Drag(game.mainObject!, 0f);
        // From column 5 the run-off takes 1 s, so the panel is up by now. Finding it drawn here
        // gives its absence after the tap a meaning.
        Wait(1.5f);
        Assert.True(game.EndLevelObj!.ActiveSelf);
        Assert.Contains(Drawn, i => i.Sprite == Art.Panel);

        var button = Runtime.FindAll<LevelOperation>().Single(o => o.type == type).GetComponent<UiButton>()!;
        Host.Tap(button);

        // There is no further step after the tap: the very frame that handles the button must
        // already be free of the panel and show the new level.
        var drawn = Drawn;
        Assert.DoesNotContain(drawn, i => i.Sprite == Art.Panel);
        Assert.DoesNotContain(drawn, i => i.Text == "Level complete");
        Assert.DoesNotContain(drawn, i => i.Kind == DrawKind.UiImage && i.Sprite == null && i.Color.a > 0f); // the dimming
        Assert.Contains(drawn, i => i.Kind == DrawKind.Text && i.Text == heading);
        Assert.Equal(blocks, drawn.Count(IsBlock));
        Assert.Contains(drawn, i => i.Text == "Moves: 0");
    }

    [Fact]
    public void The_first_frame_of_the_play_scene_shows_the_heading_the_tilted_board_and_the_blocks_with_their_lights()
    {
        WriteLevel(1, MainAt(1), V(3, 1), H(5, 5));
        Runtime.Scenes.Register("Before", static () => { });
        // Play starts from an empty scene and gets a single step, so the draw list holds the first
        // picture of the play scene and nothing that a later frame would have put right.
        Host.LoadScene("Before");
        Runtime.Scenes.Load(GameScene.Name);
        Host.Step();
        Assert.Equal(GameScene.Name, Runtime.Scenes.ActiveName);

        var drawn = Drawn;
        Assert.Contains(drawn, i => i.Kind == DrawKind.Text && i.Text == "Region 1 · Level 1");
        var board = drawn.Single(i => i.Sprite == Art.Board);
        float width = Vector2.Distance(board.P0, board.P1), height = Vector2.Distance(board.P0, board.P3);
        // Tilting a square by 20 degrees about its horizontal axis keeps its width and shortens
        // its height to cos 20°, about 0.94 of it.
        Assert.Equal(MathF.Cos(20f * MathF.PI / 180f), height / width, 3);
        Assert.Equal(3, drawn.Count(IsBlock));
        Assert.Equal(2, drawn.Count(i => i.Sprite == Art.Light)); // the main block's two, no other block lit
        Assert.Contains(drawn, i => i.Text == "Moves: 0");
        Assert.Contains(drawn, i => i.Text == "0:00");
        // A first start's help is up from the first picture on, its window over the main block.
        var dim = Runtime.FindObject("SpotlightDim")!.GetComponent<SpriteRenderer>()!;
        // Without the null check, a dimming object that lacks a sprite would match any drawn item
        // that has none, such as a text.
        Assert.Contains(drawn, i => i.Sprite == dim.Sprite && i.Sprite != null);
        Assert.Contains(drawn, i => i.Text == "Drag the blocks to clear the way");
    }
}
