namespace Clearway.Engine.Rendering;

/// <summary>Text drawn in the world; <see cref="Size"/> is the line height in world units.</summary>
public sealed class TextLabel : Renderer
{
    public string Text = "";
    public float Size = 0.5f;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
}
