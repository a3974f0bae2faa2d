using Clearway.Engine.Core;
using Clearway.Files;

namespace Clearway.Engine.Platform;

/// <summary>
/// Checks links before they reach the system's opener (<see cref="ILinkLauncher"/>): absolute http and https
/// links, and files inside the game's own resource folder (its help page), judged by where they really are once
/// every symbolic link on the way is followed. Nothing else is handed on.
/// </summary>
public static class LinkOpener
{
    public static bool IsAllowed(string? url, out Uri? uri) => IsAllowed(url, null, out uri);

    /// <summary>
    /// Whether <paramref name="url"/> may be opened, as <paramref name="uri"/>: a web link, or a file of
    /// <paramref name="resourceFolder"/> (without one, web links only).
    /// </summary>
    public static bool IsAllowed(string? url, string? resourceFolder, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        bool web = u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps;
        if (!web && !(u.Scheme == Uri.UriSchemeFile && IsResourceFile(u, resourceFolder))) return false;
        uri = u;
        return true;
    }

    /// <summary>A local file (no host, no share) that exists and lies, really, inside <paramref name="folder"/>.</summary>
    private static bool IsResourceFile(Uri u, string? folder)
    {
        if (string.IsNullOrEmpty(folder) || u.IsUnc || !string.IsNullOrEmpty(u.Host)) return false;
        try
        {
            string file = FileNames.RealPath(u.LocalPath), root = FileNames.RealPath(folder);
            if (!File.Exists(file)) return false;
            return file.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, FileNames.Comparison);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// Checks the link, then hands it to <paramref name="launcher"/>. False when the link is refused, there is no
    /// launcher or it cannot start anything; an opener that starts and then reports failure (no browser found)
    /// calls <paramref name="failedLater"/>, on a thread of its own.
    /// </summary>
    public static bool Open(string? url, ILinkLauncher? launcher, string? resourceFolder = null, Action<Uri>? failedLater = null)
    {
        if (!IsAllowed(url, resourceFolder, out var uri))
        {
            Log.Error($"Refused to open link '{url}': only http and https links and the game's own pages are opened.");
            return false;
        }
        if (launcher == null)
        {
            Log.Error($"No opener for link '{uri}': the game runs without a desktop.");
            return false;
        }
        return launcher.Launch(uri!, failedLater);
    }

    /// <summary>The same, with the launch given as a function (a test's record of the links).</summary>
    public static bool Open(string? url, Func<Uri, bool> launch, string? resourceFolder = null) =>
        Open(url, new LaunchBy(launch), resourceFolder);

    private sealed class LaunchBy(Func<Uri, bool> launch) : ILinkLauncher
    {
        public bool Launch(Uri link, Action<Uri>? failedLater) => launch(link);
    }
}
