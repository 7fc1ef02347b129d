/*
 * Builds a dialog and two buttons on the pause card that all drive one SaveCarry. Exportar and
 * Importar call it from the pause card; the dialog's own buttons answer it. Build wires everything
 * once, leaves the dialog hidden and returns a LongPanel that closes through the same Cancelar as
 * the buttons.
 */
using Chocolatera.Platform;
using Chocolatera.Presentation;

namespace Chocolatera.Scenes;

/// <summary>"Exportar partida" and "Importar partida" in Ajustes, and the panel that tells what they did or asks first.</summary>
public static class CarryPanel
{
    public const string PanelName = "PanelPartida";
    public const string ExportButtonName = "Pausa_Exportar";
    public const string ImportButtonName = "Pausa_Importar";

    public static LongPanel Build(SceneObject root, Theme theme, Sounds sounds, SceneObject pausePanel, SceneObject pauseCard)
    {
        var (panel, card) = Ui.Modal(root, PanelName, "Tu partida", theme, x: 90, y: 520, w: 900, h: 760);
        var back = Ui.BackArrow(card, "Partida_Volver", theme);
        // The texts start empty, and SaveCarry receives the labels in this order, top to bottom.
        TextLabel[] lines =
        [
            Ui.Label(card, "Partida_Linea1", "", x: 450, y: 230, w: 840, h: 64, fontSize: 50, theme.Text),
            Ui.Label(card, "Partida_Linea2", "", x: 450, y: 330, w: 840, h: 56, fontSize: 38, theme.Production),
            Ui.Label(card, "Partida_Linea3", "", x: 450, y: 420, w: 840, h: 52, fontSize: 36, theme.TextSoft),
        ];
        // Sí and No share a node so that one switch shows or hides both. Entendido stays outside
        // it because they overlap: centred at 450 and 460 wide, it spans 220 to 680, across Sí (60
        // to 440) and No (520 to 820).
        var answers = Ui.Node(card, "Partida_Respuestas", x: 0, y: 0, w: 900, h: 760, Ui.TopLeft);
        var yes = Ui.Button(answers, "Partida_Si", x: 250, y: 620, w: 380, h: 120, Palette.Accent, "Sí, reemplazar", fontSize: 48, Palette.TextLight);
        var no = Ui.Button(answers, "Partida_No", x: 670, y: 620, w: 300, h: 120, theme.Button, "No", fontSize: 52, theme.ButtonText);
        var ok = Ui.Button(card, "Partida_Entendido", x: 450, y: 620, w: 460, h: 120, theme.Button, "Entendido", fontSize: 52, theme.ButtonText);
        var carry = panel.Put(new SaveCarry
        {
            Panel = panel, Over = pausePanel, Lines = lines, Answers = answers, Understood = ok.Owner!, Scene = MainScene.BuildIndex,
        });
        // Back, No and Entendido are the same cancel, so none of them replaces anything.
        foreach (var close in new[] { back, no, ok })
            close.Does(carry.Cancelar).Does(sounds.CerrarPanel.Reproducir);
        yes.Does(carry.Reemplazar).Does(sounds.Borrar.Reproducir);
        panel.SetActive(false);

        // These sit on the pause card, not in the hidden panel, so they stay pressable while it is
        // inactive.
        Ui.Button(pauseCard, ExportButtonName, x: 265, y: 1140, w: 350, h: Ui.CardButtonHeight, theme.Secondary, "Exportar", fontSize: 46, theme.SecondaryText)
            .Does(carry.Exportar).Does(sounds.AbrirPanel.Reproducir);
        Ui.Button(pauseCard, ImportButtonName, x: 635, y: 1140, w: 350, h: Ui.CardButtonHeight, theme.Secondary, "Importar", fontSize: 46, theme.SecondaryText)
            .Does(carry.Importar).Does(sounds.AbrirPanel.Reproducir);
        return new LongPanel("Partida", panel, back, carry.Cancelar);
    }
}
