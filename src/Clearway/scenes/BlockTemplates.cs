using System.Numerics;
using Clearway.Engine;

/// <summary>
/// The block templates of the play scene. A block is drawn upright with its pivot in the middle of its
/// anchor cell and its body towards +y; the loader turns horizontal ones by 90° about Z.
/// </summary>
public static class BlockTemplates
{
    public const float HintClipSeconds = 0.6f;

    /// <summary>Main block of each region (entry r − 1 for region r).</summary>
    public static Template[] MainBlocks() =>
        Enumerable.Range(0, Art.MainBlock.Length)
            .Select(i => new Template("MainBlock" + (i + 1), () => Block("MainBlock" + (i + 1), i, 2, Sounds.CarAway, main: true)))
            .ToArray();

    public static Template[] TwoCellBlocks() =>
        Enumerable.Range(0, Art.Block2.Length)
            .Select(i => new Template("Block2-" + i, () => Block("Block2-" + i, i, 2, null)))
            .ToArray();

    public static Template[] ThreeCellBlocks() =>
        Enumerable.Range(0, Art.Block3.Length)
            .Select(i => new Template("Block3-" + i, () => Block("Block3-" + i, i, 3, null)))
            .ToArray();

    /// <param name="colour">The colour's entry among the blocks of its length; for a main block, its region's, from 0.</param>
    private static SceneObject Block(string name, int colour, int size, AudioClip? carAway, bool main = false)
    {
        var obj = new SceneObject(name);
        var body = obj.AddComponent<SpriteRenderer>();
        body.SortingLayerName = Layers.Blocks;
        var skin = obj.AddComponent<BlockSkin>();
        skin.body = body;
        skin.colour = colour;
        skin.cells = size;
        skin.main = main;

        var collider = obj.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(0.9f, size - 0.1f);
        collider.Offset = new Vector2(0f, (size - 1) / 2f);

        var block = obj.AddComponent<SlideObject>();
        block.size = size;
        block.carAway = carAway;
        // Front light on the anchor cell (nearest the exit once turned), back light at the far end.
        block.lightFlare = Light(obj, new Vector3(0f, -0.3f, 0f));
        block.stopFlare = Light(obj, new Vector3(0f, size - 0.7f, 0f));

        block.keyboardMark = Mark(obj, size == 3 ? Art.BlockOutline3 : Art.BlockOutline2);
        block.body = body;
        // The lift: the shadow on the board under every block's body, the ring over every block's.
        block.liftShadow = Part(obj, "LiftShadow", size == 3 ? Art.LiftShadow3 : Art.LiftShadow2, -1);
        block.liftRing = Part(obj, "LiftRing", size == 3 ? Art.LiftRing3 : Art.LiftRing2, 2);

        var animator = obj.AddComponent<Animator>();
        animator.Clips["hint"] = new AnimClip(HintClipSeconds, HintFade);
        return obj;
    }

    private static SpriteRenderer Light(SceneObject block, Vector3 at)
    {
        var obj = new SceneObject("Light");
        obj.Transform.SetParent(block.Transform, keepWorld: false);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = Art.Light;
        r.SortingLayerName = Layers.Blocks;
        r.SortingOrder = 1;
        // Always over its own block's body, which shares the layer.
        var keep = obj.AddComponent<LayerMode>();
        keep.layer = Layers.Blocks;
        keep.order = 1;
        return r;
    }

    // The keyboard's mark lies over the body, hidden until the keyboard chooses the block.
    private static SpriteRenderer Mark(SceneObject block, Sprite sprite) => Part(block, "KeyboardMark", sprite, 1);

    /// <summary>A picture of the block's, centred on it, held to order <paramref name="order"/> of the blocks' layer, hidden until it is wanted.</summary>
    private static SpriteRenderer Part(SceneObject block, string name, Sprite sprite, int order)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(block.Transform, keepWorld: false);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayerName = Layers.Blocks;
        r.SortingOrder = order;
        var keep = obj.AddComponent<LayerMode>();
        keep.layer = Layers.Blocks;
        keep.order = order;
        obj.SetActive(false);
        return r;
    }

    // The hinted block is off the grid at once, so it must not be picked up again: its collider goes
    // with the first pose, and the block fades out.
    private static void HintFade(SceneObject obj, float p)
    {
        var collider = obj.GetComponent<BoxCollider2D>();
        if (collider != null) collider.Enabled = false;
        float a = 1f - p;
        foreach (var r in obj.GetComponentsInChildren<SpriteRenderer>())
            r.Color = new Color(r.Color.r, r.Color.g, r.Color.b, a);
    }
}
