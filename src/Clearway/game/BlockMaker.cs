using System.Numerics;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>
/// Makes the scene object of one block of a level from the play scene's templates: the main block from its
/// region's template, an ordinary block from the template of its length that the level's look picks; a horizontal
/// block is the template turned a quarter about the board's Z axis. The block is a child of the board, standing on
/// its anchor cell.
/// </summary>
public static class BlockMaker
{
    /// <summary>
    /// The block of <paramref name="b"/>, or null when no template serves for it (logged against
    /// <paramref name="where"/>, the level's name and line). A main block is made only two cells long.
    /// </summary>
    public static SlideObject? Make(Game game, string where, BlockPlacement b, BlockLook look)
    {
        Template? template = null;
        if (b.IsMain)
        {
            if (b.Size == 2) template = Pick(game.mainObjects, Config.numRegion - 1, where, b, "main");
        }
        else if (b.Size == 2) template = Pick(game.slide2X, look.Next(b, game.slide2X.Length), where, b, "two-cell");
        else if (b.Size == 3) template = Pick(game.slide3X, look.Next(b, game.slide3X.Length), where, b, "three-cell");
        if (template == null) return null;

        var rotation = b.Horizontal ? Transform.Euler(0f, 0f, 90f) : Quaternion.Identity;
        var obj = template.Instantiate(Vector3.Zero, rotation);
        var block = obj.GetComponent<SlideObject>();
        if (block == null)
        {
            Log.Error($"{where} line {b.Line}: template '{template.Name}' has no block component; line skipped.");
            obj.Destroy();
            return null;
        }
        block.type = b.Horizontal ? SlideObject.eType.Horizontal : SlideObject.eType.Vertical;
        obj.Transform.SetParent(game.Transform, keepWorld: true);
        obj.Transform.LocalPosition = new Vector3(b.X, b.Y, 0f);
        block.x = b.X;
        block.y = b.Y;
        block.num = b.Line;
        if (b.IsMain) block.isMain = true;
        return block;
    }

    private static Template? Pick(Template[] templates, int index, string where, BlockPlacement b, string kind)
    {
        if ((uint)index < (uint)templates.Length && templates[index] != null) return templates[index];
        Log.Error($"{where} line {b.Line}: no {kind} block template for region {Config.numRegion}; line skipped.");
        return null;
    }
}
