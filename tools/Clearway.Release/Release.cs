/*
 * Publishes the game for each platform, checks the result and packs it into one archive per
 * platform. Release.Run takes the targets in turn: Publish runs dotnet publish into a folder of
 * the target's own, Check lists what is wrong there, and Entries describes the archive that
 * Archives then writes. This order must hold, since the checks and the archive both read what the
 * publish step left on disk. A target that fails to publish or has problems is counted and
 * skipped, and the rest still run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Clearway.Release;

/// <summary>What one platform's build is published for and packed as.</summary>
internal sealed record Target(string Rid, string NativeSuffix, string Architecture)
{
    /// <summary>
    /// Architecture is compared with the text NativeBinary.Identify returns, so it must be spelled
    /// the same way, and the start of Rid decides the platform rules below.
    /// </summary>
    public static readonly Target[] All =
    [
        new("linux-x64", ".so", "x64"),
        new("win-x64", ".dll", "x64"),
        new("osx-arm64", ".dylib", "arm64"),
        new("osx-x64", ".dylib", "x64"),
    ];

    public bool IsWindows => Rid.StartsWith("win", StringComparison.Ordinal);
    public bool IsMac => Rid.StartsWith("osx", StringComparison.Ordinal);

    /// <summary>The native libraries the game cannot start without, by their file names on this platform.</summary>
    public string[] NativeLibraries => IsWindows ? ["raylib.dll", "e_sqlite3.dll"] : ["libraylib" + NativeSuffix, "libe_sqlite3" + NativeSuffix];

    /// <summary>
    /// Version 1.2.0 gives Clearway-1.2.0-linux-x64.tar.gz or Clearway-1.2.0-win-x64.zip. Run picks
    /// the archive's writer by its own test of the platform, so the two choices must change
    /// together.
    /// </summary>
    public string ArchiveName(string version) => $"Clearway-{version}-{Rid}" + (Rid.StartsWith("linux", StringComparison.Ordinal) ? ".tar.gz" : ".zip");

    /// <summary>Files a Unix system must be able to run: the game's launcher, the runtime's helper, native libraries, scripts.</summary>
    public bool IsExecutable(string relative) =>
        !IsWindows && (relative is "Clearway" or "createdump" || relative.EndsWith(NativeSuffix, StringComparison.Ordinal) || relative.EndsWith(".sh", StringComparison.Ordinal));
}

/// <summary>Publishes the game for each platform and packs the release archives.</summary>
internal sealed class Release
{
    private readonly string _root, _out, _version;
    private readonly DateTimeOffset _time;
    /// <summary>
    /// Info.plist and the Linux desktop files are read from beside the running tool, not from the
    /// repository root.
    /// </summary>
    private readonly string _platforms = Path.Combine(AppContext.BaseDirectory, "Platforms");

    public Release(string root, string output, string version, DateTimeOffset time)
    {
        (_root, _out, _version, _time) = (root, output, version, time);
    }

    /// <summary>
    /// Returns 0 when each target given was packed and 1 when publishing or checking failed for at
    /// least one. An exception, such as one from Archives.Checked, ends the run at once.
    /// </summary>
    public int Run(IEnumerable<Target> targets)
    {
        Directory.CreateDirectory(_out);
        var icon = Images.PaintIcon();
        var iconFile = Path.Combine(_out, "clearway.ico");
        File.WriteAllBytes(iconFile, Images.Ico(icon));
        int failures = 0;
        foreach (var target in targets)
        {
            string published = Path.Combine(_out, "publish", target.Rid);
            // Entries packs whatever lies in this folder, so a file left from an earlier publish
            // would otherwise ship.
            if (Directory.Exists(published)) Directory.Delete(published, recursive: true);
            var watch = Stopwatch.StartNew();
            if (!Publish(target, published, iconFile))
            {
                failures++;
                continue;
            }
            var problems = Check(target, published);
            foreach (var problem in problems) Console.Error.WriteLine($"{target.Rid}: {problem}");
            if (problems.Count > 0)
            {
                failures++;
                continue;
            }
            string archive = Path.Combine(_out, target.ArchiveName(_version));
            // Archives.FromFolder is lazy: the published files are read only when the writer below
            // enumerates the entries, so the folder must stay untouched until then.
            var entries = Entries(target, published, icon);
            if (target.IsWindows || target.IsMac) Archives.WriteZip(archive, entries, _time);
            else Archives.WriteTarGz(archive, entries, _time);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{target.Rid}: {Path.GetFileName(archive)}, {new FileInfo(archive).Length / 1e6:F1} MB (published folder {FolderBytes(published) / 1e6:F1} MB), {watch.Elapsed.TotalSeconds:F0} s"));
        }
        return failures == 0 ? 0 : 1;
    }

    private bool Publish(Target target, string folder, string iconFile)
    {
        // The output is not redirected, so the child writes straight to this console and no full
        // pipe can block it during WaitForExit.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        foreach (var a in new[] { "publish", Path.Combine(_root, "src", "Clearway", "Clearway.csproj"), "-c", "Release", "-r", target.Rid, "-o", folder, "-nologo", "-v", "quiet" })
            psi.ArgumentList.Add(a);
        if (target.IsWindows) psi.ArgumentList.Add("-p:ClearwayWindowsIcon=" + iconFile);
        Console.WriteLine($"{target.Rid}: publishing");
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        if (p.ExitCode != 0) Console.Error.WriteLine($"{target.Rid}: dotnet publish exited with {p.ExitCode}");
        return p.ExitCode == 0;
    }

    /// <summary>What would make the build unfit to ship: a native library missing or built for another processor, a path of this machine inside.</summary>
    private List<string> Check(Target target, string folder)
    {
        var problems = new List<string>();
        foreach (var name in target.NativeLibraries)
        {
            string path = Path.Combine(folder, name);
            if (!File.Exists(path)) { problems.Add($"the native library {name} is missing"); continue; }
            // An arm64 library in the linux-x64 build, for example, is reported as 'libraylib.so
            // is ELF arm64, not ELF x64'.
            var (format, arch) = NativeBinary.Identify(File.ReadAllBytes(path));
            string wanted = target.IsWindows ? "PE" : target.IsMac ? "Mach-O" : "ELF";
            if (format != wanted || arch != target.Architecture) problems.Add($"{name} is {format} {arch}, not {wanted} {target.Architecture}");
        }
        foreach (var assembly in GameAssemblies())
            if (!File.Exists(Path.Combine(folder, assembly))) problems.Add($"the game's assembly {assembly} is missing");
        string launcher = Path.Combine(folder, target.IsWindows ? "Clearway.exe" : "Clearway");
        if (!File.Exists(launcher)) problems.Add($"the launcher {Path.GetFileName(launcher)} is missing");
        if (!File.Exists(Path.Combine(folder, "Resources", "Fonts", "OFL.txt"))) problems.Add("the font's licence is missing");
        foreach (var (file, found) in MachinePaths.Find(folder, MachinePaths.OfThisMachine(_root, _out)))
            problems.Add($"{Path.GetRelativePath(folder, file)} holds the path '{found}' of this machine");
        return problems;
    }

    /// <summary>
    /// The game's own assemblies (the game, its engine with the engine's platform and window, the puzzle library
    /// and what lies under them), found by following the game's references: a project added under the game is
    /// checked for without a change here.
    /// </summary>
    internal static IReadOnlyList<string> GameAssemblies()
    {
        // The set is both the result and the record of what was visited: Add returns false for a
        // known name, which ends the walk on shared references.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        var next = new Stack<AssemblyName>();
        next.Push(typeof(global::Program).Assembly.GetName());
        while (next.TryPop(out var name))
        {
            if (name.Name is not { } n || !n.StartsWith("Clearway", StringComparison.Ordinal) || !names.Add(n)) continue;
            // Load resolves against this tool's own assemblies, not the published folder, so a
            // file missing there still shows up as a problem in Check.
            foreach (var reference in Assembly.Load(name).GetReferencedAssemblies()) next.Push(reference);
        }
        return names.Select(n => n + ".dll").ToList();
    }

    private IEnumerable<ArchiveEntry> Entries(Target target, string published, Rgba8 icon)
    {
        if (target.IsMac)
        {
            const string contents = "Clearway.app/Contents";
            // The minimum system comes from the published binaries and is never below 11.0, where
            // NativeBinary.MinimumMacOS starts.
            var plist = File.ReadAllText(Path.Combine(_platforms, "Info.plist"))
                .Replace("{VERSION}", _version)
                .Replace("{MINIMUM_MACOS}", NativeBinary.MinimumMacOS(published));
            // FromFolder lists the MacOS folder and what is under it but not its parents, so those
            // are appended. Their place here does not matter because Archives.Checked sorts by
            // name.
            return Archives.FromFolder(published, contents + "/MacOS", target.IsExecutable)
                .Append(ArchiveEntry.Folder("Clearway.app"))
                .Append(ArchiveEntry.Folder(contents))
                .Append(ArchiveEntry.Folder(contents + "/Resources"))
                .Append(ArchiveEntry.File(contents + "/Info.plist", Encoding.UTF8.GetBytes(plist)))
                .Append(ArchiveEntry.File(contents + "/Resources/Clearway.icns", Images.Icns(icon)));
        }
        var entries = Archives.FromFolder(published, "Clearway", target.IsExecutable);
        if (target.IsWindows) return entries;
        // These names must not occur in the published folder, since Archives.Checked throws on a
        // duplicate.
        return entries
            .Append(ArchiveEntry.File("Clearway/clearway.png", Images.Png(icon)))
            .Append(ArchiveEntry.File("Clearway/clearway.desktop", File.ReadAllBytes(Path.Combine(_platforms, "clearway.desktop"))))
            .Append(ArchiveEntry.File("Clearway/install-desktop-entry.sh", File.ReadAllBytes(Path.Combine(_platforms, "install-desktop-entry.sh")), executable: true));
    }

    private static long FolderBytes(string folder) => Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
}
