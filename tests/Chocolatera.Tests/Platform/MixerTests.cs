using Chocolatera.Platform;
using Chocolatera.Presentation;

namespace Chocolatera.Tests.Platform;

/// <summary>
/// The game's mixer, rendered in frames of 60 a second as a host's audio thread takes them: what
/// the speakers would get when sounds start, stop, restart, change volume and sound together.
/// </summary>
public class MixerTests
{
    private const int Rate = Synth.SampleRate;
    private const int FrameSamples = Rate / 60;

    private static readonly AudioClip Music = Synth.Music();
    private static readonly AudioClip[] Effects = Synth.Effects();

    /// <summary>A mixer and its sources, and everything rendered so far.</summary>
    private sealed class Rig
    {
        public readonly Mixer Mixer = new(Rate);
        public readonly List<float> Out = [];

        public readonly AudioBus Bus = new();

        public AudioSource Source(AudioClip clip, bool loop = false, float volume = 1f) =>
            new(clip, loop, volume: volume) { Output = Mixer };

        /// <summary>An effect: a source on the bus.</summary>
        public AudioSource Effect(AudioClip clip) => Bus.Add(Source(clip));

        /// <summary>Commits what the game did and renders a number of frames.</summary>
        public void Frames(int frames)
        {
            Mixer.Commit();
            var buffer = new float[FrameSamples];
            for (int f = 0; f < frames; f++)
            {
                Mixer.Render(buffer);
                Out.AddRange(buffer);
            }
        }

        /// <summary>
        /// The largest jump from a sample on: how far a sample is from the straight line through
        /// the two before it. A smooth wave hardly leaves that line from one sample to the next;
        /// a cut leaves it by the whole of the step.
        /// </summary>
        public float Step(int from = 0)
        {
            float step = 0;
            for (int i = Math.Max(2, from); i < Out.Count; i++)
                step = MathF.Max(step, MathF.Abs(Out[i] - 2 * Out[i - 1] + Out[i - 2]));
            return step;
        }

        public float Peak(int from, int to = int.MaxValue)
        {
            float peak = 0;
            for (int i = from; i < Math.Min(to, Out.Count); i++)
                peak = MathF.Max(peak, MathF.Abs(Out[i]));
            return peak;
        }
    }

    /// <summary>The largest step the music or an effect makes on its own at full volume.</summary>
    private static float Own(AudioClip clip, bool loop)
    {
        var rig = new Rig();
        rig.Source(clip, loop).Play();
        rig.Frames(loop ? 300 : (int)(clip.Seconds * 60) + 2);
        return rig.Step();
    }

    public static TheoryData<string> Cuts => ["music off", "music off and on", "music restarted", "volume to 0 and back", "a tap over a tap", "a scene change"];

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Nothing_starts_stops_or_changes_level_in_one_step(string cut)
    {
        var rig = new Rig();
        var music = rig.Source(Music, loop: true);
        var tap = rig.Source(Effects[0]);
        music.Play();
        rig.Frames(37);
        switch (cut)
        {
            case "music off":
                music.Stop();
                rig.Frames(10);
                break;
            case "music off and on":
                music.Stop();
                rig.Frames(3);
                music.Play();
                rig.Frames(10);
                break;
            case "music restarted":
                music.Play();
                rig.Frames(10);
                break;
            case "volume to 0 and back":
                music.volume = 0;
                rig.Frames(2);
                music.volume = 1;
                rig.Frames(10);
                break;
            case "a tap over a tap":
                // Taps one, two and four frames apart, each cutting the one before in the middle of its sound.
                foreach (int apart in new[] { 1, 1, 2, 2, 4, 4, 4 })
                {
                    tap.Play();
                    rig.Frames(apart);
                }
                break;
            case "a scene change":
                // The old scene's sources stop and the new scene's music starts, in the same frame.
                music.Stop();
                tap.Stop();
                rig.Source(Music, loop: true).Play();
                rig.Frames(10);
                break;
        }
        // At most what the music and a tap make on their own at once.
        float allowed = Own(Music, loop: true) + Own(Effects[0], loop: false);
        Assert.True(rig.Step() <= allowed, $"{rig.Step()} over {allowed} (music {Own(Music, true)}, tap {Own(Effects[0], false)})");
    }

    [Fact]
    public void A_stopped_or_silenced_sound_is_exactly_nothing_after_its_fade()
    {
        var rig = new Rig();
        var music = rig.Source(Music, loop: true, volume: 0.5f);
        music.Play();
        rig.Frames(20);
        music.Stop();
        rig.Frames(1);
        int after = rig.Out.Count;
        rig.Frames(30);
        Assert.Equal(0f, rig.Peak(after));
        Assert.Equal(0, rig.Mixer.Voices);

        var muted = rig.Source(Effects[1]);
        muted.mute = true;
        muted.Play();
        after = rig.Out.Count;
        rig.Frames(30);
        Assert.Equal(0f, rig.Peak(after));
    }

    [Fact]
    public void Volumes_scale_the_sound_exactly_once_settled()
    {
        float Level(float volume)
        {
            var rig = new Rig();
            rig.Source(Music, loop: true, volume: volume).Play();
            rig.Frames(120);
            double sum = 0;
            for (int i = FrameSamples * 60; i < rig.Out.Count; i++)
                sum += rig.Out[i] * rig.Out[i];
            return (float)Math.Sqrt(sum);
        }
        Assert.Equal(2f, Level(1f) / Level(0.5f), 4);
    }

    [Fact]
    public void The_loop_runs_on_through_its_seam()
    {
        var rig = new Rig();
        rig.Source(Music, loop: true).Play();
        int frames = Music.Samples.Length / FrameSamples + 30;
        rig.Frames(frames);
        int seam = Music.Samples.Length;
        for (int i = seam - 50; i < seam + 50; i++)
            Assert.Equal(Music.Samples[i % seam], rig.Out[i]);
        Assert.InRange(rig.Step(FrameSamples * 2), 0f, Own(Music, loop: true));
    }

    [Fact]
    public void Effects_started_together_sound_no_louder_than_the_loudest_alone()
    {
        var rig = new Rig();
        var sources = Effects.Select(c => rig.Source(c, volume: 0.75f)).ToArray();
        // The effects switch plays thirty-four fields that hold the eight sources in turn.
        for (int i = 0; i < 34; i++)
            sources[i % 8].Play();
        rig.Frames(60);
        float chord = rig.Peak(0);
        Assert.InRange(chord, Synth.EffectLevel * 0.75f * 0.9f, Synth.EffectLevel * 0.75f * 1.0001f);
    }

    [Fact]
    public void The_sum_bends_short_of_full_scale()
    {
        foreach (float x in new[] { 0f, 0.5f, Mixer.Knee, 0.95f, 1f, 3f, 1e9f })
        {
            float y = Mixer.Bend(x);
            Assert.InRange(y, 0f, 0.999f);
            Assert.Equal(-y, Mixer.Bend(-x));
            if (x <= Mixer.Knee)
                Assert.Equal(x, y);
        }
        var rig = new Rig();
        rig.Source(Music, loop: true).Play();
        foreach (var clip in Effects)
            rig.Source(clip).Play();
        rig.Frames(60);
        Assert.InRange(rig.Peak(0), 0f, 0.999f);
    }

    [Fact]
    public void The_music_and_the_effects_render_apart_and_add_up_to_the_whole()
    {
        Rig Playing()
        {
            var rig = new Rig();
            rig.Source(Music, loop: true, volume: 0.5f).Play();
            rig.Effect(Effects[0]).Play();
            rig.Mixer.Commit();
            return rig;
        }
        var whole = Playing();
        var apart = Playing();
        Assert.True(apart.Mixer.Sounding(MixerFeed.Effects));
        var all = new float[FrameSamples];
        var music = new float[FrameSamples];
        var effects = new float[FrameSamples];
        for (int f = 0; f < 90; f++)
        {
            whole.Mixer.Render(all);
            apart.Mixer.Render(music, MixerFeed.Music);
            apart.Mixer.Render(effects, MixerFeed.Effects);
            for (int i = 0; i < FrameSamples; i++)
                Assert.Equal(all[i], music[i] + effects[i], 5);
        }
        // The tap is over: the effects' feed has nothing left, the music's goes on.
        apart.Frames((int)(Effects[0].Seconds * 60));
        Assert.False(apart.Mixer.Sounding(MixerFeed.Effects));
        Assert.True(apart.Mixer.Sounding(MixerFeed.Music));
    }

    [Fact]
    public void Sounds_nothing_plays_are_moved_on_and_dropped_when_over_and_the_music_keeps_its_place()
    {
        var rig = new Rig();
        var music = rig.Source(Music, loop: true);
        var tap = rig.Effect(Effects[0]);
        music.Play();
        // A server that takes no samples while taps go on: each tap fades the one before, and
        // none is ever rendered.
        for (int i = 0; i < 200; i++)
        {
            tap.Play();
            rig.Mixer.Commit();
        }
        Assert.Equal(2, rig.Mixer.Voices);
        rig.Mixer.Advance(MixerFeed.Effects, Effects[0].Samples.Length);
        Assert.Equal(1, rig.Mixer.Voices);

        // The music moved on by a turn and a half, unheard, plays on from there.
        int half = Music.Samples.Length / 2;
        rig.Mixer.Advance(MixerFeed.Music, Music.Samples.Length + half);
        var next = new float[64];
        rig.Mixer.Render(next, MixerFeed.Music);
        for (int i = 0; i < next.Length; i++)
            Assert.Equal(Music.Samples[half + i], next[i]);
    }

    [Fact]
    public void The_quit_fades_every_sound_out_without_a_step()
    {
        var rig = new Rig();
        rig.Source(Music, loop: true).Play();
        rig.Frames(37);
        rig.Effect(Effects[0]).Play();
        rig.Frames(3);
        rig.Mixer.FadeOutAll();
        int from = rig.Out.Count;
        rig.Frames(2);
        Assert.False(rig.Mixer.Sounding(MixerFeed.All));
        Assert.Equal(0, rig.Mixer.Voices);
        Assert.Equal(0f, rig.Peak(from + (int)(Mixer.FadeSeconds * Rate) + 1));
        Assert.True(rig.Step(from - 2) <= Own(Music, loop: true) + Own(Effects[0], loop: false));
    }

    public static TheoryData<string> Rewrites => ["a tap over a tap", "a stop", "a new volume", "a sound over since", "taps in two frames", "sixteen taps", "the quit"];

    /// <summary>
    /// A host that plays the effects far ahead takes them back to just ahead of what is heard
    /// when the game changes them: what it renders from there must be exactly what a mixer that
    /// got the change right there renders, the sounds before it going on as they were and the
    /// music, on its own feed, untouched.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rewrites))]
    public void A_change_taken_back_to_a_moment_sounds_as_one_made_at_that_moment(string change)
    {
        const int chunk = 110, ahead = 24, total = 260;
        // What the game does, in which 110-sample step.
        List<(int At, Action Do)> Script(Rig rig)
        {
            var tap = rig.Effect(Effects[0]);
            var chime = rig.Effect(Effects[3]);
            var music = rig.Source(Music, loop: true, volume: 0.5f);
            (int, Action) start = (0, () => { music.Play(); tap.Play(); });
            int over = Effects[0].Samples.Length / chunk, mid = over / 2;
            return change switch
            {
                "a tap over a tap" => [start, (mid, tap.Play)],
                "a stop" => [start, (mid, tap.Stop)],
                "a new volume" => [start, (mid, () => rig.Mixer.SetVolume(tap, 0.2f))],
                "a sound over since" => [start, (over - 5, chime.Play)],
                "taps in two frames" => [start, (mid, tap.Play), (mid + 3, chime.Play)],
                "sixteen taps" => [start, .. Enumerable.Range(1, 15).Select(i => (i * 14, (Action)tap.Play))],
                _ => [start, (mid, rig.Mixer.FadeOutAll)],
            };
        }
        var plain = new Rig();
        var deep = new Rig();
        deep.Mixer.KeepHistory(MixerFeed.Effects, 64);
        var heard = new float[total * chunk];
        var written = new float[total * chunk];
        var musicPlain = new float[total * chunk];
        var musicDeep = new float[total * chunk];
        var plainSteps = Script(plain);
        var deepSteps = Script(deep);
        int next = 0;
        for (int k = 0; k < total; k++)
        {
            while (next < plainSteps.Count && plainSteps[next].At == k)
                plainSteps[next++].Do();
            plain.Mixer.Commit();
            plain.Mixer.Render(heard.AsSpan(k * chunk, chunk), MixerFeed.Effects);
            plain.Mixer.Render(musicPlain.AsSpan(k * chunk, chunk), MixerFeed.Music);
        }
        int w = 0, m = 0;
        void Deep(int to)
        {
            for (; w < to; w++)
                deep.Mixer.Render(written.AsSpan(w * chunk, chunk), MixerFeed.Effects);
        }
        foreach (var (at, act) in deepSteps)
        {
            // Played far ahead of the change, then taken back to it.
            Deep(Math.Min(total, at + ahead));
            act();
            deep.Mixer.Commit();
            if (w > at)
                Assert.True(deep.Mixer.Rewind(MixerFeed.Effects, (w - at) * chunk));
            w = at;
            for (; m < w + ahead / 2 && m < total; m++)
                deep.Mixer.Render(musicDeep.AsSpan(m * chunk, chunk), MixerFeed.Music);
        }
        Deep(total);
        for (; m < total; m++)
            deep.Mixer.Render(musicDeep.AsSpan(m * chunk, chunk), MixerFeed.Music);
        for (int i = 0; i < heard.Length; i++)
        {
            Assert.True(Math.Abs(heard[i] - written[i]) < 1e-6f, $"{change}: the effects differ at sample {i}: {written[i]} for {heard[i]}");
            // The quit fades the music too, where its own feed has got to.
            Assert.True(change == "the quit" || Math.Abs(musicPlain[i] - musicDeep[i]) < 1e-6f, $"{change}: the music differs at sample {i}");
        }
        int changed = plainSteps[1].At * chunk;
        Assert.True(heard.Skip(changed).Take(chunk).Any(x => x != 0f), $"{change}: nothing sounds where it changed");
    }

    [Fact]
    public void A_rewind_reaches_no_further_than_its_history_and_what_is_over_goes_once_out_of_it()
    {
        var rig = new Rig();
        rig.Mixer.KeepHistory(MixerFeed.Effects, 4);
        rig.Effect(Effects[0]).Play();
        rig.Mixer.Commit();
        var buffer = new float[100];
        int renders = Effects[0].Samples.Length / buffer.Length + 2;
        for (int i = 0; i < renders; i++)
            rig.Mixer.Render(buffer, MixerFeed.Effects);
        // Over, and not sounding, but kept while a rewind could bring it back.
        Assert.False(rig.Mixer.Sounding(MixerFeed.Effects));
        Assert.False(rig.Mixer.Rewind(MixerFeed.Effects, 5 * buffer.Length));
        Assert.False(rig.Mixer.Rewind(MixerFeed.Effects, 150));
        Assert.True(rig.Mixer.Rewind(MixerFeed.Effects, 3 * buffer.Length));
        Assert.True(rig.Mixer.Sounding(MixerFeed.Effects));
        for (int i = 0; i < 8; i++)
            rig.Mixer.Render(buffer, MixerFeed.Effects);
        Assert.Equal(0f, buffer.Max(Math.Abs));
        Assert.False(rig.Mixer.Rewind(MixerFeed.Effects, 5 * buffer.Length));
        rig.Mixer.Forget(MixerFeed.Effects);
        Assert.Equal(0, rig.Mixer.Voices);
        Assert.False(rig.Mixer.Rewind(MixerFeed.Effects, buffer.Length));
    }
}
