using System.Numerics;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>
/// Every text of every scene, in the states a player meets and in both arrangements, stands out from what is drawn behind it: a contrast of
/// 4.5:1, or 3:1 for text of 24 pixels and more, measured from the colours the draw list puts on the screen.
/// </summary>
public sealed class ContrastTests : SceneViews
{
    private const float LargeText = 24f;

    [Theory]
    [MemberData(nameof(ViewsInBoth))]
    public void Every_text_stands_out_from_what_is_drawn_behind_it(string view, int width, int height)
    {
        Show(view, width, height);
        var pixels = new DrawnPixels(Host.DrawList);
        var faults = new List<string>();
        int texts = 0;
        for (int i = 0; i < pixels.Items.Count; i++)
        {
            var item = pixels.Items[i];
            if (item.Kind is not (DrawKind.Text or DrawKind.UiText) || string.IsNullOrWhiteSpace(item.Text)) continue;
            if (IsShadow(item)) continue;
            // The play screen behind the end panel is dimmed on purpose: out of play, it is not meant to be read.
            if (pixels.IsUnderDimming(i, Runtime.ScreenSize)) continue;
            texts++;
            float needed = item.FontSize >= LargeText ? 3f : 4.5f;
            var (ratio, at, ink, ground) = pixels.LowestContrast(i);
            if (ratio < needed)
                faults.Add($"'{item.Text}' ({item.FontSize:0} px) {ratio:0.00}:1 < {needed}:1 at ({at.X:0}, {at.Y:0}): ink {Hex(ink)} on {Hex(ground)}");
        }
        Assert.True(texts > 0, $"{view}: no text drawn");
        Assert.True(faults.Count == 0, $"{view}:\n" + string.Join("\n", faults));
    }

    // A shadow is a text in the shadow ink drawn under its label; it is part of the background the label stands on.
    private static bool IsShadow(in DrawItem item) => item.Color == MenuWidgets.ShadowInk;

    private static string Hex(Vector3 c) =>
        $"#{(int)MathF.Round(c.X * 255):X2}{(int)MathF.Round(c.Y * 255):X2}{(int)MathF.Round(c.Z * 255):X2}";

}
