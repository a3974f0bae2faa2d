using System.Numerics;
using Clearway.Engine;

/// <summary>
/// One block on the board: where it stands, and its motion — the short glide to its cell after a drop and
/// the main block's run-off through the exit, which ends the level. While the pointer holds it, it is lifted:
/// a shadow under it on the board, a light ring round it and its body brighter, so the held block is plain from
/// across the room (with reduced motion the ring and the brightness only, at once). Under the pointer it asks for
/// the resize cursor of its axis while it can slide.
/// </summary>
public sealed class SlideObject : Component, IPointerCursor
{
    public enum eType { Horizontal = 0, Vertical = 1 }

    private const float GlideSeconds = 0.2f;
    private const float RunOffX = 10f;
    private const float RunOffSpeed = 5f;
    /// <summary>Seconds the lift takes to rise (and to settle after the drop).</summary>
    public const float LiftSeconds = 0.12f;
    /// <summary>How far the shadow falls from the block at full lift, in cells, on the board (down and to the right).</summary>
    public static readonly Vector3 ShadowFall = new(0.1f, -0.2f, 0f);
    /// <summary>The body's colour while held: brighter than its own.</summary>
    public static readonly Color HeldTint = new(1.16f, 1.16f, 1.16f, 1f);

    public eType type;
    /// <summary>Cells covered; comes from the template, the loader never sets it.</summary>
    public int size = 2;
    public int x, y;
    public bool isMain;
    /// <summary>Number written into the board grid: the block's line in the level file.</summary>
    public int num;
    public bool isSelected;
    private bool isLerp;
    private float newTime;
    private Vector3 newPos;
    private Vector3 oldPos;
    private float lerpTime = GlideSeconds;
    private bool isFinish;
    public SpriteRenderer? lightFlare;
    public SpriteRenderer? stopFlare;
    public AudioClip? carAway;
    /// <summary>The mark shown while the keyboard has chosen this block.</summary>
    public SpriteRenderer? keyboardMark;
    /// <summary>The block's own picture, and the shadow and ring of its lift (hidden while it is not held).</summary>
    public SpriteRenderer? body, liftShadow, liftRing;
    private bool lifted;
    /// <summary>0 resting on the board to 1 fully lifted.</summary>
    private float lift;

    /// <summary>Whether the block is held and shows it.</summary>
    public bool IsLifted => lifted;

    /// <summary>A glide or run-off is under way.</summary>
    public bool IsMoving => isLerp;
    /// <summary>The run-off has started (it is never taken back).</summary>
    public bool IsFinishing => isFinish;
    /// <summary>How long the run-off takes from where it last started; 0 before it has.</summary>
    public float RunOffSeconds => isFinish ? lerpTime : 0f;

    /// <summary>Glides from where the block is now to its anchor cell in a fixed time, however far that is.</summary>
    public void SetLerp()
    {
        isLerp = true;
        newTime = Time.Now + lerpTime;
        oldPos = Transform.LocalPosition;
        newPos = new Vector3(x, y, oldPos.Z);
    }

    /// <summary>Runs off from where the block is now to x = 10 on its row, at a fixed speed, with its sound.</summary>
    public void SetFinish()
    {
        isLerp = true;
        var p = Transform.LocalPosition;
        lerpTime = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(RunOffX, y)) / RunOffSpeed;
        newTime = Time.Now + lerpTime;
        oldPos = p;
        newPos = new Vector3(RunOffX, y, p.Z);
        isFinish = true;
        if (carAway != null) FastAudio.Play2D(carAway, 1f);
    }

    /// <summary>Lifts the block while the pointer holds it, or sets it down.</summary>
    public void Lift(bool on)
    {
        if (lifted == on) return;
        lifted = on;
        if (Motion.Reduced) lift = on ? 1f : 0f;
        ShowLift();
    }

    private void ShowLift()
    {
        bool still = Motion.Reduced;
        // With reduced motion nothing rises: the ring and the brighter body say "held" at once, without a shadow.
        liftShadow?.SceneObject.SetActive(!still && lift > 0f);
        liftRing?.SceneObject.SetActive(lifted);
        if (liftShadow != null && !still)
        {
            float e = 1f - (1f - lift) * (1f - lift);
            liftShadow.Transform.LocalPosition = Rotated(ShadowFall * e);
            liftShadow.Color = new Color(1f, 1f, 1f, e);
        }
        if (body != null) body.Color = lifted ? HeldTint : Color.White;
    }

    /// <summary>A fall given on the board (x right, y up) in the block's own turned space.</summary>
    private Vector3 Rotated(Vector3 onBoard) =>
        type == eType.Horizontal ? new Vector3(onBoard.Y, -onBoard.X, onBoard.Z) : onBoard;

    /// <summary>The resize cursor of the block's axis while it is in play and has a cell to slide to; none otherwise (boxed in, a question up, the level won).</summary>
    public CursorShape? Cursor
    {
        get
        {
            var game = Game.instance;
            // Once the main block runs off the level is won: nothing is left to slide.
            if (!Alive.Is(game) || game!.IsAsking || game.IsRunningOff || !game.slideObjects.Contains(this)) return null;
            var (minX, maxX, minY, maxY) = game.FreeRange(this);
            bool horizontal = type == eType.Horizontal;
            bool room = horizontal ? maxX > minX : maxY > minY;
            return !room ? null : horizontal ? CursorShape.ResizeHorizontal : CursorShape.ResizeVertical;
        }
    }

    /// <summary>Shows or hides the keyboard's mark on the block.</summary>
    public void ShowChosen(bool chosen) => keyboardMark?.SceneObject.SetActive(chosen);

    public void LightOn() => ShowLights(true);

    /// <summary>Hides the lights; the main block keeps them on for the whole level.</summary>
    public void LightOff()
    {
        if (isMain) return;
        ShowLights(false);
    }

    private void ShowLights(bool on)
    {
        lightFlare?.SceneObject.SetActive(on);
        stopFlare?.SceneObject.SetActive(on);
    }

    protected override void Start()
    {
        if (isMain) LightOn();
        else LightOff();
    }

    protected override void Update()
    {
        if (!Motion.Reduced && (lifted ? lift < 1f : lift > 0f))
        {
            lift = Math.Clamp(lift + (lifted ? 1f : -1f) * Time.Delta / LiftSeconds, 0f, 1f);
            ShowLift();
        }
        if (!isLerp) return;
        float now = Time.Now;
        if (newTime >= now)
        {
            // A run-off that starts where it ends has no length; it is complete at once.
            float t = lerpTime > 0f ? Math.Clamp(1f - (newTime - now) / lerpTime, 0f, 1f) : 1f;
            Transform.LocalPosition = Vector3.Lerp(oldPos, newPos, t);
            return;
        }
        Transform.LocalPosition = newPos;
        isLerp = false;
        LightOff();
        if (isMain && isFinish && Alive.Is(Game.instance)) Game.instance!.EndLevel();
    }
}
