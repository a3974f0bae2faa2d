using System.Globalization;
using System.Numerics;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>
/// The shortest solution of the play in <see cref="Config"/>, found by the solver and replayed from the level's start
/// on a board of its own over the play screen: the blocks glide one move at a time, with step back, step on, play and
/// stop (the buttons, or the arrow keys to step), and at the end the main block drives out through the exit. Showing
/// it is no play: nothing is solved, no level ends and no star is written; only a level's next completion earns no
/// perfect mark (<see cref="LevelProgress.SolutionShown"/>). <see cref="Open"/> is the way in, from the end panel or
/// any screen of the play scene; the screen under it comes back as it was when the viewer closes (the back button or
/// Esc). While it is up the board under it takes no presses or keys (<see cref="Game.IsAsking"/>); its clock is the
/// caller's to hold.
/// </summary>
public sealed class SolutionViewer : Component
{
    /// <summary>Seconds one move's glide takes.</summary>
    public const float GlideSeconds = 0.3f;
    /// <summary>Seconds from one move to the next while the solution plays.</summary>
    public const float StepSeconds = 0.75f;
    /// <summary>The main block's run-off, as in play: to board x = 10 at 5 cells a second.</summary>
    public const float RunOffX = 10f;
    public const float RunOffSpeed = 5f;

    public static SolutionViewer? Instance;

    /// <summary>Everything the viewer shows; hidden while it is closed.</summary>
    public SceneObject? view;
    /// <summary>The viewer's own board: block (x, y) stands at local (x, y), as on the play board.</summary>
    public Transform? board;
    public Animator? gate;
    public UiText? stepText, detailText;
    public UiButton? back, stepBack, play, stepOn;
    /// <summary>The play button's icon and caption, which say stop while the solution plays.</summary>
    public UiImage? playIcon;
    public UiText? playCaption;
    /// <summary>Makes the viewer's screen (<see cref="view"/> and the rest) the first time it opens.</summary>
    public Action<SolutionViewer>? build;
    /// <summary>The sorting order of the viewer's blocks in its layer; the mark on the next block to move goes one over.</summary>
    public int blockOrder;

    private Board[] positions = [];
    private SpriteRenderer[] blocks = [];
    private Vector3[] from = [], to = [];
    private SpriteRenderer? mark;
    private int step, mainIndex, marked = -1;
    private float glideFrom = float.NegativeInfinity, runOffFrom = -1f, nextStepAt;
    private bool playing;
    private long openedInFrame = -1, closedInFrame = -1;
    private readonly List<SceneObject> hidden = new();
    private IFocusable? returnTo;

    /// <summary>Whether the viewer is up.</summary>
    public static bool IsOpen => Alive.Is(Instance) && Instance!.Showing;

    /// <summary>
    /// The viewer closed in this frame: the key that closed it (Esc) is still down, and a screen that comes back
    /// under it (a pause) must not take it as its own.
    /// </summary>
    public static bool ClosedThisFrame => Alive.Is(Instance) && Runtime.HasCurrent && Instance!.closedInFrame == Runtime.Current.FrameCount;

    private bool Showing => Alive.Is(view) && view!.ActiveSelf;

    /// <summary>Moves in the solution shown.</summary>
    public int Moves => positions.Length - 1;

    /// <summary>Moves made on the viewer's board so far, 0 to <see cref="Moves"/>.</summary>
    public int Step => step;

    public bool IsPlaying => playing;

    /// <summary>The solution is played to its end and the main block has driven out through the exit.</summary>
    public bool IsMainOut => step == Moves && runOffFrom >= 0f && Time.Now - runOffFrom >= RunOffSeconds;

    /// <summary>Where block <paramref name="index"/> of the level stands on the viewer's board now, in cells.</summary>
    public Vector3 BlockAt(int index) => blocks[index].Transform.LocalPosition;

    /// <summary>The viewer's index of the main block, for <see cref="BlockAt"/>.</summary>
    public int MainIndex => mainIndex;

    private float RunOffSeconds => (RunOffX - positions[^1].Blocks[mainIndex].X) / RunOffSpeed;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        OpenLayers.Closed(this);
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Shows the shortest solution of the play in <see cref="Config"/> from its start. False, with a line in the log,
    /// when the play scene has no viewer or the level has no solution to show (its file cannot be read as a board,
    /// or no way leads out).
    /// </summary>
    public static bool Open() => Alive.Is(Instance) && Instance!.Show();

    private bool Show()
    {
        if (Showing) return true;
        var start = StartBoard();
        var solution = start == null ? null : Solver.Solve(start);
        if (start == null || solution == null || !solution.IsSolvable)
        {
            Log.Info($"No solution can be shown for {LevelProgress.Describe()}: {(start == null ? "it is not a playable position" : "no way leads out")}.");
            return false;
        }

        if (view == null)
        {
            build?.Invoke(this);
            if (view == null) return false;
        }
        positions = new Board[solution.Path.Count + 1];
        positions[0] = start;
        for (int i = 0; i < solution.Path.Count; i++) positions[i + 1] = positions[i].Apply(solution.Path[i]);
        mainIndex = start.MainIndex;
        MakeBlocks(start);
        LevelProgress.SolutionShown();
        App.Report("Show_solution", Config.IsDaily ? ("day", Daily.DayCode(Config.dailyDay!.Value)) : Config.IsEndless ? ("band", Config.endlessBand) : ("region", Config.numRegion),
            Config.PoolPuzzle != null ? ("puzzle", Config.PoolNumber) : ("level", Config.numLevel), ("moves", Moves));

        HideScreenUnder();
        view!.SetActive(true);
        openedInFrame = Runtime.Current.FrameCount;
        if (detailText != null) detailText.Text = Describe();
        GoTo(0, glide: false);
        SetPlaying(false);
        OpenLayers.Open(this, OpenLayers.Solution, Close);
        var focus = Runtime.Current.Focus;
        returnTo = focus.Current;
        focus.Enabled = false;
        // A player on the keyboard finds it on play, the button they most likely want.
        focus.Set(focus.Shown ? play : null);
        return true;
    }

    /// <summary>Closes the viewer: the screen under it comes back as it was.</summary>
    public void Close()
    {
        if (!Showing) return;
        SetPlaying(false);
        view!.SetActive(false);
        OpenLayers.Closed(this);
        closedInFrame = Runtime.Current.FrameCount;
        ScreenUnder.Restore(hidden);
        var focus = Runtime.Current.Focus;
        focus.Enabled = true;
        bool keyboard = focus.Shown;
        focus.Set(keyboard ? returnTo : null);
        returnTo = null;
        foreach (var b in blocks)
            if (Alive.Is(b)) b.SceneObject.Destroy();
        blocks = [];
    }

    public void StepOn()
    {
        SetPlaying(false);
        if (step < Moves) GoTo(step + 1, glide: true);
    }

    public void StepBack()
    {
        SetPlaying(false);
        if (step > 0) GoTo(step - 1, glide: true);
    }

    /// <summary>Plays the solution one move after another from where it stands; from its end, from the start again.</summary>
    public void Play()
    {
        if (IsMainOut || (step == Moves && Moves == 0)) GoTo(0, glide: false);
        SetPlaying(true);
        nextStepAt = Time.Now + GlideSeconds;
    }

    public void Stop() => SetPlaying(false);

    /// <summary>The play button: plays, or stops while playing.</summary>
    public void Click_Play()
    {
        if (playing) Stop();
        else Play();
    }

    protected override void Update()
    {
        if (!Showing) return;
        // The board's keys belong to the viewer while it is up: the arrows step, Tab and Enter reach its buttons.
        var focus = Runtime.Current.Focus;
        focus.Enabled = false;
        if (Runtime.Current.FrameCount != openedInFrame && Runtime.Current.Input.AnyPress) Keys(focus);
        Advance();
    }

    private void Keys(KeyboardFocus focus)
    {
        if (KeyTable.WentDown(KeyScreen.Solution, KeyAction.Left)) StepBack();
        else if (KeyTable.WentDown(KeyScreen.Solution, KeyAction.Right)) StepOn();
        else if (KeyTable.WentDown(KeyScreen.Solution, KeyAction.Previous)) focus.Move(FocusMove.Previous);
        else if (KeyTable.WentDown(KeyScreen.Solution, KeyAction.Next)) focus.Move(FocusMove.Next);
        else if (KeyTable.WentDown(KeyScreen.Solution, KeyAction.Press)) focus.PressCurrent();
    }

    private void Advance()
    {
        float now = Time.Now;
        if (playing && now >= nextStepAt)
        {
            if (step < Moves)
            {
                GoTo(step + 1, glide: true);
                nextStepAt = now + StepSeconds;
            }
            else if (IsMainOut) SetPlaying(false);
        }

        float t = Math.Clamp((now - glideFrom) / GlideSeconds, 0f, 1f);
        float e = 1f - (1f - t) * (1f - t);
        for (int i = 0; i < blocks.Length; i++) blocks[i].Transform.LocalPosition = Vector3.Lerp(from[i], to[i], e);

        // The last move's glide done, the way is free: the main block drives out as it does in play.
        if (step == Moves && t >= 1f && runOffFrom < 0f)
        {
            runOffFrom = now;
            gate?.SetTrigger("open");
            Sounds.Play(Sounds.CarAway);
        }
        if (runOffFrom >= 0f)
        {
            var at = to[mainIndex];
            float x = Math.Min(at.X + (now - runOffFrom) * RunOffSpeed, RunOffX);
            blocks[mainIndex].Transform.LocalPosition = new Vector3(x, at.Y, at.Z);
        }
        if (mark != null && marked >= 0) mark.Transform.LocalPosition = blocks[marked].Transform.LocalPosition;
    }

    /// <summary>Puts the board at move <paramref name="next"/> of the solution, gliding there from where it stands or at once.</summary>
    private void GoTo(int next, bool glide)
    {
        int previous = step;
        step = next;
        var target = positions[next];
        for (int i = 0; i < blocks.Length; i++)
        {
            from[i] = glide ? blocks[i].Transform.LocalPosition : Cell(target.Blocks[i]);
            to[i] = Cell(target.Blocks[i]);
        }
        glideFrom = glide ? Time.Now : float.NegativeInfinity;
        if (runOffFrom >= 0f && next < Moves)
        {
            runOffFrom = -1f;
            gate?.SetTrigger("close");
        }
        if (glide && next != previous)
        {
            var moved = MovedFrom(Math.Min(previous, next));
            Sounds.Play(Sounds.Drop(positions[0].Blocks[moved].Size));
        }
        Advance();
        ShowStep();
    }

    /// <summary>The block that moves from position <paramref name="at"/> to the next.</summary>
    private int MovedFrom(int at)
    {
        var a = positions[at].Blocks;
        var b = positions[at + 1].Blocks;
        for (int i = 0; i < a.Count; i++)
            if (a[i].X != b[i].X || a[i].Y != b[i].Y) return i;
        return mainIndex;
    }

    private static Vector3 Cell(BlockPlacement b) => new(b.X, b.Y, 0f);

    private void ShowStep()
    {
        if (stepText != null) stepText.Text = string.Create(CultureInfo.InvariantCulture, $"Move {step} of {Moves}");
        if (stepBack != null) stepBack.Interactable = step > 0;
        if (stepOn != null) stepOn.Interactable = step < Moves;
        // The block that moves next carries the keyboard's outline, so the eye is on it before it goes.
        if (mark == null) return;
        marked = step < Moves ? MovedFrom(step) : -1;
        mark.SceneObject.SetActive(marked >= 0);
        if (marked < 0) return;
        var b = positions[step].Blocks[marked];
        mark.Sprite = b.Size == 3 ? Art.BlockOutline3 : Art.BlockOutline2;
        mark.Transform.LocalRotation = blocks[marked].Transform.LocalRotation;
        mark.Transform.LocalPosition = blocks[marked].Transform.LocalPosition;
    }

    private void SetPlaying(bool on)
    {
        playing = on;
        if (playIcon != null) playIcon.Sprite = Art.IconSprite(on ? Art.Icon.Stop : Art.Icon.Play);
        if (playCaption != null) playCaption.Text = on ? "Stop" : "Play";
    }

    private string Describe()
    {
        string what = Config.IsDaily ? "Daily puzzle"
            : Config.IsEndless ? "Endless · " + Endless.Bands[Config.endlessBand].Name
            : string.Create(CultureInfo.InvariantCulture, $"Region {Config.numRegion} · Level {Config.numLevel}");
        return string.Create(CultureInfo.InvariantCulture, $"{what} · {Moves} {(Moves == 1 ? "move" : "moves")}");
    }

    /// <summary>The play's start: the pool's blocks for its puzzles, the level file's for a level; null when they make no playable position.</summary>
    private static Board? StartBoard()
    {
        if (Config.PoolPuzzle is { } pooled) return pooled.Board;
        string? text = Resources.LoadText(LevelFile.PathOf(Config.GetNumLevel()));
        if (text == null) return null;
        var data = LevelReader.Parse(text);
        if (data.HasErrors) return null;
        try { return new Board(data.Blocks); }
        catch (ArgumentException) { return null; }
    }

    /// <summary>The level's blocks as sprites on the viewer's board, coloured as the play scene colours them.</summary>
    private void MakeBlocks(Board start)
    {
        foreach (var b in blocks)
            if (Alive.Is(b)) b.SceneObject.Destroy();
        var look = BlockLook.Of(Config.numRegion, Config.numLevel, Config.PoolNumber);
        int count = start.Blocks.Count;
        blocks = new SpriteRenderer[count];
        from = new Vector3[count];
        to = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var b = start.Blocks[i];
            var sprite = b.IsMain ? Art.MainBlockSprite(Config.numRegion)
                : Art.BlockSprite(b.Size, look.Next(b, b.Size == 3 ? Art.Block3.Length : Art.Block2.Length));
            var obj = new SceneObject("SolutionBlock" + b.Line);
            obj.Transform.SetParent(board, keepWorld: false);
            obj.Transform.LocalPosition = Cell(b);
            if (b.Horizontal) obj.Transform.LocalRotation = Transform.Euler(0f, 0f, 90f);
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingLayerName = Layers.Overlay;
            r.SortingOrder = blockOrder;
            blocks[i] = r;
        }
        if (mark == null)
        {
            var m = new SceneObject("SolutionNext");
            mark = m.AddComponent<SpriteRenderer>();
            mark.SortingLayerName = Layers.Overlay;
            mark.SortingOrder = blockOrder + 1;
        }
        mark.Transform.SetParent(board, keepWorld: false);
        mark.SceneObject.SetActive(false);
        marked = -1;
        runOffFrom = -1f;
        gate?.SetTrigger("close");
    }

    /// <summary>The interface and the words of the screen under the viewer go while it is up: its board is drawn in their place.</summary>
    private void HideScreenUnder() => ScreenUnder.Hide(SceneObject, hidden);
}
