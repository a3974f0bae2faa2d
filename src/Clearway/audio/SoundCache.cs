using System.Runtime.InteropServices;
using Clearway.Engine;

public static partial class Sounds
{
    /// <summary>Where synthesized clips are kept between starts; <see cref="ContentCache.None"/> synthesizes every clip at every start.</summary>
    public static ContentCache Cache { get; set; } = ContentCache.None;

    /// <summary>What an entry was produced by: the clip, its rate and the code that synthesizes it (see <see cref="ContentVersion"/>).</summary>
    internal static string CacheKey(string name) => $"clip {name} {SampleRate} Hz 16-bit; {ContentVersion.Current}";

    private static string EntryName(string name) => "sound-" + name;

    /// <summary>The clip's samples from the cache when it holds them whole, else synthesized and kept.</summary>
    internal static short[] Samples(ContentCache cache, string name, Func<float[]> synthesize)
    {
        string key = CacheKey(name);
        if (cache.Read<short>(EntryName(name), key) is { Length: > 0 } kept) return kept;
        var pcm = AudioClip.ToPcm16(synthesize());
        cache.Write(EntryName(name), key, MemoryMarshal.AsBytes(pcm.AsSpan()));
        return pcm;
    }

    /// <summary>
    /// Fills a clip's sample array, which may already be playing: from the cache only when the entry is whole and of
    /// the array's length (read aside first, so a damaged entry never reaches the speaker), else synthesized and kept.
    /// </summary>
    internal static void Fill(ContentCache cache, string name, short[] into, Func<float[]> synthesize)
    {
        string key = CacheKey(name);
        var samples = new short[into.Length];
        if (!cache.TryRead(EntryName(name), key, MemoryMarshal.AsBytes(samples.AsSpan())))
        {
            var made = synthesize();
            if (made.Length != into.Length) throw new InvalidOperationException($"Clip '{name}' was made with {made.Length} samples for {into.Length}.");
            AudioClip.ToPcm16(made, samples);
            cache.Write(EntryName(name), key, MemoryMarshal.AsBytes(samples.AsSpan()));
        }
        samples.CopyTo(into, 0);
    }

    /// <summary>
    /// A clip for a loop the cache holds, whose samples are read from it when it first plays (or made then, should
    /// the entry have been spoiled since; silence if that fails); null when the cache does not hold it.
    /// </summary>
    internal static AudioClip? Kept(ContentCache cache, string name, int length, Func<float[]> synthesize)
    {
        string key = CacheKey(name);
        if (!cache.Holds(EntryName(name), key, 2L * length)) return null;
        return new AudioClip(name, length, SampleRate, () =>
        {
            var samples = new short[length];
            if (cache.TryRead(EntryName(name), key, MemoryMarshal.AsBytes(samples.AsSpan()))) return samples;
            // Read aside into a fresh array: what a damaged entry left in this one never reaches the speaker.
            return BackgroundWork.Attempt($"synthesizing '{name}'", () =>
            {
                var made = new short[length];
                Fill(cache, name, made, synthesize);
                return made;
            }, () => new short[length]);
        });
    }
}
