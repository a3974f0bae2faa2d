/// <summary>What a finish left: the level's fewest moves so far (levels only), whether a streak is the best yet, and the perfect mark.</summary>
public readonly record struct Kept(int? Best, bool BestStreak, PerfectMark Perfect);

