namespace Clearway.Engine.Hosting;

/// <summary>The game clock and frame time.</summary>
public static class Time
{
    public static float Now => Runtime.Current.Now;
    public static float Delta => Runtime.Current.Delta;
    public static long Frame => Runtime.Current.FrameCount;
}
