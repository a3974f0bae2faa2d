using Clearway.Engine;

/// <summary>
/// The player's sound settings, kept in the preference store: the music's volume and the effects' (0 to 100 %), and
/// whether the music fades out and waits while the window is in the background. Each takes effect the moment it is
/// set; a value that is missing, not a number or out of its range reads as the default (today's sound: both volumes
/// full, the music fading in the background). The sound switch stays the master over both volumes.
/// </summary>
public static class SoundSettings
{
    public const int DefaultVolume = 100;
    public const bool DefaultFadeMusicInBackground = true;

    /// <summary>The music's volume in percent.</summary>
    public static int MusicVolume
    {
        get => ReadPercent(Prefs.GetInt(PreferenceKeys.MusicVolume, int.MinValue));
        set => Audio.MusicVolume = Gain(Keep(PreferenceKeys.MusicVolume, value));
    }

    /// <summary>The effects' volume in percent: every sound but the music.</summary>
    public static int EffectsVolume
    {
        get => ReadPercent(Prefs.GetInt(PreferenceKeys.EffectsVolume, int.MinValue));
        set => Audio.EffectsVolume = Gain(Keep(PreferenceKeys.EffectsVolume, value));
    }

    /// <summary>Stores a volume, held to 0–100 (a slider dragged past its end stops there), and gives it back.</summary>
    private static int Keep(string key, int percent)
    {
        int v = Math.Clamp(percent, 0, 100);
        Prefs.SetInt(key, v);
        return v;
    }

    /// <summary>Whether the music fades out and waits (where it stopped) while the window is minimised or unfocused.</summary>
    public static bool FadeMusicInBackground
    {
        get => ReadSwitch(Prefs.GetInt(PreferenceKeys.FadeMusicInBackground, int.MinValue), DefaultFadeMusicInBackground);
        set => Prefs.SetInt(PreferenceKeys.FadeMusicInBackground, value ? 1 : 0);
    }

    /// <summary>Puts the stored volumes into the output; called once at start-up, before any sound.</summary>
    public static void Apply()
    {
        Audio.MusicVolume = Gain(MusicVolume);
        Audio.EffectsVolume = Gain(EffectsVolume);
    }

    /// <summary>
    /// A stored percentage as read: 0 to 100 as it stands, anything else the default. The store hands a text, or a
    /// missing key, over as <see cref="int.MinValue"/>.
    /// </summary>
    internal static int ReadPercent(int stored) => stored is >= 0 and <= 100 ? stored : DefaultVolume;

    internal static bool ReadSwitch(int stored, bool fallback) => stored switch { 1 => true, 0 => false, _ => fallback };

    /// <summary>
    /// The gain of a volume in percent. Loudness is heard roughly by the logarithm of the gain, so the slider's
    /// middle is a quarter of the gain (-12 dB), not a half, and the steps feel even along it.
    /// </summary>
    public static float Gain(int percent)
    {
        float p = Math.Clamp(percent, 0, 100) / 100f;
        return p * p;
    }
}
