/*
 * Holds a label's words and style, which UiWorld.Draw copies into the draw list.
 */
using Clearway.Engine.Rendering;

namespace Clearway.Engine.Ui;

public sealed class UiText : UiElement
{
    /// <summary>
    /// While null or empty, nothing is drawn.
    /// </summary>
    public string Text = "";
    /// <summary>Line height in virtual pixels.</summary>
    public float FontSize = 28f;
    /// <summary>
    /// Alpha at or below zero also skips drawing.
    /// </summary>
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
}
