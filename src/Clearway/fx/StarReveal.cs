using System.Numerics;
using Clearway.Engine;

/// <summary>What the end panel celebrates after its stars.</summary>
public enum Finale { None = 0, RegionComplete = 1, BestStreak = 2 }

/// <summary>
/// The end panel's stars, earned one after another: as the panel opens each earned star waits in its grey slot,
/// then pops in with a chime, one note higher for each star; a finished region or a new best streak follows with a
/// fanfare of its own. The stars' colours are set by the level's end at once; only their size is shown in time.
/// </summary>
public sealed class StarReveal : Component
{
    /// <summary>
    /// Seconds from the level's end to the first star. The stars come in while the panel is still opening and
    /// just after, a quick rising chime: every frame of the panel's opening is drawn anyway, so the stars add few.
    /// </summary>
    public const float FirstAt = 0.1f;
    /// <summary>Seconds between two stars.</summary>
    public const float Between = 0.1f;
    /// <summary>How long one star takes to pop in.</summary>
    public const float PopSeconds = 0.16f;
    /// <summary>Seconds from the last star to the finale.</summary>
    public const float FinaleAfter = 0.42f;

    /// <summary>The panel's stars, first to third.</summary>
    public UiImage[] stars = Array.Empty<UiImage>();

    private float startedAt = -1f;
    private int earned, chimed;
    private Finale finale;
    private bool finaleDone;
    private Vector3[] rest = Array.Empty<Vector3>();

    /// <summary>Starts the reveal of <paramref name="count"/> earned stars (the level has just ended).</summary>
    public void Reveal(int count, Finale after = Finale.None)
    {
        if (rest.Length != stars.Length) rest = stars.Select(s => s != null ? s.Transform.LocalScale : Vector3.One).ToArray();
        earned = Math.Clamp(count, 0, stars.Length);
        finale = after;
        chimed = 0;
        finaleDone = after == Finale.None;
        startedAt = Time.Now;
        // With reduced motion every star stands at its full size from the start; the chime still counts them in.
        bool still = Motion.Reduced;
        for (int i = 0; i < stars.Length; i++) Pose(i, i < earned && !still ? 0f : 1f);
    }

    protected override void Update()
    {
        if (startedAt < 0f) return;
        float t = Time.Now - startedAt;
        bool still = Motion.Reduced;
        for (int i = 0; i < earned; i++)
        {
            float p = (t - FirstAt - i * Between) / PopSeconds;
            if (p >= 0f && chimed == i)
            {
                chimed++;
                Sounds.Play(Sounds.Star(i));
            }
            Pose(i, still ? 1f : Pop(Math.Clamp(p, 0f, 1f)));
        }
        float finaleAt = FirstAt + Math.Max(earned - 1, 0) * Between + FinaleAfter;
        if (!finaleDone && t >= finaleAt)
        {
            finaleDone = true;
            Sounds.Play(finale == Finale.RegionComplete ? Sounds.RegionComplete : Sounds.BestStreak);
        }
        if (chimed == earned && finaleDone && t >= FirstAt + earned * Between + PopSeconds) Finish();
    }

    /// <summary>Every star at its full size, nothing more to come.</summary>
    private void Finish()
    {
        startedAt = -1f;
        for (int i = 0; i < stars.Length; i++) Pose(i, 1f);
    }

    private void Pose(int i, float scale)
    {
        if (i >= stars.Length || stars[i] == null || i >= rest.Length) return;
        stars[i].Transform.LocalScale = rest[i] * scale;
    }

    /// <summary>From nothing past full size and back: 0 at the start, 1.25 just after the middle, 1 at the end.</summary>
    private static float Pop(float p)
    {
        const float c1 = 2.2f, c3 = c1 + 1f;
        float u = p - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
