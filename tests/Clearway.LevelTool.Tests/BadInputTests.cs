/*
 * Feeds the level tool damaged packs, odd files and bad paths, and checks that it answers with a
 * readable diagnostic and exit code 1. Each test builds its files in a temporary folder, runs the
 * tool as a separate process through ToolRun, and reads its exit code and output. One run on a
 * good pack makes sure that the checks do not simply refuse everything.
 */
using Clearway.Puzzles.Tests;
using Puzzles = Clearway.Puzzles;

namespace Clearway.LevelTool.Tests;

public class BadInputTests
{
    /// <summary>
    /// A sound pack of two levels, solvable in one and two moves; the caller disposes the folder.
    /// </summary>
    private static TempFolder Pack()
    {
        var dir = new TempFolder();
        dir.Write("1", "4 2 1 1 2\n1 1 0 0 2\n");
        dir.Write("2", "4 2 1 1 2\n2 0 0 0 3\n1 4 1 0 2\n");
        dir.Write("index.txt", "1 1\n2 2\n");
        return dir;
    }

    /// <summary>
    /// Each name must have a case in Apply; one without it would leave the pack sound, and the test
    /// would fail on the exit code.
    /// </summary>
    public static TheoryData<string> Damage => new() { "broken link", "fifo", "garbage index", "garbage level" };

    private static void Apply(TempFolder dir, string damage)
    {
        switch (damage)
        {
            // The good level is deleted first because a link or a pipe cannot be made under a name
            // that is taken.
            case "broken link": File.Delete(dir["2"]); dir.Link("2", dir["gone"]); break;
            case "fifo": File.Delete(dir["2"]); dir.Fifo("2"); break;
            case "garbage index": dir.Write("index.txt", "\u0001\u0002 garbage\n"); break;
            // Raw bytes, because 0xff cannot occur in UTF-8 text and so could not be written as a
            // string.
            case "garbage level": File.WriteAllBytes(dir["2"], [0xff, 0x00, 0x13, 0x0a]); break;
        }
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void Verify_and_stats_name_the_damage_and_exit_1_without_a_stack_trace(string damage)
    {
        // Two of the damages need symbolic links and named pipes as Unix has them, so on Windows
        // the test passes without running.
        if (OperatingSystem.IsWindows()) return;
        using var dir = Pack();
        Apply(dir, damage);

        foreach (string command in new[] { "verify", "stats" })
        {
            var run = ToolRun.Run(command, dir.Path);

            Assert.Equal(1, run.ExitCode);
            // The diagnostic has to blame the file that was damaged, not the pack as a whole.
            string file = damage == "garbage index" ? "index.txt" : "2";
            Assert.Contains(Path.Combine(dir.Path, file) + ":", run.Err);
            // Lines of a .NET stack trace begin with "   at ", and the runtime announces an
            // escaped exception with "Unhandled".
            Assert.DoesNotContain("   at ", run.Err);
            Assert.DoesNotContain("Unhandled", run.Err);
        }
    }

    [Fact]
    public void Stats_on_a_good_pack_exits_0()
    {
        using var dir = Pack();

        var run = ToolRun.Run("stats", dir.Path);

        Assert.True(run.ExitCode == 0, run.Err);
        Assert.Equal("", run.Err);
    }

    [Fact]
    public void Solve_refuses_a_fifo_and_reports_a_huge_file_in_a_screenful()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        string fifo = dir.Fifo("pipe");
        // A million copies of one piece line: the first can stand and 999,999 repeat it. With
        // 999,979 problems left unshown, 20 remain to be printed.
        string big = dir.Write("big", "4 2 1 1 2\n" + string.Concat(Enumerable.Repeat("1 1 0 0 2\n", 1_000_000)));

        var run = ToolRun.Run("solve", fifo, big);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"{fifo}:0: is a named pipe", run.Err);
        Assert.Contains($"{big}: 999979 more problem(s) not shown", run.Err);
        // The level is still solved from what could be read, even though the run as a whole exits
        // with 1.
        Assert.Contains($"{big}: 1 moves", run.Out);
    }

    [Fact]
    public void Generate_into_a_path_that_is_a_file_is_a_diagnostic()
    {
        using var dir = new TempFolder();
        string file = dir.Write("taken", "");

        // The output folder would lie beneath a file, so it cannot be made. The small counts keep
        // the generating short.
        var run = ToolRun.Run("generate", "--out", Path.Combine(file, "pack"), "--count", "2", "--climbs", "1", "--layouts", "20");

        Assert.Equal(1, run.ExitCode);
        // Takes the last line that is not empty, so other output may come before the error.
        Assert.StartsWith("error: ", run.Err.Split('\n').Last(l => l.Length > 0));
        Assert.DoesNotContain("   at ", run.Err);
    }

    [Fact]
    public void Verify_names_the_pool_entry_whose_par_is_wrong_and_the_file_when_it_is_cut_short()
    {
        using var dir = new TempFolder();
        var good = Puzzles.LevelReader.Parse("4 2 1 1 2\n1 1 0 0 2\n").ToBoard();
        var other = Puzzles.LevelReader.Parse("4 2 1 1 2\n2 0 0 0 3\n1 4 1 0 2\n").ToBoard();
        // Both entries record a par of 4, while the boards need 1 and 2 moves, so each must be
        // reported with its own minimum.
        byte[] pool = Puzzles.PuzzlePool.Write([new(good, 4), new(other, 4)]);
        string path = Path.Combine(dir.Path, Puzzles.PuzzlePool.FileName);
        File.WriteAllBytes(path, pool);

        var run = ToolRun.Run("verify", path);

        Assert.Equal(1, run.ExitCode);
        // The number after the path is the entry, counted from 1; a fault of the file as a whole,
        // as below, is reported at 0.
        Assert.Contains($"{path}:1: entry 1: par 4 recorded, the minimum is 1", run.Err);
        Assert.Contains($"{path}:2: entry 2: par 4 recorded, the minimum is 2", run.Err);

        // Dropping three bytes cuts the last entry short while the header still promises two.
        File.WriteAllBytes(path, pool[..^3]);
        run = ToolRun.Run("verify", path);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"{path}:0: the header lists 2 entries", run.Err);
        Assert.DoesNotContain("   at ", run.Err);
    }
}
