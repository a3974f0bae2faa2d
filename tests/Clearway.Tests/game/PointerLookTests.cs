/*
 * Moves and presses the pointer over one fixed level, then compares Runtime.Cursor and the frame's
 * draw lists with what the player should see. Blocks are reached by world position through
 * Host.Move, interface buttons by screen position through Host.MoveScreen. A frame has to run
 * after each pointer change before the cursor or the drawing is read.
 */
using System.Numerics;
using Clearway.Engine;

/// <summary>What the play screen shows the pointer: the cursor by what is under it, buttons lightening, the held block lifted.</summary>
public sealed class PointerLookTests : PlayTest
{
    // The main block on (0..1, 2); block 2 upright on column 3, free to rise; block 3 upright on column 5, boxed in
    // by block 4 lying across (4..5, 3), which is free to slide left.
    private static readonly string[] Level = [MainAt(1), V(3, 0), V(5, 0, 3), H(5, 3)];

    /// <summary>
    /// The button must exist under this name when called, so the scene has to be loaded first.
    /// </summary>
    private UiButton Ui(string name) => Runtime.FindObject(name)!.GetComponent<UiButton>()!;

    /// <summary>
    /// ScreenRect gives the top left corner and the size, so half the size added to the corner is a
    /// point surely inside the button, in the screen units MoveScreen takes.
    /// </summary>
    private Vector2 Centre(UiButton b)
    {
        var (tl, size) = b.ScreenRect;
        return tl + size / 2f;
    }

    /// <summary>
    /// Finds the button's background among the interface images by its exact corner and sprite;
    /// Single throws if none or more than one matches. A red channel above 1 is brighter than the
    /// sprite's own colours, which is how lightening shows in the draw list.
    /// </summary>
    private bool DrawnLighter(UiButton b)
    {
        var (tl, _) = b.ScreenRect;
        var item = Host.DrawList.Interface.ToArray().Single(i => i.Kind == DrawKind.UiImage && i.P0 == tl && i.Sprite == Art.ButtonRound);
        return item.Color.r > 1f;
    }

    /// <summary>
    /// Block 3 fills (5, 0..2): the board ends below it and block 4 lies on (5, 3), so it can't
    /// move either way and gets the plain arrow. Undo gets the arrow too, since no move has been
    /// made.
    /// </summary>
    [Theory]
    [InlineData("main block", CursorShape.ResizeHorizontal)]
    [InlineData("upright block with room", CursorShape.ResizeVertical)]
    [InlineData("block boxed in", CursorShape.Arrow)]
    [InlineData("lying block with room", CursorShape.ResizeHorizontal)]
    [InlineData("empty cell", CursorShape.Arrow)]
    [InlineData("restart button", CursorShape.PointingHand)]
    [InlineData("back button", CursorShape.PointingHand)]
    [InlineData("undo, with no move to take back", CursorShape.Arrow)]
    public void The_cursor_says_what_a_press_there_would_do_and_a_button_that_can_be_pressed_lightens(string where, CursorShape cursor)
    {
        WriteLevel(1, Level);
        StartGame();
        Host.Steps(2);
        UiButton? button = where switch
        {
            "restart button" => Ui("RestartLevel"),
            "back button" => Ui("Back"),
            "undo, with no move to take back" => Ui("Undo"),
            _ => null,
        };
        // The last arm also catches "empty cell": column 2, row 5 is covered by no block of the
        // level. It is a point local to the game's transform, so it is turned into world space
        // like the block positions.
        if (button != null) Host.MoveScreen(Centre(button));
        else
            Host.Move(where switch
            {
                "main block" => Block(1).Transform.Position,
                "upright block with room" => Block(2).Transform.Position,
                "block boxed in" => Block(3).Transform.Position,
                "lying block with room" => Block(4).Transform.Position,
                _ => Game.Transform.TransformPoint(new Vector3(2, 5, 0)),
            });
        Host.Step();

        Assert.Equal(cursor, Runtime.Cursor);
        // Lightening and the pointing hand must go together, so the undo button has to stay unlit
        // even with the pointer on it.
        if (button != null) Assert.Equal(cursor == CursorShape.PointingHand, DrawnLighter(button));
        // The buttons not under the pointer keep their colour.
        Assert.False(DrawnLighter(Ui("HintButton")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_held_block_is_lifted_with_the_four_way_cursor_wherever_the_pointer_goes_and_set_down_at_the_drop(bool reduced)
    {
        // Motion.Reduced is static and outlives the test, so the finally block resets it even when
        // an assertion fails; otherwise later tests would run with reduced motion.
        Motion.Reduced = reduced;
        try
        {
            WriteLevel(1, Level);
            StartGame();
            var block = Block(2);
            int Drawn(Sprite s) => Host.DrawList.Items.ToArray().Count(i => i.Kind == DrawKind.Sprite && i.Sprite == s);
            // Neither sprite is drawn before the press, so the counts below can only come from the
            // lift.
            Assert.Equal((0, 0), (Drawn(Art.LiftShadow2), Drawn(Art.LiftRing2)));

            var at = block.Transform.Position;
            Host.Press(at);
            Host.Step();
            // The pointer stops at 0.6 of a cell without letting go, so the block is checked while
            // still held between two cells.
            Host.Move(at + new Vector3(0, 0.6f, 0));
            Host.Steps(12);
            Assert.True(block.IsLifted);
            Assert.Equal(CursorShape.ResizeAll, Runtime.Cursor);
            // The ring over every block, the body brighter; a shadow on the board under it unless motion is reduced.
            Assert.Equal(1, Drawn(Art.LiftRing2));
            Assert.Equal(reduced ? 0 : 1, Drawn(Art.LiftShadow2));
            Assert.Contains(Host.DrawList.Items.ToArray(), i => i.Sprite == block.body!.Sprite && i.Color.r > 1f);
            if (!reduced)
            {
                // Dragging upwards raises y, so a negative offset puts the shadow below the block.
                // With reduced motion no shadow is drawn, and this check is skipped.
                var shadow = block.liftShadow!.Transform.LocalPosition;
                Assert.True(shadow.Y < 0f, "the shadow falls down the board");
            }

            // Over an interface button the held block still has the pointer.
            Host.MoveScreen(Centre(Ui("RestartLevel")));
            Host.Step();
            // With nothing held, the same spot gives PointingHand in the test above.
            Assert.Equal(CursorShape.ResizeAll, Runtime.Cursor);

            // The pointer comes back to one full cell above the start, so the drop moves block 2
            // from row 0 to row 1 and counts as the single move checked at the end.
            Host.Move(at + new Vector3(0, 1f, 0));
            Host.Step();
            Host.Release();
            Host.Steps(12);
            Assert.False(block.IsLifted);
            Assert.Equal((0, 0), (Drawn(Art.LiftShadow2), Drawn(Art.LiftRing2)));
            // No sprite at all may stay brightened, which covers the other blocks as well as the
            // one just dropped.
            Assert.DoesNotContain(Host.DrawList.Items.ToArray(), i => i.Kind == DrawKind.Sprite && i.Color.r > 1f);
            Assert.Equal(1, Game.numSteps);
        }
        finally
        {
            Motion.Reduced = false;
        }
    }
}
