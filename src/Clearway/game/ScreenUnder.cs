using Clearway.Engine;

/// <summary>
/// The screen under a layer that covers it whole (the solution viewer, the pause): every object of the scene with a
/// shown interface element or text, whatever screen built it (the play screen and its heading, the end panel, a
/// question), is switched off while the layer is up and comes back as it was; what lives across scenes (notices,
/// the keyboard's ring) and the layer itself stay. Words half seen under a cover are noise, and interface left
/// under it would still take keys.
/// </summary>
public static class ScreenUnder
{
    /// <summary>Switches off every such object but <paramref name="layer"/>, and gives them back in <paramref name="hidden"/>.</summary>
    public static void Hide(SceneObject layer, List<SceneObject> hidden)
    {
        hidden.Clear();
        var all = Runtime.Current.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            bool shown = all[i] is UiElement e ? e.Visible
                : all[i] is TextLabel l && l.Enabled && !l.IsDestroyed && l.SceneObject.ActiveInHierarchy;
            if (!shown) continue;
            var root = all[i].Transform;
            while (root.Parent != null) root = root.Parent;
            var obj = root.SceneObject;
            if (obj == layer || obj.KeptAcrossLoads || hidden.Contains(obj)) continue;
            hidden.Add(obj);
        }
        foreach (var o in hidden) o.SetActive(false);
    }

    /// <summary>Switches back on what <see cref="Hide"/> switched off, where it still exists.</summary>
    public static void Restore(List<SceneObject> hidden)
    {
        foreach (var o in hidden)
            if (Alive.Is(o) && !o.IsDestroyed) o.SetActive(true);
        hidden.Clear();
    }
}
