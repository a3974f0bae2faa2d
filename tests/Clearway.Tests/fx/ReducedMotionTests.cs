/*
 * Sets Motion.Reduced before the thing under test is created or started, then samples scales,
 * positions and colours after a few frames. The end panel is run both ways, so the pop-in is shown
 * to exist without the setting. The other tests run with motion reduced and check that the glide
 * stays while the sign's fade and the arrow's slide do not.
 */
using System.Numerics;
using Clearway.Engine;

/// <summary>Reduced motion: what moves for show stands still, what tells of a move (the blocks' glide) stays.</summary>
public sealed class ReducedMotionTests : PlayTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_end_panel_and_its_stars_pop_in_unless_motion_is_reduced(bool reduced)
    {
        Motion.Reduced = reduced;
        Host.Preferences.SetInt(Spotlight.TutorialDoneKey, 1);
        WriteLevel(1, MainAt(3), V(0, 3));
        var game = StartGame();
        game.SetTimeStars();
        game.EndLevel();
        Host.Step();
        var panel = game.EndLevelObj!.Transform.Find("Panel")!;
        // One panel or star still below full size is enough to count as popping, so this must be
        // read on the first frame, before the scales settle at 1.
        bool popping = panel.LocalScale.X < 0.99f || game.Stars.Any(s => s.Transform.LocalScale.X < 0.99f);
        Assert.Equal(!reduced, popping);
        Wait(1f);
        Assert.All(game.Stars, s => Assert.Equal(1f, s.Transform.LocalScale.X, 0.01f));
    }

    [Fact]
    public void A_block_still_glides_to_its_cell_with_motion_reduced()
    {
        Motion.Reduced = true;
        Host.Preferences.SetInt(Spotlight.TutorialDoneKey, 1);
        WriteLevel(1, MainAt(1), V(3, 1));
        var game = StartGame();
        var block = Block(2);
        Assert.True(game.CommitMove(block, 3, 3));
        Host.Step();
        Assert.True(block.IsMoving);
        Wait(0.3f);
        Assert.Equal(new Vector3(3, 3, 0), block.Transform.LocalPosition);
    }

    [Fact]
    public void The_sound_sign_is_there_at_full_strength_from_its_first_frame_with_motion_reduced()
    {
        Motion.Reduced = true;
        var sign = SoundSign.Create();
        SoundSign.Show(true);
        Host.Step();
        Assert.Equal(1f, sign.pill!.Color.a, 0.05f);
        Assert.Equal(1f, sign.label!.Color.a, 0.01f);
    }

    [Fact]
    public void The_first_lessons_arrow_stands_still_with_motion_reduced()
    {
        Motion.Reduced = true;
        // The tutorial key is left unset here, unlike in the tests above, because the lesson and
        // its arrow show only while it is not done.
        WriteLevel(1, MainAt(1), V(3, 1));
        StartGame();
        var arrow = Runtime.FindObject("SpotlightArrow")!;
        Host.Steps(3);
        var first = arrow.Transform.Position;
        Wait(0.7f);
        Assert.Equal(first, arrow.Transform.Position);
        Assert.Equal(1f, arrow.GetComponent<SpriteRenderer>()!.Color.a, 0.01f);
    }
}
