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
        Audio.MasterVolume = isOn ? 1f : 0f;
        Prefs.SetInt(PreferenceKeys.Sound, isOn ? 1 : 0);
    }

    public void MouseDown() => Toggle();
    public void Click_Switch() => Toggle();

    private void Toggle()
    {
        isOn = !isOn;
        Sound();
    }
}
