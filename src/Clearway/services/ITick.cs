using Clearway.Engine;

/// <summary>A listener of the one-second tick.</summary>
public interface ITick
{
    /// <summary>One tick standing for <paramref name="tickPeriod"/> seconds.</summary>
    void Tick(float tickPeriod);
}
