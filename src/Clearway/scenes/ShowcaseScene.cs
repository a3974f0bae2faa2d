/*
 * Builds a scene that lays out every entry of Art.All() as a captioned grid under a heading. Build
 * first sets up an orthographic camera and the backdrop, then a sheet object that DesignScreen.Fit
 * places without scaling. Heading, pictures and captions are all children of that sheet, so their
 * positions are in its local units and moving the sheet moves them together.
 */
using System.Numerics;
using Clearway.Engine;

/// <summary>Every sprite and icon of the game in a grid with its name, for looking the art over.</summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";
    private const int Columns = 5;
    private const float Top = 64f, CellWidth = 108f, MaxCellHeight = 112f, MaxImageBox = 78f, NameHeight = 34f;

    public static void Build()
    {
        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 8f;
        camera.Background = new Color(0.07f, 0.09f, 0.14f, 1f);

        var bg = new SceneObject("Background");
        var r = bg.AddComponent<SpriteRenderer>();
        r.Sprite = Art.Background;
        r.SortingLayerName = Layers.Background;
        bg.Transform.LocalScale = new Vector3(10, 10, 1);
        CoverScreen.Add(r);
        // The sheet is laid out on the design screen and stands in the middle of any other.
        var sheet = new SceneObject("Sheet").Transform;
        DesignScreen.Fit(sheet, scaled: false);

        Text(sheet, "Heading", new Vector2(VirtualScreen.Centre.X, 32), new Vector2(500, 40), "Clearway · every sprite", 26, Color.White, bold: true);

        var all = Art.All();
        // Rows shrink to keep every sprite on the screen.
        int rows = (all.Count + Columns - 1) / Columns;
        // Math.Max keeps an empty sprite list from dividing by zero. The row count above it rounds
        // up: 11 sprites give (11 + 4) / 5 = 3 rows.
        float cellHeight = MathF.Min(MaxCellHeight, (VirtualScreen.Height - Top) / Math.Max(rows, 1));
        // What the caption leaves of the cell: a full 112 cell gives 112 - 34 = 78, a 90 cell only
        // 56.
        float imageBox = MathF.Min(MaxImageBox, cellHeight - NameHeight);
        int i = 0;
        foreach (var (name, sprite) in all)
        {
            int col = i % Columns, row = i / Columns;
            // Sprite 7 falls in column 2, row 1; with full-size cells its centre is x = 108 * 2.5
            // = 270, y = 64 + 112 + 39 + 4 = 219.
            var centre = new Vector2(CellWidth * (col + 0.5f), Top + cellHeight * row + imageBox / 2f + 4f);
            // Each sprite keeps its shape, fitted into the same box.
            float k = imageBox / MathF.Max(sprite.Rect.Width, sprite.Rect.Height);
            var obj = new SceneObject("Sprite " + name);
            obj.Transform.SetParent(sheet, keepWorld: false);
            obj.Transform.LocalPosition = new Vector3(centre, 0);
            var img = obj.AddComponent<UiImage>();
            img.Sprite = sprite;
            // The longer side fills the box: 200 by 100 in a box of 78 becomes 78 by 39.
            img.Size = new Vector2(sprite.Rect.Width * k, sprite.Rect.Height * k);
            Text(sheet, "Name " + name, new Vector2(centre.X, centre.Y + imageBox / 2f + 14f), new Vector2(CellWidth - 4, 20), name, 14, new Color(0.85f, 0.89f, 0.95f, 1f));
            i++;
        }
    }

    private static void Text(Transform sheet, string name, Vector2 at, Vector2 size, string text, float fontSize, Color color, bool bold = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(sheet, keepWorld: false);
        obj.Transform.LocalPosition = new Vector3(at, 0);
        var t = obj.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Size = size;
        t.Color = color;
        t.Bold = bold;
        t.SortingOrder = 1;
    }
}
