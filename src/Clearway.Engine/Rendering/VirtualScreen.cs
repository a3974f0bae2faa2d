using System.Numerics;

namespace Clearway.Engine.Rendering;

/// <summary>
/// The picture every scene is laid out on: a portrait, phone-like 9:16 screen of virtual pixels (origin top-left),
/// letterboxed into a window of any size. A window opens at this size unless told otherwise.
/// </summary>
public static class VirtualScreen
{
    public const int Width = 540, Height = 960;

    public static Vector2 Size => new(Width, Height);
    public static Vector2 Centre => new(Width / 2f, Height / 2f);
}
