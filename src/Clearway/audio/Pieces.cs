/// <summary>The game's two pieces of music: the menus' and the one under play.</summary>
internal static class Pieces
{
    private const int C = 0, D = 2, E = 4, F = 5, G = 7, A = 9, Bb = 10, B = 11;

    private static Chord Ch(int bass, params int[] tones) => new(bass, tones);

    /// <summary>
    /// The menus: C major at 84 beats a minute, a marimba's arpeggios under a bell's melody, an electric piano
    /// between them and a soft shaker when it is fullest.
    /// </summary>
    public static readonly Piece Menu = new()
    {
        Name = "menu",
        Bpm = 84f,
        Scale = new[] { C, D, E, F, G, A, B },
        Sections = new[]
        {
            new Section("A", new[] { Ch(C, C, E, G, B), Ch(A, A, C, E, G), Ch(F, F, A, C, E), Ch(G, G, B, D, F), Ch(C, C, E, G, D), Ch(E, E, G, B, D), Ch(F, F, A, C, E), Ch(G, G, C, D, F) }, 3),
            new Section("B", new[] { Ch(A, A, C, E, G), Ch(F, F, A, C, E), Ch(C, C, E, G, B), Ch(G, G, B, D, A), Ch(A, A, C, E, G), Ch(D, D, F, A, C), Ch(F, F, A, C, E), Ch(G, G, B, D, F) }, 3),
            new Section("C", new[] { Ch(F, F, A, C, E), Ch(G, G, B, D, A), Ch(E, E, G, B, D), Ch(A, A, C, E, G), Ch(D, D, F, A, C), Ch(E, E, G, B, D), Ch(F, F, A, C, G), Ch(G, G, C, D, F) }, 2),
            new Section("D", new[] { Ch(D, D, F, A, C), Ch(G, G, B, D, F), Ch(E, E, G, B, D), Ch(A, A, C, E, G), Ch(F, F, A, C, E), Ch(G, G, B, D, A), Ch(C, C, E, G, B), Ch(G, G, C, D, F) }, 2),
        },
        Arpeggio = Instrument.Marimba,
        Melody = Instrument.Bell,
        Counter = Instrument.Keys,
        MelodyLow = 72,
        MelodyHigh = 88,
        FirstDensity = 1,
        Shaker = true,
        //            Pad    Bass   Keys   Bell   Marimba Shaker
        Levels = new[] { 0.065f, 0.15f, 0.28f, 0.2f, 0.17f, 0.22f },
        Sends = new[] { 0.35f, 0.05f, 0.35f, 0.55f, 0.35f, 0.25f },
        Gain = 0.7f,
    };

    /// <summary>
    /// Under play: F major at 68 beats a minute, softer and sparser, so it sits behind the thinking: an electric
    /// piano's arpeggios, a bell's melody and, when it is fullest, a marimba's line between them.
    /// </summary>
    public static readonly Piece Game = new()
    {
        Name = "game",
        Bpm = 68f,
        Scale = new[] { F, G, A, Bb, C, D, E },
        Sections = new[]
        {
            new Section("A", new[] { Ch(F, F, A, C, E), Ch(A, A, C, E, G), Ch(Bb, Bb, D, F, A), Ch(C, C, F, G, D), Ch(F, F, A, C, E), Ch(A, A, C, E, G), Ch(G, G, Bb, D, F), Ch(C, C, E, G, Bb) }, 3),
            new Section("B", new[] { Ch(D, D, F, A, C), Ch(Bb, Bb, D, F, A), Ch(F, F, A, C, E), Ch(C, C, E, G, D), Ch(D, D, F, A, C), Ch(G, G, Bb, D, F), Ch(Bb, Bb, D, F, A), Ch(C, C, F, G, Bb) }, 3),
            new Section("C", new[] { Ch(Bb, Bb, D, F, A), Ch(C, C, E, G, D), Ch(A, A, C, E, G), Ch(D, D, F, A, C), Ch(G, G, Bb, D, F), Ch(A, A, C, E, G), Ch(Bb, Bb, D, F, C), Ch(C, C, F, G, Bb) }, 2),
            new Section("D", new[] { Ch(G, G, Bb, D, F), Ch(A, F, A, C, E), Ch(Bb, Bb, D, F, A), Ch(F, F, A, C, E), Ch(G, G, Bb, D, F), Ch(A, A, C, E, G), Ch(Bb, Bb, D, F, C), Ch(C, C, E, G, Bb) }, 2),
        },
        Arpeggio = Instrument.Keys,
        Melody = Instrument.Bell,
        Counter = Instrument.Marimba,
        MelodyLow = 72,
        MelodyHigh = 86,
        FirstDensity = 0,
        //            Pad    Bass   Keys   Bell   Marimba Shaker
        Levels = new[] { 0.052f, 0.15f, 0.18f, 0.18f, 0.12f, 0f },
        Sends = new[] { 0.35f, 0.05f, 0.4f, 0.6f, 0.4f, 0f },
        Gain = 0.7f,
    };
}
