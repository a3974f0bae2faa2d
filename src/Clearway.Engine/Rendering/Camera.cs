using System.Numerics;
using Clearway.Engine.Core;

namespace Clearway.Engine.Rendering;

/// <summary>Orthographic camera looking along +z; the virtual screen shows 2 × <see cref="OrthographicSize"/> world units of height.</summary>
public sealed class Camera : Component
{
    public float OrthographicSize = 8f;
    /// <summary>
    /// Half the width, in world units, that the camera shows at least: on a screen narrower than its height asks
    /// for, the camera backs off until this much of the width is seen. 0 leaves the height alone.
    /// </summary>
    public float MinHalfWidth;
    public Color Background = new(0.1f, 0.12f, 0.16f, 1f);

    private RenderWorld? _render;

    /// <summary>The rendering part of the camera's world, for the size of its virtual screen.</summary>
    private RenderWorld Render => _render ??= SceneObject.World.Part<RenderWorld>();

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Transform.Rotation);

    /// <summary>Virtual-screen pixels per world unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var size = Render.ScreenSize;
            float ppu = size.Y / (2f * OrthographicSize);
            return MinHalfWidth > 0f ? MathF.Min(ppu, size.X / (2f * MinHalfWidth)) : ppu;
        }
    }

    /// <summary>Half the width and half the height of what the camera shows, in world units.</summary>
    public Vector2 HalfExtent => Render.ScreenSize / (2f * PixelsPerUnit);

    /// <summary>Virtual-screen pixels (top-left origin) to world; z is the camera's z plus the given depth.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var size = Render.ScreenSize;
        float ppu = PixelsPerUnit;
        var c = Transform.Position;
        return new Vector3(c.X + (screen.X - size.X / 2f) / ppu, c.Y - (screen.Y - size.Y / 2f) / ppu, c.Z + screen.Z);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var size = Render.ScreenSize;
        float ppu = PixelsPerUnit;
        var c = Transform.Position;
        return new Vector2(size.X / 2f + (world.X - c.X) * ppu, size.Y / 2f - (world.Y - c.Y) * ppu);
    }

    public float WorldToScreenLength(float units) => units * PixelsPerUnit;
}
