using Chocolatera.Audio;
using Chocolatera.Platform;
using Chocolatera.Presentation;

namespace Chocolatera.Scenes;

/// <summary>
/// The island's sound: one looping music source, playing from the start, and eight one-shot
/// effect sources, each with the <see cref="Sonido"/> that gives it its clip and plays it. Every
/// effect source is on the scene's effects bus, which follows the effects bar and switch.
/// </summary>
public sealed record Sounds(
    AudioSource Music,
    Sonido Toque, Sonido Contrato, Sonido SinDinero, Sonido Lote,
    Sonido AbrirPanel, Sonido CerrarPanel, Sonido Isla, Sonido Borrar,
    AudioBus EffectsBus)
{
    // Synthesised once for the run: every scene load would otherwise make them again.
    private static readonly Lazy<AudioClip> MusicClip = new(Synth.Music);
    private static readonly Lazy<AudioClip[]> EffectClips = new(Synth.Effects);

    /// <summary>Makes the clips now, on any thread: a scene built meanwhile waits for them instead of making its own.</summary>
    public static void Synthesise()
    {
        _ = MusicClip.Value;
        _ = EffectClips.Value;
    }

    /// <summary>The eight effect sources, in the order of <see cref="Synth.EffectNames"/>.</summary>
    public AudioSource[] Effects =>
        [Toque.fuente, Contrato.fuente, SinDinero.fuente, Lote.fuente, AbrirPanel.fuente, CerrarPanel.fuente, Isla.fuente, Borrar.fuente];

    public static Sounds Build(SceneObject root)
    {
        var holder = Ui.Node(root, "Sonidos", x: 0, y: 0, w: 0, h: 0, Ui.TopLeft);
        var music = Ui.Node(holder, "Musica", x: 0, y: 0, w: 0, h: 0, Ui.TopLeft)
            .AddComponent(new AudioSource(MusicClip.Value, loop: true, playOnCreate: true));
        var bus = holder.AddComponent(new AudioBus());
        var clips = EffectClips.Value;
        var sonidos = new Sonido[clips.Length];
        for (int i = 0; i < clips.Length; i++)
            sonidos[i] = Effect(bus, Synth.EffectNames[i], clips[i]);
        return new Sounds(music, sonidos[0], sonidos[1], sonidos[2], sonidos[3], sonidos[4], sonidos[5], sonidos[6], sonidos[7], bus);
    }

    /// <summary>
    /// An effect of the scene: its object ("Sonido_" and the name) beside the others, its source on
    /// the effects bus, and the <see cref="Sonido"/> that plays it. A new effect made here follows
    /// the effects bar and switch with nothing else to change.
    /// </summary>
    public static Sonido Effect(AudioBus bus, string name, AudioClip clip)
    {
        var o = Ui.Node(bus.Owner!, "Sonido_" + name, x: 0, y: 0, w: 0, h: 0, Ui.TopLeft);
        return o.Put(new Sonido { fuente = o.AddComponent(bus.Add(new AudioSource())), clip = clip });
    }

    /// <summary>The bus follows the scene's effects bar, and its switch where it has one.</summary>
    public static EffectsBusLevel FollowEffects(SceneObject on, Sounds sounds, modifiySFX bar, SFXSonidos? effectsSwitch = null) =>
        on.Put(new EffectsBusLevel { Bus = sounds.EffectsBus, Bar = bar, Switch = effectsSwitch });

    /// <summary>
    /// The volumes the player set, on a scene without the settings panel: the same two bars,
    /// hidden, take the stored values at load and apply them to this scene's sources every frame.
    /// </summary>
    public static void KeepVolumes(SceneObject root, Sounds sounds)
    {
        var holder = Ui.Node(root, "Volumenes", x: 0, y: 0, w: 0, h: 0, Ui.TopLeft);
        (FillImage, TextLabel) Bar(string id, float start)
        {
            var o = Ui.Node(holder, "Volumen_" + id, x: 0, y: 0, w: 0, h: 0, Ui.TopLeft);
            return (o.AddComponent(new FillImage(start, Palette.Cream, Palette.Cream)), Ui.Node(o, "Volumen_" + id + "_Texto", 0, 0, 0, 0).AddComponent(new TextLabel()));
        }
        var (musicFill, musicText) = Bar("Musica", SettingsPanel.MusicStart);
        holder.Put(MusicBar(sounds, musicFill, musicText));
        var (effectsFill, effectsText) = Bar("Efectos", SettingsPanel.EffectsStart);
        FollowEffects(holder, sounds, holder.Put(EffectsBar(sounds, effectsFill, effectsText)));
        holder.SetActive(false);
    }

    /// <summary>The music bar's rule over this scene's music; it shows a decimal.</summary>
    public static modificarVolumenDeMusica MusicBar(Sounds sounds, FillImage fill, TextLabel text) => new()
    {
        musicaParaModificar = sounds.Music,
        barraDePorcentaje = fill,
        textoConElPorcentaje = text,
        porcentajeConDecimales = true,
    };

    /// <summary>The effects bar's rule over this scene's eight effects; it shows whole percents.</summary>
    public static modifiySFX EffectsBar(Sounds sounds, FillImage fill, TextLabel text)
    {
        var fx = sounds.Effects;
        return new()
        {
            musicaParaModificar = fx[0],
            musicaParaModificarb = fx[1],
            musicaParaModificarc = fx[2],
            musicaParaModificard = fx[3],
            musicaParaModificare = fx[4],
            musicaParaModificarf = fx[5],
            musicaParaModificarg = fx[6],
            musicaParaModificarh = fx[7],
            barraDePorcentaje = fill,
            textoConElPorcentaje = text,
        };
    }
}
