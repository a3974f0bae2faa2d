using System.Runtime.InteropServices;
using Clearway.Engine;

/// <summary>
/// The version of the code that paints and synthesizes, for the content cache's keys: the builds of the game and
/// of the engine (a deterministic build changes its module id exactly when its code changes), the runtime and the
/// processor architecture (floating-point library functions may differ between them).
/// </summary>
internal static class ContentVersion
{
    public static readonly string Current =
        $"game {typeof(ContentVersion).Assembly.ManifestModule.ModuleVersionId:N}, engine {typeof(ContentCache).Assembly.ManifestModule.ModuleVersionId:N}, " +
        $".NET {Environment.Version}, {RuntimeInformation.ProcessArchitecture}";
}
