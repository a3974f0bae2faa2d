using System.Numerics;

namespace Clearway.Engine.Rendering;

/// <summary>One thing to draw. Positions are virtual-screen pixels (origin top-left).</summary>
public struct DrawItem
{
    public DrawKind Kind;
    public int Layer;
    public int Order;
    public float Depth;
    public long Sequence;
    /// <summary>Sprite quad corners: bottom-left, bottom-right, top-right, top-left of the sprite. Texts: P0 is the anchor. Interface: P0 top-left, P2 bottom-right.</summary>
    public Vector2 P0, P1, P2, P3;
    public Sprite? Sprite;
    public Color Color;
    public string? Text;
    public float FontSize;
    public bool Bold;
    public TextAlign Align;
    public float Radius;
}
