/*
 * Loads the real scenes and compares each title with its shadow, which Title looks up by the same
 * name plus "Shadow". Text, font settings, sorting, colour and distance are read after frames have
 * run, since the follower does its copying during a frame. The second test changes level within
 * the play scene to see that the shadow keeps up.
 */
using Clearway.Engine;

/// <summary>The shadows under the scenes' titles and headings, as the scenes build them.</summary>
public sealed class TitleShadowTests : PlayTest
{
    private (TextLabel Label, TextLabel Shadow, TextShadow3D Follower) Title(string name)
    {
        var label = Runtime.FindObject(name)!.GetComponent<TextLabel>()!;
        var shadow = Runtime.FindObject(name + "Shadow")!;
        return (label, shadow.GetComponent<TextLabel>()!, shadow.GetComponent<TextShadow3D>()!);
    }

    [Theory]
    [InlineData("MainMenu", "Title", true)]
    [InlineData("RegionSelect", "Heading", false)]
    [InlineData("LevelSelect", "Heading", false)]
    [InlineData("Game", "Heading", false)]
    public void Each_title_has_a_shadow_with_its_text_just_under_it_in_order_and_on_screen(string scene, string name, bool swing)
    {
        WriteLevel(1, MainAt(3));
        Host.LoadScene(scene);
        Host.Step();
        Host.Step();
        var (label, shadow, follower) = Title(name);

        // Two empty labels would also match each other, so the text must first be shown to exist.
        Assert.NotEqual("", label.Text);
        Assert.Equal(label.Text, shadow.Text);
        Assert.Equal((label.SortingLayerName, label.SortingOrder - 1), (shadow.SortingLayerName, shadow.SortingOrder));
        Assert.Equal((label.Size, label.Bold, label.Align), (shadow.Size, shadow.Bold, shadow.Align));
        // The shadow must be translucent and darker, judged by the sum of its colour channels.
        Assert.True(shadow.Color.a < 1f && shadow.Color.r + shadow.Color.g + shadow.Color.b < label.Color.r + label.Color.g + label.Color.b);
        Assert.Equal(swing, follower.isY);
        float drop = label.Transform.Position.Y - shadow.Transform.Position.Y;
        // The lower bound rules out a shadow hidden behind its text, the upper one a shadow that
        // looks detached.
        Assert.InRange(drop, 0.02f, 0.3f);
        // Sorted just under its text: something that moves it is put back on the next frame.
        shadow.SortingOrder = label.SortingOrder + 5;
        Host.Step();
        Assert.Equal(label.SortingOrder - 1, shadow.SortingOrder);
    }

    [Fact]
    public void The_play_headings_shadow_follows_the_level_that_is_loaded()
    {
        WriteLevel(1, MainAt(3));
        // NextLevel needs a second level to move on to.
        WriteLevel(2, MainAt(2));
        StartGame();
        var (label, shadow, _) = Title("Heading");
        Assert.Equal("Region 1 · Level 1", shadow.Text);

        Game.NextLevel();
        // The shadow copies the new heading during this frame; without it the old text could still
        // be there.
        Host.Step();

        Assert.Equal(("Region 1 · Level 2", "Region 1 · Level 2"), (label.Text, shadow.Text));
    }
}
