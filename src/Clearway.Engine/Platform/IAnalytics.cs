namespace Clearway.Engine.Platform;

/// <summary>Named events with integer and boolean parameters.</summary>
public interface IAnalytics
{
    void Report(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters);
}
