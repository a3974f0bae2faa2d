using System.Numerics;
using Clearway.Engine;

/// <summary>
/// A line of interface text whose leading stars ("★★ 2:00") are drawn as star sprites and the rest as text, so
/// the line reads the same whatever font draws it (not every font has the star). The stars stand from the
/// object's left edge, the text follows the last star shown.
/// </summary>
public sealed class StarText : Component
{
    public const char Star = '★';

    /// <summary>Star images, left to right, enough for the most stars a line starts with.</summary>
    public UiImage[] stars = Array.Empty<UiImage>();
    /// <summary>The text after the stars, aligned left.</summary>
    public UiText? text;
    /// <summary>Distance between star centres, and from the last star to the text, in virtual pixels.</summary>
    public float step = 22f;

    private string value = "";

    public string Text
    {
        get => value;
        set
        {
            value ??= "";
            if (value == this.value) return;
            this.value = value;
            Show();
        }
    }

    /// <summary>How many stars the line starts with.</summary>
    public static int LeadingStars(string line)
    {
        int n = 0;
        while (n < line.Length && line[n] == Star) n++;
        return n;
    }

    protected override void Awake() => Show();

    private void Show()
    {
        int n = Math.Min(LeadingStars(value), stars.Length);
        for (int i = 0; i < stars.Length; i++)
        {
            if (stars[i] == null) continue;
            stars[i].Enabled = i < n;
            stars[i].Transform.LocalPosition = new Vector3(step * (i + 0.5f), 0f, 0f);
        }
        if (text == null) return;
        text.Text = value[LeadingStars(value)..].TrimStart();
        text.Align = TextAlign.Left;
        // The text's rectangle is centred on its position; its left edge goes just after the last star.
        text.Transform.LocalPosition = new Vector3(step * n + (n > 0 ? 4f : 0f) + text.Size.X / 2f, 0f, 0f);
    }
}
