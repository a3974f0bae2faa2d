/*
 * Forwards static preference calls to the store held by the current runtime, keeping no state of
 * its own.
 */
using Clearway.Engine.Platform;

namespace Clearway.Engine.Hosting;

/// <summary>The preference store of the running engine.</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up on every call, so a new runtime's store takes over at once; with none running,
    /// Runtime.Current throws InvalidOperationException.
    /// </summary>
    private static IPreferenceStore S => Runtime.Current.Preferences;

    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static string GetString(string key, string fallback = "") => S.GetString(key, fallback);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
}
