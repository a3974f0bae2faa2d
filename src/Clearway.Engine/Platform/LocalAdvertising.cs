namespace Clearway.Engine.Platform;

/// <summary>Local stand-in: every placement is ready unless <see cref="Ready"/> is cleared.</summary>
public sealed class LocalAdvertising : IAdvertising
{
    public bool Ready { get; set; } = true;
    public bool IsReady(string placement) => Ready;
}
