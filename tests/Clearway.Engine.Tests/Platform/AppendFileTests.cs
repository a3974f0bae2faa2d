/*
 * Checks that the log sink and the analytics writer append to a plain file and do not write
 * through a symbolic link, and that the log moves to a second file at its size cap. WriteThrough
 * drives either writer, so the same theories cover both. Each test works in its own temporary
 * folder, which Dispose deletes.
 */
namespace Clearway.Engine.Tests.Platform;

/// <summary>The files the game appends to in the data folder: the log and the analytics events.</summary>
public sealed class AppendFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("clearway-append-").FullName;
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, true);
        _log.ThrowIfUnseenErrors();
    }

    private static void WriteThrough(string kind, string path)
    {
        if (kind == "log")
        {
            using var sink = new FileLogSink(path);
            sink.Write(LogLevel.Info, "a line");
        }
        else new LocalAnalytics(path).Report("Finish_level", new[] { new KeyValuePair<string, object>("level", 3) });
    }

    [Theory]
    [InlineData("log")]
    [InlineData("analytics")]
    public void A_symbolic_link_planted_at_the_file_is_not_followed(string kind)
    {
        string target = Path.Combine(_dir, "elsewhere");
        File.WriteAllText(target, "precious");
        string path = Path.Combine(_dir, kind == "log" ? "clearway.log" : "analytics.jsonl");
        File.CreateSymbolicLink(path, target);

        WriteThrough(kind, path);
        // Repeated because each call opens the path anew; the link and its target must be
        // unchanged after both.
        WriteThrough(kind, path);

        Assert.Equal("precious", File.ReadAllText(target));
        Assert.Equal(target, new FileInfo(path).LinkTarget);
        Assert.Contains("symbolic link", _log.Errors.First());
    }

    [Theory]
    [InlineData("log")]
    [InlineData("analytics")]
    public void A_plain_file_is_appended_to(string kind)
    {
        string path = Path.Combine(_dir, "file");
        File.WriteAllText(path, "before\n");
        WriteThrough(kind, path);
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.Equal("before", lines[0]);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void The_log_moves_to_a_second_file_past_its_cap_and_keeps_only_one_older_file()
    {
        string path = Path.Combine(_dir, "clearway.log");
        // Each line carries at least 49 characters, so 100 lines make at least 4900 bytes and pass
        // the cap of 1000 several times; the older file must be replaced for just two to remain. A
        // file moves only once it has reached the cap and may overshoot by about a line, hence the
        // limit of 1100.
        using (var sink = new FileLogSink(path, maxBytes: 1000))
            for (int i = 0; i < 100; i++) sink.Write(LogLevel.Info, $"line {i:000} " + new string('x', 40));

        Assert.InRange(new FileInfo(path).Length, 1, 1100);
        Assert.InRange(new FileInfo(path + ".1").Length, 1000, 1100);
        Assert.Equal(new[] { "clearway.log", "clearway.log.1" }, Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        Assert.EndsWith("line 099 " + new string('x', 40), File.ReadAllLines(path)[^1]);
        Assert.Empty(_log.Errors);
    }
}
