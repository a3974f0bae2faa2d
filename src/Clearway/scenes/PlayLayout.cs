using System.Numerics;
using Clearway.Engine;

/// <summary>
/// Where the play screen's parts stand for the screen it is seen on. Portrait: the status bar across the top, the
/// board under it as large as the room between the bars allows, the row of buttons along the bottom. Landscape: the
/// board at the full height with the status bar and the buttons in a column at its right, one under the other and
/// centred on the height, the pair in the middle of the width. The bars and buttons are laid out once in design pixels (a 540-wide column) and placed
/// and scaled here as wholes, at the interface scale where there is room for it; the board is fitted through the
/// camera, so a drag still follows the pointer. The panels over the play screen stand in the middle of the screen.
/// </summary>
public sealed class PlayLayout
{
    /// <summary>The design width of the bars, and where the top bar's origin is in the design screen.</summary>
    public const float ColumnWidth = 540f, TopBarY = 0f;
    /// <summary>Design height of the top bar (back, heading, status row) and of the room under it for the first level's help line.</summary>
    private const float TopBarHeight = 180f, HelpRoom = 90f;
    /// <summary>The buttons' row from its middle line: room above for the hint's reason line, below for the captions.</summary>
    private const float RowAbove = 104f, RowBelow = 78f;
    /// <summary>From the button row's middle line to the bottom of a portrait screen.</summary>
    private const float RowFromBottom = 108f;
    /// <summary>The widest step between two buttons of the row, and the width the row may take.</summary>
    private const float ButtonStep = 152f, RowWidth = 520f;
    /// <summary>Half the board's extent in world units, with its frame, the gate and a margin: the design column (540 pixels) holds it at 64 pixels a unit.</summary>
    public static readonly Vector2 BoardHalf = new(4.21875f, 3.5f);
    /// <summary>World units to design pixels at which the heading was made.</summary>
    private const float HeadingPixelsPerUnit = VirtualScreen.Height / 2f / GameScene.CameraHalfHeight;
    /// <summary>Room the panels want around them, in design pixels.</summary>
    private static readonly Vector2 PanelRoom = new(500f, 720f);

    public Camera camera = null!;
    public Vector3 boardCentre;
    public Transform top = null!, controls = null!, back = null!;
    public TextLabel heading = null!;
    public readonly List<UiButton> buttons = [];
    /// <summary>Round buttons in the top-right corner (as Back is in the top-left), from the corner leftwards.</summary>
    public readonly List<Transform> topRight = [];
    /// <summary>Screens over the play screen laid out on the design screen (see <see cref="DesignScreen"/>).</summary>
    public readonly List<Transform> designScreens = [];
    public Transform? unplayable, spotlightHint, endPanel, question;

    /// <summary>The solution viewer's own bars, once it has been made (it is laid out like the play screen).</summary>
    public Transform? solutionTop, solutionControls, solutionBack;
    public TextLabel? solutionHeading;
    public readonly List<UiButton> solutionButtons = [];

    /// <summary>The last arrangement: true for landscape.</summary>
    public bool Landscape { get; private set; }
    /// <summary>The part of the screen the board was fitted into, in virtual pixels: left, top, width, height.</summary>
    public Vector4 BoardRoom { get; private set; }

    private void CornerKeys(Transform button)
    {
        foreach (var text in button.SceneObject.GetComponentsInChildren<UiText>(includeInactive: true))
            if (text.SceneObject.Name.EndsWith("Caption", StringComparison.Ordinal)) text.SceneObject.SetActive(Landscape);
    }

    public void Arrange(Vector2 screen, float scale)
    {
        Landscape = VirtualScreen.IsLandscape(screen);
        float k;
        Vector2 topAt, rowAt;
        Vector2 help;
        Vector4 room;
        if (!Landscape)
        {
            k = MathF.Min(scale, MathF.Min(screen.X / ColumnWidth, screen.Y / VirtualScreen.Height));
            topAt = new Vector2(screen.X / 2f, TopBarY * k);
            rowAt = new Vector2(screen.X / 2f, screen.Y - RowFromBottom * k);
            // Under the top bar, the line of the first level's help; the board under that.
            float roomTop = (TopBarHeight + HelpRoom) * k, roomBottom = rowAt.Y - RowAbove * k;
            room = new Vector4(0f, roomTop, screen.X, roomBottom - roomTop);
            help = new Vector2(screen.X / 2f, (TopBarHeight + HelpRoom / 2f - 12f) * k);
        }
        else
        {
            float stack = TopBarHeight + HelpRoom + RowAbove + RowBelow;
            // The column may take up to half the width; the board has the rest.
            k = MathF.Min(scale, MathF.Min(0.5f * screen.X / ColumnWidth, 0.96f * screen.Y / stack));
            float margin = 12f * k, y0 = (screen.Y - stack * k) / 2f;
            // Board and column side by side, the pair in the middle of a window wider than it needs.
            float column = ColumnWidth * k + 2f * margin, boardRoom = screen.X - column;
            float ppu = MathF.Min(boardRoom / (2f * BoardHalf.X), screen.Y / (2f * BoardHalf.Y));
            float boardWidth = MathF.Min(boardRoom, 2f * BoardHalf.X * ppu), left = (screen.X - boardWidth - column) / 2f;
            float x = left + boardWidth + column / 2f;
            topAt = new Vector2(x, y0);
            rowAt = new Vector2(x, y0 + (TopBarHeight + HelpRoom + RowAbove) * k);
            help = new Vector2(x, y0 + (TopBarHeight + HelpRoom / 2f - 12f) * k);
            room = new Vector4(left, 0f, boardWidth, screen.Y);
        }
        BoardRoom = room;
        FitBoard(screen, room);

        Place(top, topAt, k);
        Place(controls, rowAt, k);
        Row(buttons);
        var corner = new Vector2(52f, 64f) * k;
        Place(back, corner, k);
        for (int i = 0; i < topRight.Count; i++) Place(topRight[i], new Vector2(screen.X - (52f + 88f * i) * k, 64f * k), k);
        // The corner buttons' keys stand beside them where the corners are clear of the heading (landscape); in a
        // portrait window the heading needs that room, and the keys are in the key list (F1).
        CornerKeys(back);
        foreach (var t in topRight) CornerKeys(t);
        foreach (var s in designScreens) DesignScreen.Place(s, screen, scale);
        PlaceHeading(heading, topAt, k);

        var boardOnScreen = camera.WorldToScreen(boardCentre);
        if (unplayable != null) Place(unplayable, boardOnScreen, k);
        if (spotlightHint != null) Place(spotlightHint, help, k);

        float panel = MathF.Min(scale, MathF.Min(screen.X / PanelRoom.X, screen.Y / PanelRoom.Y));
        if (endPanel != null)
        {
            Place(endPanel, screen / 2f, panel);
            var dim = endPanel.SceneObject.GetComponent<UiImage>();
            if (dim != null) dim.Size = screen / panel;
        }
        if (question != null)
        {
            Place(question, screen / 2f, panel);
            foreach (var e in question.SceneObject.GetComponentsInChildren<UiElement>())
                if (e.SceneObject.Name is "QuestionScreen" or "QuestionDim") e.Size = 2f * screen / panel;
        }

        if (solutionTop != null && solutionControls != null)
        {
            Place(solutionTop, topAt, k);
            Place(solutionControls, rowAt, k);
            Row(solutionButtons);
            if (solutionBack != null) Place(solutionBack, corner, k);
            if (solutionHeading != null) PlaceHeading(solutionHeading, topAt, k);
        }
    }

    /// <summary>The camera that shows the board as large as <paramref name="room"/> allows, in its middle.</summary>
    private void FitBoard(Vector2 screen, Vector4 room)
    {
        float ppu = MathF.Max(1f, MathF.Min(room.Z / (2f * BoardHalf.X), room.W / (2f * BoardHalf.Y)));
        camera.MinHalfWidth = 0f;
        camera.OrthographicSize = screen.Y / (2f * ppu);
        var middle = new Vector2(room.X + room.Z / 2f, room.Y + room.W / 2f);
        var at = camera.Transform.Position;
        camera.Transform.Position = new Vector3(boardCentre.X - (middle.X - screen.X / 2f) / ppu, boardCentre.Y + (middle.Y - screen.Y / 2f) / ppu, at.Z);
    }

    /// <summary>The buttons side by side in their row, in the order given, as wide apart as the row allows.</summary>
    private static void Row(List<UiButton> row)
    {
        int n = row.Count;
        if (n == 0) return;
        float step = MathF.Min(ButtonStep, RowWidth / n);
        for (int i = 0; i < n; i++)
        {
            var t = row[i].Transform;
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3((i - (n - 1) / 2f) * step, p.Y, p.Z);
        }
    }

    /// <summary>The heading (a world label, so it can carry its shadow) on the top bar's first line, at the bar's scale.</summary>
    private void PlaceHeading(TextLabel label, Vector2 topAt, float k)
    {
        var at = topAt + new Vector2(0f, 64f * k);
        var world = camera.ScreenToWorld(new Vector3(at, 0f));
        var t = label.Transform;
        t.Position = new Vector3(world.X, world.Y, t.Position.Z);
        float s = k * HeadingPixelsPerUnit / camera.PixelsPerUnit;
        t.LocalScale = new Vector3(s, s, 1f);
    }

    private static void Place(Transform t, Vector2 at, float k)
    {
        t.Position = new Vector3(at, t.Position.Z);
        t.LocalScale = new Vector3(k, k, 1f);
    }
}
