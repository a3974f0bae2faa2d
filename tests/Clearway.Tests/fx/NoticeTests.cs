using System.Numerics;
using Clearway.Engine;

/// <summary>The notice: its turn-taking, its time on screen by length, its size beside the clock, and the click that puts it away.</summary>
public sealed class NoticeTests : PlayTest
{
    private const string Short = "Sound is off.";
    /// <summary>Long enough for three rows across the band: it covers the play screen's row of buttons.</summary>
    private const string Long = "The page did not open; its address is copied: https://example.org/clearway/help/index.html#keys";

    private readonly Notice notice;

    public NoticeTests()
    {
        // A first start opens level 1.
        WriteLevel(1, MainAt(1), V(0, 3));
        GameSetup.Boot(Runtime);
        Host.Step();
        notice = Runtime.FindFirst<Notice>()!;
    }

    /// <summary>The notice's text as drawn, while <paramref name="text"/> is the line showing.</summary>
    private DrawItem? Drawn(string text)
    {
        if (notice.Current != text) return null;
        foreach (var item in Host.DrawList.Interface)
            if (item.Kind == DrawKind.UiText && item.Text == notice.label!.Text) return item;
        return null;
    }

    private int FramesFor(string text) => (int)(Notice.SecondsFor(text) * 60);

    [Fact]
    public void Lines_take_turns_and_a_line_already_waiting_is_not_queued_again()
    {
        Notice.Show("first");
        Notice.Show("second");
        Notice.Show("second");
        Host.Step();
        Assert.Equal("first", notice.Current);

        Host.Steps(FramesFor("first") - 2);
        Assert.Equal("first", notice.Current);
        Host.Steps(3);
        Assert.Equal("second", notice.Current);
        Host.Steps(FramesFor("second") + 1);
        Assert.Null(notice.Current);
        Assert.Empty(Notice.Pending);
        Assert.Null(Drawn("second"));
    }

    [Theory]
    [InlineData(5, 6f)]
    [InlineData(40, 6f)]     // the shortest time reads this much
    [InlineData(100, 10f)]   // then a second for every fifteen characters more
    [InlineData(250, 20f)]
    [InlineData(2000, 20f)]  // and never longer than this
    public void A_line_stays_at_least_six_seconds_and_a_longer_one_longer(int length, float seconds)
    {
        string text = new('w', length);
        Assert.Equal(seconds, Notice.SecondsFor(text), 1);

        Notice.Show(text);
        Host.Step();
        Host.Steps((int)(seconds * 60) - 3);
        Assert.Equal(text, notice.Current);
        Host.Steps(4);
        Assert.Null(notice.Current);
    }

    [Fact]
    public void The_text_is_as_large_as_the_clock_s_and_a_long_line_takes_more_rows_inside_the_screen()
    {
        StartGame();
        Notice.Show(Long);
        Host.Steps(30);

        var clock = Host.DrawList.Interface.ToArray().Single(i => i.Kind == DrawKind.UiText && i.Text == Game.clockText!.Text && i.Bold);
        var item = Drawn(Long)!.Value;
        Assert.True(item.FontSize >= clock.FontSize, $"notice {item.FontSize} px, clock {clock.FontSize} px");
        Assert.Equal(1f, item.Color.a, 2);
        var rows = item.Text!.Split('\n');
        Assert.True(rows.Length >= 3);
        // Every row fits the band at the text's size (about half an em a character), and the band the screen.
        Assert.All(rows, r => Assert.True(r.Length * 0.52f * item.FontSize <= item.P2.X - item.P0.X + 1f, r));
        Assert.True(item.P0.X >= 0 && item.P2.X <= 540 && item.P2.Y <= 960);
        // Drawn over everything else, the band just under its text.
        Assert.Equal(item.Text, Host.DrawList.Interface[^1].Text);
        Assert.Equal(DrawKind.UiImage, Host.DrawList.Interface[^2].Kind);
    }

    [Theory]
    [InlineData("a few short words", 30, "a few short words")]
    [InlineData("one two three four", 9, "one two|three|four")]
    // An address longer than a row is broken where the row ends.
    [InlineData("see https://example.org/a/b", 10, "see|https://ex|ample.org/|a/b")]
    public void Rows_break_between_words_and_inside_a_word_only_longer_than_a_row(string text, int perRow, string rows)
    {
        Assert.Equal(rows.Split('|'), Notice.Rows(text, perRow));
    }

    [Theory]
    [InlineData("RestartLevel")]  // would load the level again
    [InlineData("HintButton")]    // greyed here (too few blocks): a tap on it would say why
    public void A_click_on_the_band_puts_the_line_away_and_presses_nothing_under_it(string under)
    {
        StartGame();
        var button = Runtime.FindObject(under)!.GetComponent<UiButton>()!;
        var at = new Vector2(button.Transform.Position.X, button.Transform.Position.Y);
        Notice.Show(Long);
        Notice.Show(Short);
        Host.Steps(30);
        var band = notice.dismiss!;
        Assert.True(band.ContainsScreenPoint(at), "the long line's band covers the button");
        int loads = Count("LoadLevel");

        Host.MoveScreen(at);
        Host.Step();
        Assert.Equal(CursorShape.PointingHand, Runtime.Cursor);
        Host.PressScreen(at);
        Host.Step();
        Host.Release();
        Host.Step();
        Assert.NotEqual(Long, notice.Current);
        Assert.Null(Drawn(Long));
        Assert.Equal(loads, Count("LoadLevel"));
        Assert.Equal("", Hint.Instance!.reason!.Text);

        // The next line comes up at once, in its own smaller band, and the button is free to press again.
        Host.Step();
        Assert.Equal(Short, notice.Current);
        Assert.False(band.ContainsScreenPoint(at));
        Host.PressScreen(at);
        Host.Step();
        Host.Release();
        Host.Step();
        if (under == "RestartLevel") Assert.Equal(loads + 1, Count("LoadLevel"));
        else Assert.Equal(Hint.TooFewBlocks, Hint.Instance!.reason!.Text);
    }

    [Fact]
    public void The_keyboard_s_ring_passes_the_band_by()
    {
        Notice.Show(Short);
        Host.Steps(2);
        Assert.DoesNotContain(Runtime.Focus.Targets(), t => t is UiButton b && b.SceneObject.Name == Notice.ObjectName);
    }
}
