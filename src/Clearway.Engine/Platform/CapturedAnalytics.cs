/*
 * Appends reports to a list in call order.
 */
namespace Clearway.Engine.Platform;

/// <summary>Keeps reported events in memory, for tests.</summary>
public sealed class CapturedAnalytics : IAnalytics
{
    public List<(string Name, Dictionary<string, object> Parameters)> Events { get; } = new();

    /// <summary>
    /// Copies the parameters, so later changes to the caller's list don't show; a repeated key
    /// throws and nothing is added.
    /// </summary>
    public void Report(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        Events.Add((eventName, parameters.ToDictionary(p => p.Key, p => p.Value)));
}
