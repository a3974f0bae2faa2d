namespace Clearway.Engine.Desktop;

/// <summary>Where the player's data lives.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "CLEARWAY_DATA_DIR";

    public static string Resolve(string? option) => Resolve(option, UserEnvironment.Current);

    /// <summary>
    /// The option value, then <see cref="EnvironmentVariable"/>, then the platform's folder for application data:
    /// $XDG_DATA_HOME/clearway (by default ~/.local/share/clearway) on Linux, %APPDATA%\Clearway on Windows,
    /// ~/Library/Application Support/Clearway on macOS.
    /// </summary>
    public static string Resolve(string? option, UserEnvironment env) => Given(option, env) ?? env.Platform switch
    {
        DesktopPlatform.Windows => System.IO.Path.Combine(env.Known(Environment.SpecialFolder.ApplicationData) ?? System.IO.Path.Combine(env.Home, "AppData", "Roaming"), "Clearway"),
        DesktopPlatform.MacOS => System.IO.Path.Combine(env.Home, "Library", "Application Support", "Clearway"),
        _ => System.IO.Path.Combine(env.RootedVariable("XDG_DATA_HOME") ?? System.IO.Path.Combine(env.Home, ".local", "share"), "clearway"),
    };

    /// <summary>The folder the player named with the option or the environment variable, if any.</summary>
    internal static string? Given(string? option, UserEnvironment env)
    {
        if (!string.IsNullOrEmpty(option)) return System.IO.Path.GetFullPath(option);
        var named = env.Variable(EnvironmentVariable);
        return string.IsNullOrEmpty(named) ? null : System.IO.Path.GetFullPath(named);
    }
}
