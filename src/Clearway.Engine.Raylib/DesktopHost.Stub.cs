/*
 * Steps the game by a fixed sixtieth of a second per turn, whatever the real time, building each
 * draw list without painting it.
 */
using Clearway.Engine;

namespace Clearway.Engine.Raylib;

public static partial class DesktopHost
{
    // Until the window lands, the desktop runs the frames without drawing.
    public static partial int Run(Runtime runtime, DesktopOptions options)
    {
        var list = new DrawList();
        int frames = 0;
        // Frames of 0 runs nothing; null leaves stopping to QuitRequested or ShouldStop.
        while (!runtime.QuitRequested && (options.Frames == null || frames < options.Frames))
        {
            var input = options.InputHook?.Invoke(InputSnapshot.Empty) ?? InputSnapshot.Empty;
            runtime.RunFrame(1f / 60f, input);
            runtime.BuildDrawList(list);
            options.AfterFrame?.Invoke();
            frames++;
            if (options.ShouldStop?.Invoke() == true) break;
        }
        return 0;
    }
}
