/*
 * Runs TextShadow3D on a small parent and child pair and checks where one frame puts the shadow.
 * Make builds the pair: the parent carries the source label, the child its own label and the
 * follower. With isY off the shadow keeps a fixed offset; with isY on it swings on a quarter-unit
 * circle driven by the parent's x. Angle2Vector is checked on its own.
 */
using System.Numerics;
using Clearway.Engine;

public class TextShadow3DTests : GameTest
{
    private (SceneObject Parent, TextShadow3D Shadow, TextLabel Origin) Make(Vector3 parentAt, bool isY)
    {
        var parent = new SceneObject("Title");
        parent.Transform.Position = parentAt;
        var origin = parent.AddComponent<TextLabel>();
        origin.Text = "Level 7";
        var shadowObj = new SceneObject("Shadow");
        shadowObj.Transform.SetParent(parent.Transform, keepWorld: false);
        // The tilt makes the modes distinguishable: swinging resets the world rotation to
        // identity, while the other mode must leave it alone.
        shadowObj.Transform.LocalRotation = Transform.Euler(0, 0, 20);
        shadowObj.AddComponent<TextLabel>();
        var shadow = shadowObj.AddComponent<TextShadow3D>();
        shadow.originText = origin;
        shadow.isY = isY;
        shadow.offsetY = isY ? 5f : shadow.offsetY; // no effect in the swinging mode
        return (parent, shadow, origin);
    }

    [Theory]
    [InlineData(false, 2f, 0f, 0.016f)]
    [InlineData(false, 1f, 0f, 0.016f)]
    [InlineData(true, 0f, 0f, -0.25f)]
    [InlineData(true, 1f, -0.0348f, -0.2476f)]   // (sin 188°, cos 188°) / 4
    public void The_shadow_sits_above_its_parent_or_swings_with_the_parents_x(bool isY, float parentX, float dx, float dy)
    {
        var parentAt = new Vector3(parentX, 3f, 0f);
        var (_, shadow, _) = Make(parentAt, isY);
        var rotationBefore = shadow.Transform.Rotation;

        Host.Step();

        var offset = shadow.Transform.Position - parentAt;
        Assert.Equal(dx, offset.X, 3);
        Assert.Equal(dy, offset.Y, 3);
        Assert.Equal(0f, offset.Z, 5);
        Assert.Equal(isY ? Quaternion.Identity : rotationBefore, shadow.Transform.Rotation);
        // A parent at x = 1 gives 1 × 8 = 8, and 180 + 8 is the 188° behind the expected offset.
        Assert.Equal(isY ? parentX * 8f : 0f, shadow.radius, 4);
    }

    [Fact]
    public void The_shadow_copies_the_labels_text_every_frame()
    {
        var (_, shadow, origin) = Make(Vector3.Zero, false);

        Host.Step();
        var first = shadow.myText!.Text;
        origin.Text = "Level 8";
        Host.Step();

        Assert.Equal(("Level 7", "Level 8"), (first, shadow.myText.Text));
        // Make never assigns myText, so the component has to find the label on its own object, not
        // the parent's.
        Assert.Same(shadow.GetComponent<TextLabel>(), shadow.myText);
    }

    /// <summary>
    /// Type 1 yields (cos, sin) and type 0 yields (sin, cos), so 90° becomes (0, 1) or (1, 0).
    /// </summary>
    [Theory]
    [InlineData(90f, 1, 0f, 1f)]
    [InlineData(90f, 0, 1f, 0f)]
    [InlineData(180f, 0, 0f, -1f)]
    public void Angle2Vector_turns_degrees_into_a_unit_vector(float angle, int type, float x, float y)
    {
        var v = TextShadow3D.Angle2Vector(angle, type);

        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
    }
}
