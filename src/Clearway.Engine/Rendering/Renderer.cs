using Clearway.Engine.Core;

namespace Clearway.Engine.Rendering;

/// <summary>Something drawn in the world, placed in a sorting layer and an order within it.</summary>
public abstract class Renderer : Component
{
    public string SortingLayerName = SortingLayers.Default;
    public int SortingOrder;
    /// <summary>Shown or hidden.</summary>
    public bool Enabled = true;

    protected internal override void Awake() => SceneObject.World.Part<RenderWorld>().Add(this);
}
