namespace Clearway.Engine.Hosting;

/// <summary>
/// With CLEARWAY_FRAME_MARKS=1 the window prints "frame N" on standard output after its engine frame N: the first
/// (on the screen when marked) and every <see cref="Every"/>th after it (drawn, or resting when nothing changed).
/// A measuring parent times the start from outside with it and samples the process's CPU at known frames. Off, it
/// costs one flag test a frame.
/// </summary>
public static class FrameMarks
{
    public const string EnvironmentVariable = "CLEARWAY_FRAME_MARKS";
    public const int Every = 60;
    public static readonly bool Enabled = Environment.GetEnvironmentVariable(EnvironmentVariable) == "1";

    public static void Stepped(long frame)
    {
        if (!Enabled || (frame != 1 && frame % Every != 0)) return;
        Console.Out.WriteLine("frame " + frame.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Console.Out.Flush();
    }
}
