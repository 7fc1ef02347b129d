using Chocolatera.Audio;
using Chocolatera.Platform;

namespace Chocolatera.Tests.Platform;

public class AudioTests
{
    [Fact]
    public void Synthesised_clips_are_audible_bounded_and_silent_at_their_ends()
    {
        foreach (var clip in new[] { Synth.Pop(), Synth.Chime(), Synth.Music() })
        {
            Assert.InRange(clip.Seconds, 0.05f, 30f);
            Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
            Assert.True(clip.Samples.Max(MathF.Abs) > 0.1f, $"{clip.Name} is silent");
            Assert.Equal(0f, clip.Samples[0]);
            Assert.InRange(MathF.Abs(clip.Samples[^1]), 0f, 0.01f);
        }
    }

    [Fact]
    public void A_source_plays_stops_and_keeps_its_volume_within_0_and_1()
    {
        var output = new SilentAudio();
        var source = new AudioSource(Synth.Pop()) { Output = output };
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
