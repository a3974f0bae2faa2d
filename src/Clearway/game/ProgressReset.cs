using System.Globalization;
using Clearway.Engine;

/// <summary>
/// Resetting the player's progress (the settings' last row): the preference store is first copied aside, durably,
/// beside itself, then every key of progress goes (stars, fewest moves, perfect marks, where play stands, endless and
/// daily figures, statistics, the first lesson seen); the player's settings, the window's place and the device's own
/// counters stay. Without the copy nothing is reset.
/// </summary>
public static class ProgressReset
{
    /// <summary>The keys a reset leaves alone: the player's choices, the window, and what belongs to the device rather than to play.</summary>
    private static readonly HashSet<string> Kept = new(StringComparer.Ordinal)
    {
        PreferenceKeys.Sound, PreferenceKeys.FirstRun, PreferenceKeys.MusicVolume, PreferenceKeys.EffectsVolume,
        PreferenceKeys.FadeMusicInBackground, PreferenceKeys.MusicSeed, PreferenceKeys.WindowX, PreferenceKeys.WindowY,
        PreferenceKeys.WindowWidth, PreferenceKeys.WindowHeight, PreferenceKeys.WindowFullScreen,
        PreferenceKeys.ReducedMotion, PreferenceKeys.InterfaceScale, PreferenceKeys.ShowClock,
        PreferenceKeys.PauseOnFocusLoss, PreferenceKeys.ColourBlindBlocks,
        // The free hints are the device's, not a level's: a reset must not hand them out again.
        PreferenceKeys.FreeHints, PreferenceKeys.FreeHintsAdded, PreferenceKeys.EndlessSeed,
    };

    /// <summary>Whether a reset keeps <paramref name="key"/>.</summary>
    public static bool Keeps(string key) => Kept.Contains(key);

    /// <summary>The copy's file name for a reset at local time <paramref name="now"/>, beside the store's own file.</summary>
    public static string CopyName(DateTime now) =>
        "prefs.db.before-reset-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    /// <summary>Copies the store aside, then takes the progress out of it. The copy's full path, or null when no copy could be kept and nothing was reset.</summary>
    public static string? Run(DateTime now)
    {
        var store = Runtime.Current.Preferences;
        var copy = store.KeepCopy(CopyName(now));
        if (copy == null) return null;
        int gone = 0;
        foreach (var key in store.Snapshot().Keys)
        {
            if (Keeps(key)) continue;
            store.DeleteKey(key);
            gone++;
        }
        App.Report("Reset_progress", ("keys", gone));
        Log.Info($"Progress reset ({gone} keys); the store as it was is kept as '{copy}'.");
        return copy;
    }
}
