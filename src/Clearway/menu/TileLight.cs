using System.Numerics;
using Clearway.Engine;

/// <summary>
/// A tile that asks to be played next: a warm ring glows round it, breathing, and the keyboard starts on it
/// (Enter opens it). The region screen puts it on the next region's tile when a region has just been completed.
/// </summary>
public sealed class TileLight : Component
{
    /// <summary>One breath of the glow, in seconds.</summary>
    public const float Period = 1.6f;

    public OLDBUTTON.Button? button;
    public SpriteRenderer? glow;

    /// <summary>Lights <paramref name="tile"/>: the glow goes under its face, the light on the tile's own object.</summary>
    public static TileLight Add(OLDBUTTON.Button tile)
    {
        var obj = new SceneObject("Glow");
        obj.Transform.SetParent(MenuWidgets.Face(tile), keepWorld: false);
        // The glow is painted at the tile's own scale, its middle the tile's picture: it takes the tile's size.
        float scale = tile.Transform.LossyScale.X;
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = Art.TileGlow;
        r.SortingOrder = -1;
        var light = tile.SceneObject.AddComponent<TileLight>();
        light.button = tile;
        light.glow = r;
        tile.focusPriority = 10;
        return light;
    }

    protected override void Start()
    {
        if (button != null) Runtime.Current.Focus.Set(button);
    }

    protected override void Update()
    {
        if (glow == null) return;
        float breath = 0.5f - 0.5f * MathF.Cos(Time.Now * MathF.Tau / Period);
        glow.Color = new Color(1f, 1f, 1f, 0.55f + 0.45f * breath);
    }
}
