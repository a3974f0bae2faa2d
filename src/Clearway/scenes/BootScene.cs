using System.Numerics;
using Clearway.Engine;

/// <summary>A title card shown until the menus exist.</summary>
public static class BootScene
{
    public static void Build()
    {
        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 8f;

        var bg = new SceneObject("Background");
        var r = bg.AddComponent<SpriteRenderer>();
        r.Sprite = Art.Background;
        r.SortingLayerName = "Background";
        bg.Transform.LocalScale = new Vector3(10, 10, 1);

        var title = new SceneObject("Title");
        var t = title.AddComponent<TextLabel>();
        t.Text = "Clearway";
        t.Size = 1.2f;
        t.Bold = true;
        title.Transform.Position = new Vector3(0, 3, 0);
    }
}
