using System.Numerics;
using Clearway.Engine;

/// <summary>
/// One block on the board: where it stands, and its motion — the short glide to its cell after a drop and
/// the main block's run-off through the exit, which ends the level.
/// </summary>
public sealed class SlideObject : Component
{
    public enum eType { Horizontal = 0, Vertical = 1 }

    private const float GlideSeconds = 0.2f;
    private const float RunOffX = 10f;
    private const float RunOffSpeed = 5f;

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
