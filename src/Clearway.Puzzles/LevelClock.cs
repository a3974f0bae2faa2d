namespace Clearway.Puzzles;

/// <summary>
/// A level's clock and the star deadlines it is rated by: three stars up to 90 s after the start, two up to 120 s,
/// one after; a finish right on a deadline still earns its stars. While the game is paused the clock stands
/// still, and the start and the deadlines move on by the time away, so the stars keep matching the time the
/// player saw. Every operation is given the game clock's reading in seconds.
/// </summary>
public sealed class LevelClock
{
    public const float ThreeStarSeconds = 90f;
    public const float TwoStarSeconds = 120f;

    /// <summary>The game clock's reading when the game was paused; negative while it runs.</summary>
    private float _pausedAt = -1f;

    /// <summary>The level clock's reading at the start of the level.</summary>
    public float StartedAt { get; private set; }

    public float ThreeStarsBy { get; private set; }

    public float TwoStarsBy { get; private set; }

    /// <summary>Where the main block's run-off ends, on the level clock, once it has begun; the level's finish.</summary>
    public float? RunOffEndsAt { get; private set; }

    /// <summary>The level has been finished: its time is taken and the clock no longer runs for it.</summary>
    public bool IsOver { get; private set; }

    /// <summary>The seconds the finished level took.</summary>
    public float TimeTaken { get; private set; }

    public bool IsPaused => _pausedAt >= 0f;

    /// <summary>The level clock at game-clock time <paramref name="now"/>: the game clock, held while paused.</summary>
    public float Read(float now) => IsPaused ? _pausedAt : now;

    /// <summary>Seconds played so far; once the level is over, the time it took.</summary>
    public float Elapsed(float now) => IsOver ? TimeTaken : Read(now) - StartedAt;

    /// <summary>A new level is in play: not over and no run-off begun. The deadlines follow from <see cref="Start"/>.</summary>
    public void NewLevel()
    {
        IsOver = false;
        RunOffEndsAt = null;
    }

    /// <summary>Starts the level's time and its deadlines now.</summary>
    public void Start(float now)
    {
        float c = Read(now);
        StartedAt = c;
        TwoStarsBy = c + TwoStarSeconds;
        ThreeStarsBy = c + ThreeStarSeconds;
    }

    /// <summary>Stars for a finish at level-clock time <paramref name="c"/>.</summary>
    public int StarsAt(float c) => c <= ThreeStarsBy ? 3 : c <= TwoStarsBy ? 2 : 1;

    /// <summary>The main block's run-off has begun and takes <paramref name="seconds"/>; a later one replaces it.</summary>
    public void BeginRunOff(float now, float seconds) => RunOffEndsAt = Read(now) + seconds;

    /// <summary>When a finish now counts: at the end of the run-off once it has begun (however late the finish is
    /// seen), otherwise now.</summary>
    public float FinishTime(float now) => RunOffEndsAt ?? Read(now);

    /// <summary>The level is finished at level-clock time <paramref name="c"/>: its time is taken.</summary>
    public void Finish(float c)
    {
        TimeTaken = c - StartedAt;
        IsOver = true;
    }

    public void Pause(float now)
    {
        if (!IsPaused) _pausedAt = now;
    }

    /// <summary>The game goes on: a level still in play has its start and deadlines moved on by the time away.</summary>
    public void Resume(float now)
    {
        if (!IsPaused) return;
        float away = now - _pausedAt;
        _pausedAt = -1f;
        if (IsOver) return;
        StartedAt += away;
        ThreeStarsBy += away;
        TwoStarsBy += away;
        // A run-off that began before the pause ends that much later on the level clock too, or the time away
        // would come off the level's time.
        if (RunOffEndsAt is float end) RunOffEndsAt = end + away;
    }
}
