using System.Numerics;

namespace Clearway.Engine;

/// <summary>Keys the game listens to. <see cref="Control"/> stands for either Ctrl key (Command on a Mac).</summary>
public enum Key { Escape, Enter, Space, F3, F11, Left, Right, Up, Down, Backspace, Z, R, Control }

/// <summary>What the input devices said for one frame, read once at the frame's start.</summary>
public readonly struct InputSnapshot
{
    /// <summary>Primary pointer position in virtual-screen pixels, origin top-left, y downwards.</summary>
    public Vector2 PointerPosition { get; init; }
    public bool PointerHeld { get; init; }
    public bool PointerWentDown { get; init; }
    public bool PointerWentUp { get; init; }
    /// <summary>False when the pointer is outside the picture (or there is no pointer at all).</summary>
    public bool PointerPresent { get; init; }
    /// <summary>Keys that went down this frame, one bit per <see cref="Key"/>.</summary>
    public uint KeysDown { get; init; }
    /// <summary>Keys held down during this frame (those that went down included), one bit per <see cref="Key"/>.</summary>
    public uint KeysHeld { get; init; }

    public bool KeyWentDown(Key k) => (KeysDown & (1u << (int)k)) != 0;
    public bool KeyHeld(Key k) => ((KeysHeld | KeysDown) & (1u << (int)k)) != 0;

    public static uint Bit(Key k) => 1u << (int)k;

    public static InputSnapshot Empty => default;
}

/// <summary>Read-only view of this frame's input, for components.</summary>
public static class Input
{
    private static InputSnapshot S => Runtime.Current.Input;

    public static bool PointerWentDown => S.PointerWentDown;
    public static bool PointerWentUp => S.PointerWentUp;
    public static bool PointerHeld => S.PointerHeld;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool KeyWentDown(Key k) => S.KeyWentDown(k);
    public static bool KeyHeld(Key k) => S.KeyHeld(k);
}

/// <summary>The game clock and frame time.</summary>
public static class Time
{
    public static float Now => Runtime.Current.Now;
    public static float Delta => Runtime.Current.Delta;
    public static long Frame => Runtime.Current.FrameCount;
}

/// <summary>The preference store of the running engine.</summary>
public static class Prefs
{
    private static IPreferenceStore S => Runtime.Current.Preferences;

    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static string GetString(string key, string fallback = "") => S.GetString(key, fallback);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
}

/// <summary>Application services: quitting, links, the data folder, the frame rate, analytics and advertising.</summary>
public static class App
{
    public static string DataPath => Runtime.Current.DataPath;
    public static int TargetFrameRate { get => Runtime.Current.TargetFrameRate; set => Runtime.Current.TargetFrameRate = value; }
    public static void Quit() => Runtime.Current.Quit();
    public static bool OpenUrl(string url) => LinkOpener.Open(url, Runtime.Current.LinkLauncher);
    public static string ActiveSceneName => Runtime.Current.Scenes.ActiveName;
    public static void LoadScene(string name) => Runtime.Current.Scenes.Load(name);
    public static void KeepAcrossLoads(SceneObject o) => Runtime.Current.KeepAcrossLoads(o);
    public static int RandomRange(int minInclusive, int maxExclusive) => Runtime.Current.Random.Next(minInclusive, maxExclusive);

    public static void Report(string eventName, params (string Name, object Value)[] parameters)
    {
        var list = new KeyValuePair<string, object>[parameters.Length];
        for (int i = 0; i < parameters.Length; i++) list[i] = new(parameters[i].Name, parameters[i].Value);
        Runtime.Current.Analytics.Report(eventName, list);
    }

    public static bool IsAdReady(string placement) => Runtime.Current.Advertising.IsReady(placement);
}
