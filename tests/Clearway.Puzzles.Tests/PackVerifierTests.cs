/*
 * Builds a small pack on disk, spoils one entry at a time and checks what
 * PackVerifier.VerifyDirectory reports. GoodPack writes the level files and a matching index, and
 * each test disposes the folder it gets. A damaged entry must become an issue with file and line,
 * while the rest of the pack is still checked.
 */
namespace Clearway.Puzzles.Tests;

public class PackVerifierTests
{
    // Three good levels: one, two and one move.
    private static readonly string[] Levels =
    [
        "4 2 1 1 2\n1 1 0 0 2\n",
        "4 2 1 1 2\n2 0 0 0 3\n1 4 1 0 2\n",
        "4 2 1 1 2\n2 1 0 0 2\n",
    ];

    private static TempFolder GoodPack()
    {
        var dir = new TempFolder();
        for (int i = 0; i < Levels.Length; i++)
            dir.Write((i + 1).ToString(), Levels[i]);
        dir.Write(LevelIndex.FileName, "1 1\n2 2\n3 1\n");
        return dir;
    }

    [Fact]
    public void A_good_pack_verifies_with_the_minimum_of_each_level()
    {
        using var dir = GoodPack();

        var report = PackVerifier.VerifyDirectory(dir.Path);

        Assert.True(report.IsValid, string.Join("\n", report.Issues));
        Assert.Equal([(1, 1), (2, 2), (3, 1)], report.Levels.Select(l => (l.Number, l.Moves)));
    }

    /// <summary>
    /// Each row gives the damage, the file the issue must name, its line (0 when no single line is
    /// at fault) and part of the message. The stray file 999999999 leaves 4 to 999999998 missing,
    /// which has to be reported as one range.
    /// </summary>
    public static TheoryData<string, string, int, string> Damage => new()
    {
        { "broken link", "2", 0, "symbolic link" },
        { "fifo", "2", 0, "named pipe" },
        { "device", "2", 0, "character device" },
        { "folder", "2", 0, "is a folder" },
        { "garbage level", "2", 1, "UnreadableLine" },
        { "garbage index", "index.txt", 2, "expected \"number moves\"" },
        { "index is a fifo", "index.txt", 0, "named pipe" },
        { "wrong par", "2", 0, "index says 5 moves, the minimum is 2" },
        { "stray far number", "4-999999998", 0, "level files are missing" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Each_damaged_entry_is_an_issue_naming_the_file_and_line(string damage, string file, int line, string message)
    {
        // Named pipes, symbolic links and /dev/zero are Unix things, so on Windows the test ends
        // here without checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var dir = GoodPack();
        // The old file is deleted first where a link, pipe or folder takes its name. Opening a
        // pipe without a writer blocks and /dev/zero never ends, so these cases finish only if the
        // verifier tells the kind of entry before reading it.
        switch (damage)
        {
            case "broken link": File.Delete(dir["2"]); dir.Link("2", dir["gone"]); break;
            case "fifo": File.Delete(dir["2"]); dir.Fifo("2"); break;
            case "device": File.Delete(dir["2"]); dir.Link("2", "/dev/zero"); break;
            case "folder": File.Delete(dir["2"]); Directory.CreateDirectory(dir["2"]); break;
            case "garbage level": File.WriteAllBytes(dir["2"], [0xff, 0xfe, 0x00, 0x41, 0x0a]); break;
            case "garbage index": dir.Write(LevelIndex.FileName, "1 1\n\u0000\u0001zz\n2 2\n3 1\n"); break;
            case "index is a fifo": File.Delete(dir[LevelIndex.FileName]); dir.Fifo(LevelIndex.FileName); break;
            case "wrong par": dir.Write(LevelIndex.FileName, "1 1\n2 5\n3 1\n"); break;
            case "stray far number": dir.Write("999999999", Levels[0]); break;
        }

        var report = PackVerifier.VerifyDirectory(dir.Path);

        Assert.Contains(report.Issues, i => i.File == file && i.Line == line && i.Message.Contains(message));
        // The other files are still checked.
        Assert.Contains(report.Levels, l => l.Number == 1);
    }
}
