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

        WorldSprite("SolutionBackdrop", view, Art.Background, Vector3.Zero, Layers.Overlay, SolutionBackdropOrder)
            .Transform.LocalScale = new Vector3(10, 10, 1);

        var board = new SceneObject("SolutionBoard");
        board.Transform.SetParent(view.Transform, keepWorld: false);
        board.Transform.LocalPosition = BoardOrigin;
        board.Transform.Rotate(new Vector3(Game.Tilt, 0f, 0f));
        WorldSprite("SolutionBoardSprite", board, Art.Board, new Vector3(2.5f, 2.5f, 0.05f), Layers.Overlay, SolutionBoardOrder);
        viewer.board = board.Transform;
        viewer.gate = Gate(board, Layers.Overlay, SolutionGateOrder);

        Heading("SolutionHeading", view.Transform, SolutionHeadingOrder).Text = "Solution";
        viewer.stepText = Text("SolutionStep", view, new Vector2(VirtualScreen.Centre.X, SolutionStepY), "", 32, Color.White, bold: true);
        viewer.stepText.Size = new Vector2(300, 44);
        viewer.detailText = Text("SolutionDetail", view, new Vector2(VirtualScreen.Centre.X, SolutionDetailY), "", 24, Quiet);
        viewer.detailText.Size = new Vector2(500, 34);

        viewer.back = Button("SolutionBack", view, new Vector2(52, 64), new Vector2(72, 72), Art.ButtonRound, Art.Icon.Back);
        viewer.back.OnClick.Add(Sounds.Press);
        viewer.back.OnClick.Add(viewer.Close);

        viewer.stepBack = Button("StepBack", view, new Vector2(118, ButtonRowY), new Vector2(92, 92), Art.ButtonRound, Art.Icon.StepBack);
        viewer.stepBack.OnClick.Add(viewer.StepBack);
        viewer.play = Button("PlaySolution", view, new Vector2(VirtualScreen.Centre.X, ButtonRowY - 2), new Vector2(112, 112), Art.ButtonRound, Art.Icon.Play);
        viewer.play.OnClick.Add(viewer.Click_Play);
        viewer.play.FocusPriority = 1;
        viewer.playIcon = viewer.play.SceneObject.Transform.Find("PlaySolutionIcon")!.SceneObject.GetComponent<UiImage>();
        viewer.stepOn = Button("StepOn", view, new Vector2(422, ButtonRowY), new Vector2(92, 92), Art.ButtonRound, Art.Icon.Next);
        viewer.stepOn.OnClick.Add(viewer.StepOn);
        Caption(viewer.stepBack, "Step back");
        viewer.playCaption = Text("PlaySolutionCaption", viewer.play.SceneObject, new Vector2(0, 72), "Play", 20, Quiet);
        viewer.playCaption.Size = new Vector2(120, 28);
        Caption(viewer.stepOn, "Step on");

        foreach (var e in view.GetComponentsInChildren<UiElement>()) e.SortingOrder += SolutionUiOrder;
    }
}
