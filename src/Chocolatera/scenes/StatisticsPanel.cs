/*
 * Builds the statistics card and its landscape arrangement. Build makes one caption and two figure
 * labels for each entry of StatisticsView.Rows, then hands the figure labels to a StatisticsView
 * that opens and closes the panel. Landscape creates nothing: it finds the same objects by name
 * and places them anew, so Build must have run first and the names must match in both.
 */
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Progress;

namespace Chocolatera.Scenes;

/// <summary>The statistics, "this game" and "always", opened from Ajustes over it.</summary>
public static class StatisticsPanel
{
    public const string PanelName = "PanelEstadisticas";
    public const string OpenButtonName = "Pausa_Estadisticas";

    public static LongPanel Build(SceneObject root, Theme theme, Sounds sounds, SceneObject pausePanel, SceneObject pauseCard, GameProgress progress)
    {
        var (panel, card) = Ui.Modal(root, PanelName, "Estadísticas", theme, x: 60, y: 110, w: 960, h: 1580);
        var back = Ui.BackArrow(card, "Estadisticas_Volver", theme);
        Ui.Label(card, "Estadisticas_Partida", "Esta partida", x: 640, y: 180, w: 230, h: 50, fontSize: 34, theme.TextSoft);
        Ui.Label(card, "Estadisticas_Siempre", "Siempre", x: 860, y: 180, w: 230, h: 50, fontSize: 34, theme.TextSoft);
        var rows = StatisticsView.Rows;
        // Both arrays are indexed like StatisticsView.Rows, so slot i must hold the labels of row
        // i.
        var thisGame = new TextLabel[rows.Count];
        var always = new TextLabel[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            // Rows step 58 units down from 245: row 3 stands at 245 + 3 * 58 = 419.
            float y = 245 + i * 58;
            LongGame.RowLabel(card, $"Estadistica_{i}", rows[i].Caption, 40, y, 490, 50, 30, theme.Text, TextAlign.Left);
            // Figures are centred on x, so this column spans 540 to 740 and the next 760 to 960,
            // exactly the card's right edge.
            thisGame[i] = Ui.Label(card, $"Estadistica_{i}_Partida", "", x: 640, y: y, w: 200, h: 50, fontSize: 34, theme.Production);
            always[i] = Ui.Label(card, $"Estadistica_{i}_Siempre", "", x: 860, y: y, w: 200, h: 50, fontSize: 34, theme.Production);
        }
        var view = panel.Put(new StatisticsView { Progress = progress, Panel = panel, Over = pausePanel, ThisGame = thisGame, Always = always });
        var open = Ui.Button(pauseCard, OpenButtonName, x: 265, y: 990, w: 350, h: Ui.CardButtonHeight, theme.Secondary, "Estadísticas", fontSize: 46,
            theme.SecondaryText);
        return LongPanel.OpenedFromAjustes("Estadisticas", panel, back, open, view.Abrir, view.Cerrar, sounds);
    }

    /// <summary>
    /// Landscape: a wider card that fills the pane, its rows closer together at a smaller size of
    /// text that still reads in a small window, instead of the whole tall card made smaller.
    /// </summary>
    public static void Landscape(SceneLayout layout, SceneObject panel, Theme theme)
    {
        // The card's name comes from Ui.Modal, which appends "_Tarjeta" to the panel's.
        var card = panel.Find(panel.Name + "_Tarjeta")!;
        const float w = 1000, h = 920, font = 25, pitch = 31, top = 222;
        const float thisGame = 660, always = 870;
        Wide.Card(layout, card, theme, (Wide.PaneSize.X - w) / 2, (Wide.PaneSize.Y - h) / 2, w, h);
        layout.Landscape(card.Find("Estadisticas_Partida")!, thisGame, 168, 200, 36, fontSize: font);
        layout.Landscape(card.Find("Estadisticas_Siempre")!, always, 168, 200, 36, fontSize: font);
        for (int i = 0; i < StatisticsView.Rows.Count; i++)
        {
            // The pitch is also each label's height, so neighbouring rows meet without
            // overlapping. Row 22 stands at 222 + 22 * 31 = 904; a row 23 would fall at 935,
            // beyond the card's 920.
            float y = top + i * pitch;
            layout.Landscape(card.Find($"Estadistica_{i}")!, 40, y, 520, pitch, fontSize: font);
            layout.Landscape(card.Find($"Estadistica_{i}_Partida")!, thisGame, y, 200, pitch, fontSize: font);
            layout.Landscape(card.Find($"Estadistica_{i}_Siempre")!, always, y, 200, pitch, fontSize: font);
        }
    }
}
