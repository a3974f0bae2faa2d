namespace Clearway.Engine.Desktop;

/// <summary>
/// Where the game keeps what it can make again (painted art, synthesized sound): safe to delete, rebuilt when
/// missing.
/// </summary>
public static class CacheFolder
{
    public const string EnvironmentVariable = "CLEARWAY_CACHE_DIR";

    public static string Resolve(string? dataOption) => Resolve(dataOption, UserEnvironment.Current);

    /// <summary>
    /// <see cref="EnvironmentVariable"/>; else, when the data folder was named (a test, a second profile), a
    /// "cache" folder inside it, so such a run shares nothing with the player's; else the platform's cache
    /// folder: $XDG_CACHE_HOME/clearway (by default ~/.cache/clearway) on Linux, %LOCALAPPDATA%\Clearway\Cache
    /// on Windows, ~/Library/Caches/Clearway on macOS.
    /// </summary>
    public static string Resolve(string? dataOption, UserEnvironment env)
    {
        if (env.Variable(EnvironmentVariable) is { Length: > 0 } named) return System.IO.Path.GetFullPath(named);
        if (DataFolder.Given(dataOption, env) is { } data) return System.IO.Path.Combine(data, "cache");
        return env.Platform switch
        {
            DesktopPlatform.Windows => System.IO.Path.Combine(env.Known(Environment.SpecialFolder.LocalApplicationData) ?? System.IO.Path.Combine(env.Home, "AppData", "Local"), "Clearway", "Cache"),
            DesktopPlatform.MacOS => System.IO.Path.Combine(env.Home, "Library", "Caches", "Clearway"),
            _ => System.IO.Path.Combine(env.RootedVariable("XDG_CACHE_HOME") ?? System.IO.Path.Combine(env.Home, ".cache"), "clearway"),
        };
    }
}
