using Clearway.Engine.Rendering;

namespace Clearway.Engine.Ui;

/// <summary>A sprite (or, without one, a rounded rectangle) in the interface, tinted by <see cref="Color"/>.</summary>
public sealed class UiImage : UiElement
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    /// <summary>Corner radius in pixels for an image without a sprite.</summary>
    public float CornerRadius;
}
