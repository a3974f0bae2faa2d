/*
 * Picks one of the long-running checks by its command name and returns that check's result as the
 * exit code. Options are first gathered as name and value pairs, and Num then reads the numeric
 * ones or falls back to a default. A bad number raises an ArgumentException, which Main turns into
 * a usage message and exit code 2.
 */
using System.Globalization;
using Clearway.Engine;

namespace Clearway.Soak;

/// <summary>
/// Long-running checks that do not belong in the unit tests: fuzzing every reader of data on disk, killing a
/// writer at random moments, and a seeded random player.
/// </summary>
public static class Program
{
    private const string Usage =
        "Usage: Clearway.Soak COMMAND [options]\n" +
        "  fuzz [--inputs N] [--seed S] [--only levels|prefs|saves|legacy]   random and mutated inputs to every reader (default 1000000 each)\n" +
        "  kill [--rounds N] [--seed S]                                      kill a writing process at random moments (default 200)\n" +
        "  reliability [--frames N] [--seed S]                               a seeded random player, headless (default 100000 frames)\n";

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h") { Console.Write(Usage); return args.Length == 0 ? 2 : 0; }
        string cmd = args[0];
        var opts = new Dictionary<string, string>();
        for (int i = 1; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length) { Console.Error.Write(Usage); return 2; }
            // Stored without the dashes. A repeated option replaces the earlier one, so "--seed 3
            // --seed 5" leaves 5.
            opts[args[i][2..]] = args[++i];
        }
        long Num(string key, long fallback)
        {
            if (!opts.TryGetValue(key, out var v)) return fallback;
            // Only digits are accepted, so "-5" and "+5" are refused as well as 0.
            if (!long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0) throw new ArgumentException($"--{key} takes a positive whole number");
            return n;
        }
        try
        {
            int seed = (int)Num("seed", 1);
            // kill-writer is left out of the usage text because KillTest.Run starts it as its
            // child. It loops until it is killed or a write fails.
            return cmd switch
            {
                "fuzz" => Fuzz.Run(Num("inputs", 1_000_000), seed, opts.GetValueOrDefault("only"), Console.Out),
                "kill" => KillTest.Run((int)Num("rounds", 200), seed, Console.Out),
                "kill-writer" => KillTest.Writer(opts["dir"], seed),
                "reliability" => Reliability.Run(Num("frames", 100_000), seed, Console.Out),
                _ => Fail($"unknown command '{cmd}'"),
            };
        }
        catch (ArgumentException e) { return Fail(e.Message); }
    }

    /// <summary>
    /// Returns 2 so that a mistyped command differs from a check that found problems, which gives
    /// 1.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine("Clearway.Soak: " + message);
        Console.Error.Write(Usage);
        return 2;
    }
}
