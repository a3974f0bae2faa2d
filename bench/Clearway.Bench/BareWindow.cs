using System.Globalization;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

/// <summary>
/// The yardstick of the window figures: a plain Raylib-cs window of the game's size and frame rate that clears
/// and draws one line of text, and nothing else. It is this bench started again with a flag, so it is built with
/// the same compiler, runtime and native library as the game.
/// </summary>
public static class BareWindow
{
    public const string Flag = "--bare-window";
    /// <summary>Followed by WIDTHxHEIGHT: the window's size (default 540x960, the game's own).</summary>
    public const string SizeFlag = "--bare-size";

    // It must run before the bench's Main would take the flag for an area to measure.
    [ModuleInitializer]
    internal static void RunIfAsked()
    {
        var args = Environment.GetCommandLineArgs();
        int at = Array.IndexOf(args, Flag);
        if (at < 0) return;
        int frames = at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue;
        int width = 540, height = 960;
        int sized = Array.IndexOf(args, SizeFlag);
        if (sized >= 0 && sized + 1 < args.Length && args[sized + 1].Split('x') is [var w, var h]
            && int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out var ww) && int.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out var hh))
            (width, height) = (ww, hh);
        Environment.Exit(Run(frames, width, height));
    }

    /// <summary>Draws <paramref name="frames"/> frames, printing the same frame marks as the game.</summary>
    private static int Run(int frames, int width, int height)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        Rl.InitWindow(width, height, "Clearway (bare)");
        if (!Rl.IsWindowReady()) return 1;
        Rl.SetTargetFPS(60);
        for (int i = 1; i <= frames && !Rl.WindowShouldClose(); i++)
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(new Color(26, 30, 40, 255));
            Rl.DrawText("Clearway", 40, 40, 40, Color.RayWhite);
            Rl.EndDrawing();
            Clearway.Engine.Hosting.FrameMarks.Stepped(i);
        }
        Rl.CloseWindow();
        return 0;
    }
}
