using Clearway.Engine;

/// <summary>Which effect each of the player's actions sounds, and which actions stay silent.</summary>
public sealed class ActionSoundTests : PlayTest
{
    private readonly HashSet<AudioSource> _heard = new(ReferenceEqualityComparer.Instance);

    /// <summary>The effects that started since the last call, in order.</summary>
    private List<string> Heard()
    {
        var started = new List<string>();
        foreach (var s in Runtime.AudioSources)
            if (s.Bus == AudioBus.Effects && s.PlayCount > 0 && _heard.Add(s)) started.Add(s.Clip!.Name);
        return started;
    }

    // The main block at the left of the exit row, held back by an upright three-cell block in column 3; a long block
    // on the top row and two short ones elsewhere, so a hint has blocks to take.
    private void Board()
    {
        WriteLevel(1, MainAt(1), V(3, 1, 3), H(5, 5, 3), V(0, 3), H(5, 0));
        StartGame();
        Heard();
    }

    private SlideObject Main => Game.mainObject!;
    private SlideObject Long => Game.slideObjects.Single(b => b.size == 3 && b.type == SlideObject.eType.Horizontal);

    public enum Action { DropShort, DropLong, PressWithoutMoving, Undo, Restart, Hint, Back }

    [Theory]
    [InlineData(Action.DropShort, new[] { "drop-2" })]
    [InlineData(Action.DropLong, new[] { "drop-3" })]
    [InlineData(Action.PressWithoutMoving, new string[0])]
    [InlineData(Action.Undo, new[] { "undo" })]
    [InlineData(Action.Restart, new[] { "restart" })]
    [InlineData(Action.Hint, new[] { "hint" })]
    [InlineData(Action.Back, new[] { "click" })]
    public void Each_action_sounds_its_own_effect(Action action, string[] expected)
    {
        Board();
        switch (action)
        {
            case Action.DropShort: Drag(Main, 1f); break;
            case Action.DropLong: Drag(Long, -1f); break;
            case Action.PressWithoutMoving: Drag(Main, 0f); break;
            case Action.Undo:
                Drag(Main, 1f);
                Heard();
                Host.Tap(Runtime.FindObject("Undo")!.GetComponent<UiButton>()!);
                break;
            case Action.Restart: Host.Tap(Runtime.FindObject("RestartLevel")!.GetComponent<UiButton>()!); break;
            case Action.Hint: Host.Tap(Runtime.FindObject("HintButton")!.GetComponent<UiButton>()!); break;
            case Action.Back: Host.Tap(Runtime.FindObject("Back")!.GetComponent<UiButton>()!); break;
        }
        Assert.Equal(expected, Heard());
    }

    [Fact]
    public void A_dragged_block_bumps_once_each_time_it_meets_its_neighbour_and_not_while_it_leans_on_it()
    {
        Board();
        var at = Main.Transform.Position;
        Host.Press(at);
        Host.Step();
        var path = new[] { 0.4f, 1.0f, 1.6f, 2.5f, 0.5f, 0.9f, 3f, 3f, 3f };
        var bumps = new List<int>();
        for (int i = 0; i < path.Length; i++)
        {
            Host.Move(at + new System.Numerics.Vector3(path[i], 0, 0));
            Host.Step();
            if (Heard().Contains("bump")) bumps.Add(i);
        }
        // It meets the upright block one cell on, leans there, comes back half a cell and meets it again.
        Assert.Equal(new[] { 1, 6 }, bumps);
        Host.Release();
        Host.Step();
        Host.Step();
        Assert.Equal(new[] { "drop-2" }, Heard());
    }

    [Fact]
    public void A_block_that_cannot_move_never_bumps()
    {
        WriteLevel(1, MainAt(1), V(2, 1, 3), V(0, 3), H(5, 5, 3));
        StartGame();
        Heard();
        var at = Main.Transform.Position;
        Host.Press(at);
        Host.Step();
        foreach (float dx in new[] { 0.5f, 1f, -1f, 2f })
        {
            Host.Move(at + new System.Numerics.Vector3(dx, 0, 0));
            Host.Step();
        }
        Assert.DoesNotContain("bump", Heard());
    }
}

/// <summary>A locked level tile answers a tap with its own sound, from its own component.</summary>
public sealed class LockedTileSoundTests : MenuTest
{
    [Fact]
    public void A_locked_tile_sounds_locked_and_an_open_one_clicks()
    {
        Config.numRegion = 1;
        Open(LevelSelectScene.Name);
        var tiles = Runtime.FindAll<OpenLevel>().ToList();
        var before = Runtime.AudioSources.ToHashSet(ReferenceEqualityComparer.Instance);
        Tap(tiles.Single(t => t.num == 2).SceneObject, wait: 0f);
        Assert.Equal(new[] { "locked" }, Runtime.AudioSources.Where(s => !before.Contains(s)).Select(s => s.Clip!.Name));
        before = Runtime.AudioSources.ToHashSet(ReferenceEqualityComparer.Instance);
        Tap(tiles.Single(t => t.num == 1).SceneObject, wait: 0f);
        Assert.Equal(new[] { "click" }, Runtime.AudioSources.Where(s => !before.Contains(s)).Select(s => s.Clip!.Name));
    }
}
