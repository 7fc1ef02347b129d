/*
 * Checks the music and effects volume bars through frames of a headless game, from the pointer or
 * the saved value to what the player sees and hears. A typical test opens the settings scene,
 * changes a bar's fill directly or by a drag, runs frames, and reads back the percentage text, the
 * knob position, the stored value or the volume at the audio device. The fill is the central value
 * and the others follow it when a frame runs, so a test that sets it directly must step before it
 * reads them.
 */
using System.Globalization;
using Chocolatera.Audio;
using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Scenes;
using static Chocolatera.Tests.Audio.SettingsScene;

namespace Chocolatera.Tests.Audio;

public class VolumeBarTests
{
    /// <summary>
    /// With decimals, the text has at least two whole digits and at most one decimal, which
    /// disappears when it is zero: 0.055 gives 05.5% and 0.5 gives 50%. Without decimals the
    /// fraction is cut, so 0.999 gives 99% and 0.004 gives 0%. The culture only changes the decimal
    /// separator.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, "en-US", "50%")]
    [InlineData(0.055f, true, "en-US", "05.5%")]
    [InlineData(0.1225f, true, "en-US", "12.3%")]
    [InlineData(0f, true, "en-US", "00%")]
    [InlineData(1f, true, "en-US", "100%")]
    [InlineData(0.05f, true, "en-US", "05%")]
    [InlineData(0.055f, true, "es-ES", "05,5%")]
    [InlineData(0.999f, false, "en-US", "99%")]
    [InlineData(0.004f, false, "en-US", "0%")]
    [InlineData(1f, false, "en-US", "100%")]
    [InlineData(0.999f, false, "es-ES", "99%")] // v = 99.9, cut, not rounded up
    [InlineData(-0f, true, "sv-SE", "00%")] // a stored -0 is no negative volume
    [InlineData(-0f, false, "sv-SE", "0%")]
    public void The_percentage_text_follows_its_pattern_and_the_current_culture(float fill, bool decimals, string culture, string expected)
    {
        // Kept for the finally block: a culture left at es-ES would change the number text of
        // whatever runs next in the same context, even when an assertion here fails.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            foreach (var bar in new[] { MusicBar, EffectsBar })
            {
                var host = Open();
                // Both behaviours get the same flag, so the loop body works for either bar without
                // knowing which one it has.
                host.Behaviour<modificarVolumenDeMusica>().porcentajeConDecimales = decimals;
                host.Behaviour<modifiySFX>().porcentajeConDecimales = decimals;
                host.Fill(bar).fillAmount = fill;
                host.Step();
                Assert.Equal(expected, host.Percent(bar));
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void The_music_bar_shows_a_decimal_and_the_effects_bar_whole_percents()
    {
        // The decimals flags stay as the scene sets them, because the difference between the two
        // bars is what is tested. 0.125 is exact in binary, so the music bar has exactly 12.5 to
        // show and the effects bar cuts it to 12.
        var host = Open();
        host.Fill(MusicBar).fillAmount = 0.125f;
        host.Fill(EffectsBar).fillAmount = 0.125f;
        host.Step();
        // No culture is forced in this test, so the expected separator has to come from the
        // current one.
        Assert.Equal(12.5f.ToString("00.0", CultureInfo.CurrentCulture) + "%", host.Percent(MusicBar));
        Assert.Equal("12%", host.Percent(EffectsBar));
    }

    /// <summary>
    /// The fill is (x - 110) / 860, held within 0 and 1: x = 325 gives 215 / 860 = 0.25. The knob
    /// has a slightly shorter travel, 115 + 850 * fill, so at that fill it stands at 327.5 and not
    /// under the pointer.
    /// </summary>
    [Theory]
    [InlineData(110f, 0f)]
    [InlineData(540f, 0.5f)]
    [InlineData(970f, 1f)]
    [InlineData(1000f, 1f)]   // past the right end
    [InlineData(20f, 0f)]     // past the left end, off the panel
    [InlineData(325f, 0.25f)]
    public void Dragging_sets_the_fill_from_the_pointer_and_the_knob_follows(float x, float fill)
    {
        foreach (var bar in new[] { MusicBar, EffectsBar })
        {
            var host = Open();
            // The press starts on the bar's middle; the drag then leaves the bar downwards, and still counts.
            host.Drag(bar, 540, (x, host.CentreOf(bar).Y + 300));
            host.Step();
            Assert.Equal(fill, host.Fill(bar).fillAmount, 5);
            Assert.Equal(115f + 850f * fill, host.KnobX(bar), 3);
            Assert.Equal(fill, host.Stored(bar), 5);
        }
    }

    [Fact]
    public void A_press_alone_sets_the_bar_and_after_the_release_the_pointer_changes_nothing()
    {
        var host = Open();
        host.Drag(MusicBar, 325f);
        Assert.Equal(0.25f, host.Fill(MusicBar).fillAmount, 5);
        var y = host.CentreOf(MusicBar).Y;
        host.Release(325f, y);
        // A move with nothing held. Had the bar still followed the pointer, the fill would end
        // near 0.92.
        host.Game.Enqueue(PointerEvent.Move(900f, y));
        host.Step(3);
        Assert.Equal(0.25f, host.Fill(MusicBar).fillAmount, 5);

        // A quick drag whose move and release fall in one frame ends where it was released.
        host.Game.Enqueue(PointerEvent.Down(540f, y));
        host.Game.Enqueue(PointerEvent.Move(700f, y));
        // The release position decides: (755 - 110) / 860 = 0.75, where the move before it would
        // have left about 0.69.
        host.Game.Enqueue(PointerEvent.Up(755f, y));
        host.Step();
        Assert.Equal(0.75f, host.Fill(MusicBar).fillAmount, 5);
        // Moves the fill away from 0.75, so the last check compares against a value no pointer
        // event here would produce.
        host.Fill(MusicBar).fillAmount = 0.25f;

        // A press that starts elsewhere and slides over the bar does not drag it either.
        host.Game.Enqueue(PointerEvent.Down(540f, 1500f));
        host.Game.Enqueue(PointerEvent.Move(900f, y));
        host.Step(2);
        Assert.Equal(0.25f, host.Fill(MusicBar).fillAmount, 5);
    }

    [Fact]
    public void The_bars_never_affect_each_other_and_each_drives_its_own_sources()
    {
        var host = Open();
        host.Drag(MusicBar, 970f).Release(970f, host.CentreOf(MusicBar).Y);
        host.Drag(EffectsBar, 110f, (300f, 0f)).Release(300f, 0f);
        // About 0.221. The drag's y of 0 is far from the bar and must not matter, since only x
        // enters the fill.
        float effects = (300f - 110f) / 860f;

        Assert.Equal(1f, host.Fill(MusicBar).fillAmount);
        Assert.Equal(effects, host.Fill(EffectsBar).fillAmount, 5);
        Assert.Equal(1f, host.Stored(MusicBar));
        Assert.Equal(effects, host.Stored(EffectsBar), 5);
        Assert.Equal(1f, host.MusicSource().volume);
        // The source's own volume and what reaches the device are checked separately, because
        // muting can make them differ.
        Assert.Equal(1f, host.Audio.DeviceVolume(host.MusicSource()));
        Assert.All(host.EffectSources(), s => Assert.Equal(effects, host.Audio.DeviceVolume(s), 5));
        Assert.Equal(8, host.EffectSources().Distinct().Count());
        Assert.DoesNotContain(host.MusicSource(), host.EffectSources());
    }

    [Fact]
    public void The_progress_reset_leaves_both_volumes_as_the_player_set_them()
    {
        // A nonzero count is stored first, so that the reset has something to clear.
        var host = Open((SaveKeys.Chocolates, 50f));
        host.Drag(MusicBar, 325f).Release(325f, host.CentreOf(MusicBar).Y);
        host.Click("Ajustes_Volver").Click("BotonBorrar").Click("Confirmar_Si").Step(2);
        // The fallback of -1 tells a stored zero from a missing key.
        Assert.Equal(0f, host.Prefs.GetFloat(SaveKeys.Chocolates, -1));
        Assert.Equal(0.25f, host.Stored(MusicBar), 5);
        Assert.Equal(SettingsPanel.EffectsStart, host.Stored(EffectsBar));
        Assert.Equal(0.25f, host.Audio.DeviceVolume(host.MusicSource()), 5);

        // A second host over the same preferences acts as a restart: only what was stored can
        // carry over.
        var again = new HeadlessHost(host.Prefs).Step();
        Assert.Equal(0.25f, again.Fill(MusicBar).fillAmount, 5);
        Assert.Equal(SettingsPanel.EffectsStart, again.Fill(EffectsBar).fillAmount);
    }

    /// <summary>
    /// Null means the key is not stored at all. Finite values and infinities outside the range go
    /// to the nearest end, so 1.7 becomes 1 and -2 becomes 0, while NaN has no nearest end and
    /// gives the start value, as if nothing were stored.
    /// </summary>
    public static TheoryData<float?, float?, float, float> Loads => new()
    {
        // stored music, stored effects -> the bars and what the first frame writes back
        { null, null, SettingsPanel.MusicStart, SettingsPanel.EffectsStart },
        { 0.3f, 0.9f, 0.3f, 0.9f },
        { 1.7f, -2f, 1f, 0f },
        { float.PositiveInfinity, float.NegativeInfinity, 1f, 0f },
        { float.NaN, float.NaN, SettingsPanel.MusicStart, SettingsPanel.EffectsStart },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void Each_bar_takes_its_stored_volume_back_clamped_and_writes_it_in_the_first_frame(float? music, float? effects,
        float musicBar, float effectsBar)
    {
        var stored = new List<(string, float)>();
        // The pattern skips null only; NaN and the infinities pass and are really stored.
        if (music is { } m)
            stored.Add((SaveKeys.MusicVolume, m));
        if (effects is { } e)
            stored.Add((SaveKeys.EffectsVolume, e));
        var host = Open([.. stored]);

        Assert.Equal(musicBar, host.Fill(MusicBar).fillAmount);
        Assert.Equal(effectsBar, host.Fill(EffectsBar).fillAmount);
        Assert.Equal(musicBar, host.Stored(MusicBar));
        Assert.Equal(effectsBar, host.Stored(EffectsBar));
        Assert.Equal(115f + 850f * musicBar, host.KnobX(MusicBar), 3);
        Assert.Equal(musicBar, host.Audio.DeviceVolume(host.MusicSource()));
    }
}
