/*
 * Checks which level files a region plays: positive multiples of its number up to 128 times that
 * number, so region 2 plays 256 but neither 3, which is no multiple, nor 258.
 */
namespace Clearway.Puzzles.Tests;

public class LevelPackTests
{
    [Theory]
    [InlineData(1, new[] { 1, 2, 128 }, new[] { 0, 129 })]
    [InlineData(2, new[] { 2, 4, 256 }, new[] { 1, 3, 258 })]
    [InlineData(4, new[] { 4, 8, 512 }, new[] { 2, 6, 516 })]
    public void A_region_plays_the_multiples_of_its_number_up_to_its_last_level(int region, int[] played, int[] notPlayed)
    {
        Assert.All(played, f => Assert.True(LevelPack.RegionPlays(region, f), $"region {region} should play file {f}"));
        Assert.All(notPlayed, f => Assert.False(LevelPack.RegionPlays(region, f), $"region {region} should not play file {f}"));
    }
}
