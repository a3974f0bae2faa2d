using System.Numerics;
using Clearway.Engine;

/// <summary>
/// A short sign of the sound switch's new state, shown on every screen when M turns sound on or off: a pill
/// near the top with the switch's icon and "Sound on" or "Sound off", gone again after about a second and a half.
/// It takes no input. Made once at start-up and kept for the whole run.
/// </summary>
public sealed class SoundSign : Component
{
    public const string ObjectName = "SoundSign";
    public const string OnText = "Sound on", OffText = "Sound off";
    /// <summary>How long the sign stays, fades included.</summary>
    public const float Seconds = 1.5f;
    private const float FadeIn = 0.12f, FadeOut = 0.35f;
    /// <summary>Lighter than every scene's backdrop, so the sign stands out on each.</summary>
    private static readonly Color Pill = new(0.24f, 0.30f, 0.40f, 0.96f);
    private static readonly Color Ink = new(0.97f, 0.97f, 0.98f, 1f);

    public UiImage? pill, icon;
    public UiText? label;
    private float shownFor = -1f;

    public static SoundSign? Instance { get; private set; }

    /// <summary>The text on show, or null while the sign is hidden.</summary>
    public string? Current => shownFor >= 0f ? label?.Text : null;

    public static SoundSign Create()
    {
        var root = new SceneObject(ObjectName);
        // Just under the play screen's status row, over nothing the player is reading.
        ScreenAnchor.Add(root, new Vector2(0.5f, 0f), new Vector2(0, 172));
        var sign = root.AddComponent<SoundSign>();
        var pill = root.AddComponent<UiImage>();
        pill.Size = new Vector2(200, 48);
        pill.CornerRadius = 24;
        // Over every scene's interface, under the notice band.
        pill.SortingOrder = 1090;
        sign.pill = pill;

        var iconObject = new SceneObject("SoundSignIcon");
        iconObject.Transform.SetParent(root.Transform, keepWorld: false);
        iconObject.Transform.LocalPosition = new Vector3(-66, 0, 0);
        var icon = iconObject.AddComponent<UiImage>();
        icon.Size = new Vector2(30, 30);
        icon.SortingOrder = 1091;
        sign.icon = icon;

        var textObject = new SceneObject("SoundSignText");
        textObject.Transform.SetParent(root.Transform, keepWorld: false);
        textObject.Transform.LocalPosition = new Vector3(16, 0, 0);
        var text = textObject.AddComponent<UiText>();
        text.Size = new Vector2(140, 36);
        text.FontSize = 22;
        text.Bold = true;
        text.SortingOrder = 1091;
        sign.label = text;

        sign.Hide();
        App.KeepAcrossLoads(root);
        return Instance = sign;
    }

    /// <summary>Shows the new state, from the start again when a sign is already up.</summary>
    public static void Show(bool on) => Instance?.Begin(on);

    private void Begin(bool on)
    {
        shownFor = 0f;
        if (label != null) { label.Text = on ? OnText : OffText; label.Enabled = true; }
        if (icon != null) { icon.Sprite = Art.IconSprite(on ? Art.Icon.SoundOn : Art.Icon.SoundOff); icon.Enabled = true; }
        if (pill != null) pill.Enabled = true;
        Apply(Motion.Reduced ? 1f : 0f);
    }

    private void Hide()
    {
        shownFor = -1f;
        if (pill != null) pill.Enabled = false;
        if (icon != null) icon.Enabled = false;
        if (label != null) label.Enabled = false;
    }

    protected override void Update()
    {
        if (shownFor < 0f) return;
        shownFor += Time.Delta;
        if (shownFor >= Seconds)
        {
            Hide();
            return;
        }
        Apply(Motion.Reduced ? 1f : Math.Min(Math.Min(shownFor / FadeIn, (Seconds - shownFor) / FadeOut), 1f));
    }

    private void Apply(float opacity)
    {
        if (pill != null) pill.Color = Pill with { a = Pill.a * opacity };
        if (icon != null) icon.Color = Color.White with { a = opacity };
        if (label != null) label.Color = Ink with { a = Ink.a * opacity };
    }

    internal static void ResetForTests() => Instance = null;
}
