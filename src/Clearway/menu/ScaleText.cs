using System.Globalization;
using Clearway.Engine;

/// <summary>The interface size's row: the percent in use, and its smaller and larger buttons, each clickable while there is room that way.</summary>
public sealed class ScaleText : Component
{
    /// <summary>One press of smaller or larger.</summary>
    public const int Step = 25;

    public UiText? text;
    public UiButton? smaller, larger;
    private int shown = -1;

    protected override void Update()
    {
        int p = InterfaceScale.Percent;
        if (smaller != null) smaller.Interactable = p > InterfaceScale.Min;
        if (larger != null) larger.Interactable = p < InterfaceScale.Max;
        if (p == shown || text == null) return;
        shown = p;
        text.Text = p.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
