/*
 * Turns the argument array into one CommandLine object in a single left-to-right pass. Fields
 * start at the values that mean "not given", and each recognised option overwrites its own, so a
 * repeated option keeps its last value. Options with a value pull it from the array through the
 * local function Next, and counts are then checked by TryCount. The first fault ends the pass with
 * null and a message, so a caller gets no half-filled object. Options are not checked against each
 * other here; GameSetup decides how they combine.
 */
using System.Globalization;
using Clearway.Puzzles;

/// <summary>The game's command-line options.</summary>
public sealed class CommandLine
{
    public string? DataDir;
    public int WindowWidth = VirtualScreen.Width, WindowHeight = VirtualScreen.Height;
    public bool Fullscreen;
    /// <summary>The window's size came from <c>--window</c>; the size kept from last time gives way to it.</summary>
    public bool WindowGiven;
    /// <summary>
    /// Null means no limit was given: GameSetup.RunHeadless then stops after 600 frames, or after
    /// 216000 (60 * 60 * 60) when an autoplay runs.
    /// </summary>
    public int? Frames;
    public string? Screenshot;
    public bool Help;
    public bool Headless;
    public bool Showcase;
    public bool ShowFps;
    public int? Autoplay;
    public int? Seed;
    /// <summary>
    /// Not checked against the known scenes here. In GameSetup.Boot it wins over Showcase when both
    /// are given.
    /// </summary>
    public string? Scene;
    /// <summary>The interface scale for this run, in percent (<c>--scale</c>); null: the stored one.</summary>
    public int? Scale;

    /// <summary>
    /// Built at run time because the key list comes from KeyTable. The limits in the text are typed
    /// by hand, so a change to those in Parse or InterfaceScale must be repeated here.
    /// </summary>
    public static readonly string Usage =
        "Usage: Clearway [options]\n" +
        "  --data-dir DIR     keep saves and settings in DIR (default: the platform's folder for application data)\n" +
        "  --window WxH       window size in pixels, at least 360x640 (default: as it was left, else 540x960)\n" +
        "  --fullscreen       start in full screen (F11 toggles)\n" +
        "  --frames N         quit after N frames\n" +
        "  --screenshot FILE  save the last frame as a PNG\n" +
        "  --autoplay N       play N levels from a fresh start by synthesized pointer input, then quit\n" +
        "  --headless         run without a window (with --frames or --autoplay)\n" +
        "  --showcase         show every sprite and icon of the game\n" +
        "  --scene NAME       open the scene NAME first (MainMenu, RegionSelect, LevelSelect, Endless, Game, ...)\n" +
        "  --fps              show the frame counter (F3 toggles)\n" +
        "  --scale N          texts and buttons at N % of the size fitted to the window, 75 to 150, for this run\n" +
        "  --seed N           seed of the game's random choices\n" +
        "  --help             show this text\n" +
        "\n" +
        "Keys (F1 or ? in the game lists those of the screen it is on):\n" +
        KeyTable.UsageText() +
        "\n" +
        "Exit status: 0 done, 1 the game cannot run here, 2 a usage error, 3 an autoplay that failed,\n" +
        "4 another copy of the game runs with this data folder.\n";

    /// <summary>Parses the arguments; on a fault returns null and a message for standard error.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        error = null;
        var o = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the value is not read again as an option: for "--seed
            // 7" at i = 0 it returns "7" and leaves i at 1, and the loop goes on at 2. At the end
            // of the array it returns null, which each caller turns into its error. A following
            // option is taken as the value too: "--data-dir --fps" names a folder "--fps".
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help": case "-h": o.Help = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--headless": o.Headless = true; break;
                case "--showcase": o.Showcase = true; break;
                case "--fps": o.ShowFps = true; break;
                case "--data-dir":
                    o.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--screenshot":
                    o.Screenshot = Next();
                    if (string.IsNullOrWhiteSpace(o.Screenshot)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--scene":
                    o.Scene = Next();
                    if (string.IsNullOrWhiteSpace(o.Scene)) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--window":
                {
                    var v = Next();
                    var parts = v?.Split('x', 'X');
                    // A missing value leaves parts null, which fails the pattern just as "540"
                    // (one part) or "1x2x3" (three) does; "540x" fails on its empty second number.
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
                    { error = "--window takes WIDTHxHEIGHT, for example 540x960"; return null; }
                    if (w < 360 || h < 640 || w > 16384 || h > 16384) { error = "--window must be at least 360x640 and at most 16384x16384"; return null; }
                    o.WindowWidth = w; o.WindowHeight = h; o.WindowGiven = true;
                    break;
                }
                case "--frames":
                    if (!TryCount(Next(), 1, 100_000_000, out var f)) { error = "--frames takes a whole number from 1 to 100000000"; return null; }
                    o.Frames = f;
                    break;
                case "--autoplay":
                    if (!TryCount(Next(), 1, LevelPack.Files, out var n)) { error = $"--autoplay takes a whole number of levels from 1 to {LevelPack.Files}"; return null; }
                    o.Autoplay = n;
                    break;
                case "--scale":
                    // "110%" and "110" mean the same; a lone "%" is trimmed to nothing and
                    // refused.
                    if (!TryCount(Next()?.TrimEnd('%'), InterfaceScale.Min, InterfaceScale.Max, out var pc)) { error = $"--scale takes a whole percent from {InterfaceScale.Min} to {InterfaceScale.Max}"; return null; }
                    o.Scale = pc;
                    break;
                case "--seed":
                    // Unlike the counts, a seed may be negative; anything outside the range of int
                    // is refused.
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s)) { error = "--seed takes a whole number"; return null; }
                    o.Seed = s;
                    break;
                default:
                    // Matching is exact, so "--FPS", "--seed=7" and a stray word all end here.
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        return o;
    }

    /// <summary>
    /// Accepts digits only: a sign, a space or a thousands separator fails, as do null and a number
    /// too large for int. Both bounds are inclusive. The value counts only when the result is true,
    /// since an out-of-range number is still written to it.
    /// </summary>
    private static bool TryCount(string? s, int min, int max, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
