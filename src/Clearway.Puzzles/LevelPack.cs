namespace Clearway.Puzzles;

/// <summary>
/// How the game walks the level pack. Region r, level l plays level file r × l: four regions of 128 levels reach
/// files 1 to 512, so region 1 walks the first 128 files and region 4 every fourth file up to the last and
/// hardest. The board itself is <see cref="BoardGeometry"/>.
/// </summary>
public static class LevelPack
{
    public const int Regions = 4;
    public const int LevelsPerRegion = 128;
    /// <summary>Level files the pack holds; the last region's last level plays the last of them.</summary>
    public const int Files = Regions * LevelsPerRegion;

    /// <summary>The level file that level <paramref name="level"/> of region <paramref name="region"/> plays (both from 1).</summary>
    public static int FileOf(int region, int level) => region * level;

    /// <summary>Whether some level of <paramref name="region"/> plays level file <paramref name="file"/>.</summary>
    public static bool RegionPlays(int region, int file) =>
        file >= 1 && file % region == 0 && file / region <= LevelsPerRegion;
}
