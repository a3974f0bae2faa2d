/*
 * Checks that data files are read only when they are regular files within a size limit. TempFolder
 * supplies the odd entries, and DataFile's Try methods must answer false with a reason instead of
 * throwing or hanging. Links are followed, so what counts is what lies at their end.
 */
namespace Clearway.Puzzles.Tests;

public class DataFileTests
{
    /// <summary>
    /// Pairs each kind that Make can build with words that the reason must contain.
    /// </summary>
    public static TheoryData<string, string> DamagedEntries => new()
    {
        { "missing", "does not exist" },
        { "broken link", "symbolic link to" },
        { "link loop", "symbolic link to" },
        { "fifo", "named pipe" },
        { "device", "character device" },
        { "folder", "is a folder" },
    };

    /// <summary>
    /// Returns the path to hand to the reader. The device is reached through a link, and the reason
    /// must name the device, not the link.
    /// </summary>
    private static string Make(TempFolder dir, string kind) => kind switch
    {
        "missing" => dir["nothing"],
        "broken link" => dir.Link("a", dir["gone"]),
        "link loop" => LinkLoop(dir),
        "fifo" => dir.Fifo("a"),
        "device" => dir.Link("a", "/dev/zero"),
        "folder" => Directory.CreateDirectory(dir["a"]).FullName,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private static string LinkLoop(TempFolder dir)
    {
        // A link may point at a name that does not exist yet, so "b" comes first and the link from
        // "a" back to it closes the circle.
        dir.Link("b", dir["a"]);
        return dir.Link("a", dir["b"]);
    }

    // A FIFO without a writer would block the open for ever and /dev/zero never ends; getting an
    // answer at all is half of what this shows.
    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void Anything_but_a_regular_file_is_refused_with_a_reason_and_never_opened(string kind, string reason)
    {
        // Pipes and /dev/zero do not exist there in this form, so the test ends at once on
        // Windows.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        string path = Make(dir, kind);

        Assert.False(DataFile.TryReadText(path, out string text, out string problem));
        Assert.Contains(reason, problem);
        // On failure the text is empty and not null, so nothing half read reaches the caller.
        Assert.Equal("", text);
    }

    [Fact]
    public void A_link_to_a_regular_file_reads_like_the_file_and_a_byte_order_mark_is_dropped()
    {
        using var dir = new TempFolder();
        dir.Write("real", "\uFEFF0 2 1 1 2\n");
        string link = dir.Link("1", dir["real"]);

        Assert.True(DataFile.TryReadText(link, out string text, out string problem), problem);
        Assert.Equal("0 2 1 1 2\n", text);
    }

    [Fact]
    public void A_file_over_the_limit_is_refused_without_reading_it()
    {
        using var dir = new TempFolder();
        string path = dir.Write("1", new string('x', 100));

        // The limit is inclusive: 100 bytes are refused at 99 and accepted at 100. The reason
        // gives the actual size.
        Assert.False(DataFile.TryReadBytes(path, out _, out string problem, maxBytes: 99));
        Assert.Contains("100 bytes", problem);
        Assert.True(DataFile.TryReadBytes(path, out byte[] bytes, out _, maxBytes: 100));
        Assert.Equal(100, bytes.Length);
    }
}
