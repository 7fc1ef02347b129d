using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Progress;

namespace Chocolatera.Scenes;

/// <summary>The statistics, "this game" and "always", opened from Ajustes over it.</summary>
public static class StatisticsPanel
{
    public const string PanelName = "PanelEstadisticas";
    public const string OpenButtonName = "Pausa_Estadisticas";

    public static SceneObject Build(SceneObject root, Theme theme, Sounds sounds, SceneObject pausePanel, SceneObject pauseCard, GameProgress progress)
    {
        var (panel, card) = Ui.Modal(root, PanelName, "Estadísticas", theme, x: 60, y: 110, w: 960, h: 1580);
        var back = LongGame.ClosesWith(panel, Ui.BackArrow(card, "Estadisticas_Volver", theme));
        Ui.Label(card, "Estadisticas_Partida", "Esta partida", x: 600, y: 180, w: 230, h: 50, fontSize: 34, theme.TextSoft);
        Ui.Label(card, "Estadisticas_Siempre", "Siempre", x: 830, y: 180, w: 230, h: 50, fontSize: 34, theme.TextSoft);
        var rows = StatisticsView.Rows;
        var thisGame = new TextLabel[rows.Count];
        var always = new TextLabel[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            float y = 245 + i * 58;
            LongGame.RowLabel(card, $"Estadistica_{i}", rows[i].Caption, 40, y, 450, 50, 34, theme.Text, TextAlign.Left);
            thisGame[i] = Ui.Label(card, $"Estadistica_{i}_Partida", "", x: 600, y: y, w: 230, h: 50, fontSize: 34, theme.Production);
            always[i] = Ui.Label(card, $"Estadistica_{i}_Siempre", "", x: 830, y: y, w: 230, h: 50, fontSize: 34, theme.Production);
        }
        var view = panel.Put(new StatisticsView { Progress = progress, Panel = panel, Over = pausePanel, ThisGame = thisGame, Always = always });
        back.Does(view.Cerrar).Does(sounds.CerrarPanel.Reproducir);
        panel.SetActive(false);

        var open = Ui.Button(pauseCard, OpenButtonName, x: 265, y: 990, w: 350, h: Ui.CardButtonHeight, theme.Secondary, "Estadísticas", fontSize: 46,
            theme.SecondaryText);
        open.Does(view.Abrir).Does(sounds.AbrirPanel.Reproducir);
        return panel;
    }
}
