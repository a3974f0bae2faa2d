namespace Clearway.Engine.Desktop;

/// <summary>
/// What the folder and link rules read of the machine: the platform, environment variables and the user's
/// known folders. <see cref="Current"/> is this process's; tests make their own.
/// </summary>
public sealed record UserEnvironment(DesktopPlatform Platform, Func<string, string?> Variable, Func<Environment.SpecialFolder, string> KnownFolder)
{
    public static UserEnvironment Current { get; } = new(CurrentPlatform(), Environment.GetEnvironmentVariable, f => Environment.GetFolderPath(f));

    /// <summary>Anything that is neither Windows nor macOS follows the freedesktop conventions.</summary>
    public static DesktopPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? DesktopPlatform.Windows : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS : DesktopPlatform.Linux;

    /// <summary>A variable's value when it is an absolute path; the freedesktop rules ignore relative ones.</summary>
    internal string? RootedVariable(string name) => Variable(name) is { Length: > 0 } v && System.IO.Path.IsPathRooted(v) ? v : null;

    /// <summary>A known folder when the system has one for this user, as an absolute path.</summary>
    internal string? Known(Environment.SpecialFolder folder)
    {
        string path;
        try { path = KnownFolder(folder); }
        catch (PlatformNotSupportedException) { return null; }
        return path.Length > 0 && System.IO.Path.IsPathRooted(path) ? path : null;
    }

    /// <summary>The user's home folder; without one, the temporary folder, so a path is never relative to wherever the game was started.</summary>
    internal string Home => Known(Environment.SpecialFolder.UserProfile) ?? RootedVariable("HOME") ?? System.IO.Path.GetTempPath();
}
