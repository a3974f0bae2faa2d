using System.Numerics;
using Clearway.Engine;

public static partial class Art
{
    // Placeholder painters: flat rounded shapes. Replaced by the finished art.
    private static void Paint()
    {
        var blockColors = new Color32[] { new(241, 196, 15), new(26, 188, 156), new(230, 126, 34), new(52, 73, 94), new(149, 165, 166) };
        Block2 = blockColors.Select((c, i) => Make(Rounded(Cell, 2 * Cell, 18, c), BlockPivot(2), $"block2-{i}")).ToArray();
        Block3 = blockColors.Select((c, i) => Make(Rounded(Cell, 3 * Cell, 18, c), BlockPivot(3), $"block3-{i}")).ToArray();
        MainBlock = RegionColors.Select((c, i) => Make(Rounded(Cell, 2 * Cell, 18, c), BlockPivot(2), $"main-{i + 1}")).ToArray();
        Light = Make(Rounded(40, 40, 20, new Color32(255, 255, 200)), new Vector2(0.5f, 0.5f), "light");
        Board = Make(Rounded(700, 700, 30, new Color32(60, 64, 72)), new Vector2(0.5f, 0.5f), "board");
        Gate = Make(Rounded(20, 100, 6, new Color32(220, 60, 60)), new Vector2(0.5f, 0.5f), "gate");
        StarOn = Make(Rounded(64, 64, 32, new Color32(255, 215, 0)), new Vector2(0.5f, 0.5f), "star-on");
        StarOff = Make(Rounded(64, 64, 32, new Color32(90, 90, 90)), new Vector2(0.5f, 0.5f), "star-off");
        LevelTile = Make(Rounded(220, 220, 28, new Color32(255, 255, 255)), new Vector2(0.5f, 0.5f), "level-tile");
        RegionTile = Make(Rounded(600, 200, 36, new Color32(255, 255, 255)), new Vector2(0.5f, 0.5f), "region-tile");
        ButtonRound = Make(Rounded(120, 120, 60, new Color32(255, 255, 255)), new Vector2(0.5f, 0.5f), "button-round");
        ButtonWide = Make(Rounded(400, 120, 40, new Color32(255, 255, 255)), new Vector2(0.5f, 0.5f), "button-wide");
        Panel = Make(Rounded(480, 560, 40, new Color32(250, 250, 250)), new Vector2(0.5f, 0.5f), "panel");
        Background = Make(Rounded(90, 160, 0, new Color32(30, 36, 48)), new Vector2(0.5f, 0.5f), "background");
        Dim = Make(new Texture2D(400, 400), new Vector2(0.5f, 0.5f), "dim");
        _icons = Enum.GetValues<Icon>().ToDictionary(i => i, i => Make(Rounded(64, 64, 12, new Color32(40, 40, 40)), new Vector2(0.5f, 0.5f), "icon-" + i));
    }

    internal static Texture2D Rounded(int w, int h, int radius, Color32 c)
    {
        var t = new Texture2D(w, h, new Color32(0, 0, 0, 0));
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float dx = Math.Max(Math.Max(radius - x - 0.5f, x + 0.5f - (w - radius)), 0);
            float dy = Math.Max(Math.Max(radius - y - 0.5f, y + 0.5f - (h - radius)), 0);
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
            if (radius == 0) a = 1f;
            if (a > 0) t.SetPixel(x, y, new Color32(c.r, c.g, c.b, (byte)(c.a * a)));
        }
        return t;
    }
}
