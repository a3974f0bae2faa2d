namespace Clearway.Engine.Desktop;

/// <summary>
/// What the engine asks of the operating system (its Platform interfaces), as this desktop answers: Linux with the
/// freedesktop conventions, macOS, Windows. The game's start takes what it needs from here and calls
/// <see cref="Install"/> first thing, for the services the engine reaches process-wide.
/// </summary>
public static class DesktopServices
{
    public static IUserFolders Folders { get; } = new DesktopFolders(UserEnvironment.Current);
    public static ILinkLauncher Links { get; } = new DesktopLinks(UserEnvironment.CurrentPlatform());
    public static IDurableFolders DurableFolders { get; } = new DesktopDurableFolders();
    public static IDisplayProbe Display { get; } = new X11Display();
    public static ISingleCopyLock SingleCopy { get; } = new CopyLocks(Folders);
    public static IEndSignals Signals { get; } = new PosixEndSignals();

    /// <summary>
    /// Every file is looked at with the system's own call before it is opened (a pipe or a device never is), and a
    /// replaced file's folder is forced to disk.
    /// </summary>
    public static void Install()
    {
        FileCheck.Kinds = FileKinds.System;
        DurableFile.Folders = DurableFolders;
    }
}
