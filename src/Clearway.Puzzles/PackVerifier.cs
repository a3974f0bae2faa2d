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
    public static int VerifyLevel(string file, string text, int? expectedMoves, List<PackIssue> issues) =>
        VerifyLevel(file, LevelReader.Parse(text), expectedMoves, issues);

    private static int VerifyLevel(string file, LevelData level, int? expectedMoves, List<PackIssue> issues)
    {
        int before = issues.Count;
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
    /// Reads the pack's index, adding an issue per bad entry (by line) or for a file that cannot be
    /// read; what could be read is returned either way.
    /// </summary>
    public static IReadOnlyDictionary<int, int> ReadIndex(string directory, List<PackIssue> issues)
    {
        string indexPath = Path.Combine(directory, LevelIndex.FileName);
        if (!DataFile.TryReadText(indexPath, out string text, out string problem))
        {
            issues.Add(new PackIssue(LevelIndex.FileName, 0, problem == "does not exist" ? "index file is missing" : problem));
            return new Dictionary<int, int>();
        }

        var index = LevelIndex.Read(text, out var problems);
        foreach (var (line, message) in problems)
            issues.Add(new PackIssue(LevelIndex.FileName, line, message));
        return index;
    }

    /// <summary>
    /// Checks every level file (names made of digits only) in <paramref name="directory"/> against
    /// <see cref="LevelIndex.FileName"/>, plus that files are numbered 1..N without gaps. Every
    /// problem with a file (unreadable, not a regular file, damaged) is an issue, never an exception.
    /// </summary>
    public static PackReport VerifyDirectory(string directory)
    {
        var issues = new List<PackIssue>();
        var levels = new List<VerifiedLevel>();
        var index = ReadIndex(directory, issues);

        var numbers = new SortedSet<int>();
        try
        {
            foreach (string path in Directory.EnumerateFileSystemEntries(directory))
            {
                string name = Path.GetFileName(path);
                if (name.Length == 0 || !name.All(char.IsAsciiDigit) || name.StartsWith('0'))
                    continue;
                if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
                    numbers.Add(number);
                else
                    issues.Add(new PackIssue(name, 0, "number too large for a level"));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            issues.Add(new PackIssue(directory, 0, $"cannot list the folder: {e.Message}"));
        }

        var results = new (int Moves, int Blocks, List<PackIssue> Issues)[numbers.Count];
        var list = numbers.ToArray();
        Parallel.For(0, list.Length, i =>
        {
            int number = list[i];
            string name = number.ToString(CultureInfo.InvariantCulture);
            var own = new List<PackIssue>();
            int? expected = index.TryGetValue(number, out int e) ? e : null;
            if (expected is null && index.Count > 0)
                own.Add(new PackIssue(name, 0, "not listed in the index"));
            if (!DataFile.TryReadText(Path.Combine(directory, name), out string text, out string problem))
            {
                own.Add(new PackIssue(name, 0, problem));
                results[i] = (-1, 0, own);
                return;
            }

            var level = LevelReader.Parse(text);
            results[i] = (VerifyLevel(name, level, expected, own), level.Blocks.Count, own);
        });

        for (int i = 0; i < list.Length; i++)
        {
            issues.AddRange(results[i].Issues);
            if (results[i].Moves >= 0)
                levels.Add(new VerifiedLevel(list[i], results[i].Moves, results[i].Blocks));
        }

        if (list.Length == 0)
            issues.Add(new PackIssue(directory, 0, "no level files"));
        else
            // Runs of missing numbers are one issue each: a stray file named 999999999 must not
            // make a billion of them.
            for (int i = 0, expectedNext = 1; i <= list.Length; i++)
            {
                int next = i < list.Length ? list[i] : expectedNext;
                if (next > expectedNext)
                    issues.Add(next - 1 == expectedNext
                        ? new PackIssue(expectedNext.ToString(CultureInfo.InvariantCulture), 0, "level file is missing")
                        : new PackIssue(F($"{expectedNext}-{next - 1}"), 0, "level files are missing"));
                expectedNext = next + 1;
            }

        foreach (int listed in index.Keys)
            if (!numbers.Contains(listed))
                issues.Add(new PackIssue(LevelIndex.FileName, 0, $"level {listed} is listed but has no file"));

        return new PackReport(levels, issues);
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Checks an endless-play pool file: readable as a pool (header, length, checksum, every entry whole and
    /// distinct), and every puzzle's minimum equal to its recorded par and inside a band. Issues name the
    /// entry (1-based) as their line; 0 is the file as a whole.
    /// </summary>
    public static (int Puzzles, IReadOnlyList<PackIssue> Issues) VerifyPool(string path)
    {
        string name = Path.GetFileName(path);
        var issues = new List<PackIssue>();
        if (!DataFile.TryReadBytes(path, out byte[] bytes, out string problem))
        {
            issues.Add(new PackIssue(name, 0, problem));
            return (0, issues);
        }

        var poolIssues = new List<PoolIssue>();
        var puzzles = PuzzlePool.Read(bytes, poolIssues);
        foreach (var i in poolIssues)
            issues.Add(new PackIssue(name, i.Entry, i.ToString()));

        // Entry numbers of the puzzles read, to name them: those that failed to read are not in the list.
        var failed = poolIssues.Where(i => i.Entry > 0).Select(i => i.Entry).ToHashSet();
        int count = (bytes.Length - PuzzlePool.HeaderSize) / PuzzlePool.EntrySize;
        var entries = Enumerable.Range(1, Math.Max(0, count)).Where(e => !failed.Contains(e)).Take(puzzles.Count).ToArray();
        var found = new string?[puzzles.Count];
        Parallel.For(0, puzzles.Count, i =>
        {
            var p = puzzles[i];
            int moves = Solver.Solve(p.Board).Moves;
            if (moves != p.Par)
                found[i] = moves < 0 ? "the main block's way can never be freed" : $"par {p.Par} recorded, the minimum is {moves}";
            else if (PuzzlePool.BandOf(p.Par) is null)
                found[i] = $"par {p.Par} is in no difficulty";
        });

        for (int i = 0; i < found.Length; i++)
            if (found[i] is string message)
                issues.Add(new PackIssue(name, entries[i], $"entry {entries[i]}: {message}"));
        return (puzzles.Count, issues);
    }
}
