using System.Numerics;
using Clearway.Engine;

/// <summary>
/// Stands an interface laid out on the 540 × 960 design screen (its children at design pixels from the root) in the
/// middle of a screen of any shape: the root is placed so the design screen's middle is the screen's, and scaled
/// to fit it (times the interface scale where there is room). Its covers (an element at least as large as the
/// design screen, such as a dimming or a blocker) are stretched to reach past every edge of the screen.
/// </summary>
public static class DesignScreen
{
    /// <summary>Lays <paramref name="root"/> out now and whenever the screen or the interface scale changes.</summary>
    public static ScreenLayout Fit(Transform root, bool scaled = true) =>
        ScreenLayout.Add(root.SceneObject.Name + "Layout", (screen, scale) => Place(root, screen, scaled ? scale : 1f));

    public static void Place(Transform root, Vector2 screen, float scale)
    {
        float k = MathF.Min(scale, MathF.Min(screen.X / VirtualScreen.Width, screen.Y / VirtualScreen.Height));
        root.Position = new Vector3(screen / 2f - VirtualScreen.Centre * k, root.Position.Z);
        root.LocalScale = new Vector3(k, k, 1f);
        foreach (var e in root.SceneObject.GetComponentsInChildren<UiElement>(includeInactive: true))
            if (e.Size.X >= VirtualScreen.Width && e.Size.Y >= VirtualScreen.Height)
                e.Size = Vector2.Max(e.Size, 3f * screen / k);
    }
}
