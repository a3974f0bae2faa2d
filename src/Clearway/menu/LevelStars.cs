using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>The stars stored for a level: the integer under "Region{r}Level{l}", read as 0 to 3.</summary>
public static class LevelStars
{
    public const int MaxStars = 3;

    /// <summary>
    /// The game writes 1 to 3; a value outside that range can only come from a damaged store, and is kept
    /// within 0 to 3 so that no tile reaches past its three star sprites and no counter passes its maximum.
    /// </summary>
    public static int Of(int region, int level) => Math.Clamp(Prefs.GetInt(PreferenceKeys.Stars(region, level)), 0, MaxStars);

    /// <summary>The first level of the region not yet completed; null when every level has stars.</summary>
    public static int? FirstUnfinished(int region)
    {
        for (int level = 1; level <= LevelPack.LevelsPerRegion; level++)
            if (Of(region, level) == 0) return level;
        return null;
    }
}
