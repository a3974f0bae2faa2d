namespace Clearway.Engine.Hosting;

/// <summary>Where the window was: its place while not in full screen, and whether it was in full screen.</summary>
public readonly record struct WindowPlace(ScreenRect Windowed, bool FullScreen);
