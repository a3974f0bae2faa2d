using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Clearway.Engine.Raylib;

public static partial class DesktopHost
{
    /// <summary>
    /// The yardstick for the window's benchmarks: a plain Raylib window of the same size and frame rate that
    /// clears and draws one line of text, with none of the engine. <paramref name="afterFrame"/> gets the frame number
    /// and returns false to stop. Returns the exit code.
    /// </summary>
    public static int RunBare(int frames, int width = VirtualScreen.Width, int height = VirtualScreen.Height, int fps = 60, Func<int, bool>? afterFrame = null)
    {
        StartupTrace.Mark("bare: run");
        if (!OpenWindow("Clearway (bare)", width, height)) return 1;
        StartupTrace.Mark("bare: window open");
        Rl.SetTargetFPS(fps);
        try
        {
            for (int i = 1; i <= frames && !Rl.WindowShouldClose(); i++)
            {
                Rl.BeginDrawing();
                Rl.ClearBackground(new Raylib_cs.Color(26, 30, 40, 255));
                Rl.DrawText("Clearway", 40, 40, 40, Raylib_cs.Color.RayWhite);
                Rl.EndDrawing();
                if (afterFrame != null && !afterFrame(i)) break;
            }
        }
        finally { Rl.CloseWindow(); }
        return 0;
    }
}
