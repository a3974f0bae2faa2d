using Clearway.Engine;

/// <summary>
/// A sound played once on a scene object of its own, which removes itself when the clip has ended, so no
/// caller has to own an audio source.
/// </summary>
public sealed class FastAudio : Component
{
    public AudioSource? AS;

    /// <summary>Plays <paramref name="audioClip"/> once. Every one-shot sound plays at full volume (only the master
    /// volume and the effects' volume scale it, in the output), so <paramref name="volume"/> has no effect, by design.</summary>
    public static void Play2D(AudioClip audioClip, float volume) => Begin(audioClip);

    /// <summary>
    /// Plays <paramref name="audioClip"/> once on an object kept across scene loads: a button's press that leaves its
    /// scene is heard to its end instead of being cut with the scene.
    /// </summary>
    public static void PlayThroughSceneChange(AudioClip audioClip) => App.KeepAcrossLoads(Begin(audioClip));

    private static SceneObject Begin(AudioClip audioClip)
    {
        var obj = new SceneObject("FastAudio");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = audioClip;
        source.Volume = 1f;
        source.Spread = 0f;
        source.Play();
        obj.AddComponent<FastAudio>();
        return obj;
    }

    protected override void Start() => AS = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (AS != null && !AS.IsPlaying) SceneObject.Destroy();
    }
}
