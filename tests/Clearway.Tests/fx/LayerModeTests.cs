/*
 * Checks that LayerMode holds its renderer at a set sorting layer and order. Make builds an object
 * whose renderer starts with chosen values while LayerMode asks for "Blocks" and 3; each Host.Step
 * then gives it one chance to correct a difference. The cached rend field shows whether it looked
 * up its renderer again.
 */
using Clearway.Engine;

public class LayerModeTests : GameTest
{
    private static (LayerMode Mode, SpriteRenderer Renderer) Make(string layer = "Default", int order = 0)
    {
        var obj = new SceneObject("Board");
        var r = obj.AddComponent<SpriteRenderer>();
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        var mode = obj.AddComponent<LayerMode>();
        mode.layer = "Blocks";
        mode.order = 3;
        return (mode, r);
    }

    /// <summary>
    /// Each case changes just one of the two values, so a check that compared only the other would
    /// fail.
    /// </summary>
    [Theory]
    [InlineData("Overlay", 3)]
    [InlineData("Blocks", 9)]
    public void A_change_of_either_value_is_undone_on_the_next_frame(string layer, int order)
    {
        var (mode, r) = Make();
        Host.Step();
        Assert.Equal(("Blocks", 3), (r.SortingLayerName, r.SortingOrder));

        r.SortingLayerName = layer;
        r.SortingOrder = order;
        Host.Step();

        Assert.Equal(("Blocks", 3), (r.SortingLayerName, r.SortingOrder));
        Assert.Same(r, mode.rend);
    }

    [Fact]
    public void Nothing_is_looked_up_or_written_while_both_values_match()
    {
        var (mode, _) = Make("Blocks", 3);
        Host.Step();
        // A renderer elsewhere that also matches: were the values checked and rewritten, the own one would replace it.
        var elsewhere = new SceneObject("Elsewhere").AddComponent<SpriteRenderer>();
        elsewhere.SortingLayerName = "Blocks";
        elsewhere.SortingOrder = 3;
        mode.rend = elsewhere;

        Host.Steps(3);
        Assert.Same(elsewhere, mode.rend);

        // Now the cached renderer differs. LayerMode looks up the one on its own object and writes
        // there, so the foreign renderer keeps its 4.
        elsewhere.SortingOrder = 4;
        Host.Step();
        Assert.Same(mode.GetComponent<Renderer>(), mode.rend);
        Assert.Equal(4, elsewhere.SortingOrder);
    }
}
