using Clearway.Engine.Platform;

namespace Clearway.Engine.Hosting;

/// <summary>What a runtime is made with: its stores and services, its folders and its random seed.</summary>
public sealed class RuntimeOptions
{
    public IPreferenceStore? Preferences { get; init; }
    public IAnalytics? Analytics { get; init; }
    public IAdvertising? Advertising { get; init; }
    public string DataPath { get; init; } = Path.GetTempPath();
    public string ResourcePath { get; init; } = Path.Combine(AppContext.BaseDirectory, "Resources");
    public int? RandomSeed { get; init; }
    /// <summary>Opens links once they are checked (the desktop's opener); unset, no link is opened.</summary>
    public ILinkLauncher? LinkLauncher { get; init; }
}
