using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Progress;

namespace Chocolatera.Scenes;

/// <summary>The thirty milestones, those reached and what the others still need, opened from Ajustes over it.</summary>
public static class MilestonesPanel
{
    public const string PanelName = "PanelLogros";
    public const string OpenButtonName = "Pausa_Logros";

    public static SceneObject Build(SceneObject root, Theme theme, Sounds sounds, SceneObject pausePanel, SceneObject pauseCard, GameProgress progress)
    {
        var (panel, card) = Ui.Modal(root, PanelName, "Logros", theme, x: 60, y: 110, w: 960, h: 1580);
        var back = LongGame.ClosesWith(panel, Ui.BackArrow(card, "Logros_Volver", theme));
        var summary = Ui.Label(card, "Logros_Resumen", "", x: 480, y: 180, w: 600, h: 50, fontSize: 36, theme.TextSoft);
        var all = Milestones.All;
        var states = new TextLabel[all.Count];
        for (int i = 0; i < all.Count; i++)
        {
            float y = 240 + i * 44;
            LongGame.RowLabel(card, $"Logro_{i}", all[i].Title, 40, y, 540, 42, 30, theme.Text, TextAlign.Left);
            states[i] = LongGame.RowLabel(card, $"Logro_{i}_Estado", "", 920, y, 340, 42, 30, theme.TextSoft, TextAlign.Right);
        }
        var view = panel.Put(new MilestonesView
        {
            Progress = progress, Panel = panel, Over = pausePanel, States = states, Summary = summary,
            ReachedColour = theme.Production, MissingColour = theme.TextSoft,
        });
        back.Does(view.Cerrar).Does(sounds.CerrarPanel.Reproducir);
        panel.SetActive(false);

        var open = Ui.Button(pauseCard, OpenButtonName, x: 635, y: 990, w: 350, h: Ui.CardButtonHeight, theme.Secondary, "Logros", fontSize: 46,
            theme.SecondaryText);
        open.Does(view.Abrir).Does(sounds.AbrirPanel.Reproducir);
        return panel;
    }
}
