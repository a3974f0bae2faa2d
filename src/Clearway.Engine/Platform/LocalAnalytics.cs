using System.Text;
using Clearway.Engine.Core;

namespace Clearway.Engine.Platform;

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
