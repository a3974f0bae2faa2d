using System.Globalization;
using System.Numerics;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>
/// The puzzle in play, on the board's scene object: the board grid and the blocks of the loaded level,
/// loading levels from their files, dragging and dropping blocks, the level end with its stars, and hints.
/// </summary>
public sealed class Game : Component
{
    private const float Tilt = 20f;
    private const float ThreeStarSeconds = 90f;
    private const float TwoStarSeconds = 120f;
    /// <summary>Hints every level offers; every load of a level gives them afresh.</summary>
    public const int HintsPerLevel = 2;
    /// <summary>The device's free-hint counter starts at this, once.</summary>
    private const int FirstFreeHints = 2;
    private const int HintNeedsMoreThan = 3;
    private const float HintedBlockLifetime = 3f;

    public static Game? instance;

    public Template[] mainObjects = Array.Empty<Template>();
    public Template[] slide2X = Array.Empty<Template>();
    public Template[] slide3X = Array.Empty<Template>();
    public SlideObject? mainObject;
    public List<SlideObject> slideObjects = new();
    public int[,] grid = new int[BoardGeometry.Size, BoardGeometry.Size];
    public int minX, minY, maxX, maxY;
    public Vector3 oldPos;
    public bool isSelected;
    public SlideObject? selectedObject;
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
    /// <summary>The player's own fewest moves on this level, on the end panel.</summary>
    public UiText? bestText;
    /// <summary>Says on the end panel that a hint helped.</summary>
    public UiText? hintUsedText;
    /// <summary>Says so on the board when the level file is missing or has no playable main block.</summary>
    public UiText? unplayableText;
    /// <summary>The time since the load while playing, minutes and seconds.</summary>
    public UiText? clockText;
    /// <summary>The next star deadline still to be made, as stars and the time it falls at.</summary>
    public StarText? deadlineText;

    private int shownSteps = -1;
    private int shownSecond = -1;
    private IReadOnlyDictionary<int, int>? pars;
    private bool parsRead;
    private bool hintUsed;
    private bool levelOver;
    /// <summary>Game-clock time at which the game was paused; negative while it runs.</summary>
    private float pausedAt = -1f;

    /// <summary>Hears the held block meet another block or the edge.</summary>
    private BumpWatch bump;

    /// <summary>Counted moves of this level that can be taken back, oldest first: the block and the cell it left.</summary>
    private readonly List<(SlideObject Block, int FromX, int FromY)> moves = new();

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
    public bool IsLevelOver => levelOver;

    /// <summary>Whether a hint was given in this level.</summary>
    public bool HintUsed => hintUsed;

    /// <summary>Counted moves that <see cref="Undo"/> can still take back.</summary>
    public int UndoDepth => moves.Count;

    /// <summary>The level's clock: the game clock, held still while the game is paused.</summary>
    public float Clock => pausedAt >= 0f ? pausedAt : Time.Now;

    /// <summary>Seconds played in this level so far; after its end, the time it took.</summary>
    public float Elapsed => levelOver ? timeLevel : Clock - timeLevel;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        slideObjects = new List<SlideObject>();
        grid = new int[BoardGeometry.Size, BoardGeometry.Size];
        var router = MouseClick.instance;
        router.OnMouseDown += OnMouseDown;
        router.OnMouseUp += OnMouseUp;
        LoadLevel(Config.GetNumLevel());
    }

    // The router outlives the play scene; a Game that is gone must not hear its events.
    protected override void OnDestroy()
    {
        var router = MouseClick.Existing;
        if (router != null)
        {
            router.OnMouseDown -= OnMouseDown;
            router.OnMouseUp -= OnMouseUp;
        }
        if (instance == this) instance = null;
    }

    // ---- Board and level file ----

    /// <summary>Replaces the current level by the blocks of level file <paramref name="num"/>.</summary>
    public void LoadLevel(int num)
    {
        hBaum?.SetTrigger("close");
        if (Prefs.GetInt(PreferenceKeys.FreeHintsAdded) == 0)
        {
            Prefs.SetInt(PreferenceKeys.FreeHintsAdded, 1);
            Prefs.SetInt(PreferenceKeys.FreeHints, FirstFreeHints);
        }
        HintCounts = HintsPerLevel;
        hintUsed = false;
        levelOver = false;
        UnLoadObjects();
        SetTimeStars();
        Transform.LocalRotation = Quaternion.Identity;

        // An endless puzzle comes from the pool, already checked; it goes through the level reader all the same,
        // so it is built exactly as a level file with the same blocks would be.
        bool endless = Config.IsEndless;
        string path = endless ? "Endless" : "Levels/" + num.ToString(CultureInfo.InvariantCulture);
        string? text = endless ? LevelWriter.Write(Config.endlessPuzzle!.Board) : Resources.LoadText(path);
        if (text == null) Log.Error($"Level file '{path}' is missing; the level cannot be played.");
        else if (text.Length > 0) CreateBlocks(path, text);

        ReGrid();
        Transform.Rotate(new Vector3(Tilt, 0f, 0f));
        if (endless) App.Report("LoadEndless", ("band", Config.endlessBand), ("par", Config.endlessPuzzle!.Par));
        else App.Report("LoadLevel", ("level", num), ("region", Config.numRegion));
        ShowLevelTexts(num, text != null);
        if (!endless) Prefs.SetInt(PreferenceKeys.LastRegion, Config.numRegion);
    }

    private void CreateBlocks(string path, string text)
    {
        var data = LevelReader.Parse(text);
        foreach (var d in data.Diagnostics)
        {
            string where = d.Line > 0 ? $"{path} line {d.Line}" : path;
            if (d.IsError) Log.Error($"{where}: {d.Message}");
            else Log.Info($"{where}: {d.Message}");
        }
        foreach (var b in data.Blocks)
        {
            // The grid has no cells outside the board; such a block cannot take part (already logged).
            if (!b.IsInsideBoard) continue;
            CreateBlock(path, b);
        }
    }

    private void CreateBlock(string path, BlockPlacement b)
    {
        var type = b.Horizontal ? SlideObject.eType.Horizontal : SlideObject.eType.Vertical;
        var rotation = b.Horizontal ? Transform.Euler(0f, 0f, 90f) : Quaternion.Identity;
        Template? template = null;
        if (b.IsMain)
        {
            if (b.Size == 2) template = Pick(mainObjects, Config.numRegion - 1, path, b, "main");
        }
        else if (b.Size == 2) template = PickRandom(slide2X, path, b, "two-cell");
        else if (b.Size == 3) template = PickRandom(slide3X, path, b, "three-cell");
        if (template == null) return;

        var obj = template.Instantiate(Vector3.Zero, rotation);
        var block = obj.GetComponent<SlideObject>();
        if (block == null)
        {
            Log.Error($"{path} line {b.Line}: template '{template.Name}' has no block component; line skipped.");
            obj.Destroy();
            return;
        }
        block.type = type;
        obj.Transform.SetParent(Transform, keepWorld: true);
        obj.Transform.LocalPosition = new Vector3(b.X, b.Y, 0f);
        block.x = b.X;
        block.y = b.Y;
        block.num = b.Line;
        if (b.IsMain) block.isMain = true;
        slideObjects.Add(block);
        if (b.IsMain) mainObject = block;
    }

    private static Template? Pick(Template[] templates, int index, string path, BlockPlacement b, string kind)
    {
        if ((uint)index < (uint)templates.Length && templates[index] != null) return templates[index];
        Log.Error($"{path} line {b.Line}: no {kind} block template for region {Config.numRegion}; line skipped.");
        return null;
    }

    private static Template? PickRandom(Template[] templates, string path, BlockPlacement b, string kind) =>
        templates.Length == 0
            ? Pick(templates, 0, path, b, kind)
            : Pick(templates, App.RandomRange(0, templates.Length), path, b, kind);

    /// <summary>Removes every block of the level; blocks a hint has already taken go on their own timer.</summary>
    public void UnLoadObjects()
    {
        foreach (var block in slideObjects)
            if (block != null) SceneObject.Destroy(block.SceneObject);
        slideObjects.Clear();
        mainObject = null;
        moves.Clear();
    }

    /// <summary>Rebuilds the board grid from the blocks; where blocks overlap, the later one owns the cell.</summary>
    public void ReGrid()
    {
        Array.Clear(grid);
        foreach (var block in slideObjects)
        {
            if (block.type == SlideObject.eType.Horizontal)
            {
                for (int i = block.x; i > block.x - block.size; i--) Mark(i, block.y, block.num);
            }
            else if (block.type == SlideObject.eType.Vertical)
            {
                for (int j = block.y; j < block.y + block.size; j++) Mark(block.x, j, block.num);
            }
        }
    }

    private void Mark(int cx, int cy, int num)
    {
        if ((uint)cx < BoardGeometry.Size && (uint)cy < BoardGeometry.Size) grid[cx, cy] = num;
    }

    private void ShowLevelTexts(int num, bool found)
    {
        bool endless = Config.IsEndless;
        if (headingText != null)
            headingText.Text = endless
                ? "Endless · " + Endless.Bands[Config.endlessBand].Name
                : string.Create(CultureInfo.InvariantCulture, $"Region {Config.numRegion} · Level {Config.numLevel}");
        if (unplayableText != null)
            unplayableText.Text = IsPlayable ? "" : "This level cannot be played";
        if (!IsPlayable && found && !endless) Log.Error($"Level file 'Levels/{num}' has no horizontal main block; the level cannot be played.");
        if (parText != null)
            parText.Text = (endless ? Config.endlessPuzzle!.Par : Par(num)) is int par ? string.Create(CultureInfo.InvariantCulture, $"Fewest moves: {par}") : "";
        if (bestText != null) bestText.Text = "";
        if (hintUsedText != null) hintUsedText.Text = "";
        shownSteps = -1;
        shownSecond = -1;
        UpdateMovesText();
        UpdateClock();
    }

    /// <summary>The least number of moves of a level file from the pack's index, when the index lists it.</summary>
    public int? Par(int num)
    {
        if (!parsRead)
        {
            parsRead = true;
            string path = "Levels/" + LevelIndex.FileName;
            string? text = Resources.LoadText(path);
            if (text != null)
            {
                try { pars = LevelIndex.Parse(text); }
                catch (FormatException e) { Log.Error($"{path}: {e.Message}; no par shown."); }
            }
        }
        return pars != null && pars.TryGetValue(num, out int moves) ? moves : null;
    }

    private void UpdateMovesText()
    {
        if (movesText == null || shownSteps == numSteps) return;
        shownSteps = numSteps;
        movesText.Text = string.Create(CultureInfo.InvariantCulture, $"Moves: {numSteps}");
    }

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
        if (block == null) return;

        (minX, maxX, minY, maxY) = FreeRange(block);

        block.isSelected = true;
        selectedObject = block;
        oldPos = PointerWorld();
        isSelected = true;
        block.LightOn();
        bump.Begin(block.Transform.LocalPosition, minX, maxX, minY, maxY);
    }

    /// <summary>
    /// The anchor cells a block can slide to in the grid as it stands: from the first blocked cell (or the edge)
    /// on one side to the first on the other, where a block's own cells never block it.
    /// </summary>
    public (int MinX, int MaxX, int MinY, int MaxY) FreeRange(SlideObject block)
    {
        int minX, maxX = 0, minY, maxY = 0;
        int x = block.x, y = block.y, s = block.size, num = block.num;
        if (block.type == SlideObject.eType.Horizontal)
        {
            minX = -1;
            for (int j = x; j >= 0; j--)
            {
                minX = j;
                if (Blocked(j, y, num)) break;
                if (j == 0) minX = -1;
            }
            if (x < BoardGeometry.Size)
            {
                maxX = BoardGeometry.Size;
                for (int i = x; i < BoardGeometry.Size; i++)
                {
                    if (Blocked(i, y, num)) { maxX = i; break; }
                }
            }
            minX += s;
            maxX -= 1;
            minY = maxY = y;
        }
        else
        {
            minY = -1;
            for (int j = y; j >= 0; j--)
            {
                minY = j;
                if (Blocked(x, j, num)) break;
                if (j == 0) minY = -1;
            }
            if (y < BoardGeometry.Size)
            {
                maxY = BoardGeometry.Size;
                for (int j = y; j < BoardGeometry.Size; j++)
                {
                    if (Blocked(x, j, num)) { maxY = j; break; }
                }
            }
            minY += 1;
            maxY -= s;
            minX = maxX = x;
        }

        return (minX, maxX, minY, maxY);
    }

    private bool Blocked(int cx, int cy, int num)
    {
        if ((uint)cx >= BoardGeometry.Size || (uint)cy >= BoardGeometry.Size) return true;
        int v = grid[cx, cy];
        return v > 0 && v != num;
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

    protected override void Update()
    {
        Drag();
        UpdateMovesText();
        UpdateClock();
    }

    // The clock stands still while the game is paused; the star deadlines move on by the time away, so the
    // stars keep matching the clock the player saw.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (pausedAt < 0f) pausedAt = Time.Now;
            return;
        }
        if (pausedAt < 0f) return;
        float away = Time.Now - pausedAt;
        pausedAt = -1f;
        if (levelOver) return; // the level's time is already taken
        timeLevel += away;
        timeTo3Stars += away;
        timeTo2Stars += away;
    }

    private void Drag()
    {
        if (selectedObject == null) return;
        if (!Alive.Is(selectedObject) || selectedObject.SceneObject.IsDestroyed)
        {
            // Its level was unloaded under the pointer: the drag ends without a drop.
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
        px = MathF.Max(px, minX);
        py = MathF.Max(py, minY);
        px = MathF.Min(px, maxX);
        py = MathF.Min(py, maxY);
        t.LocalPosition = new Vector3(px, py, local.Z);
        if (bump.Moved(px, py)) Sounds.Play(Sounds.Bump);
        if (isSelected) return;

        // Half to even: 2.5 goes to 2, 3.5 to 4.
        float rx = MathF.Min(MathF.Max(MathF.Round(px, MidpointRounding.ToEven), minX), maxX);
        float ry = MathF.Min(MathF.Max(MathF.Round(py, MidpointRounding.ToEven), minY), maxY);
        selectedObject = null;
        isSelected = false;
        Drop(block, (int)rx, (int)ry);
    }

    /// <summary>
    /// Moves a block to the anchor cell (<paramref name="x"/>, <paramref name="y"/>) as a drop of the pointer
    /// does: a move is counted (and can be taken back) when the cell changes, the block glides there, the grid is
    /// rebuilt and a free way starts the run-off. Every way of moving a block goes through here. Refused, with
    /// nothing changed, for a block not on the board, a cell it cannot slide to in the grid as it stands, and
    /// while the pointer holds a block (its drop belongs to the range found at its press).
    /// </summary>
    public bool CommitMove(SlideObject block, int x, int y)
    {
        if (!Alive.Is(block) || !slideObjects.Contains(block) || selectedObject != null) return false;
        var (loX, hiX, loY, hiY) = FreeRange(block);
        if (x < loX || x > hiX || y < loY || y > hiY) return false;
        Drop(block, x, y);
        return true;
    }

    private void Drop(SlideObject block, int nx, int ny)
    {
        // A block put back where it stands, not moved at all, makes no sound.
        var from = block.Transform.LocalPosition;
        if (nx != block.x || ny != block.y || MathF.Abs(from.X - nx) + MathF.Abs(from.Y - ny) > 0.05f) Sounds.Play(Sounds.Drop(block.size));
        if (nx != block.x || ny != block.y)
        {
            numSteps++;
            moves.Add((block, block.x, block.y));
        }
        block.x = nx;
        block.y = ny;
        block.SetLerp();
        ReGrid();
        if (IsFreeWay())
        {
            mainObject!.SetFinish();
            hBaum?.SetTrigger("open");
        }
    }

    /// <summary>Whether <see cref="Undo"/> would take a move back now: one is left, no block is held, the main
    /// block is not running off and the level has not ended.</summary>
    public bool CanUndo => moves.Count > 0 && selectedObject == null && !IsRunningOff && !levelOver;

    /// <summary>Whether a restart is open to the player now: not while the main block runs off or the end panel shows.</summary>
    public bool CanRestart => !IsRunningOff && !levelOver;

    /// <summary>
    /// Takes the last counted move back: the block glides, lit, to the cell it came from and the move counter
    /// goes down by one. Back to the level's start at most. Hints stay given.
    /// </summary>
    public bool Undo()
    {
        if (!CanUndo) return false;
        var (block, fromX, fromY) = moves[^1];
        moves.RemoveAt(moves.Count - 1);
        numSteps--;
        block.x = fromX;
        block.y = fromY;
        block.LightOn();
        block.SetLerp();
        ReGrid();
        return true;
    }

    /// <summary>Whether the main block's row is free from its anchor to the exit (its own cells count as free).</summary>
    public bool IsFreeWay()
    {
        // Without a main block that can drive out there is no way to free.
        if (!IsPlayable) return false;
        var main = mainObject!;
        if (main.x > BoardGeometry.Size - 1) return false;
        if ((uint)main.y >= BoardGeometry.Size) return false;
        for (int i = Math.Max(main.x, 0); i < BoardGeometry.Size; i++)
        {
            int v = grid[i, main.y];
            if (v != 0 && v != main.num) return false;
        }
        return true;
    }

    // ---- Level end, stars and progress ----

    public void SetTimeStars()
    {
        float c = Clock;
        timeLevel = c;
        timeTo2Stars = c + TwoStarSeconds;
        timeTo3Stars = c + ThreeStarSeconds;
    }

    /// <summary>The main block has left: shows the end panel, rates and stores the level, clears the board.</summary>
    public void EndLevel()
    {
        EndLevelObj?.GetComponent<Animator>()?.SetTrigger("Open");
        if (numStepsText != null) numStepsText.Text = numSteps.ToString(CultureInfo.InvariantCulture);

        int stars = StarsAt(Clock);
        for (int i = 0; i < Stars.Length; i++)
            if (Stars[i] != null) Stars[i].Color = i < stars ? normalColorStar : disabColorStar;
        bool endless = Config.IsEndless;
        var finale = !endless && Config.numLevel == LevelPack.LevelsPerRegion ? Finale.RegionComplete : Finale.None;
        if (endless)
        {
            // An endless puzzle has no star key: what is kept is the count solved and the streak.
            if (Endless.Solved(Config.endlessBand)) finale = Finale.BestStreak;
        }
        else
        {
            // The best rating is kept: a slower replay must not take away stars the player has earned.
            string key = PreferenceKeys.Stars(Config.numRegion, Config.numLevel);
            Prefs.SetInt(key, Math.Max(stars, Prefs.GetInt(key)));
        }

        timeLevel = Clock - timeLevel;
        levelOver = true;
        if (numTimeText != null) numTimeText.Text = FormatTime(timeLevel);
        ShowBest();

        UnLoadObjects();
        EndLevelObj?.GetComponent<StarReveal>()?.Reveal(stars, finale);
        if (endless) App.Report("Finish_endless", ("band", Config.endlessBand), ("stars", stars));
        else App.Report("Finish_level", ("level", Config.numLevel), ("region", Config.numRegion));
    }

    /// <summary>Stars for a finish at game-clock time <paramref name="c"/>. Meeting the three-star deadline
    /// exactly still earns three: the player made it in time.</summary>
    public int StarsAt(float c) => c <= timeTo3Stars ? 3 : c <= timeTo2Stars ? 2 : 1;

    // The clock's texts of the first hour, made once: it shows a new one every second, and a play frame allocates nothing.
    private static string[]? clockTexts;

    /// <summary>Whole seconds as minutes:seconds (1:05), and as hours:minutes:seconds from an hour on (1:02:05).</summary>
    public static string FormatTime(float seconds)
    {
        int s = Math.Max((int)seconds, 0);
        if (s < 3600)
        {
            clockTexts ??= Enumerable.Range(0, 3600).Select(i => string.Create(CultureInfo.InvariantCulture, $"{i / 60}:{i % 60:00}")).ToArray();
            return clockTexts[s];
        }
        return string.Create(CultureInfo.InvariantCulture, $"{s / 3600}:{s / 60 % 60:00}:{s % 60:00}");
    }

    private static readonly string ThreeStarDeadline = "★★★ " + FormatTime(ThreeStarSeconds);
    private static readonly string TwoStarDeadline = "★★ " + FormatTime(TwoStarSeconds);

    /// <summary>
    /// The next star deadline still ahead after <paramref name="elapsed"/> seconds: "★★★ 1:30" before 90 s,
    /// "★★ 2:00" before 120 s, then nothing. A deadline that has come is gone from the screen.
    /// </summary>
    public static string DeadlineText(float elapsed) =>
        elapsed < ThreeStarSeconds ? ThreeStarDeadline : elapsed < TwoStarSeconds ? TwoStarDeadline : "";

    /// <summary>
    /// The player's fewest moves, kept per level from finishes without a hint (a hint takes a block away, so
    /// its count says nothing about the puzzle). The panel shows the best including this finish. An endless
    /// puzzle is met once and keeps none.
    /// </summary>
    private void ShowBest()
    {
        if (hintUsedText != null) hintUsedText.Text = hintUsed ? "Hint used" : "";
        if (Config.IsEndless)
        {
            if (bestText != null) bestText.Text = "";
            return;
        }
        string key = PreferenceKeys.BestMoves(Config.numRegion, Config.numLevel);
        int? best = Prefs.HasKey(key) && Prefs.GetInt(key) >= 0 ? Prefs.GetInt(key) : null;
        if (!hintUsed && (best == null || numSteps < best))
        {
            best = numSteps;
            Prefs.SetInt(key, numSteps);
        }
        if (bestText != null) bestText.Text = best is int b ? string.Create(CultureInfo.InvariantCulture, $"Your best: {b}") : "";
    }

    private void UpdateClock()
    {
        float elapsed = Elapsed;
        int second = Math.Max((int)elapsed, 0);
        if (second == shownSecond) return;
        shownSecond = second;
        if (clockText != null) clockText.Text = FormatTime(elapsed);
        if (deadlineText != null) deadlineText.Text = DeadlineText(elapsed);
    }

    public void RestartLevel()
    {
        numSteps = 0;
        LoadLevel(Config.GetNumLevel());
        Sounds.Play(Sounds.Restart);
    }

    public void NextLevel()
    {
        numSteps = 0;
        if (Config.IsEndless)
        {
            // Endless play goes on with a fresh puzzle of the same difficulty.
            Config.endlessPuzzle = Endless.Deal(Config.endlessBand);
            LoadLevel(0);
            return;
        }
        Config.numLevel++;
        if (Config.numLevel > LevelPack.LevelsPerRegion)
        {
            App.LoadScene("RegionSelect");
            return;
        }
        LoadLevel(Config.GetNumLevel());
    }

    /// <summary>The blocks as they stand, as a position the solver reads; null when they make no playable position.</summary>
    public Board? CurrentBoard()
    {
        try
        {
            return new Board(slideObjects.Where(b => Alive.Is(b)).Select(b =>
                new BlockPlacement(b.num, b.x, b.y, b.type == SlideObject.eType.Horizontal, b.isMain, b.size)));
        }
        catch (ArgumentException) { return null; }
    }

    // ---- Hints ----

    public bool IsTryHintAll() => hintCounts > 0 && slideObjects.Count > HintNeedsMoreThan;

    /// <summary>Takes a random block other than the main block off the board: it leaves the grid at once and
    /// disappears after its animation.</summary>
    public void Hint()
    {
        if (!IsTryHintAll()) return;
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
        // The block is gone: its moves stay counted but can no longer be taken back.
        moves.RemoveAll(m => m.Block == block);
        ReGrid();
        Sounds.Play(Sounds.HintRemoved);
    }
}
