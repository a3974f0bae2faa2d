namespace Clearway.Engine.Audio;

/// <summary>
/// Samples made while they are played. <see cref="Read"/> is called on the sound device's own thread, so it
/// neither waits nor allocates: the samples are made ahead, elsewhere.
/// </summary>
public interface ISampleStream : IDisposable
{
    /// <summary>
    /// Fills the start of <paramref name="into"/> with the next samples (-1 to 1) and says how many. Fewer than asked
    /// while the maker is behind: the rest is heard as silence and the samples come at the next call, never skipped.
    /// </summary>
    int Read(Span<float> into);
}
