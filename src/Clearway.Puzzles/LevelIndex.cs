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

    public static IReadOnlyDictionary<int, int> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var result = new SortedDictionary<int, int>();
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
                throw new FormatException($"line {i + 1}: expected \"number moves\", found \"{line}\"");
            if (!result.TryAdd(level, moves))
                throw new FormatException($"line {i + 1}: level {level} is listed twice");
        }

        return result;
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
