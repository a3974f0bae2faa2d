using Clearway.Engine;

/// <summary>
/// An on/off switch of the settings: a pill with a knob at its right end and "On" when on, at its left and "Off"
/// when off. A click, or Enter or Space in the keyboard's focus, turns it over (<see cref="Toggle"/>, which the
/// builder wires to the button) through <see cref="Write"/>; what it
/// shows comes from <see cref="Read"/> every frame, so a change made elsewhere (M for the sound, F11) shows too.
/// </summary>
public sealed class SettingSwitch : Component
{
    public const string OnText = "On", OffText = "Off";
    /// <summary>Deep enough for the white word on it to read (4.5:1).</summary>
    public static readonly Color OnColor = new(0.09f, 0.50f, 0.29f, 1f);
    public static readonly Color OffColor = new(0.36f, 0.40f, 0.48f, 1f);

    public Func<bool> Read = static () => false;
    public Action<bool> Write = static _ => { };
    public UiButton? button;
    public UiImage? pill, knob;
    public UiText? word;
    /// <summary>How far the knob stands from the pill's middle, either way.</summary>
    public float knobTravel = 20f;

    private int shown = -1;

    public void Toggle()
    {
        Write(!Read());
        Show();
    }

    protected override void Update() => Show();

    private void Show()
    {
        int on = Read() ? 1 : 0;
        if (on == shown) return;
        shown = on;
        if (pill != null) pill.Color = on == 1 ? OnColor : OffColor;
        if (knob != null) knob.Transform.LocalPosition = knob.Transform.LocalPosition with { X = on == 1 ? knobTravel : -knobTravel };
        if (word != null)
        {
            word.Text = on == 1 ? OnText : OffText;
            word.Transform.LocalPosition = word.Transform.LocalPosition with { X = on == 1 ? -knobTravel * 0.9f : knobTravel * 0.9f };
        }
    }
}
