using System.Globalization;
using System.Numerics;
using Clearway.Engine;

/// <summary>
/// The play scene: the tilted board with its blocks and exit gate, the heading, the move counter, the clock with
/// the next star deadline, the undo, hint and restart buttons and the back button, and the end panel with stars,
/// moves, time, the level's fewest moves, the player's best and the restart and next buttons.
/// </summary>
public static partial class GameScene
{
    public const string Name = "Game";
    /// <summary>World units from the screen's centre to its top edge; the board then fills the width.</summary>
    public const float CameraHalfHeight = 7.5f;
    /// <summary>Where the board object (the centre of cell (0, 0)) stands in the world.</summary>
    public static readonly Vector3 BoardOrigin = new(-2.5f, -2.8f, 0f);

    private static readonly Color Ink = new(0.95f, 0.96f, 0.98f, 1f);
    private static readonly Color Accent = new(0.91f, 0.30f, 0.24f, 1f);
    /// <summary>Secondary text on the play screen and the panel: the ink, a little dimmer.</summary>
    private static readonly Color Quiet = new(0.80f, 0.84f, 0.90f, 1f);
    /// <summary>The row of the undo, hint and restart buttons.</summary>
    public const float ButtonRowY = 852f;

    // The end panel, from its centre: the first of its lines under the moves and time, and its row of buttons.
    private const float PanelLinesY = 22f;
    private const float PanelButtonsY = 180f;
    private const float PanelButton = 92f;
    private const float PanelButtonGap = 106f;

    /// <summary>The end panel's gold lines: the perfect mark, a hint used.</summary>
    private static readonly Color Gold = new(1f, 0.80f, 0.36f, 1f);

    public static void Build()
    {
        Quillar.AddTo<GameInstaller>(new SceneObject("Quillar"));

        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = CameraHalfHeight;

        var bg = new SceneObject("Background");
        var bgr = bg.AddComponent<SpriteRenderer>();
        bgr.Sprite = Art.Background;
        bgr.SortingLayerName = Layers.Background;
        bg.Transform.LocalScale = new Vector3(10, 10, 1);
        CoverScreen.Add(bgr);

        var layout = new PlayLayout { camera = camera };

        var board = new SceneObject("Board");
        board.Transform.Position = BoardOrigin;
        var game = board.AddComponent<Game>();
        board.AddComponent<KeyboardPlay>();
        game.mainObjects = BlockTemplates.MainBlocks();
        game.slide2X = BlockTemplates.TwoCellBlocks();
        game.slide3X = BlockTemplates.ThreeCellBlocks();

        // Cell (x, y) of the board's local space is at (x, y, 0): the picture's centre is the middle of the grid.
        WorldSprite("BoardSprite", board, Art.Board, new Vector3(2.5f, 2.5f, 0.05f), Layers.Board, 0);

        game.hBaum = Gate(board);

        game.headingText = Heading();
        layout.heading = game.headingText;

        // The interface in two groups the layout places: the status row over the board, the buttons under it (or
        // both beside it, in a landscape window). Each is laid out here in its own design pixels.
        var top = Place("TopBar", null, Vector2.Zero);
        var row = Place("Controls", null, Vector2.Zero);
        layout.top = top.Transform;
        layout.controls = row.Transform;
        StatusRow(game, top);
        game.unplayableText = Text("Unplayable", null, Vector2.Zero, "", 26, Color.White, bold: true);
        game.unplayableText.Size = new Vector2(480, 60);
        game.unplayableText.SortingOrder = 5;
        layout.unplayable = game.unplayableText.Transform;

        var back = Button("Back", null, Vector2.Zero, new Vector2(72, 72), Art.ButtonRound, Art.Icon.Back);
        KeyCaption(back);
        layout.back = back.Transform;
        var question = Question(back);
        layout.question = question.Transform;
        game.leaveQuestion = question;
        back.OnClick.Add(Sounds.Press);
        back.OnClick.Add(question.Back);

        // The buttons under the board, left to right; one added here finds its place in both arrangements.
        var controls = new SceneObject("PlayControls").AddComponent<PlayControls>();
        controls.undoButton = Button("Undo", row, Vector2.Zero, new Vector2(92, 92), Art.ButtonRound, Art.Icon.Undo);
        controls.undoButton.OnClick.Add(controls.Click_Undo);
        var hintButton = HintButton(game, row);
        controls.restartButton = Button("RestartLevel", row, Vector2.Zero, new Vector2(92, 92), Art.ButtonRound, Art.Icon.Restart);
        controls.restartButton.OnClick.Add(controls.Click_Restart);
        Caption(controls.undoButton, "Undo", KeyAction.Undo);
        Caption(controls.restartButton, "Restart", KeyAction.Restart);
        layout.buttons.AddRange([controls.undoButton, hintButton, controls.restartButton]);

        layout.endPanel = EndPanel(game);
        var pause = Pause(back, question);
        layout.topRight.Add(pause.pauseButton!.Transform);
        layout.designScreens.Add(pause.SceneObject.Transform);
        layout.spotlightHint = FirstLevelHelp();
        SolutionView();
        // The middle of the grid as the tilted board shows it (the tilt turns it about its first row).
        layout.boardCentre = BoardOrigin + new Vector3(2.5f, 2.5f * MathF.Cos(Game.Tilt * MathF.PI / 180f), 0f);
        ScreenLayout.Add("PlayLayout", layout.Arrange);
    }

    /// <summary>The moves made on the left, the clock in the middle and the next star deadline on the right.</summary>
    private static void StatusRow(Game game, SceneObject top)
    {
        // In the top bar's design pixels: its middle at x 0, the design screen's top at y 0.
        const float y = 124f - PlayLayout.TopBarY, left = 32 + 80 - PlayLayout.ColumnWidth / 2;
        game.movesText = Text("Moves", top, new Vector2(left, y), "", 24, Quiet);
        game.movesText.Size = new Vector2(160, 34);
        game.movesText.Align = TextAlign.Left;
        // The level's fewest moves right under the count, so the two are read together.
        game.fewestText = Text("Fewest", top, new Vector2(left, y + 28), "", 20, Quiet);
        game.fewestText.Size = new Vector2(160, 28);
        game.fewestText.Align = TextAlign.Left;
        game.clockText = Text("Clock", top, new Vector2(0, y), "0:00", 32, Color.White, bold: true);
        game.clockText.Size = new Vector2(140, 44);

        var deadline = Place("Deadline", top, new Vector2(374 - PlayLayout.ColumnWidth / 2, y)).AddComponent<StarText>();
        deadline.stars = new UiImage[3];
        for (int i = 0; i < 3; i++)
            deadline.stars[i] = Image("DeadlineStar" + (i + 1), deadline.SceneObject, Vector2.Zero, new Vector2(22, 22), Art.StarOn, Color.White);
        deadline.text = Text("DeadlineTime", deadline.SceneObject, Vector2.Zero, "", 24, Quiet);
        deadline.text.Size = new Vector2(80, 34);
        game.deadlineText = deadline;
    }

    private static UiButton HintButton(Game game, SceneObject row)
    {
        var hintButton = Button("HintButton", row, new Vector2(0, -2), new Vector2(112, 112), Art.ButtonRound, Art.Icon.Hint);
        var hint = hintButton.SceneObject.AddComponent<Hint>();
        hint.button = hintButton;
        hintButton.OnClick.Add(hint.ClickHint);
        hint.icon = hintButton.SceneObject.Transform.Find("HintButtonIcon")!.SceneObject.GetComponent<UiImage>();
        Caption(hintButton, "Hint", KeyAction.Hint, below: 72);
        var badge = Image("HintBadge", hintButton.SceneObject, new Vector2(40, -40), new Vector2(44, 44), Art.ButtonRound, Accent);
        badge.SortingOrder = 1;
        hint.badge = badge;
        hint.badgeColor = Accent;
        hint.greyBadge = new Color(0.55f, 0.56f, 0.60f, 1f);
        game.NumHints = Text("NumHints", badge.SceneObject, Vector2.Zero, Game.HintsPerLevel.ToString(CultureInfo.InvariantCulture), 26, Color.White, bold: true);
        game.NumHints.SortingOrder = 2;
        hint.count = game.NumHints;
        // One line between the board and the buttons; the hint says there why it cannot help.
        hint.reason = Text("HintReason", row, new Vector2(0, -86), "", 22, Color.White);
        hint.reason.Size = new Vector2(500, 32);
        return hintButton;
    }

    /// <summary>A small word under a button of the bottom row.</summary>
    private static void Caption(UiButton button, string text, float below = 62)
    {
        var t = Text(button.SceneObject.Name + "Caption", button.SceneObject, new Vector2(0, below), text, 20, Quiet);
        t.Size = new Vector2(120, 28);
    }

    /// <summary>A play button's word and, beside it, its key from the table of keys ("Undo  Ctrl+Z").</summary>
    private static void Caption(UiButton button, string text, KeyAction action, float below = 62)
    {
        var t = Text(button.SceneObject.Name + "Caption", button.SceneObject, new Vector2(0, below), text + "  " + KeyTable.KeysOf(KeyScreen.Play, action), 20, Quiet);
        t.Size = new Vector2(150, 28);
    }

    /// <summary>The back button's key, small beside its arrow: Esc closes what is open, else leaves the screen.</summary>
    private static void KeyCaption(UiButton back)
    {
        var t = Text(back.SceneObject.Name + "Caption", back.SceneObject, new Vector2(58, 0), KeyTable.KeysOf(KeyScreen.Everywhere, KeyAction.Back), 18, Quiet);
        t.Size = new Vector2(40, 24);
        t.Align = TextAlign.Left;
    }

    /// <summary>
    /// The region and level over the board, in the world so it can carry a shadow. It stands where the interface
    /// row of the back button is (virtual y 64) and, like the interface, above the first level's dimming.
    /// </summary>
    private static TextLabel Heading(string name = "Heading", Transform? parent = null, int order = 2)
    {
        const float pixelsPerUnit = VirtualScreen.Height / 2f / CameraHalfHeight;
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, keepWorld: false);
        obj.Transform.LocalPosition = new Vector3(0, CameraHalfHeight - 64f / pixelsPerUnit, 0);
        var t = obj.AddComponent<TextLabel>();
        t.Size = 34f / pixelsPerUnit;
        t.Color = Color.White;
        t.Bold = true;
        t.SortingLayerName = Layers.Overlay;
        t.SortingOrder = order;
        MenuWidgets.Shadow(t, swing: false);
        return t;
    }

    // The first level's help, left switched off: the spotlight turns it on only when it is wanted.
    private static Transform FirstLevelHelp()
    {
        var dim = new SceneObject("SpotlightDim");
        var r = dim.AddComponent<SpriteRenderer>();
        r.SortingLayerName = Layers.Overlay;
        var keep = dim.AddComponent<LayerMode>();
        keep.layer = Layers.Overlay;
        keep.order = 0;
        dim.AddComponent<SpriteHole>().spr = r;
        dim.SetActive(false);

        var hint = Text("SpotlightHint", null, Vector2.Zero, Spotlight.Goal, 28, Color.White, bold: true);
        hint.Size = new Vector2(500, 40);
        var more = Text("SpotlightMore", hint.SceneObject, new Vector2(0, 38), Spotlight.MainBlockLine, 22, new Color(1, 1, 1, 0.85f));
        more.Size = new Vector2(500, 32);
        hint.SceneObject.SetActive(false);

        // Over the dim, under the heading.
        var arrow = new SceneObject("SpotlightArrow");
        var ar = arrow.AddComponent<SpriteRenderer>();
        ar.SortingLayerName = Layers.Overlay;
        ar.SortingOrder = 1;
        var keepArrow = arrow.AddComponent<LayerMode>();
        keepArrow.layer = Layers.Overlay;
        keepArrow.order = 1;
        arrow.SetActive(false);

        var spotlight = new SceneObject("Spotlight").AddComponent<Spotlight>();
        spotlight.overlay = r;
        spotlight.hint = hint.SceneObject;
        spotlight.arrow = ar;
        return hint.Transform;
    }

    private static SpriteRenderer WorldSprite(string name, SceneObject parent, Sprite sprite, Vector3 at, string layer, int order)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        obj.Transform.LocalPosition = at;
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    private static Animator Gate(SceneObject board, string layer = Layers.Blocks, int order = 2)
    {
        const float closedY = 2f, openY = 3.1f;
        var gate = new SceneObject("Gate");
        gate.Transform.SetParent(board.Transform, keepWorld: false);
        gate.Transform.LocalPosition = new Vector3(5.62f, closedY, 0f);
        var r = gate.AddComponent<SpriteRenderer>();
        r.Sprite = Art.Gate;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        // Over the blocks, so the main block runs off under it.
        var keep = gate.AddComponent<LayerMode>();
        keep.layer = layer;
        keep.order = order;
        var animator = gate.AddComponent<Animator>();
        animator.Clips["open"] = Slide(0.35f, openY);
        animator.Clips["close"] = Slide(0.35f, closedY);
        return animator;
    }

    // The gate moves from wherever it is, so closing a closed gate does not make it jump.
    private static AnimClip Slide(float seconds, float toY)
    {
        float fromY = 0f;
        return new AnimClip(seconds, (o, p) =>
        {
            var lp = o.Transform.LocalPosition;
            if (p <= 0f) fromY = lp.Y;
            float e = 1f - (1f - p) * (1f - p);
            o.Transform.LocalPosition = new Vector3(lp.X, fromY + (toY - fromY) * e, lp.Z);
        });
    }

    private static Transform EndPanel(Game game)
    {
        var root = new SceneObject("EndLevel");
        var dim = root.AddComponent<UiImage>();
        dim.Size = VirtualScreen.Size;
        dim.Color = new Color(0, 0, 0, 0);
        dim.SortingOrder = 20;
        // While the panel is up, the screen under it takes no press, key or focus: the panel's buttons are the way on.
        dim.Modal = true;

        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(root.Transform, keepWorld: false);
        panel.Transform.LocalPosition = new Vector3(0, 10, 0);
        var img = panel.AddComponent<UiImage>();
        img.Sprite = Art.Panel;
        img.Size = new Vector2(460, 580);
        img.SortingOrder = 21;

        Text("Title", panel, new Vector2(0, -232), "Level complete", 34, Ink, bold: true);
        var stars = new UiImage[3];
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector2((i - 1) * 112, i == 1 ? -150 : -132);
            var size = i == 1 ? new Vector2(104, 104) : new Vector2(88, 88);
            // The grey slot an earned star pops into.
            Image("StarSlot" + (i + 1), panel, at, size, Art.StarOn, game.disabColorStar);
            stars[i] = Image("Star" + (i + 1), panel, at, size, Art.StarOn, Color.White);
            stars[i].SortingOrder = 22;
        }
        game.Stars = stars;
        root.AddComponent<StarReveal>().stars = stars;

        Text("MovesLabel", panel, new Vector2(-70, -62), "Moves", 28, Ink).Align = TextAlign.Left;
        game.numStepsText = Text("MovesValue", panel, new Vector2(70, -62), "0", 28, Ink, bold: true);
        game.numStepsText.Align = TextAlign.Right;
        Text("TimeLabel", panel, new Vector2(-70, -16), "Time", 28, Ink).Align = TextAlign.Left;
        game.numTimeText = Text("TimeValue", panel, new Vector2(70, -16), "0:00", 28, Ink, bold: true);
        game.numTimeText.Align = TextAlign.Right;
        game.parText = Text("Par", panel, new Vector2(0, PanelLinesY), "", 24, Quiet);
        game.parText.Size = new Vector2(400, 34);
        game.bestText = Text("YourBest", panel, new Vector2(0, PanelLinesY + 28), "", 24, Quiet);
        game.bestText.Size = new Vector2(400, 34);
        game.perfectText = Text("Perfect", panel, new Vector2(0, PanelLinesY + 58), "", 22, Gold, bold: true);
        game.perfectIndent = 18f;
        game.perfectText.Size = new Vector2(420, 32);
        game.perfectIcon = Image("PerfectMark", game.perfectText.SceneObject, new Vector2(-136, 0), new Vector2(28, 28), Art.PerfectMark, Color.White);
        game.hintUsedText = Text("HintUsed", panel, new Vector2(0, PanelLinesY + 86), "", 22, Gold, bold: true);
        game.hintUsedText.Size = new Vector2(400, 32);

        RegionBanner(game, panel);

        var animator = root.AddComponent<Animator>();
        animator.Clips["Open"] = new AnimClip(0.35f, (o, p) => PosePanel(o, p, opening: true));
        animator.Clips["Close"] = new AnimClip(0.01f, (o, p) => PosePanel(o, p, opening: false));
        game.EndLevelObj = root;

        // Levels, replay, the solution and next in a row, each with its word under it. Esc is the way to the levels,
        // R plays again, and the keyboard starts on next.
        var round = new Vector2(PanelButton, PanelButton);
        var levels = Button("Levels", panel, new Vector2(-1.5f * PanelButtonGap, PanelButtonsY), round, Art.ButtonRound, Art.Icon.Levels);
        levels.Shortcut = KeyTable.KeyOf(KeyScreen.Everywhere, KeyAction.Back);
        levels.OnClick.Add(Sounds.Press);
        var replay = Button("Replay", panel, new Vector2(-0.5f * PanelButtonGap, PanelButtonsY), round, Art.ButtonRound, Art.Icon.Replay);
        replay.Shortcut = KeyTable.KeyOf(KeyScreen.Menus, KeyAction.Restart);
        var solution = Button("Solution", panel, new Vector2(0.5f * PanelButtonGap, PanelButtonsY), round, Art.ButtonRound, Art.Icon.Solution);
        solution.OnClick.Add(() => SolutionViewer.Open());
        var next = Button("Next", panel, new Vector2(1.5f * PanelButtonGap, PanelButtonsY), round, Art.ButtonRound, Art.Icon.Next);
        game.nextIcon = next.SceneObject.Transform.Find("NextIcon")!.SceneObject.GetComponent<UiImage>();
        game.nextButton = next;
        game.levelsButton = levels;
        foreach (var (b, word) in new[] { (levels, "Levels"), (replay, "Replay"), (solution, "Solution"), (next, "Next") })
        {
            var caption = Text(b.SceneObject.Name + "Caption", b.SceneObject, new Vector2(0, PanelButton / 2 + 14), word, 20, Quiet);
            caption.Size = new Vector2(PanelButtonGap - 4, 28);
            if (b == next) game.nextCaption = caption;
        }
        Operation(levels, LevelOperation.eType.Levels, animator);
        Operation(replay, LevelOperation.eType.RestartLevel, animator);
        next.OnClick.Add(Sounds.Press);
        Operation(next, LevelOperation.eType.NextLevel, animator);
        next.FocusPriority = 1;
        foreach (var b in new[] { levels, replay, solution })
            b.SceneObject.GetComponent<UiImage>()!.Color = new Color(0.93f, 0.94f, 0.96f, 1f);
        next.SceneObject.GetComponent<UiImage>()!.Color = new Color(0.18f, 0.80f, 0.44f, 1f);

        root.SetActive(false);
        return root.Transform;
    }

    /// <summary>
    /// The ribbon across the end panel's top edge after a region's last level: "Region complete" and the region's
    /// stars. Hidden for every other level.
    /// </summary>
    private static void RegionBanner(Game game, SceneObject panel)
    {
        var banner = Image("RegionComplete", panel, new Vector2(0, -300), new Vector2(440, 64), null, new Color(1f, 0.80f, 0.30f, 1f));
        banner.CornerRadius = 32f;
        banner.SortingOrder = 23;
        var title = Text("RegionCompleteText", banner.SceneObject, new Vector2(-66, -1), "Region complete", 28, MenuWidgets.Ink, bold: true);
        title.Size = new Vector2(268, 40);
        title.Align = TextAlign.Left;
        title.SortingOrder = 24;
        var star = Image("RegionStar", banner.SceneObject, new Vector2(104, -2), new Vector2(36, 36), Art.StarOn, Color.White);
        star.SortingOrder = 24;
        game.regionStarsText = Text("RegionStars", banner.SceneObject, new Vector2(168, -1), "", 24, MenuWidgets.Ink, bold: true);
        game.regionStarsText.Size = new Vector2(84, 36);
        game.regionStarsText.Align = TextAlign.Left;
        game.regionStarsText.SortingOrder = 24;
        game.regionComplete = banner.SceneObject;
        banner.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The question before an unsolved endless puzzle is left with a streak running, over the whole screen: it takes
    /// every press while it is up. Stay, on the right where the panel's main button stands, is where the keyboard is.
    /// </summary>
    private static LeaveQuestion Question(UiButton back)
    {
        var root = new SceneObject("LeaveQuestion");
        var question = root.AddComponent<LeaveQuestion>();
        var screen = Place("QuestionScreen", root, Vector2.Zero);
        var blocker = screen.AddComponent<UiButton>();
        blocker.Size = VirtualScreen.Size * 2f;
        blocker.Interactable = false;
        blocker.SortingOrder = 40;
        var dim = Image("QuestionDim", root, Vector2.Zero, VirtualScreen.Size * 2f, null, new Color(0, 0, 0, 0.6f));
        dim.SortingOrder = 40;
        // While it asks, the keyboard, keys and the pointer reach only Stay and Leave.
        dim.Modal = true;

        var panel = Image("QuestionPanel", root, new Vector2(0, -10), new Vector2(460, 320), Art.Panel, Color.White);
        panel.SortingOrder = 41;
        var title = Text("QuestionTitle", panel.SceneObject, new Vector2(0, -82), LeaveQuestion.Title, 34, Ink, bold: true);
        title.Size = new Vector2(420, 48);
        question.body = Text("QuestionBody", panel.SceneObject, new Vector2(0, -28), "", 26, Quiet);
        question.body.Size = new Vector2(420, 38);
        question.leave = WordButton("Leave", panel.SceneObject, new Vector2(-100, 76), "Leave", new Color(0.93f, 0.94f, 0.96f, 1f));
        question.leave.OnClick.Add(question.Leave);
        question.stay = WordButton("Stay", panel.SceneObject, new Vector2(100, 76), "Stay", new Color(0.18f, 0.80f, 0.44f, 1f));
        question.stay.OnClick.Add(question.Stay);
        question.stay.FocusPriority = 1;
        question.back = back;
        question.panel = root;
        return question;
    }

    /// <summary>A wide button with a word on it.</summary>
    private static UiButton WordButton(string name, SceneObject parent, Vector2 at, string word, Color color)
    {
        var size = new Vector2(176, 66);
        var image = Image(name, parent, at, size, Art.ButtonWide, color);
        var button = image.SceneObject.AddComponent<UiButton>();
        button.Size = size;
        var t = Text(name + "Text", image.SceneObject, new Vector2(0, -2), word, 28, MenuWidgets.Ink, bold: true);
        t.SortingOrder = 1;
        return button;
    }

    private static void Operation(UiButton button, LevelOperation.eType type, Animator panel)
    {
        var op = button.SceneObject.AddComponent<LevelOperation>();
        op.type = type;
        op.EndLevel = panel;
        button.OnClick.Add(op.Click_Operation);
    }

    // Opening pops the panel in over a darkening screen. Closing hides it at once: the level the panel's buttons
    // load is on the board in the same frame, and a panel shrinking over it would be a stale picture.
    private static void PosePanel(SceneObject root, float p, bool opening)
    {
        if (!opening)
        {
            root.SetActive(false);
            return;
        }
        if (p <= 0f) root.SetActive(true);
        // With reduced motion the panel stands at its size over the full dimming at once.
        if (Motion.Reduced) p = 1f;
        float shown = EaseOutBack(p);
        var dim = root.GetComponent<UiImage>();
        if (dim != null) dim.Color = new Color(0, 0, 0, 0.55f * Math.Clamp(p, 0f, 1f));
        var panel = root.Transform.Find("Panel");
        if (panel != null)
        {
            float s = 0.6f + 0.4f * shown;
            panel.LocalScale = new Vector3(s, s, 1f);
        }
    }

    private static float EaseOutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }

    private static UiText Text(string name, SceneObject? parent, Vector2 at, string text, float size, Color color, bool bold = false)
    {
        var obj = Place(name, parent, at);
        var t = obj.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.Size = new Vector2(220, size * 1.4f);
        return t;
    }

    private static UiImage Image(string name, SceneObject? parent, Vector2 at, Vector2 size, Sprite? sprite, Color color)
    {
        var obj = Place(name, parent, at);
        var img = obj.AddComponent<UiImage>();
        img.Sprite = sprite;
        img.Size = size;
        img.Color = color;
        return img;
    }

    private static UiButton Button(string name, SceneObject? parent, Vector2 at, Vector2 size, Sprite sprite, Art.Icon icon)
    {
        var obj = Image(name, parent, at, size, sprite, Color.White).SceneObject;
        var button = obj.AddComponent<UiButton>();
        button.Size = size;
        var ic = Image(name + "Icon", obj, Vector2.Zero, size * 0.5f, Art.IconSprite(icon), Color.White);
        ic.SortingOrder = 1;
        return button;
    }

    private static SceneObject Place(string name, SceneObject? parent, Vector2 at)
    {
        var obj = new SceneObject(name);
        if (parent != null)
        {
            obj.Transform.SetParent(parent.Transform, keepWorld: false);
            obj.Transform.LocalPosition = new Vector3(at, 0);
        }
        else obj.Transform.Position = new Vector3(at, 0);
        return obj;
    }
}
