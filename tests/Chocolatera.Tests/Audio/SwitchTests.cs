/*
 * Checks what the sound switches and the game's buttons make heard, by reading the events that the
 * headless host's audio records. The order tests drive SFXSonidos on a bare scene from
 * Switchboard, where each of its fields has a source of its own. The other tests run the game's
 * scenes and look the expected sources up there. Where a press is judged by its events, the list
 * is cleared just before it, since the clicks that lead there make sounds too, and PressEffects
 * leaves the milestone sound out.
 */
using System.Reflection;
using Chocolatera.Audio;
using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Scenes;
using static Chocolatera.Tests.Audio.SettingsScene;

namespace Chocolatera.Tests.Audio;

public class SwitchTests
{
    /// <summary>
    /// The endings of the switch's field names, in field order: a to n at 0 to 13, ñ at 14, o to z
    /// at 15 to 26, aa to gg at 27 to 33.
    /// </summary>
    private static readonly string[] Letters =
        "a b c d e f g h i j k l m n ñ o p q r s t u v w x y z aa bb cc dd ee ff gg".Split(' ');

    /// <summary>A scene with one switch over thirty-four sources of its own, its operations on two buttons.</summary>
    private static (HeadlessHost Host, SFXSonidos Switch, AudioSource[] Sources) Switchboard(int leaveEmpty = -1)
    {
        SFXSonidos sfx = null!;
        var sources = new AudioSource[34];
        Scene Build()
        {
            var scene = new Scene("interruptor", 0, default);
            sfx = scene.Root.AddComponent(new SFXSonidos());
            // Reflection is relied on to give the fields in the order the switch acts on them,
            // which the test of the names pins down; sources[i] belongs to fields[i], and the
            // ordered comparisons rest on that.
            var fields = typeof(SFXSonidos).GetFields(BindingFlags.Public | BindingFlags.Instance);
            for (int i = 0; i < fields.Length; i++)
            {
                sources[i] = scene.Root.Box("Fuente_" + Letters[i], 0, 0, 0, 0).AddComponent(new AudioSource(Synth.Effects()[0]));
                // The source is made even when its field stays null, so the numbering of the
                // others does not shift; the default of -1 matches no field.
                if (i != leaveEmpty)
                    fields[i].SetValue(sfx, sources[i]);
            }
            return scene;
        }
        var host = new HeadlessHost(catalog: TestScenes.Catalog(Build)).Step();
        return (host, sfx, sources);
    }

    [Fact]
    public void The_effects_switch_has_thirty_four_sources_in_the_order_it_acts_on_them()
    {
        var names = typeof(SFXSonidos).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name);
        Assert.Equal(Letters.Select(l => "audio" + l), names);
        Assert.Equal("audioñ", names.ElementAt(14));
    }

    [Fact]
    public void Off_stops_and_mutes_every_source_in_order_then_logs_once_and_on_undoes_it()
    {
        var (host, sfx, sources) = Switchboard();
        sfx.SonidoOFF();
        Assert.Equal(sources, host.Audio.Events.Where(e => e.What == "stop").Select(e => e.Source));
        Assert.All(sources, s => Assert.True(s.mute));
        Assert.Equal(["Efectos de Sonido Deshabilitados"], host.Log.Lines);

        // Off means off: a source played now is not heard.
        sources[14].Play();
        Assert.False(host.Audio.Audible(sources[14]));

        host.Audio.Events.Clear();
        sfx.SonidON();
        // Nothing is filtered here: switching on must make just one event for each source, in
        // field order. Being heard at 1 also shows that the mute is lifted before the play.
        Assert.Equal(sources, host.Audio.Events.Select(e => e.Source));
        Assert.All(host.Audio.Events, e => Assert.Equal(("play", 1f), (e.What, e.Heard)));
        Assert.Equal(["Efectos de Sonido Deshabilitados", "Efectos de sonido habilitados"], host.Log.Lines);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(14)] // audioñ
    [InlineData(33)]
    public void An_empty_source_stops_the_switch_there_without_its_log_line(int empty)
    {
        var (host, sfx, sources) = Switchboard(leaveEmpty: empty);
        Assert.Throws<NullReferenceException>(sfx.SonidoOFF);
        // The stops made before the null are not undone: with 14 empty, sources 0 to 13 are
        // stopped and the rest have no event. With 0 empty the range is empty too. With 33 empty
        // the other sources are all stopped, but the log line comes after the last one and is
        // still missing.
        Assert.Equal(sources[..empty], host.Audio.Events.Select(e => e.Source));
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void The_music_plays_from_the_start_in_a_loop_and_its_buttons_stop_and_start_it()
    {
        var host = Open();
        var music = host.MusicSource();
        Assert.True(music.loop);
        Assert.True(host.Audio.Audible(music));

        host.Click("Ajustes_Musica_OFF");
        Assert.False(music.isPlaying);
        host.Click("Ajustes_Musica_ON");
        Assert.True(host.Audio.Audible(music));
        Assert.Equal(["Música OFF", "Música ON"], host.Log.Lines);
    }

    [Fact]
    public void Effects_switched_off_keep_a_tap_silent_until_they_are_switched_on_again()
    {
        var host = Open();
        var tap = host.EffectSources()[0];
        host.Click("Ajustes_Efectos_OFF").Click("Ajustes_Volver").Click("Pausa_Continuar");
        host.Audio.Events.Clear();
        host.Click(MainScene.ChocolateCentre.X, MainScene.ChocolateCentre.Y);
        Assert.Equal(1f, host.Behaviour<CrearChocolate>().Chocolates);
        // The switch silences the tap's sound but does not keep it from being played: the event is
        // there with a heard level of 0, and the chocolate is counted all the same.
        Assert.Equal([("play", tap, 0f)], host.Audio.Events);
        Assert.Equal(["Efectos de Sonido Deshabilitados"], host.Log.Lines);

        host.Click("Nav_Pausa").Click("Pausa_Ajustes");
        host.Audio.Events.Clear();
        host.Click("Ajustes_Efectos_ON");
        // Every one of the eight sounds at once, at the effects volume: one chord.
        Assert.Equal(host.EffectSources().ToHashSet(), host.Audio.Events.Select(e => e.Source).ToHashSet());
        Assert.All(host.Audio.Events, e => Assert.Equal(SettingsPanel.EffectsStart, e.Heard));
        host.Click("Ajustes_Volver").Click("Pausa_Continuar");
        host.Audio.Events.Clear();
        host.Click(MainScene.ChocolateCentre.X, MainScene.ChocolateCentre.Y);
        Assert.Equal([("play", tap, SettingsPanel.EffectsStart)], host.Audio.Events);
        Assert.Equal(["Efectos de Sonido Deshabilitados", "Efectos de sonido habilitados"], host.Log.Lines);
    }

    [Fact]
    public void The_switches_change_no_volume_and_no_stored_value_and_a_restart_plays_again()
    {
        var host = Open((SaveKeys.MusicVolume, 0.3f), (SaveKeys.EffectsVolume, 0.6f));
        // The two extra frames give a bar that reacted to the switch time to change its volume or
        // the stored value.
        host.Click("Ajustes_Musica_OFF").Click("Ajustes_Efectos_OFF").Step(2);
        Assert.Equal(0.3f, host.Fill(MusicBar).fillAmount);
        Assert.Equal(0.6f, host.Fill(EffectsBar).fillAmount);
        Assert.Equal(0.3f, host.Stored(MusicBar));
        Assert.Equal(0.6f, host.Stored(EffectsBar));
        Assert.Equal(0.3f, host.MusicSource().volume);
        Assert.All(host.EffectSources(), s => Assert.Equal(0.6f, s.volume));

        // A new host on the same preferences stands for a restart. The switches store nothing, so
        // only the volumes carry over and the sound is on again.
        var again = new HeadlessHost(host.Prefs).Step();
        Assert.True(again.Audio.Audible(again.MusicSource()));
        Assert.Equal(0.3f, again.Audio.DeviceVolume(again.MusicSource()));
        Assert.All(again.EffectSources(), s => Assert.False(s.mute));
    }

    /// <summary>
    /// Each row gives the chocolates stored at the start, the clicks that lead to the button, the
    /// button, and the effect's place in Synth.EffectNames. The outcome picks the effect, not the
    /// button alone: Comprar_Si with 5 chocolates buys the island and plays 6; with 1 it cannot pay
    /// and plays 2, as a hire that buys nothing does.
    /// </summary>
    [Theory]
    [InlineData(0f, "", "Nav_Pausa", 4)]                          // a panel opening
    [InlineData(0f, "Nav_Pausa", "Pausa_Continuar", 5)]           // a panel closing
    [InlineData(0f, "Nav_Mejoras", "Lote_x10", 3)]                // a batch choice
    [InlineData(0f, "Nav_Mejoras", "Fila_T_x10", 3)]              // a row's own batch choice
    [InlineData(0f, "Nav_Mundo", "Isla22_Dibujo", 4)]             // the island's purchase panel opening
    [InlineData(0f, "Nav_Mejoras", "Fila_T_Contratar", 2)]        // a hire that bought nothing
    [InlineData(500f, "Nav_Mejoras", "Fila_T_Contratar", 1)]      // a hire that bought
    [InlineData(5f, "Nav_Mundo > Isla22_Dibujo", "Comprar_Si", 6)] // the island bought
    [InlineData(1f, "Nav_Mundo > Isla22_Dibujo", "Comprar_Si", 2)] // the island not paid for
    [InlineData(5f, "Nav_Pausa > BotonBorrar", "Confirmar_Si", 7)] // the reset
    public void Buttons_make_their_effect(float chocolates, string before, string button, int effect)
    {
        var host = new HeadlessHost(new MemoryPreferences([KeyValuePair.Create(SaveKeys.Chocolates, chocolates)])).Step();
        Screens.View.ClickPath(host, before);
        host.Audio.Events.Clear();
        host.Click(button);
        // The whole list is compared, so a second effect or a stop from the same press would fail
        // here.
        Assert.Equal([("play", host.EffectSources()[effect])], PressEffects(host));
    }

    [Theory]
    [InlineData(1)] // the second island
    [InlineData(2)] // the menu
    public void The_other_scenes_play_the_music_at_the_volumes_set_on_the_main_island(int scene)
    {
        var prefs = new MemoryPreferences([KeyValuePair.Create(SaveKeys.MusicVolume, 0.3f), KeyValuePair.Create(SaveKeys.EffectsVolume, 0.6f)]);
        var host = new HeadlessHost(prefs, scene: scene).Step(2);
        var music = host.Behaviour<modificarVolumenDeMusica>().musicaParaModificar;
        Assert.True(host.Audio.Audible(music));
        Assert.Equal(0.3f, host.Audio.DeviceVolume(music));
        var fx = host.Behaviour<modifiySFX>();
        Assert.Equal(0.6f, fx.musicaParaModificar.volume);
        Assert.Equal(0.6f, fx.musicaParaModificarh.volume);
        // The fallback of 0 makes a missing key fail as well as an overwritten one.
        Assert.Equal(0.3f, prefs.GetFloat(SaveKeys.MusicVolume, 0f));
        Assert.Equal(0.6f, prefs.GetFloat(SaveKeys.EffectsVolume, 0f));
    }

    [Theory]
    [InlineData(0f, "", "BotonChocolate", 0)]                 // a tap
    [InlineData(0f, "", "Nav_Mejoras", 4)]                    // the upgrades panel opening
    [InlineData(0f, "Nav_Mejoras", "Fila_T_Contratar", 2)]    // a hire that bought nothing
    [InlineData(500f, "Nav_Mejoras", "Fila_T_Contratar", 1)]  // a hire that bought
    [InlineData(0f, "Nav_Mejoras", "Fila_T_x50", 3)]          // a batch choice
    public void The_second_island_makes_the_main_islands_effects(float chocolates, string before, string button, int effect)
    {
        var host = new HeadlessHost(new MemoryPreferences([KeyValuePair.Create(SaveKeys.Chocolates, chocolates)]), scene: 1).Step();
        Screens.View.ClickPath(host, before);
        host.Audio.Events.Clear();
        host.Click(button);
        var fx = host.Behaviour<modifiySFX>();
        // Listed so that a number means the same as in the main island's table: 1 for a hire, 2
        // for a refusal, 3 for a batch choice, 4 for a panel opening.
        AudioSource[] sources = [fx.musicaParaModificar, fx.musicaParaModificarb, fx.musicaParaModificarc, fx.musicaParaModificard,
            fx.musicaParaModificare, fx.musicaParaModificarf, fx.musicaParaModificarg, fx.musicaParaModificarh];
        Assert.Equal([("play", sources[effect])], PressEffects(host));
    }

    // A first hire, the island bought and the first reset are milestones too, whose own sound
    // follows the press's: the press's effect is the one of the eight.
    private static IEnumerable<(string, AudioSource)> PressEffects(HeadlessHost host) =>
        host.Audio.Events.Where(e => e.Source.Owner?.Name != "Sonido_logro").Select(e => (e.What, e.Source));
}
