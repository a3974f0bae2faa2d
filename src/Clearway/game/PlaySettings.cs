using Clearway.Engine;

/// <summary>
/// The player's choices about play, each under its own key in the preference store and in effect the moment it is
/// set: whether the clock shows, whether a focus loss pauses, and the colour-blind block colours. A stored value
/// other than 1 or 0 (a text, a number no build writes, nothing) reads as the default, which is the game as it
/// always was: the clock shown, a focus loss pausing, the usual colours.
/// </summary>
public static class PlaySettings
{
    /// <summary>Goes up by one with every change, so what shows a setting can see that it must look again.</summary>
    public static int Version { get; private set; }

    /// <summary>Whether the clock and the next star deadline show in play. Hidden, the stars are still rated by time and the end panel still shows it.</summary>
    public static bool ShowClock
    {
        get => Read(PreferenceKeys.ShowClock, true);
        set => Write(PreferenceKeys.ShowClock, value);
    }

    /// <summary>Whether play pauses when the window loses its focus (a minimised window always pauses it).</summary>
    public static bool PauseOnFocusLoss
    {
        get => Read(PreferenceKeys.PauseOnFocusLoss, true);
        set
        {
            Write(PreferenceKeys.PauseOnFocusLoss, value);
            Apply();
        }
    }

    /// <summary>Whether the blocks take the colour-blind palette, each colour with a pattern of its own.</summary>
    public static bool ColourBlindBlocks
    {
        get => Read(PreferenceKeys.ColourBlindBlocks, false);
        set => Write(PreferenceKeys.ColourBlindBlocks, value);
    }

    /// <summary>Puts the stored choices into the engine; called at start-up.</summary>
    public static void Apply() => Runtime.Current.PauseOnFocusLoss = PauseOnFocusLoss;

    private static bool Read(string key, bool fallback) =>
        Runtime.HasCurrent ? SoundSettings.ReadSwitch(Prefs.GetInt(key, int.MinValue), fallback) : fallback;

    private static void Write(string key, bool value)
    {
        Prefs.SetInt(key, value ? 1 : 0);
        Version++;
    }

    internal static void ResetForTests() => Version = 0;
}
