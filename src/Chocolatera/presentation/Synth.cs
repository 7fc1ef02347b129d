using Chocolatera.Platform;

namespace Chocolatera.Presentation;

/// <summary>The game's sounds, made from sine waves and envelopes: no sound file is shipped.</summary>
public static class Synth
{
    public const int SampleRate = 22050;

    /// <summary>The eight effects, in the order of the effects bar's sources.</summary>
    public static readonly IReadOnlyList<string> EffectNames =
        ["toque", "contrato", "sin_dinero", "lote", "abrir_panel", "cerrar_panel", "isla", "borrar"];

    // Every effect is a note of one chord (C, D, E and G over three octaves), so that effects
    // sounding together, as when they are switched on, ring as a chord and never clash.
    private static readonly (float Hz, float Seconds, float Decay, float Bright, float Bend)[] Notes =
    [
        (523.25f, 0.14f, 30f, 0.35f, -0.06f), // C5: a tap, short and woody
        (1046.50f, 0.45f, 8f, 0.6f, 0f),      // C6: a hire that bought, a bell
        (392.00f, 0.18f, 25f, 0f, -0.03f),    // G4: a hire that bought nothing, dull and low
        (587.33f, 0.12f, 35f, 0.3f, 0f),      // D5: a batch choice, a tick
        (783.99f, 0.25f, 16f, 0.4f, 0.03f),   // G5: a panel opening, bending up
        (659.25f, 0.25f, 16f, 0.4f, -0.03f),  // E5: a panel closing, bending down
        (1318.51f, 0.6f, 6f, 0.5f, 0f),       // E6: the island bought, a long sparkle
        (261.63f, 0.7f, 5f, 0.25f, 0f),       // C4: the reset, low and grave
    ];

    /// <summary>The peak of every effect: clearly over the music, and with the music still short of full scale.</summary>
    public const float EffectLevel = 0.3f;

    /// <summary>The music's mean level at full volume, -18 dB of full scale.</summary>
    public static readonly float MusicRms = MathF.Pow(10f, -18f / 20f);

    /// <summary>The music's tempo: a beat is a whole number of samples, so the loop is a whole number of beats.</summary>
    public const int BeatsPerMinute = 98;

    public const int SamplesPerBeat = SampleRate * 60 / BeatsPerMinute;

    /// <summary>Beats in the music's loop.</summary>
    public const int LoopBeats = 16;

    /// <summary>The effect clips, one for each of <see cref="EffectNames"/>.</summary>
    public static AudioClip[] Effects()
    {
        var clips = new AudioClip[Notes.Length];
        for (int i = 0; i < Notes.Length; i++)
            clips[i] = new AudioClip(EffectNames[i], Note(Notes[i]), SampleRate);
        return clips;
    }

    /// <summary>
    /// A milestone reached: G6, a bright tick of the same chord, as short as a tap's sound. No
    /// longer: a sound longer than any yet started together with another grows the mixer's sum.
    /// </summary>
    public static AudioClip Milestone() => new("logro", Note((1567.98f, 0.14f, 22f, 0.5f, 0.02f)), SampleRate);

    private static float[] Note((float Hz, float Seconds, float Decay, float Bright, float Bend) note)
    {
        var (hz, seconds, decay, bright, bend) = note;
        var samples = new float[(int)(seconds * SampleRate)];
        for (int n = 0; n < samples.Length; n++)
        {
            float t = n / (float)SampleRate;
            // The pitch settles on its note within the first few milliseconds.
            float phase = 2 * MathF.PI * hz * (t + bend / 40f * (1 - MathF.Exp(-t * 40f)));
            float tone = MathF.Sin(phase)
                + bright * MathF.Sin(2 * phase) * MathF.Exp(-t * decay)
                + bright * 0.4f * MathF.Sin(3 * phase) * MathF.Exp(-t * decay * 2);
            samples[n] = tone * MathF.Exp(-t * decay) * (1 - MathF.Exp(-t * 400f));
        }
        // A few milliseconds of fade at the end, so that a sound that has not quite died away stops cleanly.
        int fade = Math.Min(samples.Length / 4, SampleRate / 200);
        for (int n = 0; n < fade; n++)
            samples[^(n + 1)] *= n / (float)fade;
        Scale(samples, EffectLevel / Peak(samples));
        return samples;
    }

    /// <summary>
    /// A calm loop of soft plucked chords for the music. It is made as one turn of music that
    /// repeats for ever: what rings on past the loop's end sounds again at its start, so the seam
    /// is heard as nothing more than the next beat.
    /// </summary>
    public static AudioClip Music()
    {
        // A gentle progression in C: C, Am, F, G, each held for two beats, twice.
        float[][] chords =
        [
            [261.63f, 329.63f, 392.00f], [220.00f, 261.63f, 329.63f],
            [174.61f, 220.00f, 261.63f], [196.00f, 246.94f, 293.66f],
        ];
        const int beat = SamplesPerBeat;
        var loop = new float[LoopBeats * beat];
        for (int step = 0; step < LoopBeats; step++)
        {
            var chord = chords[step / 2 % chords.Length];
            float note = chord[step % chord.Length];
            // A pluck on every beat, ringing on under the next ones.
            Add(loop, step * beat, 3 * beat, t =>
            {
                float env = MathF.Exp(-t * 3.2f) * (1 - MathF.Exp(-t * 60f)) * Release(t, 3f * beat / SampleRate);
                return (MathF.Sin(2 * MathF.PI * note * t) + 0.35f * MathF.Sin(4 * MathF.PI * note * t)) * env * 0.18f;
            });
            if (step % 2 != 0)
                continue;
            // The chord held an octave down, swelling in and letting go into the next.
            foreach (float n in chord)
            {
                float hz = n * 0.5f;
                Add(loop, step * beat, 3 * beat, t =>
                {
                    float held = 2f * beat / SampleRate;
                    float env = MathF.Min(1f, t / 0.08f) * (t < held ? 1f : Release(t - held, beat / (float)SampleRate));
                    return MathF.Sin(2 * MathF.PI * hz * t) * env * 0.025f;
                });
            }
        }
        float sum = 0f;
        foreach (float s in loop)
            sum += s * s;
        Scale(loop, MusicRms / MathF.Sqrt(sum / loop.Length));
        return new AudioClip("music", loop, SampleRate);
    }

    /// <summary>A smooth fall from 1 to 0 over <paramref name="length"/> seconds.</summary>
    private static float Release(float t, float length) =>
        t >= length ? 0f : 0.5f + 0.5f * MathF.Cos(MathF.PI * t / length);

    /// <summary>Adds a sound into a loop from a sample on, wrapping round its end.</summary>
    private static void Add(float[] loop, int start, int length, Func<float, float> wave)
    {
        for (int i = 0; i < length; i++)
            loop[(start + i) % loop.Length] += wave(i / (float)SampleRate);
    }

    private static float Peak(float[] samples)
    {
        float peak = 0f;
        foreach (float s in samples)
            peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    private static void Scale(float[] samples, float by)
    {
        for (int i = 0; i < samples.Length; i++)
            samples[i] *= by;
    }
}
