/// <summary>What a finish did for the level's perfect mark.</summary>
public enum PerfectMark
{
    None = 0,
    /// <summary>Fewest moves, no hint: the mark is the level's.</summary>
    Earned = 1,
    /// <summary>The level's solution was shown before: this finish could earn no mark.</summary>
    SolutionShown = 2,
}
