using Clearway.Engine;

/// <summary>
/// Tab in play over the shipped levels' boards: every block once, top row first and each row from the left by the
/// block's top-left cell, then every button that can be pressed, then the first block again; Shift+Tab the same
/// way back.
/// </summary>
public sealed class TabOrderTests : PlayTest
{
    public TabOrderTests() : base(fixtures: false) { }

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int file = 1; file <= 512; file += 37) data.Add(file);
        data.Add(512);
        return data;
    }

    private KeyboardPlay Keys => Runtime.FindFirst<KeyboardPlay>()!;

    private void Hit(Key key, bool shift = false)
    {
        if (shift) Host.HoldKey(Key.Shift);
        Host.PressKey(key);
        Host.Step();
        if (shift) Host.ReleaseKey(Key.Shift);
    }

    private string Focused() => Keys.chosen is { } b ? "b" + b.num
        : Runtime.Focus.Current is Component c ? c.SceneObject.Name : "none";

    /// <summary>The blocks as the board's grid holds them: each by its cell highest up, then furthest left.</summary>
    private List<string> BlocksByTopLeftCell()
    {
        var top = new Dictionary<int, (int X, int Y)>();
        var grid = Game.grid;
        for (int x = 0; x < grid.GetLength(0); x++)
            for (int y = 0; y < grid.GetLength(1); y++)
            {
                int n = grid[x, y];
                if (n <= 0) continue;
                if (!top.TryGetValue(n, out var t) || y > t.Y || (y == t.Y && x < t.X)) top[n] = (x, y);
            }
        return top.OrderByDescending(kv => kv.Value.Y).ThenBy(kv => kv.Value.X).Select(kv => "b" + kv.Key).ToList();
    }

    /// <summary>One keyboard move that neither wins nor leaves the board unchanged, so undo can be pressed too.</summary>
    private void MakeAMove()
    {
        foreach (var block in KeyboardPlay.InReadingOrder(Game))
        {
            if (block == Game.mainObject) continue;
            foreach (var key in new[] { Key.Left, Key.Right, Key.Up, Key.Down })
            {
                for (int i = 0; i < 20 && Keys.chosen != block; i++) Hit(Key.Tab);
                Hit(key);
                Wait(0.4f);
                if (Game.numSteps == 1) return;
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Tab_reaches_every_block_and_button_once_a_round_in_both_directions(int file)
    {
        Config.numRegion = 1;
        Config.numLevel = file;
        StartGame();
        Wait(0.5f);
        MakeAMove();
        Assert.False(Game.mainObject!.IsFinishing);
        // The pointer on the board's edge chooses nothing: the round starts from no choice.
        Host.PressScreen(new System.Numerics.Vector2(8, 500));
        Host.Step();
        Host.Release();
        Host.Steps(2);

        var buttons = Runtime.Focus.Targets().Select(t => ((Component)t).SceneObject.Name).ToList();
        Assert.Subset(buttons.ToHashSet(), new HashSet<string> { "Back", "Undo", "RestartLevel" });
        var round = BlocksByTopLeftCell().Concat(buttons).ToList();
        Assert.Equal(Game.slideObjects.Count + buttons.Count, round.Count);

        var forth = new List<string>();
        for (int i = 0; i <= round.Count; i++) { Hit(Key.Tab); forth.Add(Focused()); }
        Assert.Equal(round.Append(round[0]), forth);

        var back = new List<string>();
        for (int i = 0; i < round.Count; i++) { Hit(Key.Tab, shift: true); back.Add(Focused()); }
        Assert.Equal(Enumerable.Reverse(round), back);
    }
}
