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

/// <summary>Appends one JSON line per event to a file in the data folder.</summary>
public sealed class LocalAnalytics : IAnalytics
{
    private readonly string? _path;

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
        try { File.AppendAllText(_path, sb.ToString()); }
        catch (Exception) { /* analytics are best effort */ }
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

/// <summary>Where the player's data lives.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "CLEARWAY_DATA_DIR";

    /// <summary>The option value, then the environment variable, then $XDG_DATA_HOME/clearway, then ~/.local/share/clearway.</summary>
    public static string Resolve(string? option)
    {
        if (!string.IsNullOrEmpty(option)) return System.IO.Path.GetFullPath(option);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(env)) return System.IO.Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "clearway");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", "clearway");
    }
}

/// <summary>Opens links with the desktop's opener, never through a shell, and only for http and https.</summary>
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
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { psi.FileName = "explorer.exe"; }
            else if (OperatingSystem.IsMacOS()) { psi.FileName = "open"; }
            else { psi.FileName = "xdg-open"; }
            psi.ArgumentList.Add(uri!.AbsoluteUri);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e)
        {
            Log.Error($"Could not open link '{uri}': {e.Message}");
            return false;
        }
    }
}
