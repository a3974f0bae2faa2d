/// <summary>A random source whose draws land on the given index: it chooses the block a hint takes.</summary>
public sealed class FixedRandom(int index) : Random
{
    public override int Next(int minValue, int maxValue) => Math.Clamp(index, minValue, maxValue - 1);
}
