using Chocolatera.Audio;
using Chocolatera.Platform;

namespace Chocolatera.Tests.Platform;

public class AudioTests
{
    [Fact]
    public void Synthesised_clips_are_audible_bounded_and_silent_at_their_ends()
    {
        foreach (var clip in Synth.Effects().Append(Synth.Music()))
        {
            Assert.InRange(clip.Seconds, 0.05f, 30f);
            Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
            Assert.True(clip.Samples.Max(MathF.Abs) > 0.1f, $"{clip.Name} is silent");
            Assert.Equal(0f, clip.Samples[0]);
            Assert.InRange(MathF.Abs(clip.Samples[^1]), 0f, 0.01f);
        }
    }

    [Fact]
    public void The_eight_effects_sounding_at_once_stay_below_full_scale()
    {
        // Switching the effects on plays every source in the same frame.
        var clips = Synth.Effects();
        Assert.Equal(8, clips.Length);
        Assert.Equal(Synth.EffectNames, clips.Select(c => c.Name));
        float peak = 0;
        for (int i = 0; i < clips.Max(c => c.Samples.Length); i++)
            peak = MathF.Max(peak, MathF.Abs(clips.Sum(c => i < c.Samples.Length ? c.Samples[i] : 0f)));
        Assert.InRange(peak, 0.3f, 0.95f);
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
        source.volume = float.NaN;
        Assert.Equal(1f, source.volume);
        source.Stop();
        Assert.False(source.isPlaying);
    }
}
