using Clearway.Engine;

/// <summary>
/// The sound switch: turns all sound on or off through the master volume and remembers the choice. A
/// fresh installation starts with sound on.
/// </summary>
public class SoundButton : Component
{
    public const string SoundKey = "sound";
    public const string FirstRunKey = "firstRun";

    public Sprite? soundOn;
    public Sprite? soundOff;
    public SpriteRenderer? spr;
    public bool isOn;

    protected override void Awake()
    {
        isOn = false;
        if (Prefs.GetInt(FirstRunKey) == 0)
        {
            Prefs.SetInt(SoundKey, 1);
            Prefs.SetInt(FirstRunKey, 1);
            isOn = true;
        }
        if (Prefs.GetInt(SoundKey) == 1) isOn = true;
        Sound();
    }

    public void Sound()
    {
        if (spr != null) spr.Sprite = isOn ? soundOn : soundOff;
        Audio.MasterVolume = isOn ? 1f : 0f;
        Prefs.SetInt(SoundKey, isOn ? 1 : 0);
    }

    public void MouseDown() => Toggle();
    public void Click_Switch() => Toggle();

    private void Toggle()
    {
        isOn = !isOn;
        Sound();
    }
}
