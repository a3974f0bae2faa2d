using System.Numerics;
using Clearway.Engine;

/// <summary>
/// The interface scale as the preference store and the command line hand it over, and what it does to the play
/// screen: texts and buttons grow or shrink, the board keeps the fit it has.
/// </summary>
public sealed class InterfaceScaleTests : PlayTest
{
    [Theory]
    [InlineData(null, 100)]
    [InlineData(0, 100)]
    [InlineData(74, 100)]
    [InlineData(75, 75)]
    [InlineData(125, 125)]
    [InlineData(150, 150)]
    [InlineData(151, 100)]
    [InlineData(-100, 100)]
    public void A_stored_scale_reads_as_it_stands_only_from_75_to_150(int? stored, int expected)
    {
        if (stored is int v) Host.Preferences.SetInt(PreferenceKeys.InterfaceScale, v);
        Assert.Equal(expected, InterfaceScale.Percent);
    }

    [Fact]
    public void Setting_it_stores_it_held_to_its_range_and_tells_the_scenes_once_per_change()
    {
        int told = 0;
        void Told() => told++;
        InterfaceScale.Changed += Told;
        try
        {
            InterfaceScale.Percent = 130;
            Assert.Equal(130, Host.Preferences.GetInt(PreferenceKeys.InterfaceScale));
            InterfaceScale.Percent = 130;
            InterfaceScale.Percent = 400;
            Assert.Equal(150, InterfaceScale.Percent);
            Assert.Equal(150, Host.Preferences.GetInt(PreferenceKeys.InterfaceScale));
            Assert.Equal(2, told);
        }
        finally { InterfaceScale.Changed -= Told; }
    }

    [Theory]
    [InlineData("120", 120)]
    [InlineData("75%", 75)]
    [InlineData("74", null)]
    [InlineData("151", null)]
    [InlineData("big", null)]
    public void The_command_line_takes_a_percent_in_range(string given, int? expected)
    {
        var cl = CommandLine.Parse(["--scale", given], out var error);
        Assert.Equal(expected, cl?.Scale);
        if (expected == null) Assert.Contains("--scale", error);
    }

    [Theory]
    [InlineData(540, 960, 75)]
    [InlineData(1920, 1080, 75)]
    [InlineData(1920, 1080, 150)]
    [InlineData(1280, 800, 150)]
    public void Texts_and_buttons_take_the_scale_and_the_board_keeps_its_fit(int width, int height, int percent)
    {
        Host.Preferences.SetInt(Spotlight.TutorialDoneKey, 1);
        WriteLevel(1, MainAt(3), V(0, 3));
        Host.Resize(width, height);
        StartGame();
        var (undo, clock, board) = Measure();

        InterfaceScale.Percent = percent;
        Host.Step();
        var (undoNow, clockNow, boardNow) = Measure();
        float k = percent / 100f;
        // A smaller scale is taken whole. A larger one is taken as far as there is room: beside the board in
        // landscape (the column may take half the width), none in a portrait window at the design width.
        float grown = undoNow.X / undo.X;
        Assert.Equal(grown, clockNow / clock, 2);
        if (k < 1f) Assert.Equal(k, grown, 2);
        else if (VirtualScreen.IsLandscape(Runtime.ScreenSize)) Assert.InRange(grown, MathF.Min(k, 1.4f), k + 0.001f);
        else Assert.Equal(1f, grown, 2);
        // The board fills the room the bars leave: never smaller with smaller bars, never larger with larger ones.
        if (k < 1f) Assert.True(boardNow >= board - 0.5f, $"the board shrank from {board} to {boardNow}");
        else Assert.True(boardNow <= board + 0.5f, $"the board grew from {board} to {boardNow}");
    }

    private (Vector2 Undo, float Clock, float Board) Measure()
    {
        var undo = Runtime.FindObject("Undo")!.GetComponent<UiButton>()!.ScreenRect.Size;
        var items = Host.DrawList.Items.ToArray();
        float clock = items.Single(i => i.Kind == DrawKind.UiText && i.Text == Game.clockText!.Text && i.Bold).FontSize;
        var b = items.Last(i => i.Kind == DrawKind.Sprite && i.Sprite == Art.Board);
        float board = MathF.Max(MathF.Max(b.P0.Y, b.P1.Y), MathF.Max(b.P2.Y, b.P3.Y)) - MathF.Min(MathF.Min(b.P0.Y, b.P1.Y), MathF.Min(b.P2.Y, b.P3.Y));
        return (undo, clock, board);
    }
}
