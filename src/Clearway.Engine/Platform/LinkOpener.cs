using System.Diagnostics;

namespace Clearway.Engine.Platform;

/// <summary>
/// Opens links with the desktop's opener, never through a shell command line: absolute http and https links,
/// and files inside the game's own resource folder (its help page), judged by where they really are once every
/// symbolic link on the way is followed. Nothing else is handed on.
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
            string file = RealPath(u.LocalPath), root = RealPath(folder);
            if (!File.Exists(file)) return false;
            var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
            return file.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, comparison);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>The absolute path with every symbolic link on the way replaced by what it points at.</summary>
    internal static string RealPath(string path)
    {
        string full = Path.GetFullPath(path);
        string root = Path.GetPathRoot(full) ?? "";
        string current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            string next = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            current = info.LinkTarget != null ? info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? next : next;
        }
        return current;
    }

    public static bool Open(string? url) => Open(url, null);

    /// <summary>
    /// Checks the link, then hands it to <paramref name="launch"/> when one is given (a headless host records
    /// links instead of starting the desktop's opener), else to the desktop's opener. False when the link is
    /// refused or the opener cannot be started; an opener that starts and then reports failure (no browser
    /// found) calls <paramref name="failedLater"/>, on a thread of its own.
    /// </summary>
    public static bool Open(string? url, Func<Uri, bool>? launch, string? resourceFolder = null, Action<Uri>? failedLater = null)
    {
        if (!IsAllowed(url, resourceFolder, out var uri))
        {
            Log.Error($"Refused to open link '{url}': only http and https links and the game's own pages are opened.");
            return false;
        }
        if (launch != null) return launch(uri!);
        try
        {
            // The shell's open on Windows may hand the link to a browser that is already running and start no process.
            var p = Process.Start(StartInfo(uri!, UserEnvironment.CurrentPlatform()));
            if (p == null) return true;
            p.EnableRaisingEvents = true;
            p.Exited += (_, _) =>
            {
                int code = p.ExitCode;
                p.Dispose();
                if (code == 0) return;
                Log.Error($"The desktop's opener could not open '{uri}' (exit code {code}).");
                failedLater?.Invoke(uri!);
            };
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Could not open link '{uri}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// How each platform opens a checked link: Windows through the shell's open verb on the link itself
    /// (ShellExecute, no command line is parsed), macOS with open, Linux with xdg-open; the link is one
    /// argument, in its escaped form.
    /// </summary>
    public static ProcessStartInfo StartInfo(Uri uri, DesktopPlatform platform)
    {
        if (platform == DesktopPlatform.Windows) return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        var psi = new ProcessStartInfo(platform == DesktopPlatform.MacOS ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        return psi;
    }
}
