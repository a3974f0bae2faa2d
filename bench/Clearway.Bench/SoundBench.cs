using System.Diagnostics;
using Clearway.Engine.Raylib;

/// <summary>
/// The sound: making every effect (what a first start does once, in the background), composing and sounding each
/// scene's music (what the worker does while it plays), and mixing the output (what the sound device's thread does).
/// </summary>
public static class SoundBench
{
    private const int Rate = Sounds.SampleRate;

    public static void Run(TextWriter o)
    {
        MeasureEffects(o);
        foreach (var piece in new[] { Pieces.Menu, Pieces.Game }) MeasureMusic(o, piece);
        MeasureMix(o);
    }

    private static void MeasureEffects(TextWriter o)
    {
        var times = new List<double>();
        double seconds = Synth.Effects.Sum(r => r.Seconds);
        for (int i = 0; i < 7; i++)
        {
            var sw = Stopwatch.StartNew();
            foreach (var r in Synth.Effects) AudioClip.ToPcm16(r.Make());
            sw.Stop();
            if (i >= 2) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        o.WriteLine($"sound effects, all {Synth.Effects.Length} ({seconds:F1} s of sound, {seconds * Rate * 2 / 1024:F0} KiB as 16-bit PCM): made in {times[times.Count / 2]:F1} ms, median of 5 (target < 200 ms, on a worker at a first start only)");
    }

    private static void MeasureMusic(TextWriter o, Piece piece)
    {
        using var stream = new MusicStream(piece, 12345, ahead: false);
        var buffer = new float[4096];
        void Play(double seconds)
        {
            for (long left = (long)(seconds * Rate); left > 0;)
            {
                stream.Fill();
                left -= stream.Read(buffer.AsSpan(0, (int)Math.Min(buffer.Length, left)));
            }
        }
        Play(20); // past the compiler's first passes and the sparse opening
        var sw = Stopwatch.StartNew();
        Play(120);
        sw.Stop();
        double perSecond = sw.Elapsed.TotalMilliseconds / 120;
        double mib = (piece.BarSamples * 1.5 + 2.0 * (piece.BarSamples + MusicRenderer.TailSeconds * Rate)) * 4 / (1024.0 * 1024);
        o.WriteLine($"{piece.Name} music, composed and sounded: {perSecond:F2} ms a second of music ({perSecond / 10:F2} % of a core; target < 10 ms), {mib:F1} MiB while it plays");
    }

    private static void MeasureMix(TextWriter o)
    {
        var mixer = new Mixer(Rate);
        var music = new MusicStream(Pieces.Game, 7);
        var effect = Synth.Effects.Single(r => r.Name == "star-1");
        var pcm = AudioClip.ToPcm16(effect.Make());
        mixer.Play(music, AudioBus.Music, 0.6f, fadeIn: Mixer.CrossFadeSeconds);
        var output = new float[441];
        for (int i = 0; i < 4; i++) mixer.Play(pcm, AudioBus.Effects, loop: true, volume: 1f);
        // Half a minute of sound first, paced as a device takes it, so the compiler has settled and the music is made ahead.
        for (int i = 0; i < 3000; i++)
        {
            mixer.Render(output);
            if (i % 100 == 0) Thread.Sleep(10);
        }
        var times = new List<double>();
        long allocated = 0;
        for (int round = 0; round < 7; round++)
        {
            Thread.Sleep(50);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < 100; i++) mixer.Render(output);
            var took = Stopwatch.GetElapsedTime(start);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add(took.TotalMilliseconds);
        }
        times.Sort();
        o.WriteLine($"output mix, the music and four effects, in calls of 10 ms: {times[times.Count / 2]:F3} ms a second of sound, median of 7, {allocated} bytes allocated in all (target < 1 ms, no allocation)");
        music.Dispose();
    }
}
