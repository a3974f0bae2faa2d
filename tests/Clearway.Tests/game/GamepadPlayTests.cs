using System.Numerics;
using Clearway.Engine;

/// <summary>Play with a gamepad, through the engine's input as a window hands it over: the buttons and the stick as the keys.</summary>
public sealed class GamepadPlayTests : PlayTest
{
    private KeyboardPlay Keys => Runtime.FindFirst<KeyboardPlay>()!;

    private void Pad(PadButton b)
    {
        Host.PressPad(b);
        Host.Step();
        Wait(0.4f);
    }

    /// <summary>
    /// Steps: a pad button by name, "stick:SECONDS" (the stick held right that long, then let go). Then the moves
    /// counted, the hints left, where block 2 (a lying block on the bottom row at x 2, free to its right) stands, and
    /// what is chosen or in focus.
    /// </summary>
    [Theory]
    [InlineData("RightShoulder", 0, 2, 2, "b4")]                        // the first block by its top-left cell
    [InlineData("RightShoulder RightShoulder", 0, 2, 2, "b1")]
    [InlineData("LeftShoulder", 0, 2, 2, "RestartLevel")]               // back round: the last button
    [InlineData("choose2 Right", 1, 2, 3, "b2")]                        // the d-pad slides as the arrows do
    [InlineData("choose2 Right Right North", 0, 2, 2, "b2")]            // north undoes the slide
    [InlineData("choose2 stick:0.1", 1, 2, 3, "b2")]                    // the stick past its dead zone: one cell
    [InlineData("choose2 stick:0.3", 1, 2, 4, "b2")]                    // held: one more every 0.2 s
    [InlineData("choose2 stick:0.5", 1, 2, 5, "b2")]
    [InlineData("West", 0, 1, 2, "none")]                               // west is the hint
    [InlineData("choose2 Right RightShoulder RightShoulder RightShoulder RightShoulder RightShoulder South", 0, 2, 2, "RestartLevel")] // south presses the button in focus
    public void The_pad_chooses_slides_undoes_and_hints_as_the_keys_do(string steps, int moves, int hintsLeft, int block2X, string focused)
    {
        // Round the board by top-left cells: block 4 (standing at the left, highest), the main block and block 3 (in
        // its way) on the exit row, block 2 on the bottom row; then the buttons. Block 4 is the hint's to take.
        WriteLevel(1, MainAt(1), H(2, 0), V(4, 1), V(0, 3));
        var game = StartGame();
        foreach (var step in steps.Split(' '))
        {
            if (step.StartsWith("stick:", StringComparison.Ordinal))
            {
                Host.Stick(new Vector2(0.9f, 0.1f));
                Wait(float.Parse(step[6..], System.Globalization.CultureInfo.InvariantCulture));
                Host.Stick(Vector2.Zero);
                Wait(0.4f);
            }
            else if (step == "choose2")
            {
                for (int i = 0; i < 8 && Keys.chosen != Block(2); i++) Pad(PadButton.RightShoulder);
                Assert.Same(Block(2), Keys.chosen);
            }
            else if (step == "West")
            {
                Runtime.Random = new FixedRandom(game.slideObjects.IndexOf(Block(4)));
                Pad(PadButton.West);
            }
            else Pad(Enum.Parse<PadButton>(step));
        }
        Assert.Equal(moves, game.numSteps);
        Assert.Equal(hintsLeft, game.HintCounts);
        Assert.Equal(block2X, Block(2).x);
        string now = Keys.chosen is { } b ? "b" + b.num : Runtime.Focus.Current is Component c && Runtime.Focus.Shown ? c.SceneObject.Name : "none";
        Assert.Equal(focused, now);
    }

    [Fact]
    public void East_goes_back_as_Esc_does_and_a_pad_plugged_in_later_is_heard_at_once()
    {
        WriteLevel(1, MainAt(1), H(2, 0), V(4, 1));
        StartGame();
        Host.PadConnected = false;
        Wait(0.5f);
        Assert.False(Runtime.Input.PadConnected);
        Pad(PadButton.East);
        Assert.Equal(LevelSelectScene.Name, Runtime.Scenes.ActiveName);
        Assert.True(Runtime.Input.PadConnected);
    }
}
