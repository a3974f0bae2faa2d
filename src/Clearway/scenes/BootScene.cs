/*
 * Builds a still picture out of a camera, sprite renderers and one text label, attaching no game
 * logic. Build places the camera, backdrop, emblem and title in world space, then creates a tilted
 * board object that parents the board picture, blocks and gate. Block adds one piece at a grid
 * cell, so the board has to exist before it is called.
 */
using System.Numerics;
using Clearway.Engine;

/// <summary>A title card: the emblem, the name and the board at its play tilt with a few blocks on it.</summary>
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

        var emblem = new SceneObject("Emblem");
        emblem.Transform.Position = new Vector3(0, 5.2f, 0);
        emblem.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
        emblem.AddComponent<SpriteRenderer>().Sprite = Art.Title;

        var title = new SceneObject("Title");
        var t = title.AddComponent<TextLabel>();
        t.Text = "Clearway";
        t.Size = 1.2f;
        t.Bold = true;
        title.Transform.Position = new Vector3(0, 3, 0);

        // Board coordinates: cell (x, y) at local (x, y), the board turned 20 degrees about its X axis.
        var board = new SceneObject("Board");
        // Cell centres run from 0 to 5, so the grid's middle is 2.5; shifting the board by -2.5
        // brings that to world x 0.
        board.Transform.Position = new Vector3(-2.5f, -4.6f, 0);
        board.Transform.LocalRotation = Transform.Euler(20, 0, 0);
        var picture = new SceneObject("BoardSprite");
        picture.Transform.SetParent(board.Transform, keepWorld: false);
        picture.Transform.LocalPosition = new Vector3(2.5f, 2.5f, 0.05f);
        var pr = picture.AddComponent<SpriteRenderer>();
        pr.Sprite = Art.Board;
        pr.SortingLayerName = "Board";

        Block(board, Art.MainBlock[0], 4, 2, horizontal: true);
        Block(board, Art.Block3[0], 2, 0, horizontal: false);
        Block(board, Art.Block2[1], 5, 3, horizontal: false);
        Block(board, Art.Block2[3], 1, 5, horizontal: true);
        Block(board, Art.Block3[4], 4, 3, horizontal: false);
        Block(board, Art.Block2[2], 0, 3, horizontal: false);

        var gate = new SceneObject("Gate");
        gate.Transform.SetParent(board.Transform, keepWorld: false);
        // Just past the last column's centre at x 5, on row 2, the row where the main block lies.
        gate.Transform.LocalPosition = new Vector3(5.62f, 2f, 0f);
        var gr = gate.AddComponent<SpriteRenderer>();
        gr.Sprite = Art.Gate;
        gr.SortingLayerName = "Blocks";
        // Above the lights, which use order 1 in the same layer.
        gr.SortingOrder = 2;
    }

    private static void Block(SceneObject board, Sprite sprite, int x, int y, bool horizontal)
    {
        var o = new SceneObject("Block");
        o.Transform.SetParent(board.Transform, keepWorld: false);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        // A quarter turn swings local up to the left, so a lying block extends left from its
        // anchor: two cells at x 4 cover columns 4 and 3.
        if (horizontal) o.Transform.LocalRotation = Transform.Euler(0, 0, 90);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayerName = "Blocks";
        // The length in cells comes from the sprite's height, rounded so that a small margin in
        // the picture does not matter.
        int cells = (int)MathF.Round(sprite.WorldSize.Y);
        // One light near each end, in the block's own space so they turn with it: two cells give
        // -0.3 and 1.3, each 0.2 inside the ends at -0.5 and 1.5.
        foreach (float along in new[] { -0.3f, cells - 0.7f })
        {
            var light = new SceneObject("Light");
            light.Transform.SetParent(o.Transform, keepWorld: false);
            light.Transform.LocalPosition = new Vector3(0, along, 0);
            light.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
            var lr = light.AddComponent<SpriteRenderer>();
            lr.Sprite = Art.Light;
            lr.SortingLayerName = "Blocks";
            lr.SortingOrder = 1;
        }
    }
}
