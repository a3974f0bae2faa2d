using System.Numerics;
using Clearway.Engine.Core;

namespace Clearway.Engine.Rendering;

public enum TextAlign { Left, Center, Right }

/// <summary>Something drawn in the world, placed in a sorting layer and an order within it.</summary>
public abstract class Renderer : Component
{
    public string SortingLayerName = SortingLayers.Default;
    public int SortingOrder;
    /// <summary>Shown or hidden.</summary>
    public bool Enabled = true;

    protected internal override void Awake() => Runtime.Current.AddRenderer(this);
}

public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;
    public Color Color = Color.White;
}

/// <summary>Text drawn in the world; <see cref="Size"/> is the line height in world units.</summary>
public sealed class TextLabel : Renderer
{
    public string Text = "";
    public float Size = 0.5f;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
}
