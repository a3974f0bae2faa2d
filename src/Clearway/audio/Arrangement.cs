using Clearway.Puzzles;

/// <summary>The voices the music is played on.</summary>
internal enum Instrument { Pad = 0, Bass = 1, Keys = 2, Bell = 3, Marimba = 4, Shaker = 5 }

/// <summary>
/// One note of a bar: where it starts (in sixteenths of the bar, nudged by <see cref="Nudge"/> samples, as a player
/// would), what plays it, its pitch as a MIDI number, how hard it is struck (0 to 1) and how many sixteenths it is held.
/// </summary>
internal readonly record struct Note(int Step, Instrument Voice, int Midi, float Velocity, int Hold, int Nudge = 0);

/// <summary>One bar of the music: the section it belongs to and every note that starts in it.</summary>
internal sealed class Bar
{
    public Bar(int section, IReadOnlyList<Note> notes)
    {
        Section = section;
        Notes = notes;
    }

    public int Section { get; }
    public IReadOnlyList<Note> Notes { get; }

    /// <summary>What is played, as a text: the notes' steps, voices, pitches and lengths (not their nudges and strengths).</summary>
    public string Content => string.Join(" ", Notes.Select(n => $"{(int)n.Voice}:{n.Step}:{n.Midi}:{n.Hold}"));
}

/// <summary>A chord: the pitch class its bass plays and the pitch classes above it (0 = C).</summary>
internal sealed record Chord(int Bass, int[] Tones);

/// <summary>Eight bars of chords, one a bar, and how often the form picks it.</summary>
internal sealed record Section(string Name, Chord[] Chords, int Weight);

/// <summary>
/// A scene's music as material: tempo, key, sections, and which voices play the arpeggios, the melody and the
/// line between them. <see cref="Arrangement"/> makes bars of it, <see cref="MusicRenderer"/> sound.
/// </summary>
internal sealed class Piece
{
    public required string Name { get; init; }
    public required float Bpm { get; init; }
    /// <summary>The key's pitch classes; the melody walks on them.</summary>
    public required int[] Scale { get; init; }
    public required Section[] Sections { get; init; }
    public required Instrument Arpeggio { get; init; }
    public required Instrument Melody { get; init; }
    public required Instrument Counter { get; init; }
    /// <summary>The melody's lowest and highest note.</summary>
    public required int MelodyLow { get; init; }
    public required int MelodyHigh { get; init; }
    /// <summary>How full the first section is (0: the pad, the bass and a few notes of melody).</summary>
    public int FirstDensity { get; init; }
    /// <summary>A soft shaker under the fuller sections.</summary>
    public bool Shaker { get; init; }
    /// <summary>Each voice's level in the mix, and how much of it goes to the room's echo.</summary>
    public required float[] Levels { get; init; }
    public required float[] Sends { get; init; }
    /// <summary>Gain of the whole, before the soft limit.</summary>
    public float Gain { get; init; } = 1f;

    public const int StepsPerBar = 16;

    /// <summary>A bar's samples, a whole number of sixteenths.</summary>
    public int BarSamples => (int)MathF.Round(4 * 60f / Bpm * Sounds.SampleRate / StepsPerBar) * StepsPerBar;
    public int StepSamples => BarSamples / StepsPerBar;
}

/// <summary>
/// Arranges a piece anew, bar after bar, from a seed: which section follows which, how full each is (pad only, then
/// bass and arpeggio, melody, a second line), the arpeggio's figure, the bass's rhythm and a melody made for every
/// pair of bars. The same seed gives the same music; the stream of bars never ends and never comes round again.
/// </summary>
internal sealed class Arrangement
{
    private static readonly int[][] ArpFigures =
    {
        new[] { 0, 1, 2, 3, 4, 3, 2, 1 },
        new[] { 0, 2, 1, 3, 2, 4, 3, 1 },
        new[] { 0, 1, 2, 1, 3, 2, 4, 2 },
        new[] { 0, -1, 2, -1, 1, -1, 3, -1 },
        new[] { 0, 2, 4, 2, 3, 1, 2, -1 },
        new[] { 4, 3, 2, 1, 0, 1, 2, 3 },
        new[] { 0, 3, 1, 4, 2, 3, 1, -1 },
    };

    /// <summary>Where a melody starts its notes in a bar, one character a sixteenth (1: a note starts there).</summary>
    private static readonly string[] Rhythms =
    {
        "1000100010000000", "1000001010000000", "1010001000000000", "0010100000001000",
        "1000000010100000", "1000000000000000", "0000001000100000", "1000101000000000",
        "1010100000000000", "0000100010001000", "1000100000100000", "0010001000100000",
    };

    private readonly Piece _piece;
    private Rng _rng;
    private int _section = -1, _barInSection, _density = -1;
    private int[] _arp = ArpFigures[0];
    private int _bassFigure, _rhythmA, _rhythmB;
    private bool _arpEighths;
    private int _melodyPitch;
    /// <summary>The first four bars' melody as steps, moves along the scale and lengths: the next three answer it.</summary>
    private readonly List<(int Step, int Move, int Hold)>[] _motif = { new(), new(), new(), new() };

    public Arrangement(Piece piece, ulong seed)
    {
        _piece = piece;
        _rng = new Rng(seed);
        _melodyPitch = (piece.MelodyLow + piece.MelodyHigh) / 2;
    }

    public Bar Next()
    {
        if (_section < 0 || _barInSection == 8) BeginSection();
        var section = _piece.Sections[_section];
        var chord = section.Chords[_barInSection % section.Chords.Length];
        var notes = new List<Note>(48);
        bool last = _barInSection == 7;

        Pad(notes, chord);
        if (_density >= 1 || _barInSection % 2 == 0) Bass(notes, chord, last);
        if (_density >= 1) Arpeggio(notes, chord, last);
        Melody(notes, chord, last);
        if (_density >= 3) Counter(notes, chord);
        if (_piece.Shaker && _density >= 2) Shaker(notes);

        _barInSection++;
        return new Bar(_section, notes);
    }

    private void BeginSection()
    {
        var sections = _piece.Sections;
        if (_section < 0) _section = 0;
        else
        {
            int total = 0;
            for (int i = 0; i < sections.Length; i++) if (i != _section) total += sections[i].Weight;
            int pick = _rng.Below(total);
            for (int i = 0; i < sections.Length; i++)
            {
                if (i == _section) continue;
                if ((pick -= sections[i].Weight) < 0) { _section = i; break; }
            }
        }
        _barInSection = 0;
        _density = _density < 0 ? _piece.FirstDensity
            : _density > 0 && Chance(0.12f) ? 0
            : Math.Clamp(_density + Pick(-1, 0, 1, 1), 1, 3);
        _arp = ArpFigures[_rng.Below(ArpFigures.Length)];
        _arpEighths = _density >= 2 || Chance(0.3f);
        _bassFigure = _rng.Below(4);
        _rhythmA = _rng.Below(Rhythms.Length);
        _rhythmB = _rng.Below(Rhythms.Length);
    }

    /// <summary>
    /// The chord's tones placed upward from <paramref name="low"/>, each within the octave above it; of two a semitone
    /// apart the lower goes up an octave, so the chord rings open instead of rubbing.
    /// </summary>
    private static int[] Voiced(Chord chord, int low)
    {
        var notes = new int[chord.Tones.Length];
        for (int i = 0; i < notes.Length; i++) notes[i] = low + Mod(chord.Tones[i] - low, 12);
        Array.Sort(notes);
        for (int moved = 0, i = 0; i + 1 < notes.Length && moved < notes.Length; i++)
        {
            if (notes[i + 1] - notes[i] != 1) continue;
            notes[i] += 12;
            Array.Sort(notes);
            moved++;
            i = -1;
        }
        return notes;
    }

    private static int Mod(int a, int m) => (a % m + m) % m;

    private float Strength(float at) => Math.Clamp(at * (0.92f + 0.16f * _rng.Unit()), 0f, 1f);
    private int Nudge() => (int)((_rng.Unit() - 0.5f) * 0.008f * Sounds.SampleRate);
    private bool Chance(float p) => _rng.Unit() < p;
    private int Pick(params int[] choices) => choices[_rng.Below(choices.Length)];

    private void Pad(List<Note> notes, Chord chord)
    {
        foreach (int m in Voiced(chord, 55)) notes.Add(new Note(0, Instrument.Pad, m, 0.85f, Piece.StepsPerBar));
    }

    private void Bass(List<Note> notes, Chord chord, bool last)
    {
        int root = 36 + Mod(chord.Bass - 36, 12);
        int figure = last ? 0 : _bassFigure;
        switch (figure)
        {
            case 0:
                notes.Add(new Note(0, Instrument.Bass, root, Strength(0.9f), 16));
                break;
            case 1:
                notes.Add(new Note(0, Instrument.Bass, root, Strength(0.9f), 8));
                notes.Add(new Note(8, Instrument.Bass, root + 7, Strength(0.75f), 8, Nudge()));
                break;
            case 2:
                notes.Add(new Note(0, Instrument.Bass, root, Strength(0.9f), 12));
                notes.Add(new Note(12, Instrument.Bass, root + 12, Strength(0.6f), 4, Nudge()));
                break;
            default:
                notes.Add(new Note(0, Instrument.Bass, root, Strength(0.9f), 6));
                notes.Add(new Note(6, Instrument.Bass, root, Strength(0.7f), 10, Nudge()));
                break;
        }
    }

    private void Arpeggio(List<Note> notes, Chord chord, bool last)
    {
        var tones = Voiced(chord, 60);
        // The figure's fifth step is the lowest tone an octave up.
        Span<int> five = stackalloc int[5];
        for (int i = 0; i < 4; i++) five[i] = tones[Math.Min(i, tones.Length - 1)];
        five[4] = tones[0] + 12;
        int count = last ? 4 : 8;
        for (int k = 0; k < count; k++)
        {
            if (!_arpEighths && k % 2 == 1) continue;
            int index = _arp[k];
            if (index < 0) continue;
            float accent = k == 0 ? 0.9f : k == 4 ? 0.8f : 0.62f;
            notes.Add(new Note(k * 2, _piece.Arpeggio, five[index], Strength(accent), _arpEighths ? 3 : 5, k == 0 ? 0 : Nudge()));
        }
    }

    private void Melody(List<Note> notes, Chord chord, bool last)
    {
        var tones = chord.Tones;
        if (_density == 0)
        {
            // A sparse line over the pad: one or two long notes a bar, on the chord.
            int at = Chance(0.5f) ? 0 : 4 * Pick(1, 2);
            int pitch = NearestChordTone(Step(_melodyPitch, Pick(-2, -1, 1, 2)), tones);
            notes.Add(new Note(at, _piece.Melody, _melodyPitch = pitch, Strength(0.62f), 8, Nudge()));
            if (!last && Chance(0.55f))
            {
                pitch = Step(_melodyPitch, Pick(-1, 1, 2));
                notes.Add(new Note(Math.Min(at + 6 + 2 * _rng.Below(2), 14), _piece.Melody, _melodyPitch = pitch, Strength(0.5f), 6, Nudge()));
            }
            return;
        }
        if (last)
        {
            // The section comes home on a long note of its last chord.
            int home = NearestChordTone(Step(_melodyPitch, Pick(-1, 1)), tones);
            notes.Add(new Note(0, _piece.Melody, _melodyPitch = home, Strength(0.75f), 12));
            return;
        }
        if (_barInSection >= 4)
        {
            // The second phrase answers the first: its rhythm and its moves along the scale over the new chords, now
            // and then a step apart.
            foreach (var (step, move, hold) in _motif[_barInSection - 4])
            {
                int m = Chance(0.25f) ? move + Pick(-1, 1) : move;
                AddMelodyNote(notes, tones, step, m, hold);
            }
            return;
        }
        var motif = _motif[_barInSection];
        motif.Clear();
        if (_density == 1 && _barInSection % 2 == 1) return;
        string rhythm = Rhythms[_barInSection % 2 == 0 ? _rhythmA : _rhythmB];
        var onsets = new List<int>(8);
        for (int i = 0; i < rhythm.Length; i++) if (rhythm[i] == '1') onsets.Add(i);
        for (int j = 0; j < onsets.Count; j++)
        {
            int step = onsets[j];
            int hold = Math.Min((j + 1 < onsets.Count ? onsets[j + 1] : Piece.StepsPerBar) - step, 8);
            int move = Pick(-2, -1, -1, 1, 1, 2, 3, -3);
            motif.Add((step, move, hold));
            AddMelodyNote(notes, tones, step, move, hold);
        }
    }

    private void AddMelodyNote(List<Note> notes, int[] tones, int step, int move, int hold)
    {
        int pitch = Step(_melodyPitch, move);
        // Strong beats sit on the chord; the notes between walk the scale.
        if (step % 8 == 0) pitch = NearestChordTone(pitch, tones);
        _melodyPitch = pitch;
        notes.Add(new Note(step, _piece.Melody, pitch, Strength(step % 8 == 0 ? 0.8f : 0.66f), hold, step == 0 ? 0 : Nudge()));
    }

    private void Counter(List<Note> notes, Chord chord)
    {
        // The chord's colour tones held in two halves, below the melody.
        var tones = Voiced(chord, 64);
        int a = tones[Math.Min(1, tones.Length - 1)], b = tones[^1];
        if (Chance(0.5f)) (a, b) = (b, a);
        notes.Add(new Note(0, _piece.Counter, a, Strength(0.5f), 8, Nudge()));
        notes.Add(new Note(8, _piece.Counter, b, Strength(0.45f), 8, Nudge()));
    }

    private void Shaker(List<Note> notes)
    {
        for (int k = 0; k < 8; k++)
            notes.Add(new Note(k * 2, Instrument.Shaker, 0, Strength(k % 2 == 1 ? 0.7f : 0.4f), 1, Nudge()));
    }

    /// <summary>Walks <paramref name="degrees"/> steps of the scale from <paramref name="from"/>, turned back at the melody's range.</summary>
    private int Step(int from, int degrees)
    {
        int pitch = SnapToScale(from);
        int dir = Math.Sign(degrees);
        for (int i = 0; i < Math.Abs(degrees); i++)
        {
            int next = NextInScale(pitch, dir);
            if (next < _piece.MelodyLow || next > _piece.MelodyHigh) { dir = -dir; next = NextInScale(pitch, dir); }
            pitch = next;
        }
        return pitch;
    }

    private bool IsChordTone(int p, int[] tones) =>
        p >= _piece.MelodyLow && p <= _piece.MelodyHigh && Array.IndexOf(tones, Mod(p, 12)) >= 0;

    private int SnapToScale(int pitch)
    {
        while (Array.IndexOf(_piece.Scale, Mod(pitch, 12)) < 0) pitch--;
        return pitch;
    }

    private int NextInScale(int pitch, int dir)
    {
        do pitch += dir; while (Array.IndexOf(_piece.Scale, Mod(pitch, 12)) < 0);
        return pitch;
    }

    private int NearestChordTone(int pitch, int[] tones)
    {
        for (int d = 0; d < 12; d++)
        {
            if (IsChordTone(pitch - d, tones)) return pitch - d;
            if (IsChordTone(pitch + d, tones)) return pitch + d;
        }
        return pitch;
    }
}
