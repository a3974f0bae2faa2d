using System.Globalization;
using Clearway.Engine;

/// <summary>
/// The figures the game counts up in the preference store (puzzles solved, time and moves played, hints, streaks).
/// A value no build of the game writes there (below 0, above <see cref="Max"/>, a text) is damage: it reads as 0,
/// said once in the log, and the next change writes the right value over it. Counts are written as the new total;
/// the store adds what this copy added to what another copy on the folder wrote meanwhile (see
/// <see cref="PreferenceKeys.RuleOf"/>).
/// </summary>
public static class Counters
{
    /// <summary>The most any figure can hold: a billion moves, or 31 years of play in seconds.</summary>
    public const int Max = 1_000_000_000;

    private static readonly HashSet<string> Said = new(StringComparer.Ordinal);

    /// <summary>The figure under <paramref name="key"/>: 0 when absent or damaged.</summary>
    public static int Read(string key)
    {
        if (!Prefs.HasKey(key)) return 0;
        // A text stored under the key reads as the fallback, -1: damage like a negative count.
        int value = Prefs.GetInt(key, -1);
        if (value is >= 0 and <= Max) return value;
        if (Said.Add(key))
        {
            string held = value == -1 && Prefs.GetInt(key, 0) == 0
                ? "the text '" + Prefs.GetString(key) + "'"
                : value.ToString(CultureInfo.InvariantCulture);
            Log.Info($"Stored figure '{key}' holds {held}, which is no count; it reads as 0 and is written afresh at its next change.");
        }
        return 0;
    }

    /// <summary>Counts <paramref name="by"/> more under <paramref name="key"/>, up to <see cref="Max"/>.</summary>
    public static void Add(string key, int by = 1)
    {
        if (by <= 0) return;
        Prefs.SetInt(key, (int)Math.Min((long)Read(key) + by, Max));
    }

    /// <summary>Writes <paramref name="value"/> under <paramref name="key"/> as it is (a streak that may end), within 0 to <see cref="Max"/>.</summary>
    public static void Set(string key, int value) => Prefs.SetInt(key, Math.Clamp(value, 0, Max));

    /// <summary>Forgets which damaged figures were said, so each test hears its own.</summary>
    internal static void ResetForTests() => Said.Clear();
}
