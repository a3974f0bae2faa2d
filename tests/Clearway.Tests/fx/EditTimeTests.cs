/*
 * Checks the edit-time pass, which lets components arrange a scene without starting play. One test
 * registers a scene with a LayerMode and a TextShadow3D and lays it out through ScenePreview; the
 * other builds objects directly and calls RunEditTimePass. Both then read the values which the
 * components wrote to their renderers, transforms or labels.
 */
using System.Numerics;
using Clearway.Engine;

/// <summary>A scene laid out without play: only the edit-time steps run.</summary>
public class EditTimeTests : GameTest
{
    /// <summary>
    /// Start belongs to play, so this flag turning true would mean that a frame had run.
    /// </summary>
    private sealed class StartProbe : Component
    {
        public bool started;
        protected override void Start() => started = true;
    }

    [Fact]
    public void A_preview_places_shadows_and_holds_sorting_layers_without_running_a_frame()
    {
        SpriteRenderer r = null!;
        TextShadow3D shadow = null!;
        StartProbe probe = null!;
        TextLabel origin = null!;
        Runtime.Scenes.Register("Laid out", () =>
        {
            var board = new SceneObject("Board");
            r = board.AddComponent<SpriteRenderer>();
            var mode = board.AddComponent<LayerMode>();
            mode.layer = "Board";
            mode.order = 2;

            var title = new SceneObject("Title");
            title.Transform.Position = new Vector3(0, 4, 0);
            origin = title.AddComponent<TextLabel>();
            origin.Text = "Clearway";
            var s = new SceneObject("Shadow");
            // With keepWorld false the local position stays zero, so the shadow starts exactly on
            // the title and any offset comes from TextShadow3D.
            s.Transform.SetParent(title.Transform, keepWorld: false);
            s.AddComponent<TextLabel>();
            shadow = s.AddComponent<TextShadow3D>();
            shadow.originText = origin;
            shadow.isY = true;

            probe = new SceneObject("Probe").AddComponent<StartProbe>();
        });

        ScenePreview.Lay(Runtime, "Laid out");

        Assert.Equal(("Board", 2), (r.SortingLayerName, r.SortingOrder));
        // The title is at y = 4 and the shadow a quarter of a unit below it: 4 - 0.25 = 3.75.
        Assert.Equal(3.75f, shadow.Transform.Position.Y, 4);
        Assert.Equal("Clearway", shadow.myText!.Text);
        Assert.False(probe.started);
        Assert.Equal(0, Runtime.FrameCount);
    }

    [Fact]
    public void The_pass_skips_inactive_objects_and_reports_a_failing_step()
    {
        var hidden = new SceneObject("Hidden");
        // Inactive before its components are added, so its LayerMode must never write "Overlay".
        hidden.SetActive(false);
        var hiddenRenderer = hidden.AddComponent<SpriteRenderer>();
        hidden.AddComponent<LayerMode>().layer = "Overlay";
        new SceneObject("Broken").AddComponent<Failing>();

        Runtime.RunEditTimePass();

        Assert.Equal("Default", hiddenRenderer.SortingLayerName);
        // The exception is logged with the step and the component's type, and does not leave the
        // pass.
        Assert.Contains(Log.Errors, e => e.Contains("EditTimeUpdate of Failing"));
    }

    private sealed class Failing : Component, IEditTimeUpdate
    {
        public void EditTimeUpdate() => throw new InvalidOperationException("broken");
    }
}
