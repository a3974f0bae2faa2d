using System.Numerics;
using Clearway.Engine;

/// <summary>
/// The first level's pointer at the main block: the world dims except a round window over that block, with a
/// short line of help, until the player lets go of a block for the first time. Then it is gone for good.
/// Shown only while the preference <see cref="TutorialDoneKey"/> is unset and level 1 of region 1 is in play.
/// The dim sprite has no collider, so the pointer still reaches every block under it.
/// </summary>
public sealed class Spotlight : Component
{
    public const string TutorialDoneKey = "tutorialDone";
    /// <summary>Radius of the window in world units: a lying two-cell block fits inside with a little room.</summary>
    public const float HoleRadius = 1.3f;
    /// <summary>Radius of the hole that <see cref="SpriteHole"/> cuts, in its texture's pixels.</summary>
    public const float HolePixels = 50f;
    /// <summary>
    /// Pixel size of the dim texture. At the window's scale it reaches past every edge of the play scene's view
    /// from any cell the main block can stand on (half a view is 4.2 × 7.5 world units).
    /// </summary>
    public const int OverlayWidth = 640, OverlayHeight = 720;
    /// <summary>Width of the fade around the window, in texture pixels.</summary>
    public const float SoftEdgePixels = 12f;

    public static readonly Color Shade = new(0f, 0f, 0f, 0.65f);

    /// <summary>The dim sprite; its object carries the <see cref="SpriteHole"/> that cuts the window.</summary>
    public SpriteRenderer? overlay;
    /// <summary>The line of help; removed with the overlay.</summary>
    public SceneObject? hint;

    private Sprite? blank;
    private bool shown;
    private bool softened;
    private int stepsAtStart = -1;
    private bool holding;

    /// <summary>Whether the help belongs to the level about to be played.</summary>
    public static bool Wanted() =>
        Prefs.GetInt(TutorialDoneKey) == 0 && !Config.IsEndless && Config.numRegion == 1 && Config.numLevel == 1;

    /// <summary>Whether the dim overlay is up (it stays hidden until its window is cut and a main block stands).</summary>
    public bool Showing => shown && Alive.Is(overlay) && overlay!.Enabled && overlay.SceneObject.ActiveInHierarchy;

    // Decided while the scene is built, so the window is cut on the very first frame; the large blank texture
    // that gives the hole sprite its size is only made when the help is shown.
    protected override void Awake()
    {
        if (!Wanted())
        {
            Remove();
            return;
        }
        shown = true;
        if (!Alive.Is(overlay)) return;
        var tex = new Texture2D(OverlayWidth, OverlayHeight) { Name = "spotlight" };
        blank = Sprite.Whole(tex);
        overlay!.Sprite = blank;
        overlay.Color = Shade;
        overlay.Enabled = false;
        float scale = HoleRadius / (HolePixels / Sprite.DefaultPixelsPerUnit);
        overlay.Transform.LocalScale = new Vector3(scale, scale, 1f);
        overlay.SceneObject.SetActive(true);
        hint?.SetActive(true);
    }

    protected override void Update()
    {
        if (!shown) return;
        var game = Game.instance;
        if (!Alive.Is(game)) return;
        if (stepsAtStart < 0) stepsAtStart = game!.numSteps;

        // A drop ends the help: a counted move, or a block let go where it was picked up.
        bool held = Alive.Is(game!.selectedObject);
        bool dropped = (holding && !held) || game.numSteps != stepsAtStart;
        holding = held;
        if (dropped)
        {
            Dismiss();
            return;
        }
        Follow(game);
    }

    private void Follow(Game game)
    {
        if (!Alive.Is(overlay)) return;
        var main = game.mainObject;
        // The window waits for its hole (cut on the first frame) and for a main block to point at.
        bool cut = overlay!.Sprite != blank && overlay.Sprite != null;
        if (cut && !softened)
        {
            softened = true;
            Soften(overlay.Sprite!.Texture);
        }
        bool ready = cut && Alive.Is(main);
        overlay.Enabled = ready;
        if (!ready) return;
        // The middle of the block, not its anchor cell: the body runs along the block's own +y.
        var centre = main!.Transform.TransformPoint(new Vector3(0f, (main.size - 1) / 2f, 0f));
        overlay.Transform.Position = new Vector3(centre.X, centre.Y, overlay.Transform.Position.Z);
    }

    /// <summary>
    /// Finishes the cut window: the concentric circles leave single pixels inside the disc unwritten, which read
    /// as dotted arcs over the block, and their rim is a hard stair-step. Inside the disc every pixel is cleared;
    /// outside, a ring of <see cref="SoftEdgePixels"/> fades from clear to the full shade.
    /// </summary>
    public static void Soften(Texture2D tex)
    {
        int cx = tex.Width / 2, cy = tex.Height / 2;
        int reach = (int)MathF.Ceiling(HolePixels + SoftEdgePixels);
        for (int y = cy - reach; y <= cy + reach; y++)
            for (int x = cx - reach; x <= cx + reach; x++)
            {
                if ((uint)x >= (uint)tex.Width || (uint)y >= (uint)tex.Height) continue;
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                if (d >= HolePixels + SoftEdgePixels) continue;
                var p = tex.GetPixel(x, y);
                float t = Math.Clamp((d - HolePixels) / SoftEdgePixels, 0f, 1f);
                byte a = (byte)MathF.Round(255f * t * t * (3f - 2f * t));
                if (a < p.a) tex.SetPixel(x, y, new Color32(p.r, p.g, p.b, a));
            }
        tex.Apply();
    }

    /// <summary>Takes the help away and remembers that it has been seen.</summary>
    public void Dismiss()
    {
        Prefs.SetInt(TutorialDoneKey, 1);
        shown = false;
        Remove();
    }

    private void Remove()
    {
        if (Alive.Is(overlay))
        {
            overlay!.SceneObject.SetActive(false);
            overlay.SceneObject.Destroy();
        }
        if (Alive.Is(hint))
        {
            hint!.SetActive(false);
            hint.Destroy();
        }
        overlay = null;
        hint = null;
        blank = null;
    }
}
