/*
 * Holds KeyTable to three rules: an input does exactly the actions listed for it, no key or pad
 * button has two actions on one screen, and the help page carries the table that KeyTable makes.
 * The first test passes hand-built snapshots to KeyTable.Matches for every screen and action. The
 * second reads the rows themselves, so it also finds a clash on a key that no input case covers.
 * No game is started, as the snapshots and the page file are all the input needed.
 */
using Clearway.Engine;

/// <summary>The one table of keys: what a frame's keys and pad buttons mean, no key doing two things on a screen, and the help page made from it.</summary>
public sealed class KeyTableTests
{
    /// <summary>
    /// One key goes down in this frame while the others are already held, their bits joined with OR
    /// from 0. Keys(Key.Tab, Key.Shift) puts Tab in KeysDown and Shift in KeysHeld, which is how
    /// Shift+Tab is told from Tab.
    /// </summary>
    private static InputSnapshot Keys(Key down, params Key[] held) => new()
    {
        KeysDown = InputSnapshot.Bit(down),
        KeysHeld = held.Aggregate(0u, (bits, k) => bits | InputSnapshot.Bit(k)),
    };

    private static InputSnapshot Pad(PadButton down) => new() { PadDown = InputSnapshot.Bit(down), PadConnected = true };

    /// <summary>Each input, and every (screen, action) it does; any other it must not do.</summary>
    public static TheoryData<string, InputSnapshot, string> Inputs => new()
    {
        { "Tab", Keys(Key.Tab), "Menus.Next Play.Next Solution.Next" },
        { "Shift+Tab", Keys(Key.Tab, Key.Shift), "Menus.Previous Play.Previous Solution.Previous" },
        { "Ctrl+Z", Keys(Key.Z, Key.Control), "Play.Undo" },
        { "Z alone", Keys(Key.Z), "" },
        { "R", Keys(Key.R), "Menus.Restart Play.Restart" },
        { "H", Keys(Key.H), "Play.Hint" },
        { "Enter", Keys(Key.Enter), "Menus.Press Play.Press Solution.Press Settings.Press" },
        { "Space", Keys(Key.Space), "Menus.Press Play.Press Solution.Press Settings.Press" },
        { "Left", Keys(Key.Left), "Menus.Left Play.Left Solution.Left Settings.Left" },
        { "Up", Keys(Key.Up), "Menus.Up Play.Up" },
        { "F1", Keys(Key.F1), "Everywhere.ShowKeys" },
        { "?", Keys(Key.Question, Key.Shift), "Everywhere.ShowKeys" },
        { "Esc", Keys(Key.Escape), "Everywhere.Back" },
        { "M", Keys(Key.M), "Everywhere.Sound" },
        { "F11", Keys(Key.F11), "Everywhere.FullScreen" },
        { "F3", Keys(Key.F3), "Everywhere.FrameCounter" },
        { "P", Keys(Key.P), "Play.Pause" },
        { "pad south", Pad(PadButton.South), "Menus.Press Play.Press Solution.Press Settings.Press" },
        { "pad east", Pad(PadButton.East), "Everywhere.Back" },
        { "pad west", Pad(PadButton.West), "Play.Hint" },
        { "pad north", Pad(PadButton.North), "Play.Undo" },
        { "pad right shoulder", Pad(PadButton.RightShoulder), "Menus.Next Play.Next Solution.Next" },
        { "pad left shoulder", Pad(PadButton.LeftShoulder), "Menus.Previous Play.Previous Solution.Previous" },
        { "pad d-pad down", Pad(PadButton.Down), "Menus.Down Play.Down" },
        { "pad d-pad right", Pad(PadButton.Right), "Menus.Right Play.Right Solution.Right Settings.Right" },
        { "pad start", Pad(PadButton.Start), "Play.Pause" },
        { "pad back", Pad(PadButton.Back), "Everywhere.ShowKeys" },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Each_key_and_pad_button_does_what_its_rows_say_and_nothing_else(string _, InputSnapshot input, string does)
    {
        // Collects the matches in the order of the enums' values, screen first and then action, so
        // the expected text must keep that order. An input that does nothing, such as Z alone,
        // gives an empty string.
        var done = new List<string>();
        foreach (var screen in Enum.GetValues<KeyScreen>())
            foreach (var action in Enum.GetValues<KeyAction>())
                if (KeyTable.Matches(input, screen, action)) done.Add($"{screen}.{action}");
        Assert.Equal(does, string.Join(" ", done));
    }

    [Fact]
    public void No_key_or_pad_button_does_two_things_on_one_screen()
    {
        // Everywhere is not listed as a screen of its own, because its rows are added to each of
        // these four.
        foreach (var screen in new[] { KeyScreen.Menus, KeyScreen.Play, KeyScreen.Solution, KeyScreen.Settings })
        {
            // A key valid everywhere works on top of the screen's own, so a clash between the two
            // groups counts as well.
            var rows = KeyTable.Rows.Where(r => r.Screen == screen || r.Screen == KeyScreen.Everywhere).ToList();
            // Flattens the rows to pairs of key and action and groups them by key. Only different
            // actions make a clash; a key that appears twice for the same action passes.
            var keys = rows.SelectMany(r => r.Keys.Select(k => (k, r.Action))).GroupBy(x => x.k).Where(g => g.Select(x => x.Action).Distinct().Count() > 1);
            var pads = rows.SelectMany(r => r.Pad.Select(p => (p, r.Action))).GroupBy(x => x.p).Where(g => g.Select(x => x.Action).Distinct().Count() > 1);
            // The failure message lists these strings, so it names the screen and the key that
            // clash.
            Assert.Empty(keys.Select(g => $"{screen}: {KeyTable.Name(g.Key)}"));
            Assert.Empty(pads.Select(g => $"{screen}: {KeyTable.Name(g.Key)}"));
        }
    }

    /// <summary>
    /// Both marks must stand in the page exactly as here. This one includes its line break, so the
    /// text cut out after it begins with the table itself.
    /// </summary>
    private const string Start = "<!-- keys: made from the game's table of keys -->\n";
    private const string End = "<!-- /keys -->";

    [Fact]
    public void The_help_page_lists_every_key_and_pad_button_of_the_table()
    {
        // Line endings are made "\n" first, since the opening mark contains one and the comparison
        // is exact; a page saved with "\r\n" would otherwise fail.
        var page = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Help", "index.html")).ReplaceLineEndings("\n");
        int from = page.IndexOf(Start, StringComparison.Ordinal), to = page.IndexOf(End, StringComparison.Ordinal);
        // IndexOf gives -1 for a missing mark, so both are checked before they are used to cut the
        // text.
        Assert.True(from >= 0 && to > from, "the help page has no table of keys between its marks");
        // The text must be equal to the last character, so a change to the table needs the page's
        // table made again.
        Assert.Equal(KeyTable.HelpTable(), page[(from + Start.Length)..to]);
        // The play buttons' labels name the same keys as the page.
        foreach (var action in new[] { KeyAction.Undo, KeyAction.Hint, KeyAction.Restart })
            Assert.Contains("<kbd>" + KeyTable.KeysOf(KeyScreen.Play, action) + "</kbd>", page, StringComparison.Ordinal);
    }
}
