namespace Clearway.Engine.Raylib;

/// <summary>The desktop window: runs the engine's frames, draws them and plays their sound.</summary>
public static partial class DesktopHost
{
    /// <summary>Runs until the game quits, the window closes or the frame limit is reached. Returns the exit code.</summary>
    public static int Run(Runtime runtime, DesktopOptions options) => Run(() => runtime, options);

    /// <summary>
    /// The same for a runtime that <paramref name="makeRuntime"/> makes on a worker while the window opens (a game's
    /// log file, stores and caches need no window). An exception it throws comes out of this call, the window closed.
    /// </summary>
    public static partial int Run(Func<Runtime> makeRuntime, DesktopOptions options);
}
