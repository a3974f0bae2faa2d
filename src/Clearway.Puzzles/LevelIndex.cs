using System.Globalization;
using System.Text;

namespace Clearway.Puzzles;

/// <summary>
/// The pack's par list: one "number moves" line per level file, giving the least number of moves
/// that frees the main block's way. Blank lines and lines starting with '#' are skipped.
/// </summary>
public static class LevelIndex
{
    public const string FileName = "index.txt";

    /// <summary>Reads the index; the first bad line ends it with a <see cref="FormatException"/> naming that line.</summary>
    public static IReadOnlyDictionary<int, int> Parse(string text)
    {
        var result = Read(text, out var problems);
        if (problems.Count > 0)
            throw new FormatException($"line {problems[0].Line}: {problems[0].Message}");
        return result;
    }

    /// <summary>
    /// Reads every good line and lists every bad one (1-based line numbers), so a tool can name
    /// each damaged entry instead of stopping at the first.
    /// </summary>
    public static IReadOnlyDictionary<int, int> Read(string text, out IReadOnlyList<(int Line, string Message)> problems)
    {
        ArgumentNullException.ThrowIfNull(text);
        var result = new SortedDictionary<int, int>();
        var found = new List<(int, string)>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int level)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int moves))
                found.Add((i + 1, $"expected \"number moves\", found \"{Shorten(line)}\""));
            else if (!result.TryAdd(level, moves))
                found.Add((i + 1, $"level {level} is listed twice"));
        }

        problems = found;
        return result;
    }

    // A garbage line can be megabytes long; a diagnostic quotes its start.
    private static string Shorten(string line)
    {
        var shown = line.Length <= 40 ? line : line[..40] + "...";
        return string.Create(shown.Length, shown, (span, s) =>
        {
            for (int i = 0; i < s.Length; i++)
                span[i] = char.IsControl(s[i]) ? '?' : s[i];
        });
    }

    public static string Format(IEnumerable<KeyValuePair<int, int>> entries)
    {
        var sb = new StringBuilder();
        foreach (var (level, moves) in entries.OrderBy(e => e.Key))
            sb.Append(level.ToString(CultureInfo.InvariantCulture)).Append(' ')
              .Append(moves.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return sb.ToString();
    }
}
