using Clearway.Engine.Raylib;

/// <summary>The window's place between starts, in the preference store.</summary>
public static class WindowMemory
{
    /// <summary>The place kept last time, or none when no window has closed yet.</summary>
    public static WindowPlace? Load(IPreferenceStore prefs)
    {
        int w = prefs.GetInt(PreferenceKeys.WindowWidth), h = prefs.GetInt(PreferenceKeys.WindowHeight);
        if (w <= 0 || h <= 0) return null;
        var rect = new ScreenRect(prefs.GetInt(PreferenceKeys.WindowX), prefs.GetInt(PreferenceKeys.WindowY), w, h);
        return new WindowPlace(rect, prefs.GetInt(PreferenceKeys.WindowFullScreen) == 1);
    }

    public static void Save(IPreferenceStore prefs, WindowPlace place)
    {
        var r = place.Windowed;
        if (r.Width <= 0 || r.Height <= 0) return;
        prefs.SetInt(PreferenceKeys.WindowX, r.X);
        prefs.SetInt(PreferenceKeys.WindowY, r.Y);
        prefs.SetInt(PreferenceKeys.WindowWidth, r.Width);
        prefs.SetInt(PreferenceKeys.WindowHeight, r.Height);
        prefs.SetInt(PreferenceKeys.WindowFullScreen, place.FullScreen ? 1 : 0);
    }
}
