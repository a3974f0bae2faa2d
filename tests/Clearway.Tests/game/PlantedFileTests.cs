using System.Runtime.InteropServices;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>
/// A named pipe where the game's own data belongs (a level file, the puzzle pool): never opened (that would
/// wait for a writer for ever), read as a missing file, and said in the log and on screen.
/// </summary>
public sealed class PlantedFileTests : PlayTest
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo(string path, int mode);

    private static void Pipe(string resource) => Assert.Equal(0, Mkfifo(Resources.FullPath(resource)!, 0x180));

    [Fact]
    public void A_level_file_that_is_a_pipe_reads_as_a_missing_one()
    {
        if (!OperatingSystem.IsLinux()) return;
        Pipe("Levels/1");

        var game = StartGame();

        Assert.Empty(game.slideObjects);
        Assert.Equal("This level cannot be played", game.unplayableText!.Text);
        Assert.Contains(Log.Errors, e => e.Contains("'1' is a named pipe (FIFO), not a file; it is read as a missing one"));
        Assert.Contains(FileCheck.Refusals, r => r.Contains("named pipe"));
    }

    [Fact]
    public void A_puzzle_pool_that_is_a_pipe_leaves_endless_play_unavailable_with_its_reason()
    {
        if (!OperatingSystem.IsLinux()) return;
        Endless.ResetForTests();
        Pipe(PuzzlePool.FileName);

        Assert.False(Endless.IsAvailable);
        Assert.Equal("Unavailable: the puzzle pool cannot be read", Endless.UnavailableReason);
        Assert.Contains(Log.Errors, e => e.Contains("named pipe (FIFO)"));
        Endless.ResetForTests();
    }
}
