/*
 * Marks a Sprite's texture area in whole pixels, from which WorldSize is derived.
 */
namespace Clearway.Engine.Rendering;

public readonly record struct RectInt(int X, int Y, int Width, int Height);
