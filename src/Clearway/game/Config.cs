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
    public static Clearway.Puzzles.PoolPuzzle? endlessPuzzle;

    /// <summary>Whether the play scene plays an endless puzzle rather than a level of a region.</summary>
    public static bool IsEndless => endlessBand >= 0 && endlessPuzzle != null;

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
        endlessBand = -1;
        endlessPuzzle = null;
        Endless.ResetForTests();
        Game.instance = null;
        Hint.Instance = null;
        MouseClick.ResetForTests();
    }
}
