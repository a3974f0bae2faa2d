/*
 * Checks that every FastAudio.Play2D call makes its own unparented "FastAudio" object, which is
 * destroyed once its clip has run out.
 */
using Clearway.Engine;

public sealed class FastAudioTests : GameTest
{
    /// <summary>
    /// At 1000 samples a second, 0.5 s becomes 500 silent samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("test", new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void Each_one_shot_sound_plays_at_full_volume_on_its_own_object_and_leaves_when_its_clip_ends()
    {
        Audio.MasterVolume = 0f; // silent sounds still run their course
        FastAudio.Play2D(Clip(0.5f), 0.5f);
        FastAudio.Play2D(Clip(1f), 0.5f);
        var sounds = Runtime.Objects.Where(o => o.Name == "FastAudio").ToList();
        Assert.Equal(2, sounds.Count);
        Assert.All(sounds, o =>
        {
            var s = o.GetComponent<AudioSource>()!;
            Assert.True(s.IsPlaying);
            Assert.Equal((1f, 0f), (s.Volume, s.Spread));
            Assert.Null(o.Transform.Parent);
            Assert.False(o.KeptAcrossLoads);
        });

        // 36 frames are 0.6 s: past the 0.5 s clip, short of the 1 s one. The 30 frames after that
        // bring the total to 1.1 s.
        Host.Steps(36, 1f / 60f); // 0.6 s
        Assert.True(sounds[0].IsDestroyed);
        Assert.False(sounds[1].IsDestroyed);
        Host.Steps(30, 1f / 60f);
        Assert.True(sounds[1].IsDestroyed);
    }
}
