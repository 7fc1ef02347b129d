/*
 * Lays out the milestone list as a modal card and wires it to the button that opens it. Build
 * makes the labels and buttons at their portrait places and gives the status labels to a
 * MilestonesView, whose Abrir and Cerrar go into the returned LongPanel. Landscape has to run
 * after Build: it finds the same objects by name, so a name changed in one method must change in
 * the other.
 */
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Progress;

namespace Chocolatera.Scenes;

/// <summary>The thirty milestones, those reached and what the others still need, opened from Ajustes over it.</summary>
public static class MilestonesPanel
{
    public const string PanelName = "PanelLogros";
    public const string OpenButtonName = "Pausa_Logros";

    public static LongPanel Build(SceneObject root, Theme theme, Sounds sounds, SceneObject pausePanel, SceneObject pauseCard, GameProgress progress)
    {
        var (panel, card) = Ui.Modal(root, PanelName, "Logros", theme, x: 60, y: 110, w: 960, h: 1580);
        var back = Ui.BackArrow(card, "Logros_Volver", theme);
        var summary = Ui.Label(card, "Logros_Resumen", "", x: 480, y: 180, w: 600, h: 50, fontSize: 36, theme.TextSoft);
        var all = Milestones.All;
        var states = new TextLabel[all.Count];
        for (int i = 0; i < all.Count; i++)
        {
            // With thirty milestones the last row is at 240 + 29 * 44 = 1516 on a card 1580 high;
            // a thirty-first would be at 1560, almost on the edge.
            float y = 240 + i * 44;
            LongGame.RowLabel(card, $"Logro_{i}", all[i].Title, 40, y, 540, 42, 30, theme.Text, TextAlign.Left);
            // Starts empty; states[i] must stay the label of all[i], since the view gets the array
            // without the names.
            states[i] = LongGame.RowLabel(card, $"Logro_{i}_Estado", "", 920, y, 340, 42, 30, theme.TextSoft, TextAlign.Right);
        }
        var view = panel.Put(new MilestonesView
        {
            Progress = progress, Panel = panel, Over = pausePanel, States = states, Summary = summary,
            ReachedColour = theme.Production, MissingColour = theme.TextSoft,
        });
        // Sits on the pause card, not on this one, so its position must keep clear of that card's
        // buttons.
        var open = Ui.Button(pauseCard, OpenButtonName, x: 635, y: 990, w: 350, h: Ui.CardButtonHeight, theme.Secondary, "Logros", fontSize: 46,
            theme.SecondaryText);
        return LongPanel.OpenedFromAjustes("Logros", panel, back, open, view.Abrir, view.Cerrar, sounds);
    }

    /// <summary>
    /// Landscape: a wider card that fills the pane, the milestones in two columns, each one's title
    /// above what it still needs, at a size of text that reads in a small window.
    /// </summary>
    public static void Landscape(SceneLayout layout, SceneObject panel, Theme theme)
    {
        var card = panel.Find(panel.Name + "_Tarjeta")!;
        const float w = 1000, h = 920, pitch = 47, top = 213, column = 480;
        Wide.Card(layout, card, theme, (Wide.PaneSize.X - w) / 2, (Wide.PaneSize.Y - h) / 2, w, h);
        layout.Landscape(card.Find("Logros_Resumen")!, w / 2, 162, 600, 40, fontSize: 28);
        // Rounds up, so an odd count leaves the longer column on the left: 30 gives 15 and 15, 31
        // gives 16 and 15.
        int perColumn = (Milestones.All.Count + 1) / 2;
        for (int i = 0; i < Milestones.All.Count; i++)
        {
            // The integer division comes first and picks the column: with 15 a column, i = 17
            // gives x = 20 + 1 * 480 = 500 and y = 213 + 2 * 47 = 307.
            float x = 20 + i / perColumn * column, y = top + i % perColumn * pitch;
            layout.Landscape(card.Find($"Logro_{i}")!, x + 10, y - 11, column - 20, 25, fontSize: 22);
            layout.Landscape(card.Find($"Logro_{i}_Estado")!, x + column - 10, y + 12, column - 20, 23, fontSize: 21);
        }
    }
}
