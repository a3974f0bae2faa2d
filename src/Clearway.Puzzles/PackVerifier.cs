using System.Globalization;

namespace Clearway.Puzzles;

/// <summary>A problem found in a level pack, as file:line (line 0 = the file as a whole).</summary>
public readonly record struct PackIssue(string File, int Line, string Message)
{
    public override string ToString() => $"{File}:{Line}: {Message}";
}

public sealed record VerifiedLevel(int Number, int Moves, int Blocks);

public sealed record PackReport(IReadOnlyList<VerifiedLevel> Levels, IReadOnlyList<PackIssue> Issues)
{
    public bool IsValid => Issues.Count == 0;
}

/// <summary>
/// The rules a shipped level must meet, stricter than what the loader tolerates: no diagnostics
/// at all, one horizontal 2-cell main block in the exit row, solvable, and a minimum equal to the
/// pack index.
/// </summary>
public static class PackVerifier
{
    /// <summary>Checks one level's text; returns the minimum number of moves, or -1 when it failed.</summary>
    public static int VerifyLevel(string file, string text, int? expectedMoves, List<PackIssue> issues)
    {
        int before = issues.Count;
        var level = LevelReader.Parse(text);
        foreach (var d in level.Diagnostics)
            issues.Add(new PackIssue(file, d.Line, $"{d.Kind}: {d.Message}"));

        var mains = level.Blocks.Where(b => b.IsMain).ToList();
        if (mains.Count == 1)
        {
            var m = mains[0];
            if (m.Y != BoardGeometry.ExitRow)
                issues.Add(new PackIssue(file, m.Line, $"main block is in row {m.Y}, not the exit row {BoardGeometry.ExitRow}"));
            if (m.Size != 2)
                issues.Add(new PackIssue(file, m.Line, $"main block has length {m.Size}, not 2"));
        }

        if (level.Blocks.Count > Board.MaxBlocks)
            issues.Add(new PackIssue(file, 0, $"{level.Blocks.Count} blocks; at most {Board.MaxBlocks} are supported"));

        if (issues.Count > before)
            return -1;

        var solution = Solver.Solve(level.ToBoard());
        if (!solution.IsSolvable)
        {
            issues.Add(new PackIssue(file, 0, "the main block's way can never be freed"));
            return -1;
        }

        if (solution.Moves == 0)
            issues.Add(new PackIssue(file, 0, "the main block's way is already free"));
        if (expectedMoves is int expected && expected != solution.Moves)
            issues.Add(new PackIssue(file, 0, $"index says {expected} moves, the minimum is {solution.Moves}"));
        return issues.Count > before ? -1 : solution.Moves;
    }

    /// <summary>
    /// Checks every level file (names made of digits only) in <paramref name="directory"/> against
    /// <see cref="LevelIndex.FileName"/>, plus that files are numbered 1..N without gaps.
    /// </summary>
    public static PackReport VerifyDirectory(string directory)
    {
        var issues = new List<PackIssue>();
        var levels = new List<VerifiedLevel>();
        string indexPath = Path.Combine(directory, LevelIndex.FileName);
        IReadOnlyDictionary<int, int> index = new Dictionary<int, int>();
        if (!File.Exists(indexPath))
        {
            issues.Add(new PackIssue(LevelIndex.FileName, 0, "index file is missing"));
        }
        else
        {
            try
            {
                index = LevelIndex.Parse(File.ReadAllText(indexPath));
            }
            catch (FormatException e)
            {
                issues.Add(new PackIssue(LevelIndex.FileName, 0, e.Message));
            }
        }

        var numbers = new SortedSet<int>();
        foreach (string path in Directory.EnumerateFiles(directory))
        {
            string name = Path.GetFileName(path);
            if (name.Length == 0 || !name.All(char.IsAsciiDigit) || name.StartsWith('0'))
                continue;
            if (!int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
                continue;
            numbers.Add(number);
        }

        var results = new (int Moves, int Blocks, List<PackIssue> Issues)[numbers.Count];
        var list = numbers.ToArray();
        Parallel.For(0, list.Length, i =>
        {
            int number = list[i];
            string name = number.ToString(CultureInfo.InvariantCulture);
            string text = File.ReadAllText(Path.Combine(directory, name));
            var own = new List<PackIssue>();
            int? expected = index.TryGetValue(number, out int e) ? e : null;
            if (expected is null && index.Count > 0)
                own.Add(new PackIssue(name, 0, "not listed in the index"));
            int moves = VerifyLevel(name, text, expected, own);
            results[i] = (moves, LevelReader.Parse(text).Blocks.Count, own);
        });

        for (int i = 0; i < list.Length; i++)
        {
            issues.AddRange(results[i].Issues);
            if (results[i].Moves >= 0)
                levels.Add(new VerifiedLevel(list[i], results[i].Moves, results[i].Blocks));
        }

        if (list.Length == 0)
            issues.Add(new PackIssue(directory, 0, "no level files"));
        else if (list[^1] != list.Length)
            for (int n = 1; n <= list[^1]; n++)
                if (!numbers.Contains(n))
                    issues.Add(new PackIssue(n.ToString(CultureInfo.InvariantCulture), 0, "level file is missing"));

        foreach (int listed in index.Keys)
            if (!numbers.Contains(listed))
                issues.Add(new PackIssue(LevelIndex.FileName, 0, $"level {listed} is listed but has no file"));

        return new PackReport(levels, issues);
    }
}
