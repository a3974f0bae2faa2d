using Clearway.Engine;

/// <summary>
/// Reduced motion, for players whom movement on the screen troubles: scene changes cut instead of cross-fading,
/// the end panel and its stars appear at full size, a locked tile does not shake, signs and notices come and go at
/// once, the first lesson's arrow stands still, and a held block does not lift. The blocks still glide to their
/// cells (a fifth of a second), which is how a move is seen at all. Kept under its own key; off unless chosen.
/// </summary>
public static class Motion
{
    /// <summary>Whether motion is reduced; setting it stores it and takes effect at once.</summary>
    public static bool Reduced
    {
        get => Runtime.HasCurrent && SoundSettings.ReadSwitch(Prefs.GetInt(PreferenceKeys.ReducedMotion, int.MinValue), false);
        set
        {
            Prefs.SetInt(PreferenceKeys.ReducedMotion, value ? 1 : 0);
            Apply();
        }
    }

    /// <summary>Puts the stored choice into the engine (the scene change's fade); called at start-up and on every change.</summary>
    public static void Apply() => Runtime.Current.Scenes.FadeSeconds = Reduced ? 0f : SceneCatalog.FadeSeconds;
}
