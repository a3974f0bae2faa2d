namespace Clearway.Engine.Desktop;

/// <summary>Where the game keeps what lives only while it runs (the single-copy lock): private to the user, never the data folder.</summary>
public static class RuntimeFolder
{
    public static string Resolve() => Resolve(UserEnvironment.Current);

    /// <summary>
    /// $XDG_RUNTIME_DIR/clearway on Linux where the session has one; otherwise the user's temporary folder,
    /// under a name that carries the user's name (the temporary folder of Linux is shared).
    /// </summary>
    public static string Resolve(UserEnvironment env)
    {
        if (env.Platform == DesktopPlatform.Linux && env.RootedVariable("XDG_RUNTIME_DIR") is string runtime)
            return Path.Combine(runtime, "clearway");
        string user = env.Variable("USER") is { Length: > 0 } u ? u : env.Variable("USERNAME") is { Length: > 0 } w ? w : Environment.UserName;
        foreach (char c in Path.GetInvalidFileNameChars()) user = user.Replace(c, '_');
        return Path.Combine(Path.GetTempPath(), "clearway-" + user);
    }
}
