using Clearway.Engine;

/// <summary>
/// A scene laid out without play, as when it is being arranged: its objects are built and created, then only the
/// edit-time steps run (shadows follow, sorting layers hold). No frame runs, so nothing starts or moves.
/// </summary>
public static class ScenePreview
{
    /// <summary>Builds <paramref name="scene"/> in place of the current one and runs one edit-time pass.</summary>
    public static void Lay(Runtime runtime, string scene)
    {
        runtime.Scenes.LoadNow(scene);
        runtime.RunEditTimePass();
    }
}
