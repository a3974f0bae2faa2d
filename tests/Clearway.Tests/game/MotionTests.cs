/*
 * Checks the two movements of a block over time: the short glide onto its cell after a drop, and
 * the main block's run-off that ends the level. A test drops a block or starts the movement
 * directly, steps the clock to just before and just after the expected end, and looks at the
 * position, the lights, the sounds and the count of finish events.
 */
using System.Numerics;
using Clearway.Engine;

public sealed class MotionTests : PlayTest
{
    [Theory]
    [InlineData(0.3f, 1)]  // released at 1.3, glides back to 1
    [InlineData(3.4f, 4)]  // released at 4.4, glides on to 4
    public void A_glide_takes_a_fifth_of_a_second_however_far_it_goes(float dx, int target)
    {
        WriteLevel(1, MainAt(1, 5), H(1, 2));
        StartGame();
        var block = Block(2);
        Drag(block, dx);
        float from = 1 + dx;
        Host.Step(0.1f);
        // Half of the 0.2 s has passed, so the block is midway: 1.15 between 1.3 and 1, or 4.2
        // between 4.4 and 4.
        Assert.Equal((from + target) / 2f, block.Transform.LocalPosition.X, 2);
        // The steps add up to 0.19 s here, still gliding, and to 0.21 s after the next one, when
        // the glide is over.
        Host.Step(0.09f);
        Assert.True(block.IsMoving);
        Host.Step(0.02f);
        Assert.False(block.IsMoving);
        Assert.Equal(new Vector3(target, 2, 0), block.Transform.LocalPosition);
    }

    [Fact]
    public void At_the_glide_end_time_the_block_is_on_its_cell_and_the_glide_ends_one_frame_later()
    {
        Host.FrameTime = 0.25f;
        Host.Driver.MaxDelta = float.PositiveInfinity; // frames of a quarter, longer than a window reports
        WriteLevel(1, MainAt(1, 5), H(1, 2));
        StartGame(0.25f); // a clock on whole quarters, so the end time can be met exactly
        var block = Block(2);
        block.LightOn();
        // Setting the cell and calling SetLerp starts the glide without a drag, so its start time
        // is exactly the current quarter of a second.
        block.x = 3;
        block.SetLerp();
        Host.Step(0.2f);
        Assert.Equal(new Vector3(3, 2, 0), block.Transform.LocalPosition);
        Assert.True(block.IsMoving);
        Assert.True(block.lightFlare!.SceneObject.ActiveSelf);
        Host.Step();
        Assert.False(block.IsMoving);
        Assert.False(block.lightFlare!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The time is the distance to x 10 divided by 5 cells a second: (10 - 5) / 5 = 1.0 and (10 -
    /// 3) / 5 = 1.4.
    /// </summary>
    [Theory]
    [InlineData(5, 1.0f)]
    [InlineData(3, 1.4f)]
    public void The_main_block_runs_off_to_x_10_at_5_cells_a_second_then_the_level_ends_once(int x, float seconds)
    {
        WriteLevel(1, MainAt(x), V(0, 3));
        var game = StartGame();
        var main = game.mainObject!;
        // A drop that shifts nothing is enough to start the run-off when the row is free.
        Drag(main, 0f);
        Assert.True(main.IsFinishing);
        Assert.Contains(Runtime.AudioSources, a => a.Clip == Sounds.CarAway && a.IsPlaying && a.SceneObject.Name == "FastAudio");
        Assert.True(main.lightFlare!.SceneObject.ActiveSelf);

        Wait(seconds * 0.5f);
        Assert.Equal(x + (10 - x) * 0.5f, main.Transform.LocalPosition.X, 0);
        // Stops 0.05 s short of the end, and the next wait goes 0.05 s past it, so the finish is
        // pinned between the two.
        Wait(seconds * 0.5f - 0.05f);
        Assert.Equal(0, Count("Finish_level"));
        Wait(0.1f);
        Assert.Equal(1, Count("Finish_level"));
        Assert.True(main.IsDestroyed);
        Wait(1f);
        Assert.Equal(1, Count("Finish_level"));
    }

    [Fact]
    public void A_drop_during_the_run_off_restarts_it_from_where_the_block_is_at_the_same_speed()
    {
        WriteLevel(1, MainAt(3), V(0, 3));
        var game = StartGame();
        var main = game.mainObject!;
        Drag(main, 0f);
        Wait(0.5f);
        Drag(Block(2), 0f); // the way is free again: a second run-off, a second sound, "open" again
        Assert.Equal(2, Runtime.AudioSources.Count(a => a.Clip == Sounds.CarAway && a.IsPlaying));
        Assert.Equal(2, game.hBaum!.TriggerHistory.Count(t => t == "open"));

        // 3 + 2.5 cells after half a second; 4.5 cells left at 5 a second: the end comes at 1.4 s as before.
        Wait(0.75f);
        // The waits add up to 1.25 s here and 1.5 s at the next check, on either side of 1.4 s. A
        // restart that took the full 1.4 s again would end near 1.9 s and fail.
        Assert.Equal(0, Count("Finish_level"));
        Wait(0.25f);
        Assert.Equal(1, Count("Finish_level"));
        Wait(1f);
        Assert.Equal(1, Count("Finish_level"));
    }

    [Fact]
    public void An_ordinary_block_never_ends_the_level_and_keeps_its_lights_off_at_rest()
    {
        WriteLevel(1, MainAt(1, 5), H(1, 2));
        StartGame();
        var block = Block(2);
        Assert.False(block.lightFlare!.SceneObject.ActiveSelf);
        // Started by hand, an ordinary block makes the same run: 9 cells at 5 a second take 1.8 s,
        // within the wait, yet no finish may be reported.
        block.SetFinish();
        Wait(2f);
        Assert.Equal(new Vector3(10, 2, 0), block.Transform.LocalPosition);
        Assert.Equal(0, Count("Finish_level"));
    }
}
