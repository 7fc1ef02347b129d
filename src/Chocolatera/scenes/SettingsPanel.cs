using System.Numerics;
using Chocolatera.Audio;
using Chocolatera.Platform;
using Chocolatera.Presentation;

namespace Chocolatera.Scenes;

/// <summary>
/// The settings panel: the music and effects volume bars, each with its percentage and knob, and
/// the ON and OFF buttons of the music and of the effects. The bars stand in the middle of the
/// canvas and are 860 units long, as their drag rule expects.
/// </summary>
public sealed record SettingsPanel(
    SceneObject Panel, Button Back,
    modificarVolumenDeMusica MusicBar, modifiySFX EffectsBar,
    AudioModify MusicSwitch, SFXSonidos EffectsSwitch)
{
    /// <summary>
    /// Where the panel's card stands on the canvas (its top left): below the pause card's header,
    /// which stays in sight above it as the way it was reached.
    /// </summary>
    public static readonly Vector2 CardAt = new(90, 430);

    public const float CardWidth = 900, CardHeight = 900;

    /// <summary>The volumes the bars show until the player first sets them.</summary>
    public const float MusicStart = 0.5f, EffectsStart = 0.75f;

    /// <summary>
    /// Landscape: the card under the pause card's header in the pane, shorter. The bars keep their
    /// 860 units unscaled, so the drag rule maps them as in portrait.
    /// </summary>
    public static readonly Vector2 WideCardAt = new(90, 136);

    public const float WideCardHeight = 790;

    public static SettingsPanel Build(SceneObject root, Theme theme, Sounds sounds, SceneLayout layout)
    {
        var (panel, card) = Ui.Modal(root, "PanelAjustes", "Sonido", theme, x: CardAt.X, y: CardAt.Y, w: CardWidth, h: CardHeight);
        Wide.Modal(layout, panel, card, theme, WideCardAt.X, WideCardAt.Y, CardWidth, WideCardHeight);
        var back = Ui.BackArrow(card, "Ajustes_Volver", theme);

        var (musicZone, musicFill, musicText) = Slider(card, theme, "Musica", "Música", 210, 185, MusicStart, layout);
        var (effectsZone, effectsFill, effectsText) = Slider(card, theme, "Efectos", "Efectos de sonido", 540, 495, EffectsStart, layout);

        var musicBar = musicZone.Put(Sounds.MusicBar(sounds, musicFill, musicText));
        var effectsBar = effectsZone.Put(Sounds.EffectsBar(sounds, effectsFill, effectsText));
        var fx = sounds.Effects;
        var followMusic = musicZone.Put(new laBarraSigueAlMouse());
        musicZone.AddComponent(new DragArea())
            .CallOnPress(followMusic, nameof(laBarraSigueAlMouse.SeguirAlMouse), musicFill)
            .CallOnDrag(followMusic, nameof(laBarraSigueAlMouse.SeguirAlMouse), musicFill);
        var followEffects = effectsZone.Put(new sigueMouse());
        effectsZone.AddComponent(new DragArea())
            .CallOnPress(followEffects, nameof(sigueMouse.SeguirAlMouse), effectsFill)
            .CallOnDrag(followEffects, nameof(sigueMouse.SeguirAlMouse), effectsFill);

        var musicSwitch = panel.Put(new AudioModify { __audio = sounds.Music, MVD = musicBar });
        // The switch acts on thirty-four fields, filled by the eight effect sources in turn:
        // audioa..audioh, audioi..audioo (audioñ among them), audiop..audiow and audiox..audioee
        // each hold the eight in order (toque, contrato, sin_dinero, lote, abrir_panel,
        // cerrar_panel, isla, borrar); audioff and audiogg hold toque and contrato again.
        var effectsSwitch = panel.Put(new SFXSonidos
        {
            audioa = fx[0], audiob = fx[1], audioc = fx[2], audiod = fx[3], audioe = fx[4], audiof = fx[5], audiog = fx[6], audioh = fx[7],
            audioi = fx[0], audioj = fx[1], audiok = fx[2], audiol = fx[3], audiom = fx[4], audion = fx[5], audioñ = fx[6], audioo = fx[7],
            audiop = fx[0], audioq = fx[1], audior = fx[2], audios = fx[3], audiot = fx[4], audiou = fx[5], audiov = fx[6], audiow = fx[7],
            audiox = fx[0], audioy = fx[1], audioz = fx[2], audioaa = fx[3], audiobb = fx[4], audiocc = fx[5], audiodd = fx[6], audioee = fx[7],
            audioff = fx[0], audiogg = fx[1],
        });
        Sounds.FollowEffects(effectsZone, sounds, effectsBar, effectsSwitch);

        var music = Switches(card, theme, "Musica", 420, 385, layout);
        music.On.Does(musicSwitch.Enter);
        music.Off.Does(musicSwitch.Exit);
        var effects = Switches(card, theme, "Efectos", 750, 695, layout);
        effects.On.Does(effectsSwitch.SonidON);
        effects.Off.Does(effectsSwitch.SonidoOFF);

        // Each pair lights the state that is heard: the music playing, the effects unmuted.
        var plain = theme.Row.Darker(0.12f);
        card.Put(new SwitchLook
        {
            On = music.On.Owner!, Off = music.Off.Owner!, IsOn = () => sounds.Music.isPlaying,
            Lit = theme.Button, LitText = theme.ButtonText, Plain = plain, PlainText = theme.TextSoft,
        });
        card.Put(new SwitchLook
        {
            On = effects.On.Owner!, Off = effects.Off.Owner!, IsOn = () => !fx[0].mute,
            Lit = theme.Button, LitText = theme.ButtonText, Plain = plain, PlainText = theme.TextSoft,
        });

        panel.SetActive(false);
        return new SettingsPanel(panel, back, musicBar, effectsBar, musicSwitch, effectsSwitch);
    }

    /// <summary>
    /// A caption and its percentage over a bar. The bar's zone takes the presses a little above
    /// and below the bar, so a finger need not hit the thin bar itself; the knob rides on it.
    /// </summary>
    private static (SceneObject Zone, FillImage Fill, TextLabel Text) Slider(SceneObject card, Theme theme, string id, string caption, float top,
        float wideTop, float start, SceneLayout layout)
    {
        var left = new Vector2(0, 0.5f);
        var right = new Vector2(1, 0.5f);
        var title = Ui.Label(card, $"Ajustes_{id}_Titulo", caption, x: 60, y: top, w: 560, h: 70, fontSize: 54, theme.Text, TextAlign.Left, left);
        var text = Ui.Label(card, $"Ajustes_{id}_Porcentaje", "", x: CardWidth - 60, y: top, w: 260, h: 70, fontSize: 54, theme.Production, TextAlign.Right, right);

        float centre = Scene.CanvasWidth / 2 - CardAt.X;
        var zone = Ui.Node(card, $"Barra_{id}", x: centre, y: top + 90, w: 860, h: 110);
        layout.Landscape(title.Owner!, y: wideTop).Landscape(text.Owner!, y: wideTop).Landscape(zone, y: wideTop + 90);
        var bar = Ui.Node(zone, $"Barra_{id}_Relleno", x: 0, y: 0, w: 860, h: 40);
        var fill = bar.AddComponent(new FillImage(start, theme.Button, theme.Row.Darker(0.15f), 20));
        var knob = Ui.Node(zone, $"Perilla_{id}", x: 0, y: 0, w: 84, h: 84);
        knob.Shapes.Add(Shape.Circle(42, 46, 40, Palette.Shadow));
        knob.Shapes.Add(Shape.Circle(42, 42, 40, Palette.Cream));
        knob.Shapes.Add(Shape.Circle(42, 42, 24, theme.Button));
        knob.Put(new movimientoCirculo { barraDePorcentaje = fill });
        return (zone, fill, text);
    }

    private static (Button On, Button Off) Switches(SceneObject card, Theme theme, string id, float y, float wideY, SceneLayout layout)
    {
        var on = Ui.Button(card, $"Ajustes_{id}_ON", x: 290, y: y, w: 300, h: 110, theme.Button, "ON", fontSize: 56, theme.ButtonText);
        var off = Ui.Button(card, $"Ajustes_{id}_OFF", x: 610, y: y, w: 300, h: 110, theme.Secondary, "OFF", fontSize: 56, theme.SecondaryText);
        layout.Landscape(on.Owner!, y: wideY).Landscape(off.Owner!, y: wideY);
        return (on, off);
    }
}
