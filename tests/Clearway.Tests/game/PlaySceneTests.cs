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
        var corners = new[] { new Vector3(-1, -1, 0), new Vector3(6, -1, 0), new Vector3(6, 6, 0), new Vector3(-1, 6, 0) }
            .Select(c => Host.WorldToScreen(Vector3.Transform(c, m))).ToArray();
        float top = corners.Min(c => c.Y), bottom = corners.Max(c => c.Y);
        Assert.InRange(corners.Min(c => c.X), 0, VirtualScreen.Width);
        Assert.InRange(corners.Max(c => c.X), 0, VirtualScreen.Width);

        foreach (var b in Runtime.FindAll<UiButton>())
        {
            var (tl, size) = b.ScreenRect;
            Assert.True(tl.Y + size.Y < top || tl.Y > bottom, $"{b.SceneObject.Name} covers the board");
        }
    }

    [Fact]
    public void The_backdrop_lies_under_the_board_the_board_under_the_blocks_and_the_gate_over_them()
    {
        WriteLevel(1, MainAt(3), V(0, 3));
        var game = StartGame();
        var drawn = Host.DrawList.World.ToArray().Select(i => i.Sprite).ToList();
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
}
