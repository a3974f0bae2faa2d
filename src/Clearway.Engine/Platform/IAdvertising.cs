namespace Clearway.Engine.Platform;

/// <summary>Readiness of advertising placements; nothing else of advertising is used.</summary>
public interface IAdvertising
{
    bool IsReady(string placement);
}
