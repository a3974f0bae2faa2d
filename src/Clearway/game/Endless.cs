using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>
/// Endless play: puzzles dealt one at a time from the shipped pool, by difficulty. Each difficulty deals
/// all its puzzles once, in an order made from the player's seed, before any comes again; where the pass
/// stands is kept in the preference store, so the order goes on across starts. The pool is read once; a
/// pool that is missing or damaged makes endless play unavailable, with the reason, and nothing else.
/// </summary>
public static class Endless
{
    private static int[][]? byBand;
    private static byte[] data = [];
    private static string? unavailable;
    private static bool read;
    private static (int Band, int Pass, int[] Order)? lastOrder;

    public static IReadOnlyList<PoolBand> Bands => PuzzlePool.Bands;

    /// <summary>Whether the pool could be read; otherwise <see cref="UnavailableReason"/> says why.</summary>
    public static bool IsAvailable => Pool() != null;

    /// <summary>One line for the player on why endless play is unavailable; null while it is available.</summary>
    public static string? UnavailableReason
    {
        get
        {
            Pool();
            return unavailable;
        }
    }

    /// <summary>How many puzzles a difficulty holds (0 when endless play is unavailable).</summary>
    public static int Count(int band) => Pool() is { } p ? p[band].Length : 0;

    private static int[][]? Pool()
    {
        if (read) return byBand;
        read = true;
        string? path = Resources.FullPath(PuzzlePool.FileName);
        string? problem = $"{PuzzlePool.FileName} is not in the resource folder";
        // Checked as every file the game reads: a pipe or a device in its place is refused, never opened.
        byte[]? bytes = path == null ? null : FileCheck.ReadAllBytes(path, DataFile.DefaultMaxBytes, out problem);
        if (bytes == null)
        {
            // A build without the pool (the tests' own resource folders) is told apart from a damaged one.
            bool missing = problem == null;
            Unavailable(problem ?? $"{PuzzlePool.FileName} does not exist", missing ? "the puzzle pool is missing" : "the puzzle pool cannot be read", asError: !missing);
            return null;
        }

        // The region screen asks whether endless play is there: the file is checked whole (header, length,
        // checksum) and sorted into difficulties by the par byte alone; an entry is read when it is dealt.
        var issues = new List<PoolIssue>();
        if (!PuzzlePool.CheckWhole(bytes, issues, out int count))
        {
            Unavailable($"{PuzzlePool.FileName}: {issues[0]}" + (issues.Count > 1 ? $" (and {issues.Count - 1} more {(issues.Count == 2 ? "problem" : "problems")})" : ""),
                "the puzzle pool is damaged");
            return null;
        }

        var bands = new int[Bands.Count][];
        for (int b = 0; b < bands.Length; b++)
        {
            var band = Bands[b];
            var entries = new List<int>();
            for (int e = 0; e < count; e++)
            {
                int par = PuzzlePool.ParOf(bytes, e);
                if (par >= band.MinMoves && par <= band.MaxMoves) entries.Add(e);
            }
            if (entries.Count == 0)
            {
                Unavailable($"{PuzzlePool.FileName} holds no {band.Name} puzzle", "the puzzle pool is incomplete");
                return null;
            }
            bands[b] = entries.ToArray();
        }

        data = bytes;
        byBand = bands;
        return bands;
    }

    private static void Unavailable(string logLine, string reason, bool asError = true)
    {
        if (asError) Log.Error(logLine + "; endless play is unavailable.");
        else Log.Info(logLine + "; endless play is unavailable.");
        unavailable = "Unavailable: " + reason;
    }

    /// <summary>
    /// The next puzzle of difficulty <paramref name="band"/>, counted as dealt at once, so a restart of the
    /// game never deals it again in this pass. Dealing while the difficulty's previous puzzle is unsolved
    /// leaves that one: it ends the streak. <paramref name="number"/> is the puzzle's entry in the pool, from 1.
    /// </summary>
    public static PoolPuzzle Deal(int band, out int number)
    {
        Abandon(band);
        var (pass, next) = Place(band);
        if (next >= Count(band))
        {
            pass++;
            next = 0;
        }
        var puzzle = Read(band, pass, next, out number);
        var name = Bands[band].Name;
        Prefs.SetInt(PreferenceKeys.EndlessPass(name), pass);
        Prefs.SetInt(PreferenceKeys.EndlessNext(name), next + 1);
        Prefs.SetInt(PreferenceKeys.EndlessOpen(name), 1);
        return puzzle;
    }

    /// <summary>The next puzzle of difficulty <paramref name="band"/> (see <see cref="Deal(int, out int)"/>).</summary>
    public static PoolPuzzle Deal(int band) => Deal(band, out _);

    /// <summary>
    /// The puzzle a visit to difficulty <paramref name="band"/> plays: the one still open there when the game was
    /// left without leaving it (quit, the window closed), the streak standing; otherwise a fresh one.
    /// </summary>
    public static PoolPuzzle Visit(int band, out int number)
    {
        if (IsOpen(band))
        {
            var (pass, next) = Place(band);
            if (next >= 1 && next <= Count(band)) return Read(band, pass, next - 1, out number);
        }
        return Deal(band, out number);
    }

    /// <summary>Whether the last puzzle dealt in difficulty <paramref name="band"/> is unsolved and not left.</summary>
    public static bool IsOpen(int band) => Prefs.GetInt(PreferenceKeys.EndlessOpen(Bands[band].Name)) == 1;

    /// <summary>The player leaves the open puzzle of difficulty <paramref name="band"/> unsolved: the streak ends.</summary>
    public static void Abandon(int band)
    {
        if (!IsOpen(band)) return;
        Prefs.SetInt(PreferenceKeys.EndlessStreak, 0);
        Prefs.SetInt(PreferenceKeys.EndlessOpen(Bands[band].Name), 0);
    }

    /// <summary>The pass a difficulty is in and how many of its puzzles that pass has dealt.</summary>
    private static (int Pass, int Next) Place(int band)
    {
        var name = Bands[band].Name;
        int next = Prefs.GetInt(PreferenceKeys.EndlessNext(name));
        return (Prefs.GetInt(PreferenceKeys.EndlessPass(name)), next < 0 ? int.MaxValue : next);
    }

    /// <summary>Puzzle <paramref name="index"/> of pass <paramref name="pass"/> of a difficulty, in the player's order.</summary>
    private static PoolPuzzle Read(int band, int pass, int index, out int number)
    {
        var pool = Pool() ?? throw new InvalidOperationException("endless play is unavailable");
        int seed = Prefs.GetInt(PreferenceKeys.EndlessSeed);
        if (seed == 0)
        {
            seed = App.RandomRange(1, int.MaxValue);
            Prefs.SetInt(PreferenceKeys.EndlessSeed, seed);
        }

        var puzzles = pool[band];
        if (lastOrder is not { } cached || cached.Band != band || cached.Pass != pass || cached.Order.Length != puzzles.Length)
        {
            // Each difficulty shuffles with its own stream of the player's seed.
            ulong bandSeed = (ulong)(uint)seed | ((ulong)(band + 1) << 32);
            lastOrder = cached = (band, pass, PuzzlePool.DealingOrder(puzzles.Length, bandSeed, pass));
        }

        return ReadEntry(puzzles[cached.Order[index]], out number);
    }

    /// <summary>
    /// Puzzle <paramref name="index"/> of difficulty <paramref name="band"/> in the pool's own order, the same for
    /// every player (the daily puzzle's pick); <paramref name="number"/> is its entry in the pool, from 1.
    /// </summary>
    public static PoolPuzzle InPoolOrder(int band, int index, out int number)
    {
        var pool = Pool() ?? throw new InvalidOperationException("endless play is unavailable");
        return ReadEntry(pool[band][index], out number);
    }

    private static PoolPuzzle ReadEntry(int entry, out int number)
    {
        if (!PuzzlePool.TryReadEntry(data, entry, out var puzzle, out string problem))
        {
            // The checksum held, so the file is as the level tool wrote it; an entry it would refuse is a faulty build.
            Unavailable($"{PuzzlePool.FileName}: entry {entry + 1}: {problem}", "the puzzle pool is damaged");
            byBand = null;
            throw new InvalidOperationException("endless play is unavailable: " + problem);
        }
        number = entry + 1;
        return puzzle;
    }

    /// <summary>
    /// The dealt puzzle of difficulty <paramref name="band"/> is solved: counts it and the streak. Solving it
    /// again after a restart counts nothing more. True when the streak is now longer than any before.
    /// </summary>
    public static bool Solved(int band)
    {
        var name = Bands[band].Name;
        if (!IsOpen(band)) return false;
        Counters.Add(PreferenceKeys.EndlessSolved(name));
        int streak = Streak + 1;
        Counters.Set(PreferenceKeys.EndlessStreak, streak);
        bool best = streak > BestStreak;
        if (best) Prefs.SetInt(PreferenceKeys.EndlessBestStreak, streak);
        Prefs.SetInt(PreferenceKeys.EndlessOpen(name), 0);
        return best;
    }

    public static int SolvedIn(int band) => Counters.Read(PreferenceKeys.EndlessSolved(Bands[band].Name));

    public static int BestStreak => Counters.Read(PreferenceKeys.EndlessBestStreak);

    /// <summary>Endless puzzles solved one after another, up to now.</summary>
    public static int Streak => Counters.Read(PreferenceKeys.EndlessStreak);

    /// <summary>Forgets the pool read, so a test can put another one in place.</summary>
    internal static void ResetForTests()
    {
        byBand = null;
        data = [];
        unavailable = null;
        read = false;
        lastOrder = null;
    }
}
