using System.Numerics;
using Chocolatera.Platform;
using Chocolatera.Presentation;

namespace Chocolatera.Scenes;

/// <summary>
/// "Mientras no estabas": what the producers made while the game was closed, shown over the
/// island when the game starts; and the Ajustes button that sets how much of that time counts.
/// </summary>
public static class TimeAwayPanel
{
    public const string PanelName = "PanelAusencia";
    public const string LimitButtonName = "Pausa_Ausencia";

    public static LongPanel Build(SceneObject root, Theme theme, Sounds sounds, SceneObject pauseCard)
    {
        var (panel, card) = Ui.Modal(root, PanelName, "Mientras no estabas", theme, x: 90, y: 520, w: 900, h: 760);
        // It greets the start over the whole island, the bar too: it is closed before anything else is opened.
        panel.Size = new Vector2(Scene.CanvasWidth, Scene.CanvasHeight);
        panel.Shapes.Clear();
        Art.Scrim(panel.Shapes, Scene.CanvasWidth, Scene.CanvasHeight);
        var back = Ui.BackArrow(card, "Ausencia_Volver", theme);
        var duration = Ui.Label(card, "Ausencia_Tiempo", "", x: 450, y: 230, w: 820, h: 64, fontSize: 50, theme.Text);
        var earned = Ui.Label(card, "Ausencia_Ganado", "", x: 450, y: 350, w: 820, h: 110, fontSize: 88, theme.Production);
        var limit = Ui.Label(card, "Ausencia_Limite", "", x: 450, y: 460, w: 820, h: 52, fontSize: 38, theme.TextSoft);
        var ok = Ui.Button(card, "Ausencia_Cerrar", x: 450, y: 620, w: 460, h: 120, theme.Button, "¡A seguir!", fontSize: 56, theme.ButtonText);
        var notice = panel.Put(new TimeAwayNotice { Panel = panel, Duration = duration, Earned = earned, Limit = limit });
        foreach (var close in new[] { back, ok })
            close.Does(notice.Cerrar).Does(sounds.CerrarPanel.Reproducir);

        var limitButton = Ui.Button(pauseCard, LimitButtonName, x: 450, y: 840, w: Ui.CardButtonWidth, h: Ui.CardButtonHeight, theme.Secondary,
            "", fontSize: 46, theme.SecondaryText);
        var chooser = limitButton.Owner!.Put(new TimeAwayLimit { Caption = limitButton.Owner!.GetComponent<TextLabel>()! });
        limitButton.Does(chooser.Cambiar).Does(sounds.Lote.Reproducir);
        return new LongPanel("Ausencia", panel, back, notice.Cerrar);
    }
}
