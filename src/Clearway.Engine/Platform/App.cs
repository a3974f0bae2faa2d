/*
 * Static entry points that hold no state: each looks up Runtime.Current when called and hands the
 * work to it or to a service it owns, so the effect lands on whichever runtime is current at that
 * moment.
 */
using Clearway.Engine.Core;

namespace Clearway.Engine.Platform;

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
    /// <summary>
    /// The upper bound is left out: RandomRange(0, 3) gives 0, 1 or 2.
    /// </summary>
    public static int RandomRange(int minInclusive, int maxExclusive) => Runtime.Current.Random.Next(minInclusive, maxExclusive);

    public static void Report(string eventName, params (string Name, object Value)[] parameters)
    {
        // An array keeps the caller's order and repeated names as separate entries; with no
        // parameters it is empty, not null.
        var list = new KeyValuePair<string, object>[parameters.Length];
        for (int i = 0; i < parameters.Length; i++) list[i] = new(parameters[i].Name, parameters[i].Value);
        Runtime.Current.Analytics.Report(eventName, list);
    }

    public static bool IsAdReady(string placement) => Runtime.Current.Advertising.IsReady(placement);
}
