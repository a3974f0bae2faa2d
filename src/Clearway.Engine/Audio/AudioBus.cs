namespace Clearway.Engine.Audio;

/// <summary>The output's two mixes, each with its own volume (<see cref="AudioWorld.MusicVolume"/>, <see cref="AudioWorld.EffectsVolume"/>).</summary>
public enum AudioBus { Effects = 0, Music = 1 }
