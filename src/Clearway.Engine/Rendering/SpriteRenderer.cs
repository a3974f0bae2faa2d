namespace Clearway.Engine.Rendering;

/// <summary>A sprite drawn in the world, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;
    public Color Color = Color.White;
}
