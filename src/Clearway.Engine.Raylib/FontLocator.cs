using System.ComponentModel;
using System.Diagnostics;

namespace Clearway.Engine.Raylib;

/// <summary>
/// Decides which text faces the game tries, best first. The faces shipped in the resource folder come first on
/// every platform, so text looks the same everywhere; a system face is used where the player asks for one with
/// <see cref="EnvironmentVariable"/>, and otherwise only when the shipped files cannot be read.
/// </summary>
internal static class FontLocator
{
    /// <summary>"system" asks for the desktop's sans-serif face; a path asks for that font file.</summary>
    public const string EnvironmentVariable = "CLEARWAY_FONT";
    public const string SystemRequest = "system";
    public const string ShippedRegular = "Lato-Regular.ttf";
    public const string ShippedBold = "Lato-Bold.ttf";
    private const int MatchTimeoutMs = 2000;

    /// <summary>
    /// The candidates for a <paramref name="request"/> (null: none), with the shipped faces in
    /// <paramref name="fontFolder"/>. <paramref name="system"/> looks up a system face (bold or not); it runs
    /// only when its candidate is reached, since on most starts the shipped faces serve.
    /// </summary>
    public static IEnumerable<FontCandidate> Candidates(string fontFolder, string? request, Func<bool, (string? File, string? Problem)> system)
    {
        request = string.IsNullOrWhiteSpace(request) ? null : request.Trim();
        bool askedForSystem = string.Equals(request, SystemRequest, StringComparison.OrdinalIgnoreCase);
        if (request != null && !askedForSystem) yield return Requested(request);
        if (askedForSystem) yield return System(system);
        yield return Shipped(fontFolder);
        if (!askedForSystem) yield return System(system);
    }

    /// <summary>The candidates for this process: its environment variable, the system's fontconfig.</summary>
    public static IEnumerable<FontCandidate> Candidates(string fontFolder) =>
        Candidates(fontFolder, Environment.GetEnvironmentVariable(EnvironmentVariable), bold => Match(bold ? "sans-serif:bold" : "sans-serif"));

    private static FontCandidate Requested(string path)
    {
        string origin = $"asked for with {EnvironmentVariable}";
        string? problem = FileProblem(path);
        return problem == null ? new FontCandidate(origin, path, path, null) : FontCandidate.Failed(origin, problem);
    }

    private static FontCandidate Shipped(string fontFolder)
    {
        const string origin = "shipped with the game";
        string regular = Path.Combine(fontFolder, ShippedRegular), bold = Path.Combine(fontFolder, ShippedBold);
        if (FileProblem(regular) is { } problem) return FontCandidate.Failed(origin, problem);
        // Without its bold face the regular one serves both, drawn thicker where bold is asked for.
        return FileProblem(bold) is { } boldProblem
            ? new FontCandidate(origin, regular, regular, boldProblem)
            : new FontCandidate(origin, regular, bold, null);
    }

    private static FontCandidate System(Func<bool, (string? File, string? Problem)> lookup)
    {
        const string origin = "the system's sans-serif face";
        var (regular, problem) = lookup(false);
        if (regular == null) return FontCandidate.Failed(origin, problem ?? "no system face was found");
        var (bold, _) = lookup(true);
        return new FontCandidate(origin, regular, bold ?? regular, null);
    }

    /// <summary>Why <paramref name="path"/> cannot be a font file, or null when it may be one.</summary>
    internal static string? FileProblem(string path)
    {
        string ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext is not (".ttf" or ".otf")) return $"'{path}' is not a TrueType or OpenType file (.ttf, .otf)";
        if (FileCheck.Look(path) is { Kind: FileKind.Missing, IsLink: false }) return $"'{path}' does not exist";
        if (FileCheck.Problem(path, FontFile.MaxBytes, missingIsFine: false) is not string problem) return null;
        FileCheck.Tell($"The font {problem}; another face is used.");
        return $"'{path}': {problem}";
    }

    /// <summary>
    /// Asks fontconfig for the file behind <paramref name="pattern"/>. The pattern is passed as one argument, never
    /// through a shell. <paramref name="program"/> is replaceable so tests can name one that is missing.
    /// </summary>
    internal static (string? File, string? Problem) Match(string pattern, string program = "fc-match", int timeoutMs = MatchTimeoutMs)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add("-f");
        psi.ArgumentList.Add("%{file}");
        psi.ArgumentList.Add(pattern);
        Process? p;
        try { p = Process.Start(psi); }
        catch (Win32Exception e) { return (null, $"fontconfig's {program} cannot be started ({e.Message})"); }
        if (p == null) return (null, $"fontconfig's {program} cannot be started");
        using (p)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutMs))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } catch (Win32Exception) { }
                return (null, $"{program} gave no answer within {timeoutMs} ms");
            }
            if (p.ExitCode != 0) return (null, $"{program} '{pattern}' exited with {p.ExitCode}");
            string file = output.GetAwaiter().GetResult().Trim();
            if (file.Length == 0) return (null, $"{program} '{pattern}' named no file");
            return FileProblem(file) is { } problem ? (null, $"{program} '{pattern}': {problem}") : (file, null);
        }
    }
}
