using Clearway.Engine;

public static partial class Sounds
{
    // Placeholder clips: short tones and a quiet pad. Replaced by the finished sound.
    private static void Synthesize()
    {
        Click = new AudioClip("click", Tone(0.06f, 880f, 0.4f), SampleRate);
        CarAway = new AudioClip("car-away", Tone(0.8f, 220f, 0.3f), SampleRate);
        MenuLoop = new AudioClip("menu-loop", Tone(16f, 110f, 0.05f), SampleRate);
        GameLoop = new AudioClip("game-loop", Tone(16f, 82.5f, 0.05f), SampleRate);
    }

    private static float[] Tone(float seconds, float hz, float amp)
    {
        var s = new float[(int)(seconds * SampleRate)];
        for (int i = 0; i < s.Length; i++) s[i] = amp * MathF.Sin(2 * MathF.PI * hz * i / SampleRate);
        return s;
    }
}
