using Clearway.Engine;

/// <summary>
/// The sound switch: turns all sound on or off through the master volume and remembers the choice. A
/// fresh installation starts with sound on.
/// </summary>
public class SoundButton : Component
{
    public Sprite? soundOn;
    public Sprite? soundOff;
    public SpriteRenderer? spr;
    public bool isOn;

    protected override void Awake()
    {
        isOn = false;
        if (Prefs.GetInt(PreferenceKeys.FirstRun) == 0)
        {
            Prefs.SetInt(PreferenceKeys.Sound, 1);
            Prefs.SetInt(PreferenceKeys.FirstRun, 1);
            isOn = true;
        }
        if (Prefs.GetInt(PreferenceKeys.Sound) == 1) isOn = true;
        Sound();
    }

    public void Sound()
    {
        if (spr != null) spr.Sprite = isOn ? soundOn : soundOff;
        Apply(isOn);
    }

    /// <summary>All sound on or off, remembered.</summary>
    public static void Apply(bool on)
    {
        Audio.MasterVolume = on ? 1f : 0f;
        Prefs.SetInt(PreferenceKeys.Sound, on ? 1 : 0);
    }

    public void MouseDown() => Toggle();
    public void Click_Switch() => Toggle();

    private void Toggle()
    {
        isOn = !isOn;
        Sound();
    }
}

/// <summary>
/// M turns the sound on or off on every screen, as the switch does (and the switch shows it, where there is one);
/// a short sign says which it is now.
/// </summary>
public sealed class SoundKey : Component
{
    public static SoundKey Create()
    {
        var o = new SceneObject("SoundKey");
        App.KeepAcrossLoads(o);
        return o.AddComponent<SoundKey>();
    }

    protected override void Update()
    {
        if (!KeyTable.WentDown(KeyScreen.Everywhere, KeyAction.Sound)) return;
        var button = Runtime.Current.FindFirst<SoundButton>();
        if (button != null) button.MouseDown();
        else SoundButton.Apply(Prefs.GetInt(PreferenceKeys.Sound) != 1);
        SoundSign.Show(Prefs.GetInt(PreferenceKeys.Sound) == 1);
    }
}
