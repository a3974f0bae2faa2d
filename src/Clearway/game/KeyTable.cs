using System.Net;
using System.Text;
using Clearway.Engine;

/// <summary>
/// Every key and gamepad button of the game, once: the screen where it holds, the keys, the pad's buttons and what
/// it does. The screens' handling asks it (<see cref="WentDown"/>, <see cref="Command"/>), the key list over
/// the game shows it (<see cref="Listing"/>), the play screen's buttons show their keys from it (<see cref="KeysOf"/>),
/// and the help page's table of keys is made from it (<see cref="HelpTable"/>). While the key list is up it takes
/// every key but its own: nothing under it answers.
/// </summary>
public static class KeyTable
{
    private static readonly PadButton[] None = [];
    private static readonly PadButton[] Ways = [PadButton.Left, PadButton.Right, PadButton.Up, PadButton.Down];

    public static readonly IReadOnlyList<KeyRow> Rows =
    [
        new(KeyScreen.Everywhere, KeyAction.ShowKeys, [Key.F1, Key.Question], [PadButton.Back], "show or hide the list of keys"),
        new(KeyScreen.Everywhere, KeyAction.Back, [Key.Escape], [PadButton.East], "close what is open on top, else go back one screen"),
        new(KeyScreen.Everywhere, KeyAction.Sound, [Key.M], None, "sound on or off"),
        new(KeyScreen.Everywhere, KeyAction.FullScreen, [Key.F11], None, "full screen on or off"),
        new(KeyScreen.Everywhere, KeyAction.FrameCounter, [Key.F3], None, "frame counter"),

        new(KeyScreen.Menus, KeyAction.Next, [Key.Tab], [PadButton.RightShoulder], "next or previous button"),
        new(KeyScreen.Menus, KeyAction.Previous, [new KeyChord(Key.Tab, Key.Shift)], [PadButton.LeftShoulder], "next or previous button"),
        new(KeyScreen.Menus, KeyAction.Left, [Key.Left], [PadButton.Left], "move between buttons and tiles"),
        new(KeyScreen.Menus, KeyAction.Right, [Key.Right], [PadButton.Right], "move between buttons and tiles"),
        new(KeyScreen.Menus, KeyAction.Up, [Key.Up], [PadButton.Up], "move between buttons and tiles"),
        new(KeyScreen.Menus, KeyAction.Down, [Key.Down], [PadButton.Down], "move between buttons and tiles"),
        new(KeyScreen.Menus, KeyAction.Press, [Key.Enter, Key.Space], [PadButton.South], "press the button in focus"),
        new(KeyScreen.Menus, KeyAction.Restart, [Key.R], None, "on the end panel: play the level again"),

        new(KeyScreen.Play, KeyAction.Next, [Key.Tab], [PadButton.RightShoulder], "next or previous block, then the buttons"),
        new(KeyScreen.Play, KeyAction.Previous, [new KeyChord(Key.Tab, Key.Shift)], [PadButton.LeftShoulder], "next or previous block, then the buttons"),
        new(KeyScreen.Play, KeyAction.Left, [Key.Left], [PadButton.Left], "slide the chosen block a cell; across it, choose another"),
        new(KeyScreen.Play, KeyAction.Right, [Key.Right], [PadButton.Right], "slide the chosen block a cell; across it, choose another"),
        new(KeyScreen.Play, KeyAction.Up, [Key.Up], [PadButton.Up], "slide the chosen block a cell; across it, choose another"),
        new(KeyScreen.Play, KeyAction.Down, [Key.Down], [PadButton.Down], "slide the chosen block a cell; across it, choose another"),
        new(KeyScreen.Play, KeyAction.Press, [Key.Enter, Key.Space], [PadButton.South], "press the button in focus"),
        new(KeyScreen.Play, KeyAction.Hint, [Key.H], [PadButton.West], "hint"),
        new(KeyScreen.Play, KeyAction.Undo, [new KeyChord(Key.Z, Key.Control)], [PadButton.North], "undo the last move"),
        new(KeyScreen.Play, KeyAction.Restart, [Key.R], None, "restart the level"),
        new(KeyScreen.Play, KeyAction.Pause, [Key.P], [PadButton.Start], "pause or go on"),

        new(KeyScreen.Solution, KeyAction.Left, [Key.Left], [PadButton.Left], "step the solution back or on"),
        new(KeyScreen.Solution, KeyAction.Right, [Key.Right], [PadButton.Right], "step the solution back or on"),
        new(KeyScreen.Solution, KeyAction.Next, [Key.Tab], [PadButton.RightShoulder], "next or previous button"),
        new(KeyScreen.Solution, KeyAction.Previous, [new KeyChord(Key.Tab, Key.Shift)], [PadButton.LeftShoulder], "next or previous button"),
        new(KeyScreen.Solution, KeyAction.Press, [Key.Enter, Key.Space], [PadButton.South], "press the button in focus"),

        new(KeyScreen.Settings, KeyAction.Left, [Key.Left], [PadButton.Left], "on a volume: down or up by 5 %"),
        new(KeyScreen.Settings, KeyAction.Right, [Key.Right], [PadButton.Right], "on a volume: down or up by 5 %"),
        new(KeyScreen.Settings, KeyAction.Press, [Key.Enter, Key.Space], [PadButton.South], "turn a switch over, press a button"),
    ];

    /// <summary>Whether this frame's input does <paramref name="action"/> on <paramref name="screen"/> (nothing while the key list is up but its own keys, nor a key a button's shortcut took).</summary>
    public static bool WentDown(KeyScreen screen, KeyAction action)
    {
        if (!Runtime.HasCurrent) return false;
        if (KeyOverlay.IsOpen && !(screen == KeyScreen.Everywhere && action is KeyAction.ShowKeys or KeyAction.Back)) return false;
        var input = Runtime.Current.Input;
        // A key a button's own shortcut answered this frame (the end panel's R) has done its one thing.
        if (Runtime.Current.KeysTaken != 0) input = input with { KeysDown = input.KeysDown & ~Runtime.Current.KeysTaken };
        return Matches(input, screen, action);
    }

    /// <summary>
    /// Whether <paramref name="input"/> does <paramref name="action"/> on <paramref name="screen"/>: one of its keys
    /// went down with the key it needs held, or one of its pad buttons. A key alone does not count while a key that
    /// some other row holds with it is held (Tab with Shift is the previous button, not the next).
    /// </summary>
    public static bool Matches(in InputSnapshot input, KeyScreen screen, KeyAction action)
    {
        if (!input.AnyPress) return false;
        foreach (var row in Rows)
        {
            if (row.Screen != screen || row.Action != action) continue;
            foreach (var pad in row.Pad)
                if (input.PadWentDown(pad)) return true;
            foreach (var chord in row.Keys)
            {
                if (!input.KeyWentDown(chord.Key)) continue;
                if (chord.With is Key with ? input.KeyHeld(with) : !HeldWithOther(input, chord.Key)) return true;
            }
        }
        return false;
    }

    private static bool HeldWithOther(in InputSnapshot input, Key key)
    {
        foreach (var row in Rows)
            foreach (var chord in row.Keys)
                if (chord.Key == key && chord.With is Key with && input.KeyHeld(with)) return true;
        return false;
    }

    /// <summary>What the menus' keys ask of the engine's focus this frame (nothing while the key list is up).</summary>
    public static FocusCommand Command(InputSnapshot input)
    {
        if (KeyOverlay.IsOpen) return FocusCommand.None;
        foreach (var (action, command) in FocusActions)
            if (Matches(input, KeyScreen.Menus, action)) return command;
        return FocusCommand.None;
    }

    private static readonly (KeyAction, FocusCommand)[] FocusActions =
    [
        (KeyAction.Previous, FocusCommand.Previous), (KeyAction.Next, FocusCommand.Next),
        (KeyAction.Left, FocusCommand.Left), (KeyAction.Right, FocusCommand.Right),
        (KeyAction.Up, FocusCommand.Up), (KeyAction.Down, FocusCommand.Down),
        (KeyAction.Press, FocusCommand.Press),
    ];

    /// <summary>The screen the player is on, as the key list names it.</summary>
    public static KeyScreen ScreenNow()
    {
        if (SolutionViewer.IsOpen) return KeyScreen.Solution;
        if (Runtime.Current.FindFirst<SettingsPanel>() is { IsOpen: true }) return KeyScreen.Settings;
        var game = Game.instance;
        if (Alive.Is(game) && game!.slideObjects.Count > 0 && !game.IsAsking) return KeyScreen.Play;
        return KeyScreen.Menus;
    }

    public static string ScreenName(KeyScreen screen) => screen switch
    {
        KeyScreen.Everywhere => "Everywhere",
        KeyScreen.Menus => "Menus and panels",
        KeyScreen.Play => "Play",
        KeyScreen.Settings => "Settings",
        _ => "Solution",
    };

    /// <summary>The keys of <paramref name="action"/> on <paramref name="screen"/> as the player reads them ("Ctrl+Z", "F1 / ?").</summary>
    public static string KeysOf(KeyScreen screen, KeyAction action) =>
        string.Join(" / ", Rows.Where(r => r.Screen == screen && r.Action == action).SelectMany(r => r.Keys).Select(Name).Distinct());

    /// <summary>The first key of <paramref name="action"/> on <paramref name="screen"/>, for a button that answers one key itself (its shortcut).</summary>
    public static Key KeyOf(KeyScreen screen, KeyAction action) =>
        Rows.First(r => r.Screen == screen && r.Action == action && r.Keys.Length > 0).Keys[0].Key;

    /// <summary>
    /// The rows of <paramref name="screen"/> as the key list and the help page show them: rows that say the same
    /// (the four arrows, Tab and Shift+Tab) make one line.
    /// </summary>
    public static List<(string Keys, string Pad, string What)> Listing(KeyScreen screen)
    {
        var lines = new List<(string, string, string)>();
        foreach (var group in Rows.Where(r => r.Screen == screen && r.Listed).GroupBy(r => r.What))
        {
            var keys = group.SelectMany(r => r.Keys).Select(Name).Distinct();
            var pads = group.SelectMany(r => r.Pad).Distinct().ToList();
            lines.Add((string.Join(" ", keys), PadNames(pads), group.Key));
        }
        return lines;
    }

    public static string Name(KeyChord chord) => chord.With is Key with ? Name(with) + "+" + Name(chord.Key) : Name(chord.Key);

    public static string Name(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.Control => "Ctrl",
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Question => "?",
        _ => key.ToString(),
    };

    public static string Name(PadButton button) => button switch
    {
        PadButton.South => "A (south)",
        PadButton.East => "B (east)",
        PadButton.West => "X (west)",
        PadButton.North => "Y (north)",
        PadButton.Left => "D-pad ←",
        PadButton.Right => "D-pad →",
        PadButton.Up => "D-pad ↑",
        PadButton.Down => "D-pad ↓",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.Back => "Back (select)",
        _ => button.ToString(),
    };

    /// <summary>A line's pad buttons: the d-pad's four ways are the d-pad and the stick, which steps as it does.</summary>
    private static string PadNames(List<PadButton> pads)
    {
        if (pads.Count == 0) return "";
        if (Ways.All(pads.Contains))
            return string.Join(" / ", new[] { "D-pad", "left stick" }.Concat(pads.Except(Ways).Select(Name)));
        if (pads.Count == 2 && pads.All(Ways.Contains)) return "D-pad / stick " + string.Join(" ", pads.Select(p => Name(p)[^1..]));
        return string.Join(" / ", pads.Select(Name));
    }

    /// <summary>The keys for the command line's help: a line each, the screen's name before its lines.</summary>
    public static string UsageText()
    {
        var sb = new StringBuilder();
        foreach (var screen in Enum.GetValues<KeyScreen>())
        {
            sb.Append("  ").Append(ScreenName(screen).ToLowerInvariant()).Append('\n');
            foreach (var (keys, pad, what) in Listing(screen))
            {
                string pads = pad.Length > 0 ? " (pad: " + pad + ")" : "";
                sb.Append("    ").Append(keys.PadRight(18)).Append(' ').Append(what).Append(pads).Append('\n');
            }
        }
        return sb.ToString();
    }

    /// <summary>The help page's table of keys, made from the rows: one heading a screen, then its lines.</summary>
    public static string HelpTable()
    {
        var sb = new StringBuilder();
        sb.Append("<table class=\"keys\">\n<tr><th>Keys</th><th>Gamepad</th><th>What it does</th></tr>\n");
        foreach (var screen in Enum.GetValues<KeyScreen>())
        {
            sb.Append("<tr><th colspan=\"3\" class=\"screen\">").Append(Html(ScreenName(screen))).Append("</th></tr>\n");
            foreach (var (keys, pad, what) in Listing(screen))
            {
                sb.Append("<tr><td>");
                sb.Append(string.Join(" ", keys.Split(' ').Select(k => "<kbd>" + Html(k) + "</kbd>")));
                sb.Append("</td><td>").Append(Html(pad)).Append("</td><td>").Append(Html(what)).Append("</td></tr>\n");
            }
        }
        sb.Append("</table>\n");
        return sb.ToString();
    }

    private static string Html(string s) => WebUtility.HtmlEncode(s);
}
