using Chocolatera.Platform;

namespace Chocolatera.Audio;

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

    /// <summary>The effect clips, one for each of <see cref="EffectNames"/>.</summary>
    public static AudioClip[] Effects()
    {
        var clips = new AudioClip[Notes.Length];
        for (int i = 0; i < Notes.Length; i++)
        {
            var (hz, seconds, decay, bright, bend) = Notes[i];
            clips[i] = Render(EffectNames[i], seconds, (t, _) =>
            {
                // The pitch settles on its note within the first few milliseconds.
                float phase = 2 * MathF.PI * hz * (t + bend / 40f * (1 - MathF.Exp(-t * 40f)));
                float tone = MathF.Sin(phase)
                    + bright * MathF.Sin(2 * phase) * MathF.Exp(-t * decay)
                    + bright * 0.4f * MathF.Sin(3 * phase) * MathF.Exp(-t * decay * 2);
                float env = MathF.Exp(-t * decay) * (1 - MathF.Exp(-t * 400f));
                return tone * env * EffectLevel;
            });
        }
        return clips;
    }

    /// <summary>Loud enough to hear over the music, low enough that all eight at once stay below full scale.</summary>
    public const float EffectLevel = 0.2f;

    /// <summary>A calm loop of soft plucked chords, eight bars long, for the music.</summary>
    public static AudioClip Music()
    {
        // A gentle progression in C: C, Am, F, G, each held for two beats at 96 beats a minute.
        float[][] chords =
        [
            [261.63f, 329.63f, 392.00f], [220.00f, 261.63f, 329.63f],
            [174.61f, 220.00f, 261.63f], [196.00f, 246.94f, 293.66f],
        ];
        const float beat = 60f / 96f;
        float length = chords.Length * 2 * beat * 2;
        return Render("music", length, (t, _) =>
        {
            int step = (int)(t / beat);
            var chord = chords[step / 2 % chords.Length];
            float local = t - step * beat;
            float env = MathF.Exp(-local * 3.2f) * (1 - MathF.Exp(-local * 60f));
            float note = chord[step % chord.Length];
            float v = MathF.Sin(2 * MathF.PI * note * t) + 0.35f * MathF.Sin(2 * MathF.PI * note * 2 * t);
            float pad = 0f;
            foreach (var n in chord)
                pad += MathF.Sin(2 * MathF.PI * n * 0.5f * t);
            return v * env * 0.18f + pad * 0.025f;
        });
    }

    private static AudioClip Render(string name, float seconds, Func<float, int, float> wave)
    {
        var samples = new float[(int)(seconds * SampleRate)];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = Math.Clamp(wave(i / (float)SampleRate, i), -1f, 1f);
        // A few milliseconds of fade at the ends keep loops and stops free of clicks.
        int fade = Math.Min(samples.Length / 4, SampleRate / 200);
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            samples[i] *= k;
            samples[^(i + 1)] *= k;
        }
        return new AudioClip(name, samples, SampleRate);
    }
}
