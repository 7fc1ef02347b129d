/*
 * Checks the synthesised sounds and the audio source that plays them. The clip tests read raw
 * samples: effects must begin at zero, fade out and share one peak, and the music must loop
 * without an audible break. The source tests attach an output first, then compare the volume the
 * source remembers with the one the device receives, which differ while it is muted.
 */
using Chocolatera.Platform;
using Chocolatera.Presentation;

namespace Chocolatera.Tests.Platform;

public class AudioTests
{
    [Fact]
    public void Effects_start_from_silence_die_away_and_all_peak_alike()
    {
        var clips = Synth.Effects();
        Assert.Equal(Synth.EffectNames, clips.Select(c => c.Name));
        foreach (var clip in clips)
        {
            Assert.InRange(clip.Seconds, 0.05f, 1f);
            Assert.Equal(0f, clip.Samples[0]);
            Assert.InRange(MathF.Abs(clip.Samples[^1]), 0f, 0.01f);
            Assert.Equal(Synth.EffectLevel, clip.Samples.Max(MathF.Abs), 4);
        }
    }

    [Fact]
    public void The_music_is_a_whole_number_of_beats_at_its_level_and_runs_through_its_seam()
    {
        var music = Synth.Music();
        float[] s = music.Samples;
        Assert.Equal(Synth.LoopBeats * Synth.SamplesPerBeat, s.Length);
        // Holds only if a beat is a whole number of samples; a remainder would make the loop drift
        // from the tempo.
        Assert.Equal(Synth.SampleRate * 60, Synth.SamplesPerBeat * Synth.BeatsPerMinute);
        float rms = MathF.Sqrt(s.Sum(x => x * x) / s.Length);
        Assert.Equal(Synth.MusicRms, rms, 3);
        Assert.InRange(s.Max(MathF.Abs), 0.2f, 0.6f);
        // The seam is just the next sample: no bigger a step than the music makes anyway, and never a run of silence.
        float largest = 0;
        for (int i = 1; i < s.Length; i++)
            largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        Assert.InRange(MathF.Abs(s[0] - s[^1]), 0f, largest);
        int zeros = 0;
        // The window covers the last 50 and the first 50 samples; the modulo joins them, so i = -1
        // reads the last sample.
        for (int i = -50; i < 50; i++)
            zeros += s[(i + s.Length) % s.Length] == 0f ? 1 : 0;
        Assert.InRange(zeros, 0, 1);
    }

    [Fact]
    public void A_muted_source_plays_silently_and_keeps_its_volume()
    {
        var output = new Chocolatera.Headless.RecordingAudio();
        var source = new AudioSource(Synth.Effects()[0], volume: 0.4f) { Output = output };
        source.mute = true;
        source.Play();
        Assert.True(source.isPlaying);
        Assert.False(output.Audible(source));
        Assert.Equal(0.4f, source.volume);
        // A volume set while muted is remembered but reaches the device only after unmuting.
        source.volume = 0.7f;
        Assert.Equal(0f, output.DeviceVolume(source));
        source.mute = false;
        Assert.Equal(0.7f, output.DeviceVolume(source));
        Assert.True(output.Audible(source));
    }

    [Fact]
    public void A_source_plays_stops_and_keeps_its_volume_within_0_and_1()
    {
        var output = new SilentAudio();
        var source = new AudioSource(Synth.Effects()[0]) { Output = output };
        source.Play();
        Assert.True(source.isPlaying);
        source.volume = 3f;
        Assert.Equal(1f, source.volume);
        // NaN is ignored, so the 1 left by clamping 3 remains.
        source.volume = float.NaN;
        Assert.Equal(1f, source.volume);
        source.Stop();
        Assert.False(source.isPlaying);
    }
}
