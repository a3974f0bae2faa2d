/*
 * Tells how a DrawItem's shared fields are read, such as P0 as corner or anchor.
 */
namespace Clearway.Engine.Rendering;

public enum DrawKind : byte { Sprite, Text, UiImage, UiText }
