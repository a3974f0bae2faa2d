/*
 * Turns the command line into either one icon file or a full release run. For archives, Main works
 * out the platforms, the repository root, the output folder, the version and one timestamp, then
 * hands them to Release.Run, whose result becomes the exit code. Usage errors go through Fail and
 * give 2, which keeps them apart from the 1 of a failed build. The archives command has to start
 * in the repository or a folder below it, because the root is searched upward from the working
 * folder.
 */
using System.Diagnostics;
using System.Globalization;

namespace Clearway.Release;

/// <summary>Makes the release archives, or only the game's icon.</summary>
public static class Program
{
    private const string Usage =
        "Usage: Clearway.Release COMMAND [options]\n" +
        "  archives [--out DIR] [--rid RID]...   publish self-contained builds and pack them (default: artifacts/release, every platform:\n" +
        "                                        linux-x64 .tar.gz, win-x64 .zip, osx-arm64 and osx-x64 .app in a .zip)\n" +
        "  icon --out FILE.png                   write the game's icon (256 x 256)\n" +
        "The archives' timestamps are SOURCE_DATE_EPOCH when it is set, else the time of the last commit.\n";

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.Write(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        var rids = new List<string>();
        string? output = null;
        for (int i = 1; i < args.Length; i++)
        {
            // Both options take a value, so an option in last place is refused: "archives --out"
            // fails with "unexpected '--out'".
            if (i + 1 >= args.Length || args[i] is not ("--out" or "--rid")) return Fail($"unexpected '{args[i]}'");
            if (args[i] == "--out") output = args[++i];
            else rids.Add(args[++i]);
        }
        switch (args[0])
        {
            case "icon":
                if (output == null) return Fail("icon needs --out FILE.png");
                File.WriteAllBytes(output, Images.Png(Images.PaintIcon()));
                Console.WriteLine($"icon written to {output}");
                return 0;
            case "archives":
                // A name is unknown when it differs from every target's Rid. The comparison is
                // case-sensitive, so "Linux-x64" is refused.
                var unknown = rids.Where(r => Target.All.All(t => t.Rid != r)).ToList();
                if (unknown.Count > 0) return Fail($"no such platform: {string.Join(", ", unknown)} (known: {string.Join(", ", Target.All.Select(t => t.Rid))})");
                string? root = RepositoryRoot();
                if (root == null) return Fail("run this from inside the repository (no Clearway.sln above the working folder)");
                // Filtering the table instead of mapping the names builds a platform once even if
                // --rid repeats it, and in table order.
                var targets = rids.Count == 0 ? Target.All : Target.All.Where(t => rids.Contains(t.Rid)).ToArray();
                var version = typeof(global::Program).Assembly.GetName().Version ?? new Version(0, 0, 0);
                var release = new Release(root, Path.GetFullPath(output ?? Path.Combine(root, "artifacts", "release")), version.ToString(3), Timestamp(root));
                return release.Run(targets);
            default:
                return Fail($"unknown command '{args[0]}'");
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine("Clearway.Release: " + message);
        Console.Error.Write(Usage);
        return 2;
    }

    private static string? RepositoryRoot()
    {
        // Parent is null at the top of the drive, which ends the search.
        for (var d = new DirectoryInfo(Environment.CurrentDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Clearway.sln"))) return d.FullName;
        return null;
    }

    /// <summary>One time for every entry, so the archives do not change with the moment they were made.</summary>
    private static DateTimeOffset Timestamp(string root)
    {
        // NumberStyles.None takes digits only, so an unset variable, a sign or a space falls
        // through to git.
        if (long.TryParse(Environment.GetEnvironmentVariable("SOURCE_DATE_EPOCH"), NumberStyles.None, CultureInfo.InvariantCulture, out long epoch))
            return DateTimeOffset.FromUnixTimeSeconds(epoch);
        try
        {
            var psi = new ProcessStartInfo("git") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-C", root, "log", "-1", "--format=%ct" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Standard output is read to its end before the wait, since git could block on a full
            // pipe and never exit.
            string text = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            if (p.ExitCode == 0 && long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out epoch)) return DateTimeOffset.FromUnixTimeSeconds(epoch);
        }
        catch (System.ComponentModel.Win32Exception) { /* no git: the fixed time below */ }
        return new DateTimeOffset(2025, 1, 1, 0, 0, 0, TimeSpan.Zero);
    }
}
