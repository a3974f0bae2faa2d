using Clearway.Engine.Desktop;

namespace Clearway.Engine.Desktop.Tests;

/// <summary>The lock that keeps a second copy of the game off a data folder (process tests in .ci/hostile.py start real copies).</summary>
public sealed class SingleCopyTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("clearway-copy-").FullName;
    private string Runtime => Path.Combine(_root, "run");

    public void Dispose() => Directory.Delete(_root, true);

    [Fact]
    public void A_second_taker_of_the_same_folder_is_turned_away_and_pokes_the_first()
    {
        string data = Path.Combine(_root, "data");
        Assert.Equal(SingleCopyOutcome.Taken, SingleCopy.TryTake(data, Runtime, out var first, out _));
        using var poked = new ManualResetEventSlim();
        first!.Poked += poked.Set;

        // Reached through a link, the folder is the same folder.
        string link = Path.Combine(_root, "link");
        Directory.CreateDirectory(data);
        Directory.CreateSymbolicLink(link, data);
        Assert.Equal(SingleCopyOutcome.HeldByAnother, SingleCopy.TryTake(link, Runtime, out var second, out _));
        Assert.Null(second);
        Assert.True(poked.Wait(TimeSpan.FromSeconds(10)));
        Assert.False(Directory.Exists(Path.Combine(data, "cache")));

        // Another folder has a lock of its own; a lock given back can be taken again.
        Assert.Equal(SingleCopyOutcome.Taken, SingleCopy.TryTake(Path.Combine(_root, "other"), Runtime, out var other, out _));
        other!.Dispose();
        first.Dispose();
        Assert.Equal(SingleCopyOutcome.Taken, SingleCopy.TryTake(data, Runtime, out var again, out _));
        again!.Dispose();
    }

    [Fact]
    public void A_lock_folder_others_may_write_into_is_not_used()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Runtime);
        File.SetUnixFileMode(Runtime, (UnixFileMode)0x1FF); // 0777
        Assert.Equal(SingleCopyOutcome.NoLock, SingleCopy.TryTake(Path.Combine(_root, "data"), Runtime, out var held, out var note));
        Assert.Null(held);
        Assert.Contains("not private", note);
    }
}
