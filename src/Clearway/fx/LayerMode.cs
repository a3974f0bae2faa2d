using Clearway.Engine;

/// <summary>
/// Holds the renderer of its object to one sorting layer and order: anything that changes them is undone the
/// next frame. Writes nothing while both already match. Also runs while a scene is laid out without play.
/// </summary>
public class LayerMode : Component, IEditTimeUpdate
{
    public string layer = Layers.Default;
    public int order;
    public Renderer? rend;

    protected override void Start()
    {
        rend = GetComponent<Renderer>();
        if (rend != null && Differs(rend)) Apply(rend);
    }

    protected override void Update() => Enforce();

    public void EditTimeUpdate()
    {
        if (!Alive.Is(rend)) rend = GetComponent<Renderer>();
        Enforce();
    }

    private void Enforce()
    {
        if (Alive.Is(rend) && !Differs(rend!)) return;
        var own = GetComponent<Renderer>();
        if (own == null) return;
        if (!ReferenceEquals(own, rend)) rend = own;
        Apply(own);
    }

    private bool Differs(Renderer r) => r.SortingLayerName != layer || r.SortingOrder != order;

    private void Apply(Renderer r)
    {
        r.SortingLayerName = layer;
        r.SortingOrder = order;
    }
}
