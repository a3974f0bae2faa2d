using System.Globalization;
using System.Numerics;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>
/// The puzzle in play, on the board's scene object: the blocks of the loaded level as scene objects over the board
/// in play (<see cref="PlayBoard"/>, which holds the rules: the grid, how far a block slides, moves and their undo,
/// the free way) and the level's clock (<see cref="LevelClock"/>); loading levels, dragging and dropping blocks,
/// the level end with its stars, and hints.
/// </summary>
/// <remarks>
/// The blocks' board fields (<see cref="SlideObject.x"/> and the rest) and <see cref="grid"/> show the board in
/// play: every move goes through it and the blocks are set from it. <see cref="ReGrid"/> reads the blocks back.
/// </remarks>
public sealed class Game : Component
{
    /// <summary>Degrees the board leans back from the screen, about its x axis.</summary>
    public const float Tilt = 20f;
    /// <summary>Hints every level offers; every load of a level gives them afresh.</summary>
    public const int HintsPerLevel = 2;
    /// <summary>The device's free-hint counter starts at this, once.</summary>
    private const int FirstFreeHints = 2;
    private const int HintNeedsMoreThan = 3;
    private const float HintedBlockLifetime = 3f;

    public static Game? instance;

    public Template[] mainObjects = Array.Empty<Template>();
    /// <summary>Ordinary blocks of two and of three cells; entry i of both has the same colour (see <see cref="BlockLook"/>).</summary>
    public Template[] slide2X = Array.Empty<Template>();
    public Template[] slide3X = Array.Empty<Template>();
    public SlideObject? mainObject;
    /// <summary>The blocks of the level in line order; entry i is block i of the board in play.</summary>
    public List<SlideObject> slideObjects = new();
    /// <summary>The board grid, indexed [x, y]: 0 for an empty cell, else the number of the block that owns it. Kept by the board in play.</summary>
    public int[,] grid;
    public int minX, minY, maxX, maxY;
    public Vector3 oldPos;
    public bool isSelected;
    public SlideObject? selectedObject;
    /// <summary>The level clock at the load; after the level's end, the seconds it took.</summary>
    public float timeLevel;
    public float timeTo3Stars, timeTo2Stars;
    public SceneObject? EndLevelObj;
    public UiImage[] Stars = Array.Empty<UiImage>();
    public Color32 disabColorStar = new(70, 70, 80, 255);
    public Color32 normalColorStar = new(255, 255, 255, 255);
    private int hintCounts;
    public UiText? NumHints;
    public int numSteps;
    public UiText? numStepsText, numTimeText;
    public Animator? hBaum;

    /// <summary>The region and level, shown above the board.</summary>
    public TextLabel? headingText;
    /// <summary>Live move counter while playing.</summary>
    public UiText? movesText;
    /// <summary>The level's least number of moves, on the end panel.</summary>
    public UiText? parText;
    /// <summary>The level's least number of moves beside the move counter, from the first frame of play.</summary>
    public UiText? fewestText;
    /// <summary>Says on the end panel that the finish earned the perfect mark, or why it could not.</summary>
    public UiText? perfectText;
    /// <summary>The perfect mark beside <see cref="perfectText"/>, shown when the finish earns it.</summary>
    public UiImage? perfectIcon;
    /// <summary>How far <see cref="perfectText"/> moves right while its mark stands before it, so the two are centred together.</summary>
    public float perfectIndent;
    /// <summary>The end panel's next button's icon: the next level, or the way back to the menu after the daily puzzle.</summary>
    public UiImage? nextIcon;
    /// <summary>The end panel's next button and its word, and its way back to the levels (none after the daily puzzle, whose next leads there).</summary>
    public UiButton? nextButton, levelsButton;
    public UiText? nextCaption;
    /// <summary>The player's own fewest moves on this level, on the end panel.</summary>
    public UiText? bestText;
    /// <summary>Says on the end panel that a hint helped.</summary>
    public UiText? hintUsedText;
    /// <summary>The end panel's line that a region is complete, shown after its last level, and its star count.</summary>
    public SceneObject? regionComplete;
    public UiText? regionStarsText;
    /// <summary>The question before an unsolved endless puzzle is left; while it is up, the board takes no input.</summary>
    public LeaveQuestion? leaveQuestion;
    /// <summary>Says so on the board when the level file is missing or has no playable main block.</summary>
    public UiText? unplayableText;
    /// <summary>The time since the load while playing, minutes and seconds.</summary>
    public UiText? clockText;
    /// <summary>The next star deadline still to be made, as stars and the time it falls at.</summary>
    public StarText? deadlineText;

    private readonly PlayBoard play = new();
    private readonly LevelClock clock = new();
    private readonly PlayTexts texts;
    private bool hintUsed;
    /// <summary>The game is paused (the window minimised, or it lost its focus).</summary>
    private bool appPaused;
    /// <summary>Whole seconds of the level in play already added to the play time kept; -1 while no level is in play.</summary>
    private int secondsKept = -1;

    public Game()
    {
        grid = play.Grid;
        texts = new PlayTexts(this);
    }

    /// <summary>Hears the held block meet another block or the edge.</summary>
    private BumpWatch bump;

    public int HintCounts
    {
        get => hintCounts;
        set
        {
            hintCounts = value;
            if (NumHints != null) NumHints.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Whether the loaded level can end: a horizontal main block stands on the board.</summary>
    public bool IsPlayable => Alive.Is(mainObject) && mainObject!.type == SlideObject.eType.Horizontal;

    /// <summary>The main block is on its way out: the level is won and waits for its end.</summary>
    public bool IsRunningOff => Alive.Is(mainObject) && mainObject!.IsFinishing;

    /// <summary>The level has ended (the end panel is up, its blocks are gone) and no other level is loaded yet.</summary>
    public bool IsLevelOver => clock.IsOver;

    /// <summary>A question or the solution is up over the board: presses and keys leave the blocks alone.</summary>
    public bool IsAsking => (Alive.Is(leaveQuestion) && leaveQuestion!.IsOpen) || SolutionViewer.IsOpen || IsPausedByPlayer;

    /// <summary>The player has paused the level (the pause button, P, or a focus loss that opened the pause): its clock stands still until the player resumes.</summary>
    public bool IsPausedByPlayer { get; private set; }

    /// <summary>Whether the level's clock stands still now: the game is paused, or the player has paused the level.</summary>
    public bool IsClockHeld => clock.IsPaused;

    /// <summary>Whether the level can be paused now: it is playable, its main block has not set off and it has not ended.</summary>
    public bool CanPause => IsPlayable && !IsRunningOff && !clock.IsOver;

    /// <summary>An endless puzzle is in play and not yet solved: leaving it would end the streak.</summary>
    public bool IsEndlessUnsolved => Config.IsEndless && !clock.IsOver && clock.RunOffEndsAt == null;

    /// <summary>Whether a hint was given in this level.</summary>
    public bool HintUsed => hintUsed;

    /// <summary>Counted moves that <see cref="Undo"/> can still take back.</summary>
    public int UndoDepth => play.UndoDepth;

    /// <summary>The level's clock: the game clock, held still while the game is paused.</summary>
    public float Clock => clock.Read(Time.Now);

    /// <summary>Seconds played in this level so far; after its end, the time it took.</summary>
    public float Elapsed => clock.Elapsed(Time.Now);

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        slideObjects = new List<SlideObject>();
        play.Clear();
        var router = MouseClick.instance;
        router.OnMouseDown += OnMouseDown;
        router.OnMouseUp += OnMouseUp;
        LoadLevel(Config.GetNumLevel());
    }

    // The game ends (the window closed, a quit, a signal) while the main block drives out: the solve is the player's.
    protected override void OnApplicationQuit()
    {
        SettleRunOff();
        KeepPlayTime();
    }

    // Whatever takes the play scene away first ends a level that is already won: the main block's way is free, so
    // the solve is the player's. Then the router, which outlives the play scene, must no longer reach this Game.
    protected override void OnDestroy()
    {
        SettleRunOff();
        KeepPlayTime();
        var router = MouseClick.Existing;
        if (router != null)
        {
            router.OnMouseDown -= OnMouseDown;
            router.OnMouseUp -= OnMouseUp;
        }
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        Drag();
        texts.Refresh();
    }

    // ---- Board and level file ----

    /// <summary>Replaces the current level by the blocks of level file <paramref name="num"/>, or of the endless puzzle in play.</summary>
    public void LoadLevel(int num)
    {
        hBaum?.SetTrigger("close");
        // The end panel belongs to the level that ended: a level loaded by any way puts it away.
        if (EndLevelObj is { ActiveSelf: true }) EndLevelObj.GetComponent<Animator>()?.SetTrigger("Close");
        KeepPlayTime();
        if (Prefs.GetInt(PreferenceKeys.FreeHintsAdded) == 0)
        {
            Prefs.SetInt(PreferenceKeys.FreeHintsAdded, 1);
            Prefs.SetInt(PreferenceKeys.FreeHints, FirstFreeHints);
        }
        HintCounts = HintsPerLevel;
        hintUsed = false;
        clock.NewLevel();
        UnLoadObjects();
        SetTimeStars();
        Transform.LocalRotation = Quaternion.Identity;

        // A puzzle of the pool (endless or daily) is placed from the pool's blocks, already checked; a level from its file.
        var pooled = Config.PoolPuzzle;
        string where = pooled != null ? (Config.IsDaily ? "Daily" : "Endless") : LevelFile.PathOf(num);
        var blocks = pooled != null ? pooled.Board.Blocks : LevelFile.Read(where);
        if (blocks != null)
        {
            var look = BlockLook.Of(Config.numRegion, Config.numLevel, Config.PoolNumber);
            foreach (var b in blocks)
            {
                var block = BlockMaker.Make(this, where, b, look);
                if (block == null) continue;
                slideObjects.Add(block);
                if (b.IsMain) mainObject = block;
            }
        }

        ReGrid();
        Transform.Rotate(new Vector3(Tilt, 0f, 0f));
        if (Config.IsDaily) App.Report("LoadDaily", ("day", Daily.DayCode(Config.dailyDay!.Value)), ("puzzle", Config.dailyNumber), ("par", pooled!.Par));
        else if (pooled != null) App.Report("LoadEndless", ("band", Config.endlessBand), ("puzzle", Config.endlessNumber), ("par", pooled.Par));
        else App.Report("LoadLevel", ("level", num), ("region", Config.numRegion));
        texts.ShowLevel(num, blocks != null);
        if (pooled == null) Prefs.SetInt(PreferenceKeys.LastRegion, Config.numRegion);
        secondsKept = IsPlayable ? 0 : -1;
    }

    /// <summary>Removes every block of the level; blocks a hint has already taken go on their own timer.</summary>
    public void UnLoadObjects()
    {
        foreach (var block in slideObjects)
            if (block != null) SceneObject.Destroy(block.SceneObject);
        slideObjects.Clear();
        mainObject = null;
        play.Clear();
    }

    /// <summary>Rebuilds the board grid from the blocks as they stand; where blocks overlap, the later one owns the cell.</summary>
    public void ReGrid() => play.SetBlocks(slideObjects.Select(Placement));

    private static BlockPlacement Placement(SlideObject b) =>
        new(b.num, b.x, b.y, b.type == SlideObject.eType.Horizontal, b.isMain, b.size);

    /// <summary>The least number of moves of a level file from the pack's index, when the index lists it.</summary>
    public int? Par(int num) => texts.Par(num);

    /// <summary>The least number of moves of the play in <see cref="Config"/>: the pool's for its puzzles, the pack index's for a level.</summary>
    public int? ParOfPlay() => Config.PoolPuzzle is { } p ? p.Par : Par(Config.GetNumLevel());

    /// <summary>The blocks as they stand, as a position the solver reads; null when they make no playable position.</summary>
    public Board? CurrentBoard() => play.ToBoard();

    // ---- Pointer input and dragging ----

    /// <summary>Picks the first block among the hits, finds how far it may slide and lights it.</summary>
    public void OnMouseDown(RaycastHit2D[] objs)
    {
        SlideObject? block = null;
        foreach (var hit in objs)
        {
            if (!Alive.Is(hit.Collider)) continue;
            block = hit.Collider.SceneObject.GetComponent<SlideObject>();
            if (block != null) break;
        }
        if (block == null || IsAsking) return;

        EndSlide();
        (minX, maxX, minY, maxY) = FreeRange(block);

        block.isSelected = true;
        selectedObject = block;
        oldPos = PointerWorld();
        isSelected = true;
        block.LightOn();
        block.Lift(true);
        bump.Begin(block.Transform.LocalPosition, minX, maxX, minY, maxY);
    }

    /// <summary>The anchor cells a block can slide to in the grid as it stands (see <see cref="PlayBoard.RangeOf(BlockPlacement)"/>).</summary>
    public (int MinX, int MaxX, int MinY, int MaxY) FreeRange(SlideObject block)
    {
        var r = play.RangeOf(Placement(block));
        return (r.MinX, r.MaxX, r.MinY, r.MaxY);
    }

    /// <summary>The pointer was released: nothing is held any more; the drop follows in the next frame step.</summary>
    public void OnMouseUp(RaycastHit2D[] obj)
    {
        foreach (var block in slideObjects) block.isSelected = false;
        isSelected = false;
    }

    private static Vector3 PointerWorld()
    {
        var cam = Camera.Main;
        if (cam == null) return Vector3.Zero;
        var p = Input.PointerPosition;
        return cam.ScreenToWorld(new Vector3(p.X, p.Y, 0f));
    }

    // The clock stands still while the game is paused; the star deadlines move on by the time away.
    protected override void OnApplicationPause(bool paused)
    {
        appPaused = paused;
        HoldClock();
        // Time away is no play: what was played up to here is kept now, in case the game does not come back.
        if (paused) KeepPlayTime();
    }

    /// <summary>
    /// The player pauses the level or resumes it. Paused, the clock stands still (the star deadlines move on by the
    /// time paused), a block the pointer holds is dropped where it is first, and the board takes no input. A
    /// level that cannot be paused (<see cref="CanPause"/>) is not; a resume while the game itself is paused leaves
    /// the clock held until the game resumes.
    /// </summary>
    public bool SetPausedByPlayer(bool paused)
    {
        if (paused == IsPausedByPlayer) return true;
        if (paused && !CanPause) return false;
        if (paused)
        {
            DropHeld();
            EndSlide();
        }
        IsPausedByPlayer = paused;
        HoldClock();
        if (paused) KeepPlayTime();
        return true;
    }

    private void HoldClock()
    {
        if (appPaused || IsPausedByPlayer) clock.Pause(Time.Now);
        else clock.Resume(Time.Now);
        ShowClock();
    }

    /// <summary>A block the pointer holds is let go of where it is, snapped to its nearest cell, as a release would.</summary>
    private void DropHeld()
    {
        if (!Alive.Is(selectedObject)) return;
        foreach (var block in slideObjects) block.isSelected = false;
        isSelected = false;
        Drag();
    }

    /// <summary>Moves the held block with the pointer inside the range found at its press; after the release, drops it.</summary>
    private void Drag()
    {
        if (selectedObject == null) return;
        if (!Alive.Is(selectedObject) || selectedObject.SceneObject.IsDestroyed)
        {
            // Its level was unloaded under the pointer: the drag ends without a drop.
            if (Alive.Is(selectedObject)) selectedObject.Lift(false);
            selectedObject = null;
            isSelected = false;
            return;
        }
        var block = selectedObject;
        var t = block.Transform;
        var local = t.LocalPosition;
        var w = PointerWorld();
        // The world delta goes onto the board-local position unturned, tilt or not.
        float px = local.X + (w.X - oldPos.X);
        float py = local.Y + (w.Y - oldPos.Y);
        oldPos = w;
        var range = new FreeRange(minX, maxX, minY, maxY);
        (px, py) = range.Clamp(px, py);
        t.LocalPosition = new Vector3(px, py, local.Z);
        if (bump.Moved(px, py)) Sounds.Play(Sounds.Bump);
        if (isSelected)
        {
            // Held, the block follows the pointer wherever it goes: the four-way arrow, over the interface too.
            Input.WantCursor(CursorShape.ResizeAll);
            return;
        }

        var (nx, ny) = range.Snap(px, py);
        block.Lift(false);
        selectedObject = null;
        isSelected = false;
        Drop(block, nx, ny);
    }

    /// <summary>
    /// Moves a block to the anchor cell (<paramref name="x"/>, <paramref name="y"/>) as a drop of the pointer
    /// does: a move is counted (and can be taken back) when the cell changes, the block glides there, the grid is
    /// rebuilt and a free way starts the run-off. Every way of moving a block goes through here. Refused, with
    /// nothing changed, for a block not on the board, a cell it cannot slide to in the grid as it stands, and
    /// while the pointer holds a block (its drop belongs to the range found at its press).
    /// </summary>
    /// <param name="slide">
    /// The step belongs to a slide of the keyboard's: steps of one block in a row, no other block moved between,
    /// count as one move from where the slide began (none if it ends there), and are taken back together.
    /// Anything else that moves a block, and <see cref="EndSlide"/>, ends the slide.
    /// </param>
    public bool CommitMove(SlideObject block, int x, int y, bool slide = false)
    {
        if (!Alive.Is(block) || selectedObject != null || IsAsking) return false;
        int index = slideObjects.IndexOf(block);
        if (index < 0 || !play.RangeOf(index).Contains(x, y)) return false;
        if (slide)
        {
            DropSound(block, x, y);
            Count(play.Slide(index, x, y));
            Moved(block, index);
        }
        else Drop(block, x, y);
        return true;
    }

    /// <summary>The keyboard's slide is over (another block chosen, none chosen): the next step starts a move of its own.</summary>
    public void EndSlide() => play.EndSlide();

    /// <summary>The sound of a block coming down on a cell; a block put back where it stands, not moved at all, makes none.</summary>
    private static void DropSound(SlideObject block, int nx, int ny)
    {
        var from = block.Transform.LocalPosition;
        if (nx != block.x || ny != block.y || MathF.Abs(from.X - nx) + MathF.Abs(from.Y - ny) > 0.05f) Sounds.Play(Sounds.Drop(block.size));
    }

    /// <summary>A block comes down on anchor cell (<paramref name="nx"/>, <paramref name="ny"/>): the drop of the pointer, or a committed move.</summary>
    private void Drop(SlideObject block, int nx, int ny)
    {
        DropSound(block, nx, ny);
        int index = slideObjects.IndexOf(block);
        if (index >= 0)
        {
            Count(play.Drop(index, nx, ny));
            Moved(block, index);
            return;
        }
        // A hint took the block while the pointer held it: the drop counts, but like every move of a block a hint
        // has taken it cannot be taken back.
        play.EndSlide();
        if (nx != block.x || ny != block.y) Count(1);
        block.x = nx;
        block.y = ny;
        block.SetLerp();
        StartRunOffIfFree();
    }

    /// <summary>
    /// The move counter changes by <paramref name="moves"/>; a move made is kept for the statistics as it happens (a
    /// slide that comes back to where it began takes its move off the counter, not off the moves made).
    /// </summary>
    private void Count(int moves)
    {
        numSteps += moves;
        if (moves > 0) Counters.Add(PreferenceKeys.MovesMade, moves);
    }

    /// <summary>
    /// Adds the level's time played since it was last kept to the play time in the store, in whole seconds (the clock
    /// leaves pauses out). Kept when the level ends, is replaced, is left and when the game pauses or ends.
    /// </summary>
    private void KeepPlayTime()
    {
        if (secondsKept < 0 || !Runtime.HasCurrent) return;
        int played = (int)Math.Max(clock.Elapsed(Time.Now), 0f);
        if (played <= secondsKept) return;
        Counters.Add(PreferenceKeys.PlaySeconds, played - secondsKept);
        secondsKept = played;
    }

    /// <summary>Block <paramref name="index"/> has moved on the board in play: it glides to its cell, and a free way starts the run-off.</summary>
    private void Moved(SlideObject block, int index)
    {
        var p = play.Blocks[index];
        block.x = p.X;
        block.y = p.Y;
        block.SetLerp();
        StartRunOffIfFree();
    }

    private void StartRunOffIfFree()
    {
        if (!IsFreeWay()) return;
        var main = mainObject!;
        main.SetFinish();
        clock.BeginRunOff(Time.Now, main.RunOffSeconds);
        hBaum?.SetTrigger("open");
    }

    /// <summary>Whether <see cref="Undo"/> would take a move back now: one is left, no block is held, the main
    /// block is not running off and the level has not ended.</summary>
    public bool CanUndo => play.UndoDepth > 0 && selectedObject == null && !IsRunningOff && !clock.IsOver;

    /// <summary>Whether a restart is open to the player now: not while the main block runs off or the end panel shows.</summary>
    public bool CanRestart => !IsRunningOff && !clock.IsOver;

    /// <summary>
    /// Takes the last counted move back: the block glides, lit, to the cell it came from and the move counter
    /// goes down by one; a slide of the keyboard's goes back whole, to where it began. Back to the level's start
    /// at most. Hints stay given.
    /// </summary>
    public bool Undo()
    {
        if (!CanUndo) return false;
        int index = play.Undo();
        numSteps--;
        var block = slideObjects[index];
        var p = play.Blocks[index];
        block.x = p.X;
        block.y = p.Y;
        block.LightOn();
        block.SetLerp();
        return true;
    }

    /// <summary>Whether the main block's row is free from its anchor to the exit (its own cells count as free).</summary>
    public bool IsFreeWay() => IsPlayable && play.IsWayFree;

    // ---- Level end, stars and progress ----

    /// <summary>Starts the level's time and its star deadlines now.</summary>
    public void SetTimeStars()
    {
        clock.Start(Time.Now);
        ShowClock();
    }

    /// <summary>The main block has left: shows the end panel, rates and stores the level, clears the board.</summary>
    public void EndLevel()
    {
        EndLevelObj?.GetComponent<Animator>()?.SetTrigger("Open");
        // A run-off ends the level at the moment the main block is through: the rating does not hang on how soon
        // the next frame comes, and a level left during its run-off is rated the same (see SettleRunOff).
        var (stars, kept, finale) = Record(clock.FinishTime(Time.Now));
        texts.ShowEnd(stars, kept);
        UnLoadObjects();
        EndLevelObj?.GetComponent<StarReveal>()?.Reveal(stars, finale);
        LevelProgress.Report(stars);
    }

    /// <summary>
    /// The level is left while its main block runs off (the player went back, the scene changed, the game is
    /// ending): the solve is the player's, so the level ends first, rated and stored exactly as
    /// <see cref="EndLevel"/> would at the end of the run-off, never better than waiting for it. Nothing is shown.
    /// </summary>
    public void SettleRunOff()
    {
        if (clock.IsOver || clock.RunOffEndsAt is not float end) return;
        var (stars, _, _) = Record(end);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Left during its run-off: {LevelProgress.Describe()} kept as solved, {stars} stars."));
        LevelProgress.Report(stars);
    }

    /// <summary>Rates a finish at level-clock time <paramref name="c"/> and keeps it; the level is over from here, its time taken.</summary>
    private (int Stars, Kept Kept, Finale Finale) Record(float c)
    {
        int stars = StarsAt(c);
        var kept = LevelProgress.Keep(stars, numSteps, hintUsed, ParOfPlay());
        clock.Finish(c);
        ShowClock();
        KeepPlayTime();
        var finale = kept.BestStreak ? Finale.BestStreak : LevelProgress.IsRegionsLast ? Finale.RegionComplete : Finale.None;
        return (stars, kept, finale);
    }

    /// <summary>Stars for a finish at level-clock time <paramref name="c"/>. Meeting the three-star deadline
    /// exactly still earns three: the player made it in time.</summary>
    public int StarsAt(float c) => clock.StarsAt(c);

    /// <summary>The clock's times in the fields that show them.</summary>
    private void ShowClock()
    {
        timeLevel = clock.IsOver ? clock.TimeTaken : clock.StartedAt;
        timeTo3Stars = clock.ThreeStarsBy;
        timeTo2Stars = clock.TwoStarsBy;
    }

    public void RestartLevel()
    {
        SetPausedByPlayer(false);
        numSteps = 0;
        LoadLevel(Config.GetNumLevel());
        Sounds.Play(Sounds.Restart);
    }

    public void NextLevel()
    {
        numSteps = 0;
        if (Config.IsDaily)
        {
            // One daily puzzle a day: after it, the main menu, which says it is solved.
            App.LoadScene(MainMenuScene.Name);
            return;
        }
        if (Config.IsEndless)
        {
            // Endless play goes on with a fresh puzzle of the same difficulty (one left unsolved ends the streak).
            int band = Config.endlessBand;
            var puzzle = Endless.Deal(band, out int number);
            Config.PlayEndless(band, puzzle, number);
            LoadLevel(0);
            return;
        }
        Config.PlayLevel(Config.numRegion, Config.numLevel + 1);
        if (Config.numLevel > LevelPack.LevelsPerRegion)
        {
            Config.regionToLight = RegionSelectScene.NextAfter(Config.numRegion);
            App.LoadScene(RegionSelectScene.Name);
            return;
        }
        LoadLevel(Config.GetNumLevel());
    }

    // ---- Hints ----

    public bool IsTryHintAll() => hintCounts > 0 && slideObjects.Count > HintNeedsMoreThan;

    /// <summary>Takes a random block other than the main block off the board: it leaves the grid at once and
    /// disappears after its animation.</summary>
    public void Hint()
    {
        if (!IsTryHintAll()) return;
        EndSlide();
        int index;
        do index = App.RandomRange(0, slideObjects.Count);
        while (slideObjects[index] == mainObject);
        var block = slideObjects[index];

        int free = Prefs.GetInt(PreferenceKeys.FreeHints);
        Prefs.SetInt(PreferenceKeys.FreeHints, free > 0 ? free - 1 : free);
        HintCounts = HintCounts - 1;
        block.GetComponent<Animator>()?.SetTrigger("hint");
        block.SceneObject.Destroy(HintedBlockLifetime);
        slideObjects.RemoveAt(index);
        hintUsed = true;
        Counters.Add(PreferenceKeys.HintsUsed);
        // The block is gone: its moves stay counted but can no longer be taken back.
        play.Remove(index);
        Sounds.Play(Sounds.HintRemoved);
    }
}
