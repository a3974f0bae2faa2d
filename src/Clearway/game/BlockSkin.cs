using Clearway.Engine;

/// <summary>
/// A block's picture from the palette the player chose (the usual colours or the colour-blind ones with their
/// patterns): set as the block is made, and again the moment the choice changes.
/// </summary>
public sealed class BlockSkin : Component
{
    public SpriteRenderer? body;
    /// <summary>The block's colour among those of its length; for a main block, its region's, from 0.</summary>
    public int colour;
    public int cells = 2;
    public bool main;
    private int paintedFor = -1;

    protected override void Awake() => Paint();

    protected override void Update()
    {
        if (paintedFor != PlaySettings.Version) Paint();
    }

    private void Paint()
    {
        paintedFor = PlaySettings.Version;
        if (body == null) return;
        var sprite = main ? Art.MainBlockSprite(colour + 1) : Art.BlockSprite(cells, colour);
        // The hint's fade keeps its own colour on the renderer: only the picture changes.
        body.Sprite = sprite;
    }
}
