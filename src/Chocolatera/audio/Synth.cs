using Chocolatera.Platform;

namespace Chocolatera.Audio;

/// <summary>The game's sounds, made from sine waves and envelopes: no sound file is shipped.</summary>
public static class Synth
{
    public const int SampleRate = 22050;

    /// <summary>A short wooden pop for a press.</summary>
    public static AudioClip Pop() => Render("pop", 0.09f, (t, _) =>
    {
        float f = 520f - 2600f * t;
        return MathF.Sin(2 * MathF.PI * f * t) * MathF.Exp(-t * 45f) * 0.6f;
    });

    /// <summary>A bright two-note chime for a purchase.</summary>
    public static AudioClip Chime() => Render("chime", 0.35f, (t, _) =>
    {
        float a = MathF.Sin(2 * MathF.PI * 880f * t) * MathF.Exp(-t * 9f);
        float b = t > 0.08f ? MathF.Sin(2 * MathF.PI * 1318.5f * (t - 0.08f)) * MathF.Exp(-(t - 0.08f) * 8f) : 0f;
        return (a + b) * 0.3f;
    });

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
