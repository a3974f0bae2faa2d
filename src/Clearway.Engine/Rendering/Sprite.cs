using System.Numerics;

namespace Clearway.Engine.Rendering;

/// <summary>A rectangle of a texture with a pivot, drawn at <see cref="PixelsPerUnit"/> pixels per world unit.</summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    public Sprite(Texture2D texture, RectInt rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        Texture = texture; Rect = rect; Pivot = pivot; PixelsPerUnit = pixelsPerUnit;
    }

    public static Sprite Create(Texture2D texture, RectInt rect, Vector2 pivot) => new(texture, rect, pivot);
    public static Sprite Whole(Texture2D t, float pixelsPerUnit = DefaultPixelsPerUnit) =>
        new(t, new RectInt(0, 0, t.Width, t.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public Texture2D Texture { get; }
    public RectInt Rect { get; }
    /// <summary>Fraction of the rectangle, (0, 0) bottom-left.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; set; } = "";

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);
}
