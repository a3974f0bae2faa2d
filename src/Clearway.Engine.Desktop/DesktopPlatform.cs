namespace Clearway.Engine.Desktop;

/// <summary>The desktop systems whose conventions for folders and links the game follows.</summary>
public enum DesktopPlatform { Linux, Windows, MacOS }
