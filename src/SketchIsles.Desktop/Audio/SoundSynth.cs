/*
 * Computes sound effects as arrays of 16-bit samples. Callers pick a function from the Sounds
 * table; each one allocates a silent float buffer, mixes tones or filtered noise into it, and
 * converts the result with ToPcm. Nothing is kept between calls.
 */
namespace SketchIsles.Desktop.Audio;

/// <summary>The game's short sounds, made from simple waves so no sound files are needed.</summary>
internal static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>
    /// Holds functions rather than samples, so each call synthesises a new array. The keys are the
    /// names RaylibAudio.Play looks up; it ignores a name it does not find.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Func<short[]>> Sounds = new Dictionary<string, Func<short[]>>
    {
        ["tap"] = Tap,
        ["coin"] = Coin,
        ["build_done"] = BuildDone,
        ["unlock"] = Unlock,
        ["reward"] = Reward,
        ["error"] = Error,
        ["pop"] = Pop,
        ["whoosh"] = Whoosh,
    };

    private static float Sine(float phase) => MathF.Sin(phase * MathF.Tau);
    /// <summary>
    /// Phase counts whole cycles, not radians: 0 gives -1, 0.5 gives the peak of 1.
    /// </summary>
    private static float Triangle(float phase) => 4f * MathF.Abs(phase - MathF.Floor(phase + 0.5f)) - 1f;
    private static float Square(float phase) => phase - MathF.Floor(phase) < 0.5f ? 1f : -1f;

    /// <summary>A tone with a fast attack and an exponential tail; frequency may glide from f0 to f1.</summary>
    private static void Tone(float[] buf, float start, float length, float f0, float f1, Func<float, float> wave, float gain, float decay)
    {
        int s0 = (int)(start * SampleRate), n = (int)(length * SampleRate);
        double phase = 0;
        // A tone that runs past the end of the buffer is cut there.
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = (float)i / SampleRate;
            float f = f0 + (f1 - f0) * (t / length);
            // Summing the phase sample by sample keeps the wave continuous while the frequency
            // glides.
            phase += f / SampleRate;
            float attack = MathF.Min(1f, t / 0.004f);
            // The last factor fades the final 10 ms to zero, so the tone does not end in a click.
            float env = attack * MathF.Exp(-t * decay) * MathF.Min(1f, (length - t) / 0.01f);
            // Added rather than assigned, so overlapping notes mix.
            buf[s0 + i] += wave((float)(phase % 1.0)) * env * gain;
        }
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    private static short[] Tap()
    {
        var b = Buffer(0.06f);
        Tone(b, 0, 0.06f, 1400, 900, Sine, 0.5f, 60);
        return ToPcm(b);
    }

    private static short[] Coin()
    {
        var b = Buffer(0.32f);
        Tone(b, 0, 0.07f, 988, 988, Square, 0.18f, 6);
        Tone(b, 0.07f, 0.25f, 1319, 1319, Square, 0.18f, 9);
        return ToPcm(b);
    }

    private static short[] BuildDone()
    {
        var b = Buffer(0.5f);
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        // Each note starts 0.07 s after the one before and is shortened to end with the buffer:
        // the fourth starts at 0.21 s and lasts 0.29 s.
        for (int i = 0; i < notes.Length; i++) Tone(b, i * 0.07f, 0.5f - i * 0.07f, notes[i], notes[i], Triangle, 0.3f, 7);
        return ToPcm(b);
    }

    private static short[] Unlock()
    {
        var b = Buffer(0.7f);
        Tone(b, 0, 0.35f, 420, 1250, Triangle, 0.3f, 3);
        float[] sparkle = { 1568f, 2093f, 2637f };
        for (int i = 0; i < sparkle.Length; i++) Tone(b, 0.3f + i * 0.08f, 0.35f, sparkle[i], sparkle[i], Sine, 0.2f, 9);
        return ToPcm(b);
    }

    private static short[] Reward()
    {
        var b = Buffer(0.8f);
        float[] notes = { 659.25f, 783.99f, 987.77f, 1318.5f };
        for (int i = 0; i < notes.Length; i++) Tone(b, i * 0.09f, 0.8f - i * 0.09f, notes[i], notes[i], Sine, 0.28f, 4);
        return ToPcm(b);
    }

    private static short[] Error()
    {
        var b = Buffer(0.25f);
        Tone(b, 0, 0.25f, 190, 150, Square, 0.15f, 8);
        return ToPcm(b);
    }

    private static short[] Pop()
    {
        var b = Buffer(0.09f);
        Tone(b, 0, 0.09f, 900, 280, Sine, 0.55f, 30);
        return ToPcm(b);
    }

    private static short[] Whoosh()
    {
        var b = Buffer(0.35f);
        // The fixed seed makes the noise repeat on every call.
        var rnd = new Random(7);
        float low = 0;
        for (int i = 0; i < b.Length; i++)
        {
            // Here t is the fraction of the buffer, not seconds.
            float t = (float)i / b.Length;
            // Noise through a one-pole low-pass, swelling and fading.
            low += ((float)rnd.NextDouble() * 2 - 1 - low) * (0.05f + 0.25f * t);
            b[i] = low * MathF.Sin(MathF.PI * t) * 0.9f;
        }
        return ToPcm(b);
    }

    private static short[] ToPcm(float[] b)
    {
        var pcm = new short[b.Length];
        // Mixed notes can exceed 1, so clamping comes before the cast; 32000 stays within a short.
        for (int i = 0; i < b.Length; i++) pcm[i] = (short)(Math.Clamp(b[i], -1f, 1f) * 32000);
        return pcm;
    }
}
