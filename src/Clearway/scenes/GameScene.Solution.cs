using System.Numerics;
using Clearway.Engine;

public static partial class GameScene
{
    // The solution viewer's screen, top to bottom: the heading where the play screen's is, the move it stands at
    // where the clock is, what is shown, the board where the play board is, and the buttons in the play screen's row.
    private const float SolutionStepY = 124f;
    private const float SolutionDetailY = 214f;

    // Its world pictures lie in the top layer over everything of the play screen: the backdrop hides the board in
    // play, then its own board, blocks (and the outline one over them), gate and heading.
    private const int SolutionBackdropOrder = 10;
    private const int SolutionBoardOrder = 11;
    private const int SolutionBlockOrder = 12;
    private const int SolutionGateOrder = 14;
    private const int SolutionHeadingOrder = 16;
    private const int SolutionUiOrder = 30;

    /// <summary>
    /// The solution viewer. Its screen is made when it first opens (<see cref="SolutionViewer.Open"/>): most plays
    /// never show it, and a play frame need not step past its parts.
    /// </summary>
    private static void SolutionView()
    {
        var root = new SceneObject("SolutionViewer");
        var viewer = root.AddComponent<SolutionViewer>();
        viewer.build = SolutionScreen;
        viewer.blockOrder = SolutionBlockOrder;
    }

    private static void SolutionScreen(SolutionViewer viewer)
    {
        var view = Place("SolutionView", viewer.SceneObject, Vector2.Zero);
        viewer.view = view;

        var backdrop = WorldSprite("SolutionBackdrop", view, Art.Background, Vector3.Zero, Layers.Overlay, SolutionBackdropOrder);
        backdrop.Transform.LocalScale = new Vector3(10, 10, 1);
        CoverScreen.Add(backdrop);
        // Its bars stand where the play screen's do.
        var top = Place("SolutionTop", view, Vector2.Zero);
        var row = Place("SolutionControls", view, Vector2.Zero);

        var board = new SceneObject("SolutionBoard");
        board.Transform.SetParent(view.Transform, keepWorld: false);
        board.Transform.LocalPosition = BoardOrigin;
        board.Transform.Rotate(new Vector3(Game.Tilt, 0f, 0f));
        WorldSprite("SolutionBoardSprite", board, Art.Board, new Vector3(2.5f, 2.5f, 0.05f), Layers.Overlay, SolutionBoardOrder);
        viewer.board = board.Transform;
        viewer.gate = Gate(board, Layers.Overlay, SolutionGateOrder);

        var heading = Heading("SolutionHeading", view.Transform, SolutionHeadingOrder);
        heading.Text = "Solution";
        viewer.stepText = Text("SolutionStep", top, new Vector2(0, SolutionStepY), "", 32, Color.White, bold: true);
        viewer.stepText.Size = new Vector2(300, 44);
        viewer.detailText = Text("SolutionDetail", top, new Vector2(0, SolutionDetailY), "", 24, Quiet);
        viewer.detailText.Size = new Vector2(500, 34);

        viewer.back = Button("SolutionBack", view, Vector2.Zero, new Vector2(72, 72), Art.ButtonRound, Art.Icon.Back);
        viewer.back.OnClick.Add(Sounds.Press);
        viewer.back.OnClick.Add(viewer.Close);

        viewer.stepBack = Button("StepBack", row, Vector2.Zero, new Vector2(92, 92), Art.ButtonRound, Art.Icon.StepBack);
        viewer.stepBack.OnClick.Add(viewer.StepBack);
        viewer.play = Button("PlaySolution", row, new Vector2(0, -2), new Vector2(112, 112), Art.ButtonRound, Art.Icon.Play);
        viewer.play.OnClick.Add(viewer.Click_Play);
        viewer.play.FocusPriority = 1;
        viewer.playIcon = viewer.play.SceneObject.Transform.Find("PlaySolutionIcon")!.SceneObject.GetComponent<UiImage>();
        viewer.stepOn = Button("StepOn", row, Vector2.Zero, new Vector2(92, 92), Art.ButtonRound, Art.Icon.Next);
        viewer.stepOn.OnClick.Add(viewer.StepOn);
        Caption(viewer.stepBack, "Step back");
        viewer.playCaption = Text("PlaySolutionCaption", viewer.play.SceneObject, new Vector2(0, 72), "Play", 20, Quiet);
        viewer.playCaption.Size = new Vector2(120, 28);
        Caption(viewer.stepOn, "Step on");

        foreach (var e in view.GetComponentsInChildren<UiElement>()) e.SortingOrder += SolutionUiOrder;

        var layout = viewer.SceneObject.World.FindFirst<ScreenLayout>();
        if (layout?.arrange?.Target is PlayLayout play)
        {
            play.solutionTop = top.Transform;
            play.solutionControls = row.Transform;
            play.solutionBack = viewer.back.Transform;
            play.solutionHeading = heading;
            play.solutionButtons.Clear();
            play.solutionButtons.AddRange([viewer.stepBack, viewer.play, viewer.stepOn]);
            layout.Again();
        }
    }
}
