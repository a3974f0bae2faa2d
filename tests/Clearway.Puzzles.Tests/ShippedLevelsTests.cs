/*
 * Checks the level files in the source tree, not a copy beside the test binaries. LevelsFolder
 * finds them by walking up to the solution file, so the tests need a checkout around the build
 * output. The first test verifies the whole folder, the second reads the index's move counts as a
 * curve in key order, and the third compares the boards themselves.
 */
using Clearway.Puzzles;

namespace Clearway.Puzzles.Tests;

public class ShippedLevelsTests
{
    private static string LevelsFolder()
    {
        // Past the drive root Parent is null, which ends the loop and fails the assertion below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Clearway.sln")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir.FullName, "src", "Clearway", "Resources", "Levels");
    }

    [Fact]
    public void Every_shipped_level_verifies_and_matches_the_index()
    {
        var report = PackVerifier.VerifyDirectory(LevelsFolder());

        Assert.True(report.IsValid, string.Join("\n", report.Issues.Take(20)));
        Assert.Equal(LevelPack.Files, report.Levels.Count);
    }

    [Fact]
    public void The_curve_starts_gentle_rises_without_dips_or_long_flats_and_ends_at_the_class_hard_end()
    {
        var moves = LevelIndex.Parse(File.ReadAllText(Path.Combine(LevelsFolder(), LevelIndex.FileName)))
            .OrderBy(e => e.Key).Select(e => e.Value).ToList();

        Assert.InRange(moves[0], 1, 2);
        // Equal to its own sorted copy means no file needs fewer moves than the one before; ties
        // pass and are bounded next.
        Assert.Equal(moves.Order(), moves);
        int longest = moves.GroupBy(m => m).Max(g => g.Count());
        Assert.True(longest <= LevelGenerator.MaxFilesPerMoves, $"{longest} files share one number of moves");
        Assert.True(moves[^1] >= 48, $"hardest level needs only {moves[^1]} moves");
        // Region 4 plays every fourth file: its last levels are the pack's top files.
        var region4End = Enumerable.Range(125, 4).Select(l => moves[4 * l - 1]).ToList();
        // The four indexes are 499, 503, 507 and 511.
        Assert.All(region4End, m => Assert.True(m >= moves[^1] - 6, $"region 4 ends with {string.Join(", ", region4End)}"));
    }

    [Fact]
    public void No_two_shipped_levels_are_the_same_position()
    {
        string dir = LevelsFolder();
        var pictures = Enumerable.Range(1, LevelPack.Files)
            .Select(n => ReferenceSearch.Picture(LevelReader.Parse(File.ReadAllText(Path.Combine(dir, n.ToString()))).ToBoard()))
            .ToList();

        Assert.Equal(pictures.Count, pictures.Distinct().Count());
    }
}
