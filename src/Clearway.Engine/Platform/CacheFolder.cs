namespace Clearway.Engine;

/// <summary>
/// Where the game keeps what it can make again (painted art, synthesized sound): safe to delete, rebuilt when
/// missing.
/// </summary>
public static class CacheFolder
{
    public const string EnvironmentVariable = "CLEARWAY_CACHE_DIR";

    /// <summary>
    /// <see cref="EnvironmentVariable"/>; else, when the data folder was named (a test, a second profile), a "cache"
    /// folder inside it, so such a run shares nothing with the player's; else $XDG_CACHE_HOME/clearway, by default
    /// ~/.cache/clearway.
    /// </summary>
    public static string Resolve(string? dataOption)
    {
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } named) return Path.GetFullPath(named);
        if (!string.IsNullOrEmpty(dataOption)) return Path.Combine(Path.GetFullPath(dataOption), "cache");
        if (Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable) is { Length: > 0 } data) return Path.Combine(Path.GetFullPath(data), "cache");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "clearway");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "clearway");
    }
}
