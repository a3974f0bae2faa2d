using Clearway.Puzzles;

/// <summary>
/// The current play: which region and which level of it is played. Process-wide and not persisted; the
/// menus write it before they open the play scene.
/// </summary>
public static class Config
{
    public static int numRegion = 1;
    public static int numLevel = 1;
    /// <summary>The legacy sprite buttons accept the pointer only while this holds.</summary>
    public static bool isMouseTry = true;
    /// <summary>The difficulty of endless play being played (an index into the pool's bands), or -1 for the levels.</summary>
    public static int endlessBand = -1;
    /// <summary>The endless puzzle dealt for the play scene, while <see cref="endlessBand"/> is set.</summary>
    public static PoolPuzzle? endlessPuzzle;
    /// <summary>The endless puzzle's entry in the pool, from 1; 0 while a level of a region is played.</summary>
    public static int endlessNumber;
    /// <summary>The day whose daily puzzle is in play, read once as it was opened; null while none is.</summary>
    public static DateOnly? dailyDay;
    /// <summary>The daily puzzle dealt for <see cref="dailyDay"/>, and its entry in the pool, from 1.</summary>
    public static PoolPuzzle? dailyPuzzle;
    public static int dailyNumber;
    /// <summary>
    /// The region tile the region screen lights and gives the keyboard, once: set when a region's last level is
    /// finished and the game goes back there. 0 for none; one past the last region for the endless tile.
    /// </summary>
    public static int regionToLight;

    /// <summary>Whether the play scene plays an endless puzzle rather than a level of a region.</summary>
    public static bool IsEndless => endlessBand >= 0 && endlessPuzzle != null;

    /// <summary>Whether the play scene plays the daily puzzle.</summary>
    public static bool IsDaily => dailyDay != null && dailyPuzzle != null;

    /// <summary>The puzzle of the pool in play (endless or daily); null while a level of a region is played.</summary>
    public static PoolPuzzle? PoolPuzzle => IsDaily ? dailyPuzzle : IsEndless ? endlessPuzzle : null;

    /// <summary>The entry in the pool of <see cref="PoolPuzzle"/>, from 1; 0 while a level of a region is played.</summary>
    public static int PoolNumber => IsDaily ? dailyNumber : IsEndless ? endlessNumber : 0;

    // Every way into play sets the whole play state through one of these four, so nothing of an earlier play
    // (an endless puzzle left, a region before) rides along into the next.

    /// <summary>A region is chosen: its level selection comes next, and no endless puzzle is in play.</summary>
    public static void ChooseRegion(int region)
    {
        numRegion = region;
        ClearPool();
    }

    /// <summary>Level <paramref name="level"/> of region <paramref name="region"/> is what the play scene plays.</summary>
    public static void PlayLevel(int region, int level)
    {
        ChooseRegion(region);
        numLevel = level;
    }

    /// <summary>The endless puzzle <paramref name="puzzle"/> (entry <paramref name="number"/> of the pool) of difficulty <paramref name="band"/> is what the play scene plays.</summary>
    public static void PlayEndless(int band, PoolPuzzle puzzle, int number)
    {
        ClearPool();
        endlessBand = band;
        endlessPuzzle = puzzle;
        endlessNumber = number;
    }

    /// <summary>
    /// The daily puzzle of <paramref name="day"/>, <paramref name="puzzle"/> (entry <paramref name="number"/> of the
    /// pool), is what the play scene plays; its solve counts for that day, whatever the clock says by then.
    /// </summary>
    public static void PlayDaily(DateOnly day, PoolPuzzle puzzle, int number)
    {
        ClearPool();
        dailyDay = day;
        dailyPuzzle = puzzle;
        dailyNumber = number;
    }

    private static void ClearPool()
    {
        endlessBand = -1;
        endlessPuzzle = null;
        endlessNumber = 0;
        dailyDay = null;
        dailyPuzzle = null;
        dailyNumber = 0;
    }

    /// <summary>The level file to load: region × level (a product, so several pairs share a file).</summary>
    public static int GetNumLevel()
    {
        if (numRegion <= 0) numRegion = 1;
        if (numLevel <= 0) numLevel = 1;
        return LevelPack.FileOf(numRegion, numLevel);
    }

    /// <summary>Back to a fresh start of the game: region 1, level 1, and no play singletons left over.</summary>
    internal static void ResetForTests()
    {
        numRegion = 1;
        numLevel = 1;
        isMouseTry = true;
        ClearPool();
        regionToLight = 0;
        Endless.ResetForTests();
        Daily.ResetForTests();
        Counters.ResetForTests();
        Game.instance = null;
        Hint.Instance = null;
        SolutionViewer.Instance = null;
        MouseClick.ResetForTests();
    }
}
