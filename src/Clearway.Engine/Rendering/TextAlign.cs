namespace Clearway.Engine.Rendering;

/// <summary>Where a text stands against its anchor: starting at it, centred on it, or ending at it.</summary>
public enum TextAlign { Left, Center, Right }
