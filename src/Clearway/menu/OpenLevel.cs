using System.Numerics;
using Clearway.Engine;

/// <summary>One level tile: its number, the stars earned, locked until the level before it is done.</summary>
public class OpenLevel : Component
{
    public string scene = "Game";
    public int num;
    public TextLabel? numLevel;
    public SpriteRenderer[] stars = Array.Empty<SpriteRenderer>();
    public OLDBUTTON.Button? button;
    /// <summary>Shown instead of the stars while the tile is locked.</summary>
    public SceneObject? lockIcon;
    /// <summary>The perfect mark in the tile's corner, shown once the level has been solved in its fewest moves.</summary>
    public SceneObject? perfectMark;
    /// <summary>The lock's colour at rest, and while a tap on the locked tile is answered.</summary>
    public Color lockColor = new(0.80f, 0.83f, 0.89f, 0.85f), lockLit = Color.White;

    /// <summary>How long a locked tile answers a tap: a small shake, its lock brighter.</summary>
    public const float RefuseSeconds = 0.45f;
    public const string RefuseTrigger = "refuse";
    private Vector3 restPosition, lockScale;
    private bool refusing;
    /// <summary>The number's colour on a locked tile, light on its grey.</summary>
    public Color lockedInk = new(0.84f, 0.86f, 0.90f, 1f);

    public void SetNum(int num)
    {
        int region = Config.numRegion;
        this.num = num;
        if (numLevel != null) numLevel.Text = num.ToString(System.Globalization.CultureInfo.InvariantCulture);

        int earned = Math.Min(LevelStars.Of(region, num), stars.Length);
        for (int i = 0; i < earned; i++) stars[i].Color = new Color32(255, 255, 255, 255);

        bool locked = num >= 2 && LevelStars.Of(region, num - 1) == 0;
        if (locked)
        {
            if (button != null) button.isDisable = true;
            foreach (var s in stars) s.Enabled = false;
            if (numLevel != null) numLevel.Color = lockedInk;
        }
        lockIcon?.SetActive(locked);
        perfectMark?.SetActive(!locked && LevelProgress.IsPerfect(region, num));
        if (locked && button != null)
        {
            // A locked tile opens nothing, but says so when tapped or pressed.
            button.focusWhenDisabled = true;
            button.Refused += Refuse;
            SetLock(lockColor, 1f);
        }

        // The keyboard starts on the level to play next, else on the page's first.
        if (button != null && !locked) button.focusPriority = earned == 0 ? 2 : (num - 1) % 16 == 0 ? 1 : 0;
        // Back from play, the level just played, above what the list remembers of the way in (a Next may have moved on).
        if (button != null && !locked && num == Config.numLevel && SelectLevelSystem.BackFromPlay) button.focusPriority = KeyboardFocus.ReturnPriority + 1;

        if (earned >= 1 && button != null)
        {
            if (button.spr != null) button.spr.Color = new Color32(255, 255, 255, 255);
            button.NormalColor = new Color32(255, 255, 255, 255);
        }
    }

    /// <summary>Answers a tap on the locked tile: it shakes a little and its lock lights up for a moment.</summary>
    public void Refuse()
    {
        Sounds.Play(Sounds.Locked);
        var animator = GetComponent<Animator>();
        if (animator == null) return;
        if (!refusing) restPosition = Transform.LocalPosition;
        refusing = true;
        animator.Clips[RefuseTrigger] = new AnimClip(RefuseSeconds, (_, p) => PoseRefusal(p));
        animator.SetTrigger(RefuseTrigger);
    }

    private void PoseRefusal(float p)
    {
        float fade = 1f - p;
        // With reduced motion only the lock lights up.
        float shake = Motion.Reduced ? 0f : 0.12f * MathF.Sin(p * MathF.PI * 6f) * fade;
        Transform.LocalPosition = restPosition + new Vector3(shake, 0, 0);
        float glow = p < 0.2f ? p / 0.2f : fade / 0.8f;
        SetLock(Color.Lerp(lockColor, lockLit, glow), 1f + 0.3f * glow);
        if (p >= 1f)
        {
            Transform.LocalPosition = restPosition;
            refusing = false;
        }
    }

    private void SetLock(Color color, float scale)
    {
        if (lockIcon == null) return;
        if (lockScale == Vector3.Zero) lockScale = lockIcon.Transform.LocalScale;
        var r = lockIcon.GetComponent<SpriteRenderer>();
        if (r != null) r.Color = color;
        lockIcon.Transform.LocalScale = lockScale * scale;
    }

    public void MouseDown()
    {
        Config.PlayLevel(Config.numRegion, num);
        App.LoadScene(scene);
    }
}
