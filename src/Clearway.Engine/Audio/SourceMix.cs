namespace Clearway.Engine.Audio;

/// <summary>
/// A world's audio sources as voices of a <see cref="Mixer"/>, kept in line frame by frame: a source starts again
/// whenever its play count changes and fades out when it stops or goes; a music source whose clip changes crosses
/// over to the new one; a paused source fades out and holds. The volumes follow the world's at once and the mix
/// reaches them over a few milliseconds.
/// </summary>
public sealed class SourceMix
{
    /// <summary>What a source is playing in the mixer.</summary>
    internal sealed class Playing
    {
        public required Mixer.Voice Voice;
        public required AudioClip Clip;
        public int PlayCount;
        public long Seen;
        /// <summary>Stopped, or at its end on the game clock: nothing more is asked of the voice.</summary>
        public bool Stopped;
        /// <summary>The clip came to its end on the game clock: the voice plays out its last samples, nothing cuts them.</summary>
        public bool RanOut;
    }

    private readonly Mixer _mixer;
    private readonly Dictionary<AudioSource, Playing> _playing = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = new();
    private readonly List<ISampleStream> _closing = new();
    private long _frame;

    public SourceMix(Mixer mixer) => _mixer = mixer;

    /// <summary>Once a frame, after the engine's step: the mix takes the world's volumes and sources as they stand.</summary>
    public void Update(AudioWorld audio)
    {
        _frame++;
        _mixer.SetLevels(audio.MasterVolume, audio.MusicVolume, audio.EffectsVolume);
        Follow(audio.Sources, _frame, _mixer, _playing, _gone);
        _mixer.TakeFinished(_closing);
        foreach (var s in _closing) s.Dispose();
        _closing.Clear();
    }

    /// <summary>Ends every voice at once and closes their streams (the device is closed).</summary>
    public void Close()
    {
        _playing.Clear();
        _mixer.CloseAll(_closing);
        foreach (var s in _closing) s.Dispose();
        _closing.Clear();
    }

    /// <summary>Brings the mixer's voices in line with the sources as they stand this frame.</summary>
    internal static void Follow(IReadOnlyList<AudioSource> sources, long frame, Mixer mixer, Dictionary<AudioSource, Playing> playing, List<AudioSource> gone)
    {
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.IsDestroyed) continue;
            bool music = s.Bus == AudioBus.Music;
            playing.TryGetValue(s, out var p);
            bool crossing = false;
            if (p != null && (!ReferenceEquals(p.Clip, s.Clip) || (s.PlayCount != p.PlayCount && s.IsPlaying)))
            {
                // Another clip, or the same from its start: music gives way gradually, any other sound at once.
                crossing = music && !p.Stopped && s.IsPlaying;
                mixer.Stop(p.Voice, crossing ? Mixer.CrossFadeSeconds : Mixer.RampSeconds);
                playing.Remove(s);
                p = null;
            }
            if (p == null)
            {
                if (s.Clip == null || !s.IsPlaying) continue;
                var voice = Start(mixer, s, crossing || music ? Mixer.CrossFadeSeconds : 0f);
                if (voice == null) continue;
                p = new Playing { Voice = voice, Clip = s.Clip, PlayCount = s.PlayCount };
                playing[s] = p;
            }
            p.Seen = frame;
            if (!s.IsPlaying)
            {
                if (!p.Stopped)
                {
                    // The game clock and the device's differ by a frame or so: a clip that ran out there still has its
                    // last samples to play here; one stopped early fades.
                    p.RanOut = !s.Loop && s.Position >= p.Clip.Length;
                    if (!p.RanOut) mixer.Stop(p.Voice);
                }
                p.Stopped = true;
                continue;
            }
            mixer.SetVolume(p.Voice, s.Volume);
            mixer.Pause(p.Voice, s.IsPaused);
        }
        gone.Clear();
        foreach (var (s, p) in playing)
            if (p.Seen != frame) gone.Add(s);
        foreach (var s in gone)
        {
            // A one-shot's object goes once its clip has run out; one taken away while it sounds (a scene change) fades.
            if (!playing[s].RanOut) mixer.Stop(playing[s].Voice);
            playing.Remove(s);
        }
    }

    private static Mixer.Voice? Start(Mixer mixer, AudioSource s, float fadeIn)
    {
        var clip = s.Clip!;
        if (clip.OpenStream != null) return mixer.Play(clip.OpenStream(), s.Bus, s.Volume, fadeIn);
        var samples = clip.Samples;
        return mixer.Play(samples, s.Bus, s.Loop, s.Volume, fadeIn);
    }
}
