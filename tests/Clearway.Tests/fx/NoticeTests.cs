using Clearway.Engine;

/// <summary>The one-line notice: its turn-taking, its time on screen, and where it is drawn.</summary>
public sealed class NoticeTests : GameTest
{
    private readonly Notice notice;

    public NoticeTests()
    {
        GameSetup.Boot(Runtime);
        Host.Step();
        notice = Runtime.FindFirst<Notice>()!;
    }

    private DrawItem? Drawn(string text)
    {
        foreach (var item in Host.DrawList.Interface)
            if (item.Kind == DrawKind.UiText && item.Text == text) return item;
        return null;
    }

    [Fact]
    public void Lines_take_turns_for_a_few_seconds_each_and_a_line_already_waiting_is_not_queued_again()
    {
        Notice.Show("first");
        Notice.Show("second");
        Notice.Show("second");
        Host.Step();
        Assert.Equal("first", notice.Current);

        Host.Steps((int)(Notice.Seconds * 60) - 2);
        Assert.Equal("first", notice.Current);
        Host.Steps(3);
        Assert.Equal("second", notice.Current);
        Host.Steps((int)(Notice.Seconds * 60) + 1);
        Assert.Null(notice.Current);
        Assert.Empty(Notice.Pending);
        Assert.Null(Drawn("second"));
    }

    [Fact]
    public async Task A_line_shown_from_another_thread_is_drawn_over_every_scene_along_the_bottom_edge()
    {
        await Task.Run(() => Notice.Show("Progress cannot be saved: the disk is full."));
        Host.Steps(30);
        Runtime.Scenes.LoadNow(RegionSelectScene.Name);
        Host.Steps(30);

        var item = Drawn("Progress cannot be saved: the disk is full.")!.Value;
        Assert.Equal(1f, item.Color.a, 2);
        // Below the lowest button of any scene, inside the screen, and above everything else drawn.
        Assert.InRange(item.P0.Y, 900f, 960f);
        Assert.InRange(item.P2.Y, 900f, 960f);
        Assert.True(item.P0.X >= 0 && item.P2.X <= 540);
        var last = Host.DrawList.Interface[^1];
        Assert.Equal(item.Text, last.Text);
        Assert.Equal(DrawKind.UiImage, Host.DrawList.Interface[^2].Kind);
        // The band never takes a tap meant for the scene.
        Assert.DoesNotContain(Runtime.UiElements.OfType<UiButton>(), b => b.SceneObject.Name.StartsWith(Notice.ObjectName));
    }
}
