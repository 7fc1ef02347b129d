using Chocolatera.Platform;

namespace Chocolatera.Scenes;

/// <summary>The pause panel (the game's settings, under the gear) and its buttons.</summary>
public sealed record PausePanel(SceneObject Panel, Button Resume, Button Back, Button Menu, Button Quit, Button Delete, Button Settings)
{
    public static PausePanel Build(SceneObject root, Theme theme, SceneLayout layout)
    {
        // Production goes on while it is open: it is the game's own panel, not a pause. Its top
        // keeps clear of the island's title.
        var (pause, card) = Ui.Modal(root, "PanelPausa", "Ajustes", theme, x: 90, y: 250, w: 900, h: 1420);
        Wide.Modal(layout, pause, card, theme, 90, 6, 900, 880);
        var back = Ui.BackArrow(card, "Pausa_Volver", theme);
        var resume = Ui.Button(card, "Pausa_Continuar", x: 450, y: 240, w: Ui.CardButtonWidth, h: Ui.CardButtonHeight, theme.Button, "Seguir jugando", fontSize: 56, theme.ButtonText);
        var menu = Ui.Button(card, "BotonMenu", x: 450, y: 390, w: Ui.CardButtonWidth, h: Ui.CardButtonHeight, theme.Secondary, "Menú principal", fontSize: 56, theme.SecondaryText);
        var quit = Ui.Button(card, "Pausa_Salir", x: 450, y: 540, w: Ui.CardButtonWidth, h: Ui.CardButtonHeight, Palette.Accent, "Salir del juego", fontSize: 56, Palette.TextLight);
        var settings = Ui.Button(card, "Pausa_Ajustes", x: 450, y: 690, w: Ui.CardButtonWidth, h: Ui.CardButtonHeight, theme.Secondary, "Sonido", fontSize: 56, theme.SecondaryText);
        var delete = Ui.Button(card, "BotonBorrar", x: 450, y: 1300, w: Ui.CardButtonWidth, h: Ui.CardButtonHeight, Palette.Accent, "Borrar progreso", fontSize: 52, Palette.TextLight);
        // Landscape: the same buttons closer together; the wipe still stands apart at the bottom.
        layout.Landscape(resume.Owner!, y: 220).Landscape(menu.Owner!, y: 355).Landscape(quit.Owner!, y: 490)
            .Landscape(settings.Owner!, y: 625).Landscape(delete.Owner!, y: 790);
        pause.SetActive(false);
        return new PausePanel(pause, resume, back, menu, quit, delete, settings);
    }
}
