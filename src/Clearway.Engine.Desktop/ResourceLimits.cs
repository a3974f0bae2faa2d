using System.Globalization;

namespace Clearway.Engine.Desktop;

/// <summary>
/// The system's limits on this process that the game cannot run under: too few open files (the runtime, the
/// window system's libraries, the sound device, the store's files and the fonts each take some) or too little
/// address space (the runtime reserves much more than it uses, and every thread its stack). Below them the game
/// would fail somewhere deep inside, a thread that never starts or a library that crashes; found at the start,
/// they end it with one line instead. Read from /proc on Linux; elsewhere nothing is checked.
/// </summary>
public static class ResourceLimits
{
    /// <summary>
    /// Open files: the windowed game holds up to about 100 at its busiest (99 measured during autoplay with a
    /// window and sound; at 64 the window library crashes), so twice that and some.
    /// </summary>
    public const long FilesNeeded = 256;
    /// <summary>
    /// Address space: the runtime's heap reservation, the software renderer's threads (one per core) and the
    /// window and sound libraries; on 15 cores the windowed game ran at an 11.4 GiB limit and crashed at
    /// 10.5 GiB, so 16 GiB leaves room for machines with more cores.
    /// </summary>
    public const long AddressSpaceNeeded = 16L << 30;

    /// <summary>Null when this process may run the game; otherwise one line saying which limit is too low and what to do.</summary>
    public static string? TooLow() => OperatingSystem.IsLinux() ? TooLow(ReadLimits("/proc/self/limits")) : null;

    /// <summary>The soft limits by name ("Max open files") from the text of /proc/self/limits; null for unlimited.</summary>
    internal static Dictionary<string, long?> ParseLimits(string text)
    {
        var limits = new Dictionary<string, long?>(StringComparer.Ordinal);
        foreach (var line in text.Split('\n'))
        {
            // "Max open files            64                   64                   files"
            if (!line.StartsWith("Max ", StringComparison.Ordinal) || line.Length < 26) continue;
            string name = line[..25].Trim();
            var fields = line[25..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length == 0) continue;
            limits[name] = fields[0] == "unlimited" ? null
                : long.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : null;
        }
        return limits;
    }

    internal static string? TooLow(Dictionary<string, long?>? limits)
    {
        if (limits == null) return null;
        if (limits.GetValueOrDefault("Max open files") is long files && files < FilesNeeded)
            return $"the system lets this process open {files} files and the game needs {FilesNeeded}; raise the limit (ulimit -n {FilesNeeded}) and start again.";
        if (limits.GetValueOrDefault("Max address space") is long bytes && bytes < AddressSpaceNeeded)
            return $"the system lets this process reserve {bytes >> 20} MiB of memory and the game needs {AddressSpaceNeeded >> 20} MiB; raise the limit (ulimit -v {AddressSpaceNeeded >> 10}) and start again.";
        return null;
    }

    private static Dictionary<string, long?>? ReadLimits(string path)
    {
        try { return ParseLimits(File.ReadAllText(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
