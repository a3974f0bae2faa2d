using System.Runtime.InteropServices;
using Clearway.Engine;

public static partial class Sounds
{
    /// <summary>Where synthesized clips are kept between starts; <see cref="ContentCache.None"/> synthesizes every clip at every start.</summary>
    public static ContentCache Cache { get; set; } = ContentCache.None;

    /// <summary>What an entry was produced by: the clip, its rate and the code that synthesizes it (see <see cref="ContentVersion"/>).</summary>
    internal static string CacheKey(string name) => $"clip {name} {SampleRate} Hz 16-bit; {ContentVersion.Current}";

    private static string EntryName(string name) => "sound-" + name;

    /// <summary>Entries of clips the game no longer has (the fixed music loops, now composed as they play).</summary>
    internal static readonly string[] RetiredEntries = ["sound-menu-loop", "sound-game-loop"];

    private static Task? _synthesis;

    /// <summary>Completes when every effect holds its samples.</summary>
    internal static Task Synthesis => _synthesis ?? Task.CompletedTask;

    /// <summary>Blocks until every effect holds its samples.</summary>
    public static void WaitUntilReady()
    {
        Init();
        _synthesis?.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The effects the cache holds are read from it when first played. The others are made in the background, all in
    /// one go while the window opens; each lands in its clip's sample array whole, so one played before it is made is
    /// silent for that once, never half-made.
    /// </summary>
    private static void Synthesize()
    {
        var cache = Cache;
        var making = new List<(EffectRecipe Recipe, short[] Into)>();
        foreach (var recipe in Synth.Effects)
        {
            if (Kept(cache, recipe.Name, recipe.Length, recipe.Make) is { } kept)
            {
                Clips[recipe.Name] = kept;
                continue;
            }
            var samples = new short[recipe.Length];
            Clips[recipe.Name] = new AudioClip(recipe.Name, samples, SampleRate);
            making.Add((recipe, samples));
        }
        if (making.Count == 0) return;
        _synthesis = BackgroundWork.Run("synthesizing the sound effects", () =>
        {
            foreach (var (recipe, into) in making) Fill(cache, recipe.Name, into, recipe.Make);
        }, () => Notice.Show("The game's sounds could not be made; it plays on without them."));
        if (StartupTrace.Enabled) _synthesis.ContinueWith(_ => StartupTrace.Mark("sound: synthesized"), TaskScheduler.Default);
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
    /// A clip the cache holds, whose samples are read from it when it first plays (or made then, should the entry have
    /// been spoiled since; silence if that fails); null when the cache does not hold it.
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
