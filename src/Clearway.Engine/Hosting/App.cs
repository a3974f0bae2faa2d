using Clearway.Engine.Core;
using Clearway.Engine.Platform;

namespace Clearway.Engine.Hosting;

/// <summary>Application services: quitting, links, the data folder, the frame rate, analytics and advertising.</summary>
public static class App
{
    public static string DataPath => Runtime.Current.DataPath;
    public static int TargetFrameRate { get => Runtime.Current.TargetFrameRate; set => Runtime.Current.TargetFrameRate = value; }
    public static void Quit() => Runtime.Current.Quit();
    /// <summary>
    /// Opens a web link or a page in the resource folder with the desktop's opener. False when it is refused or
    /// no opener starts; an opener that fails once started calls <paramref name="failedLater"/> from another thread.
    /// </summary>
    public static bool OpenUrl(string url, Action<Uri>? failedLater = null) =>
        LinkOpener.Open(url, Runtime.Current.LinkLauncher, Runtime.Current.Options.ResourcePath, failedLater);
    /// <summary>Puts <paramref name="text"/> on the desktop's clipboard; false where there is none.</summary>
    public static bool CopyText(string text) => Runtime.Current.Clipboard?.Copy(text) == true;
    public static string ActiveSceneName => Runtime.Current.Scenes.ActiveName;
    /// <summary>The window is minimised or has lost its focus (see <see cref="Runtime.InBackground"/>).</summary>
    public static bool InBackground => Runtime.Current.InBackground;
    /// <summary>
    /// Whether the window fills the screen. Setting it asks the window to switch in its next frame (as F11 does,
    /// and the window's place is kept the same way); reading it gives the state asked for until then.
    /// </summary>
    public static bool FullScreen
    {
        get => Runtime.Current.FullScreenAsked ?? Runtime.Current.FullScreen;
        set => Runtime.Current.FullScreenAsked = value;
    }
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
