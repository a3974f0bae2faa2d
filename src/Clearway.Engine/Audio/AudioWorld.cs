using Clearway.Engine.Core;

namespace Clearway.Engine.Audio;

/// <summary>
/// A world's sound: its sources in the order they woke, each kept on the game clock, and the output's volumes,
/// gains from 0 to 1 that change at once here (the backend brings the sound to them over a few milliseconds).
/// </summary>
public sealed class AudioWorld : WorldPart
{
    private readonly List<AudioSource> _sources = new();

    public IReadOnlyList<AudioSource> Sources => _sources;
    /// <summary>Global output volume: 0 silences everything.</summary>
    public float MasterVolume { get; set; } = 1f;
    /// <summary>The music's mix (<see cref="AudioBus.Music"/>), under the master volume.</summary>
    public float MusicVolume { get; set; } = 1f;
    /// <summary>Every other sound's mix (<see cref="AudioBus.Effects"/>), under the master volume.</summary>
    public float EffectsVolume { get; set; } = 1f;

    internal void Add(AudioSource s) => _sources.Add(s);

    internal void Advance(float delta)
    {
        for (int i = 0; i < _sources.Count; i++)
            if (!_sources[i].IsDestroyed) _sources[i].Advance(delta);
    }

    protected internal override void RemoveDestroyed() => _sources.RemoveAll(static s => s.IsDestroyed);
}
