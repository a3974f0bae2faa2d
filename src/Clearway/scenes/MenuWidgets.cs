using System.Numerics;
using Clearway.Engine;

/// <summary>
/// The pieces the menu scenes are made of: camera and backdrop, labels, legacy sprite buttons with their
/// press animation, the back button and key, the music player and the scene container. Keeping them here
/// keeps every menu scene a short list of what stands where.
/// </summary>
public static class MenuWidgets
{
    /// <summary>Half the screen's height in world units: 4 tiles 2.6 apart fit the width (20 × 9 / 16 = 11.25).</summary>
    public const float HalfHeight = 10f;
    public const float HalfWidth = HalfHeight * VirtualScreen.Width / VirtualScreen.Height;

    public static readonly Color Ink = new(0.13f, 0.15f, 0.20f, 1f);
    public static readonly Color Paper = new(0.96f, 0.97f, 0.99f, 1f);
    public static readonly Color Muted = new(0.72f, 0.76f, 0.84f, 1f);
    public static readonly Color32 Accent = new(255, 196, 61);
    public static readonly Color32 Plain = new(236, 240, 246);

    /// <summary>Length of the press bounce before the button acts, at speed 1 (the button plays it 1.2 × faster).</summary>
    public const float PushSeconds = 0.25f;

    public static Camera Camera()
    {
        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        var c = cam.AddComponent<Camera>();
        c.OrthographicSize = HalfHeight;
        // The menus' column stays whole in a window narrower than 9:16 too; a wider one shows more of the backdrop.
        c.MinHalfWidth = HalfWidth;
        c.Background = new Color(0.10f, 0.12f, 0.16f, 1f);
        return c;
    }

    public static void Background()
    {
        var bg = new SceneObject("Background");
        var r = bg.AddComponent<SpriteRenderer>();
        r.Sprite = Art.Background;
        r.SortingLayerName = Layers.Background;
        CoverScreen.Add(r);
    }

    /// <summary>The scene container with its installer, on an object of its own.</summary>
    public static Quillar Container<TInstaller>() where TInstaller : AbstractInstaller, new() =>
        Quillar.AddTo<TInstaller>(new SceneObject("Quillar"));

    public static TextLabel Label(string name, string text, Vector3 position, float size, Color color,
        bool bold = false, Transform? parent = null, int order = 1, TextAlign align = TextAlign.Center)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = position;
        var t = o.AddComponent<TextLabel>();
        t.Text = text;
        t.Size = size;
        t.Color = color;
        t.Bold = bold;
        t.SortingOrder = order;
        t.Align = align;
        return t;
    }

    /// <summary>Colour of text shadows: the backdrop's darkest blue, see-through.</summary>
    public static readonly Color ShadowInk = new(0.02f, 0.03f, 0.07f, 0.55f);

    /// <summary>
    /// A shadow under <paramref name="label"/>: a child with its own label in <see cref="ShadowInk"/>, held just
    /// under the label's order. With <paramref name="swing"/> it falls away from the middle of the screen as the
    /// label moves sideways; without, it sits a little below the label.
    /// </summary>
    public static TextShadow3D Shadow(TextLabel label, bool swing)
    {
        var o = new SceneObject(label.SceneObject.Name + "Shadow");
        o.Transform.SetParent(label.Transform, keepWorld: false);
        var t = o.AddComponent<TextLabel>();
        t.Text = label.Text;
        t.Size = label.Size;
        t.Bold = label.Bold;
        t.Align = label.Align;
        t.Color = ShadowInk;
        var keep = o.AddComponent<LayerMode>();
        keep.layer = label.SortingLayerName;
        keep.order = label.SortingOrder - 1;
        t.SortingLayerName = keep.layer;
        t.SortingOrder = keep.order;
        var shadow = o.AddComponent<TextShadow3D>();
        shadow.originText = label;
        shadow.isY = swing;
        // Lit from above: a drop a few percent of the line height below, clear of the strokes at any size.
        shadow.offsetY = -0.08f * label.Size;
        return shadow;
    }

    public static SpriteRenderer Sprite(string name, Sprite sprite, Vector3 position, float scale, Color color,
        Transform? parent = null, int order = 1)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = color;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// A legacy sprite button <paramref name="width"/> world units wide: sprite, collider of the sprite's
    /// size, animator with the press clips and the button itself, tinted <paramref name="normal"/> at rest.
    /// Its content goes under <see cref="Face"/>, laid out in world units; its target is set with
    /// <see cref="Target{T}"/>.
    /// </summary>
    public static OLDBUTTON.Button SpriteButton(string name, Sprite sprite, Vector3 position, float width, Color32 normal,
        Transform? parent = null)
    {
        float scale = width / sprite.WorldSize.X;
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = normal;
        o.AddComponent<BoxCollider2D>().Size = sprite.WorldSize;
        AddPressClips(o.AddComponent<Animator>());
        var b = o.AddComponent<OLDBUTTON.Button>();
        b.NormalColor = normal;
        b.click = Sounds.Click;

        // Undoes the sprite's scale, so content is placed in world units and still follows the press bounce.
        var face = new SceneObject(FaceName);
        face.Transform.SetParent(o.Transform, keepWorld: false);
        face.Transform.LocalScale = new Vector3(1 / scale, 1 / scale, 1);
        return b;
    }

    private const string FaceName = "Face";

    /// <summary>The object under a button that carries its icon and texts.</summary>
    public static Transform Face(OLDBUTTON.Button button) => button.Transform.Find(FaceName)!;

    /// <summary>Adds the component that receives the button's "MouseDown" to the button's own object.</summary>
    public static T Target<T>(OLDBUTTON.Button button) where T : Component, new()
    {
        var t = button.SceneObject.AddComponent<T>();
        button.Script = t;
        return t;
    }

    /// <summary>A round button with an icon and, when given, a caption under it.</summary>
    public static OLDBUTTON.Button IconButton(string name, Art.Icon icon, Vector3 position, float width = 1.6f,
        string? caption = null, Color32? color = null, Transform? parent = null)
    {
        var b = SpriteButton(name, Art.ButtonRound, position, width, color ?? Plain, parent);
        var iconSprite = Art.IconSprite(icon);
        Sprite("Icon", iconSprite, Vector3.Zero, 0.62f * width / iconSprite.WorldSize.X, Color.White, Face(b));
        if (caption != null)
            Label("Caption", caption, new Vector3(position.X, position.Y - 0.55f * width - 0.5f, 0), 0.42f, Muted, parent: parent);
        return b;
    }

    /// <summary>A wide button with a word on it.</summary>
    public static OLDBUTTON.Button WideButton(string name, string text, Vector3 position, float width, Color32 color,
        Transform? parent = null)
    {
        var b = SpriteButton(name, Art.ButtonWide, position, width, color, parent);
        float height = width * Art.ButtonWide.WorldSize.Y / Art.ButtonWide.WorldSize.X;
        Label("Text", text, new Vector3(0, 0.04f * height, 0), 0.5f * height, Ink, bold: true, parent: Face(b));
        return b;
    }

    /// <summary>The back button in the top-left corner, and Esc doing the same.</summary>
    public static OpenScene BackButton(string scene)
    {
        var b = IconButton("Back", Art.Icon.Back, new Vector3(-HalfWidth + 1.3f, HalfHeight - 1.3f, 0), 1.3f);
        // In the top-left corner of what is seen, however wide the window.
        var corner = b.SceneObject.AddComponent<ScreenCorner>();
        corner.inset = new Vector2(1.3f, 1.3f);
        var open = Target<OpenScene>(b);
        open.scene = scene;
        new SceneObject("BackKey").AddComponent<BackKey>().scene = scene;
        return open;
    }

    /// <summary>A music player; the first one made lives for the rest of the run, later copies remove themselves.</summary>
    public static Music MusicPlayer()
    {
        var o = new SceneObject("Music");
        var source = o.AddComponent<AudioSource>();
        source.Loop = true;
        source.Volume = 0.6f;
        source.Bus = AudioBus.Music;
        var m = o.AddComponent<Music>();
        m.mainMenu = Sounds.MenuMusic;
        m.inGame = Sounds.GameMusic;
        return m;
    }

    /// <summary>
    /// "normal" eases back to rest, "over" sinks on press, "push" bounces and then, at its end, makes the
    /// button act. Each clip starts from the pose the previous one left, so cutting one short never jumps.
    /// </summary>
    public static void AddPressClips(Animator animator)
    {
        Vector3? rest = null;
        float factor = 1f, from = 1f;
        void Pose(SceneObject o, float p, Func<float, float> target)
        {
            rest ??= o.Transform.LocalScale;
            if (p <= 0f) from = factor;
            factor = target(p);
            o.Transform.LocalScale = new Vector3(rest.Value.X * factor, rest.Value.Y * factor, rest.Value.Z);
        }
        static float Lerp(float a, float b, float t) => a + (b - a) * t;
        static float EaseOut(float t) => 1f - (1f - t) * (1f - t);

        animator.Clips["normal"] = new AnimClip(0.12f, (o, p) => Pose(o, p, t => Lerp(from, 1f, EaseOut(t))));
        animator.Clips["over"] = new AnimClip(0.08f, (o, p) => Pose(o, p, t => Lerp(from, 0.92f, EaseOut(t))));
        animator.Clips["push"] = new AnimClip(PushSeconds, (o, p) => Pose(o, p, t =>
                t < 0.45f ? Lerp(from, 1.07f, EaseOut(t / 0.45f)) : Lerp(1.07f, 1f, EaseOut((t - 0.45f) / 0.55f))))
            .WithEvent(1f, "EndAnimAndSend");
    }
}
