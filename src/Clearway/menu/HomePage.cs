using System.Reflection;

/// <summary>
/// The address behind the Website button. It is set once, by the build property ClearwayHomePage: a web address
/// is used as it stands; anything else names a page in the game's resource folder (the shipped help page).
/// </summary>
public static class HomePage
{
    public const string MetadataKey = "ClearwayHomePage";

    /// <summary>What the build was given.</summary>
    public static string Configured =>
        typeof(HomePage).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == MetadataKey)?.Value ?? "";

    /// <summary>The link to open for <paramref name="configured"/>, with pages looked up in <paramref name="resourceFolder"/>.</summary>
    public static string Address(string configured, string resourceFolder)
    {
        if (Uri.TryCreate(configured, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps))
            return u.AbsoluteUri;
        return new Uri(Path.GetFullPath(Path.Combine(resourceFolder, configured))).AbsoluteUri;
    }

    /// <summary>The address as a player reads it: a file by its path, a web link as it is.</summary>
    public static string Readable(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var u) && u.IsFile ? u.LocalPath : link;
}
