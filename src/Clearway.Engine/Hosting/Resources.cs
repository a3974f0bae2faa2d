using Clearway.Engine.Core;
using Clearway.Engine.Platform;
using Clearway.Files;

namespace Clearway.Engine.Hosting;

/// <summary>
/// The resource folder: data assets registered by the game under a name, and text files shipped beside the
/// executable (a path such as "Levels/37" reads Resources/Levels/37).
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<DataAsset>> Assets = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string?> TextCache = new(StringComparer.Ordinal);

    /// <summary>Folder the text resources are read from; by default the runtime's resource path.</summary>
    public static string? Root { get; set; }

    public static void RegisterAsset(string name, Func<DataAsset> make) => Assets[name] = make;
    public static void ClearAssets() { Assets.Clear(); TextCache.Clear(); }

    public static T? Load<T>(string name) where T : DataAsset
    {
        if (!Assets.TryGetValue(name, out var make)) return null;
        var asset = make();
        asset.Name = name;
        return asset as T;
    }

    /// <summary>The text at a relative path inside the resource folder, or null when there is none.</summary>
    public static string? LoadText(string path)
    {
        string root = ResourceRoot();
        string key = root + "|" + path;
        if (TextCache.TryGetValue(key, out var cached)) return cached;
        string? text = null;
        if (FullPath(path) is string full)
        {
            // A name with nothing behind it may be kept with the extension.
            var facts = FileCheck.Look(full);
            string file = facts.Kind == FileKind.Missing && !facts.IsLink ? full + ".txt" : full;
            var bytes = FileCheck.ReadAllBytes(file, MaxTextBytes, out var problem);
            if (problem != null) FileCheck.Refuse(file, problem, "the resource " + path, "it is read as a missing one");
            else if (bytes != null) text = System.Text.Encoding.UTF8.GetString(bytes.AsSpan().StartsWith(Utf8Mark) ? bytes.AsSpan(Utf8Mark.Length) : bytes);
        }
        TextCache[key] = text;
        return text;
    }

    /// <summary>Far above any text the game ships (a level file is a few hundred bytes); a larger one is not read.</summary>
    public const long MaxTextBytes = 1L << 20;

    private static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Where a relative path inside the resource folder lies on disk, for data read otherwise than as text;
    /// null for a path that would lead out of the folder. Whether anything is there is the caller's to find out.
    /// </summary>
    public static string? FullPath(string path)
    {
        if (!IsSafeRelative(path)) return null;
        string root = ResourceRoot();
        string full = Path.GetFullPath(Path.Combine(root, path));
        string rootFull = Path.GetFullPath(root) + Path.DirectorySeparatorChar;
        return full.StartsWith(rootFull, StringComparison.Ordinal) ? full : null;
    }

    private static string ResourceRoot() =>
        Root ?? (Runtime.HasCurrent ? Runtime.Current.Options.ResourcePath : Path.Combine(AppContext.BaseDirectory, "Resources"));

    private static bool IsSafeRelative(string path) =>
        !string.IsNullOrEmpty(path) && !Path.IsPathRooted(path) && !path.Split('/', '\\').Contains("..");
}
