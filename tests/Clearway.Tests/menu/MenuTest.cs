using System.Numerics;
using Clearway.Engine;

/// <summary>The menu scenes on a headless host, with taps made through the camera as a player makes them.</summary>
public abstract class MenuTest : GameTest
{
    /// <summary>Long enough for a press bounce to end and its button to act.</summary>
    protected const float ActDelay = 0.4f;

    protected MenuTest() { }
    protected MenuTest(string dataFolder) : base(dataFolder) { }

    /// <summary>Loads a scene and runs its first frame, so every component has started.</summary>
    protected void Open(string scene)
    {
        Host.LoadScene(scene);
        Host.Step();
    }

    protected void SetStars(int region, int level, int stars) => Host.Preferences.SetInt(PreferenceKeys.Stars(region, level), stars);

    protected void Complete(int region, int fromLevel, int toLevel, int stars = 3)
    {
        for (int l = fromLevel; l <= toLevel; l++) SetStars(region, l, stars);
    }

    protected T One<T>() where T : class => Runtime.FindAll<T>().Single();

    protected SceneObject Object(string name) => Runtime.FindObject(name) ?? throw new InvalidOperationException($"No object '{name}'.");

    /// <summary>Press and release on the object, then let the press animation run out; end-of-frame loads happen.</summary>
    protected void Tap(SceneObject target, float wait = ActDelay)
    {
        var at = target.Transform.Position;
        Host.Press(at);
        Host.Step();
        Host.Release();
        Host.Step();
        Wait(wait);
    }

    protected void Tap(string name) => Tap(Object(name));

    protected void Wait(float seconds)
    {
        for (float t = 0; t < seconds; t += Host.FrameTime) Host.Step();
    }

    protected string Scene => Runtime.Scenes.ActiveName;

    protected static Vector3 Far => new(50, 50, 0);
}
