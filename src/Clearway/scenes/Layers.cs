using Clearway.Engine.Rendering;

/// <summary>The game's sorting layers, back to front, as the scenes place their renderers in them.</summary>
public static class Layers
{
    public const string Background = "Background";
    public const string Default = SortingLayers.Default;
    public const string Board = "Board";
    public const string Blocks = "Blocks";
    public const string Overlay = "Overlay";

    public static readonly string[] BackToFront = { Background, Default, Board, Blocks, Overlay };
}
