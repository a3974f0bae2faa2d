namespace Clearway.Engine.Platform;

/// <summary>
/// How a value this copy of the game writes meets the one already on disk, which another copy (another machine
/// sharing the folder, a copy that ran meanwhile) may have written since this one read the file. The game names
/// the rule of each key; the store applies it inside the transaction that writes the value.
/// </summary>
public enum MergeRule
{
    /// <summary>This copy's value is written as it is.</summary>
    Replace,
    /// <summary>The higher of the two is kept: a value that may only grow (a best rating, a best streak, a flag set once).</summary>
    Higher,
    /// <summary>The lower of the two is kept (a fewest count of moves); a key not on disk takes this copy's value.</summary>
    Lower,
    /// <summary>
    /// A count: what this copy added to it (or took from it) since it last saw the disk is added to the disk's
    /// value, never below zero, so two copies' counts both stand.
    /// </summary>
    Add,
}
