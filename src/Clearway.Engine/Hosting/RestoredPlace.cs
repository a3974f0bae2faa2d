namespace Clearway.Engine.Hosting;

/// <summary>What a remembered place still says on today's screens (see <see cref="WindowPlaces.Restore"/>).</summary>
public readonly record struct RestoredPlace((int Width, int Height)? Size, (int X, int Y)? Position, bool FullScreen);
