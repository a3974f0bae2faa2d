using System.Numerics;
using Clearway.Engine;

/// <summary>
/// Keeps a shadow copy of a text label: it copies the label's text and places the shadow a little above its parent
/// or, with <see cref="isY"/>, at an offset that swings with the parent's x, as if lit from above the middle of
/// the screen. Also runs while a scene is laid out without play.
/// </summary>
public class TextShadow3D : Component, IEditTimeUpdate
{
    public float offsetY = 0.016f;
    public bool isY;
    /// <summary>Written every frame in the swinging mode: <see cref="m"/> × the parent's x, in degrees.</summary>
    public float radius;
    public float d = 4f;
    public float m = 8f;
    public TextLabel? originText;
    public TextLabel? myText;

    protected override void Start() => myText = GetComponent<TextLabel>();

    protected override void Update() => Follow();

    public void EditTimeUpdate()
    {
        if (!Alive.Is(myText)) myText = GetComponent<TextLabel>();
        Follow();
    }

    /// <summary>(cos a, sin a) for a type other than 0, (sin a, cos a) for type 0, with a in degrees.</summary>
    public static Vector2 Angle2Vector(float angle, int type)
    {
        float a = angle * 0.017453292f;
        return type != 0 ? new Vector2(MathF.Cos(a), MathF.Sin(a)) : new Vector2(MathF.Sin(a), MathF.Cos(a));
    }

    private void Follow()
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        var p = parent.Position;
        Transform.Position = p + new Vector3(0, offsetY, 0);
        if (isY)
        {
            radius = Transform.Position.X * m;
            var v = Angle2Vector(radius + 180f, 0) / d;
            Transform.Position = p + new Vector3(v.X, v.Y, 0);
            Transform.Rotation = Quaternion.Identity;
        }
        if (Alive.Is(myText) && Alive.Is(originText) && myText!.Text != originText!.Text)
            myText.Text = originText.Text;
    }
}
