using System.Buffers.Binary;
using System.Text;

namespace Clearway.Release;

/// <summary>Reads the header of a native binary far enough to tell its format and processor.</summary>
internal static class NativeBinary
{
    public static (string Format, string Architecture) Identify(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 20 && b[0] == 0x7F && b[1] == (byte)'E' && b[2] == (byte)'L' && b[3] == (byte)'F')
            return ("ELF", BinaryPrimitives.ReadUInt16LittleEndian(b[18..]) switch { 0x3E => "x64", 0xB7 => "arm64", 0x03 => "x86", var m => $"machine 0x{m:X}" });
        if (b.Length >= 8 && BinaryPrimitives.ReadUInt32LittleEndian(b) == 0xFEEDFACF)
            return ("Mach-O", BinaryPrimitives.ReadUInt32LittleEndian(b[4..]) switch { 0x01000007 => "x64", 0x0100000C => "arm64", var c => $"cpu 0x{c:X}" });
        if (b.Length >= 0x40 && b[0] == (byte)'M' && b[1] == (byte)'Z')
        {
            int pe = BinaryPrimitives.ReadInt32LittleEndian(b[0x3C..]);
            if (pe > 0 && pe + 6 <= b.Length && b.Slice(pe, 4).SequenceEqual("PE\0\0"u8))
                return ("PE", BinaryPrimitives.ReadUInt16LittleEndian(b[(pe + 4)..]) switch { 0x8664 => "x64", 0xAA64 => "arm64", 0x14C => "x86", var m => $"machine 0x{m:X}" });
        }
        return ("unknown", "unknown");
    }

    /// <summary>
    /// The newest macOS any Mach-O file in <paramref name="folder"/> was built for (its LC_BUILD_VERSION), as
    /// "major.minor": the bundle cannot start on an older system, so its Info.plist says so.
    /// </summary>
    public static string MinimumMacOS(string folder)
    {
        var newest = new Version(11, 0);
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            if (MinimumMacOS(File.ReadAllBytes(file)) is { } v && v > newest) newest = v;
        }
        return $"{newest.Major}.{newest.Minor}";
    }

    internal static Version? MinimumMacOS(ReadOnlySpan<byte> b)
    {
        if (b.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(b) != 0xFEEDFACF) return null;
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(b[16..]);
        int at = 32;
        for (uint i = 0; i < commands && at + 8 <= b.Length; i++)
        {
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(b[at..]), size = BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 4)..]);
            if (cmd == 0x32 && at + 16 <= b.Length) // LC_BUILD_VERSION: platform, then minos as xxxx.yy.zz
            {
                uint minos = BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 12)..]);
                return new Version((int)(minos >> 16), (int)((minos >> 8) & 0xFF));
            }
            if (size < 8) break;
            at += (int)size;
        }
        return null;
    }
}

/// <summary>Finds folders of the machine that built the game inside the files it ships.</summary>
internal static class MachinePaths
{
    /// <summary>The repository, the package cache and the build's own folders: none of them means anything on a player's machine.</summary>
    public static IReadOnlyList<string> OfThisMachine(string repository, string output)
    {
        var paths = new List<string> { repository, output, Path.Combine(Path.GetTempPath(), "clearway-build") };
        var packages = Environment.GetEnvironmentVariable("NUGET_PACKAGES");
        paths.Add(string.IsNullOrEmpty(packages) ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages") : packages);
        return paths.Select(p => Path.TrimEndingDirectorySeparator(Path.GetFullPath(p))).Where(p => p.Length > 1).Distinct().ToList();
    }

    /// <summary>Each file under <paramref name="folder"/> that holds one of <paramref name="paths"/>, in UTF-8 or UTF-16, with the path found.</summary>
    public static IEnumerable<(string File, string Path)> Find(string folder, IReadOnlyList<string> paths)
    {
        var needles = paths.SelectMany(p => new[] { (p, Encoding.UTF8.GetBytes(p)), (p, Encoding.Unicode.GetBytes(p)) }).ToList();
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var bytes = File.ReadAllBytes(file);
            foreach (var (path, needle) in needles)
            {
                if (bytes.AsSpan().IndexOf(needle) >= 0)
                {
                    yield return (file, path);
                    break;
                }
            }
        }
    }
}
