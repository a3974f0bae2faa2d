using System.Numerics;

namespace Clearway.Engine;

/// <summary>Names of the sorting layers, back to front; unknown names sort with "Default".</summary>
public static class SortingLayers
{
    private static readonly List<string> Names = new() { "Background", "Default", "Board", "Blocks", "Effects", "Overlay" };

    public static IReadOnlyList<string> All => Names;

    public static void Set(params string[] names)
    {
        Names.Clear();
        Names.AddRange(names);
        if (!Names.Contains("Default")) Names.Insert(0, "Default");
    }

    public static int IndexOf(string? name)
    {
        int i = name == null ? -1 : Names.IndexOf(name);
        return i >= 0 ? i : Names.IndexOf("Default");
    }
}

public enum TextAlign { Left, Center, Right }

/// <summary>Something drawn in the world, placed in a sorting layer and an order within it.</summary>
public abstract class Renderer : Component
{
    public string SortingLayerName = "Default";
    public int SortingOrder;
    /// <summary>Shown or hidden.</summary>
    public bool Enabled = true;

    protected internal override void Awake() => Runtime.Current.AddRenderer(this);
}

public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;
    public Color Color = Color.White;
}

/// <summary>Text drawn in the world; <see cref="Size"/> is the line height in world units.</summary>
public sealed class TextLabel : Renderer
{
    public string Text = "";
    public float Size = 0.5f;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
}

/// <summary>Orthographic camera looking along +z; the virtual screen shows 2 × <see cref="OrthographicSize"/> world units of height.</summary>
public sealed class Camera : Component
{
    public float OrthographicSize = 8f;
    public Color Background = new(0.1f, 0.12f, 0.16f, 1f);

    public static Camera? Main => Runtime.HasCurrent ? Runtime.Current.FindFirst<Camera>() : null;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Transform.Rotation);

    private float PixelsPerUnit => Runtime.Current.ScreenSize.Y / (2f * OrthographicSize);

    /// <summary>Virtual-screen pixels (top-left origin) to world; z is the camera's z plus the given depth.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var size = Runtime.Current.ScreenSize;
        float ppu = PixelsPerUnit;
        var c = Transform.Position;
        return new Vector3(c.X + (screen.X - size.X / 2f) / ppu, c.Y - (screen.Y - size.Y / 2f) / ppu, c.Z + screen.Z);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var size = Runtime.Current.ScreenSize;
        float ppu = PixelsPerUnit;
        var c = Transform.Position;
        return new Vector2(size.X / 2f + (world.X - c.X) * ppu, size.Y / 2f - (world.Y - c.Y) * ppu);
    }

    public float WorldToScreenLength(float units) => units * PixelsPerUnit;
}
