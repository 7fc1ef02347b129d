using System.Reflection;
using Chocolatera.Audio;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Scenes;

namespace Chocolatera.Tests.Audio;

/// <summary>
/// Every effect goes through the scene's effects bus, which follows the effects bar and switch:
/// a new effect, which neither rule holds, still follows both.
/// </summary>
public class EffectsBusTests
{
    /// <summary>
    /// A scene with the game's sounds, an effects bar and an effects switch as the settings panel
    /// wires them, and a ninth effect that only the bus knows of.
    /// </summary>
    private static (HeadlessHost Host, FillImage Bar, SFXSonidos Switch, AudioSource Ninth) WithANinthEffect()
    {
        FillImage bar = null!;
        SFXSonidos effectsSwitch = null!;
        Scene Build()
        {
            var scene = new Scene("nueve efectos", 0, default);
            var sounds = Sounds.Build(scene.Root);
            _ = Sounds.Effect(sounds.EffectsBus, "noveno", Synth.Effects()[0]);
            bar = scene.Root.Box("Barra", 0, 0).AddComponent(new FillImage(SettingsPanel.EffectsStart, default, default));
            var text = scene.Root.Box("Barra_Texto", 0, 0).AddComponent(new TextLabel());
            var effectsBar = scene.Root.Put(Sounds.EffectsBar(sounds, bar, text));
            effectsSwitch = scene.Root.Put(new SFXSonidos());
            var fx = sounds.Effects;
            var fields = typeof(SFXSonidos).GetFields(BindingFlags.Public | BindingFlags.Instance);
            for (int i = 0; i < fields.Length; i++)
                fields[i].SetValue(effectsSwitch, fx[i % fx.Length]);
            Sounds.FollowEffects(scene.Root, sounds, effectsBar, effectsSwitch);
            return scene;
        }
        var host = new HeadlessHost(catalog: TestScenes.Catalog(Build)).Step();
        var ninth = host.Scene.Get("Sonido_noveno").GetComponent<AudioSource>()!;
        return (host, bar, effectsSwitch, ninth);
    }

    [Fact]
    public void A_ninth_effect_follows_the_effects_bar_and_switch_that_do_not_hold_it()
    {
        var (host, bar, effectsSwitch, ninth) = WithANinthEffect();
        var sonido = host.Scene.Get("Sonido_noveno").GetComponent<Sonido>()!;
        var fx = host.Behaviour<modifiySFX>();
        Assert.DoesNotContain(ninth, new[] { fx.musicaParaModificar, fx.musicaParaModificarh, effectsSwitch.audioa, effectsSwitch.audiogg });

        sonido.Reproducir();
        Assert.Equal(("play", ninth, SettingsPanel.EffectsStart), host.Audio.Events[^1]);

        // The bar moved: the playing effect glides to the new level, the next starts at it.
        bar.fillAmount = 0.3f;
        host.Step();
        Assert.Equal(0.3f, host.Audio.DeviceVolume(ninth));
        sonido.Reproducir();
        Assert.Equal(("play", ninth, 0.3f), host.Audio.Events[^1]);

        // The effects switched off: silent, and a play in the same frame is silent too.
        effectsSwitch.SonidoOFF();
        sonido.Reproducir();
        Assert.Equal(("play", ninth, 0f), host.Audio.Events[^1]);
        host.Step();
        Assert.False(host.Audio.Audible(ninth));
        Assert.False(ninth.mute);

        effectsSwitch.SonidON();
        sonido.Reproducir();
        Assert.Equal(("play", ninth, 0.3f), host.Audio.Events[^1]);
        // The switch's chord: the eight it holds, at the bar's level.
        Assert.All(host.Audio.Events.Where(e => e.Source != ninth).TakeLast(8), e => Assert.Equal(0.3f, e.Heard));
    }

    [Theory]
    [InlineData(0)] // the main island
    [InlineData(1)] // the second island, whose bar is hidden and which has no switch
    [InlineData(2)] // the menu
    public void Every_effect_of_every_scene_is_on_the_bus_and_the_music_is_not(int scene)
    {
        var host = new HeadlessHost(scene: scene).Step();
        var holder = host.Scene.Get("Sonidos");
        var bus = holder.GetComponent<AudioBus>()!;
        var named = holder.Children.Where(c => c.Name.StartsWith("Sonido_", StringComparison.Ordinal)).ToArray();
        // The eight notes of the chord, and any effect of the game's own beside them (the milestones').
        Assert.Subset(named.Select(c => c.Name).ToHashSet(), Synth.EffectNames.Select(n => "Sonido_" + n).ToHashSet());
        var effects = named.Select(c => c.GetComponent<AudioSource>()!).ToArray();
        Assert.Equal(effects, bus.Sources);
        Assert.Null(host.Scene.Get("Musica").GetComponent<AudioSource>()!.Bus);
        Assert.Equal(host.Behaviour<modifiySFX>().barraDePorcentaje.fillAmount, bus.volume);
    }
}
