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
        Wide.Modal(layout, pause, card, theme, 20, 6, 1040, 880);
        var back = Ui.BackArrow(card, "Pausa_Volver", theme);
        var resume = Ui.Button(card, "Pausa_Continuar", x: 450, y: 240, w: Ui.CardButtonWidth, h: Ui.CardButtonHeight, theme.Button, "Seguir jugando", fontSize: 56, theme.ButtonText);
        var menu = Ui.Button(card, "BotonMenu", x: 450, y: 390, w: Ui.CardButtonWidth, h: Ui.CardButtonHeight, theme.Secondary, "Menú principal", fontSize: 56, theme.SecondaryText);
        var quit = Ui.Button(card, "Pausa_Salir", x: 450, y: 540, w: Ui.CardButtonWidth, h: Ui.CardButtonHeight, Palette.Accent, "Salir del juego", fontSize: 56, Palette.TextLight);
        var settings = Ui.Button(card, "Pausa_Ajustes", x: 450, y: 690, w: Ui.CardButtonWidth, h: Ui.CardButtonHeight, theme.Secondary, "Sonido", fontSize: 56, theme.SecondaryText);
        var delete = Ui.Button(card, "BotonBorrar", x: 450, y: 1300, w: Ui.CardButtonWidth, h: Ui.CardButtonHeight, Palette.Accent, "Borrar progreso", fontSize: 52, Palette.TextLight);
        // Landscape: two columns, these on the left (the long game's buttons take the right); the
        // wipe still stands apart at the bottom.
        const float left = 270, w = 470, h = 100;
        Wide.Button(layout, resume, left, 215, w, h, theme.Button, fontSize: 44);
        Wide.Button(layout, menu, left, 330, w, h, theme.Secondary, fontSize: 44);
        Wide.Button(layout, quit, left, 445, w, h, Palette.Accent, fontSize: 44);
        Wide.Button(layout, settings, left, 560, w, h, theme.Secondary, fontSize: 44);
        Wide.Button(layout, delete, 520, 800, 600, h, Palette.Accent, fontSize: 44);
        pause.SetActive(false);
        return new PausePanel(pause, resume, back, menu, quit, delete, settings);
    }
}
