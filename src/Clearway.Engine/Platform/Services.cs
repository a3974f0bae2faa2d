using System.Diagnostics;
using System.Text;

namespace Clearway.Engine.Platform;

/// <summary>Named events with integer and boolean parameters.</summary>
public interface IAnalytics
{
    void Report(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters);
}

/// <summary>Readiness of advertising placements; nothing else of advertising is used.</summary>
public interface IAdvertising
{
    bool IsReady(string placement);
}

/// <summary>
/// Appends one JSON line per event to a file in the data folder: never through a symbolic link, and kept
/// to a few megabytes as the log is (see <see cref="FileLogSink"/>).
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const long MaxBytes = 4L * 1024 * 1024;

    private readonly string? _path;
    private bool _refusalTold;

    public LocalAnalytics(string? path) => _path = path;

    public void Report(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        if (_path == null) return;
        var sb = new StringBuilder();
        sb.Append("{\"event\":").Append(JsonText(eventName)).Append(",\"time\":").Append(JsonText(DateTime.UtcNow.ToString("o")));
        foreach (var p in parameters)
        {
            sb.Append(',').Append(JsonText(p.Key)).Append(':');
            sb.Append(p.Value switch
            {
                bool b => b ? "true" : "false",
                int i => i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                long l => l.ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => JsonText(Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture) ?? ""),
            });
        }
        sb.Append("}\n");
        // Analytics are best effort: an event that cannot be written is dropped.
        using var stream = AppendFile.Open(_path, MaxBytes, out var refusal);
        if (stream == null)
        {
            if (refusal != null && !_refusalTold) Log.Error($"Analytics events are not written to '{_path}': {refusal}.");
            _refusalTold |= refusal != null;
            return;
        }
        try { stream.Write(Encoding.UTF8.GetBytes(sb.ToString())); }
        catch (IOException) { }
    }

    internal static string JsonText(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4"));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}

/// <summary>Keeps reported events in memory, for tests.</summary>
public sealed class CapturedAnalytics : IAnalytics
{
    public List<(string Name, Dictionary<string, object> Parameters)> Events { get; } = new();

    public void Report(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        Events.Add((eventName, parameters.ToDictionary(p => p.Key, p => p.Value)));
}

/// <summary>Local stand-in: every placement is ready unless <see cref="Ready"/> is cleared.</summary>
public sealed class LocalAdvertising : IAdvertising
{
    public bool Ready { get; set; } = true;
    public bool IsReady(string placement) => Ready;
}

/// <summary>The desktop systems whose conventions for folders and links the game follows.</summary>
public enum DesktopPlatform { Linux, Windows, MacOS }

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

/// <summary>Opens links with the desktop's opener, never through a shell command line, and only for http and https.</summary>
public static class LinkOpener
{
    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        uri = u;
        return true;
    }

    public static bool Open(string? url) => Open(url, null);

    /// <summary>
    /// Checks the link, then hands it to <paramref name="launch"/> when one is given (a headless host records
    /// links instead of starting the desktop's opener), else to the desktop's opener.
    /// </summary>
    public static bool Open(string? url, Func<Uri, bool>? launch)
    {
        if (!IsAllowed(url, out var uri))
        {
            Log.Error($"Refused to open link '{url}': only http and https links are opened.");
            return false;
        }
        if (launch != null) return launch(uri!);
        try
        {
            // The shell's open on Windows may hand the link to a browser that is already running and start no process.
            using var p = Process.Start(StartInfo(uri!, UserEnvironment.CurrentPlatform()));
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
