using Clearway.Engine.Audio;

namespace Clearway.Engine.Hosting;

/// <summary>
/// The running engine's volumes (<see cref="AudioWorld"/>), gains from 0 to 1 that change at once here; the backend
/// brings the sound to them over a few milliseconds, so no change clicks.
/// </summary>
public static class Audio
{
    /// <summary>Global output volume: 0 silences everything.</summary>
    public static float MasterVolume { get => Runtime.Current.MasterVolume; set => Runtime.Current.MasterVolume = Math.Clamp(value, 0f, 1f); }
    /// <summary>The music's mix (<see cref="AudioBus.Music"/>), under the master volume.</summary>
    public static float MusicVolume { get => Runtime.Current.MusicVolume; set => Runtime.Current.MusicVolume = Math.Clamp(value, 0f, 1f); }
    /// <summary>Every other sound's mix (<see cref="AudioBus.Effects"/>), under the master volume.</summary>
    public static float EffectsVolume { get => Runtime.Current.EffectsVolume; set => Runtime.Current.EffectsVolume = Math.Clamp(value, 0f, 1f); }
}
