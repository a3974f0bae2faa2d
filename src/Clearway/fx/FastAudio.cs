using Clearway.Engine;

/// <summary>
/// A sound played once on a scene object of its own, which removes itself when the clip has ended, so no
/// caller has to own an audio source.
/// </summary>
public sealed class FastAudio : Component
{
    public AudioSource? AS;

    /// <summary>Plays <paramref name="audioClip"/> once, at full volume: only the master volume scales a one-shot
    /// sound, so <paramref name="volume"/> has no effect, by design.</summary>
    public static void Play2D(AudioClip audioClip, float volume)
    {
        var obj = new SceneObject("FastAudio");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = audioClip;
        source.Volume = 1f;
        source.Spread = 0f;
        source.Play();
        obj.AddComponent<FastAudio>();
    }

    protected override void Start() => AS = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (AS != null && !AS.IsPlaying) SceneObject.Destroy();
    }
}
