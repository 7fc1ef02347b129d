using Chocolatera.Platform;

namespace Chocolatera.Scenes;

/// <summary>The coming-soon panel, behind the event tab and the world panel's event button.</summary>
public sealed record ComingSoonPanel(SceneObject Panel, Button Close, Button Back)
{
    public static ComingSoonPanel Build(SceneObject root, Theme theme, SceneLayout layout)
    {
        var (panel, card) = Ui.Modal(root, "PanelProximamente", "Próximamente", theme, x: 140, y: 380, w: 800, h: 820);
        Wide.Modal(layout, panel, card, theme, 140, 56);
        var back = Ui.BackArrow(card, "Proximamente_Volver", theme);
        // The longest title: a size of its own, so the narrow card's header holds it unsqueezed.
        card.Children.First(c => c.Name == card.Name + "_Titulo").GetComponent<TextLabel>()!.FontSize = 70;
        var gift = Ui.Node(card, "Proximamente_Regalo", x: 400, y: 330, w: 240, h: 240);
        Icons.Draw(gift.Shapes, Icon.Gift, 0, 0, 240, Palette.Accent);
        Ui.Label(card, "Proximamente_Texto1", "Muy pronto habrá", x: 400, y: 515, w: 700, h: 64, fontSize: 52, theme.Text);
        Ui.Label(card, "Proximamente_Texto2", "eventos especiales", x: 400, y: 580, w: 700, h: 64, fontSize: 52, theme.Text);
        var close = Ui.Button(card, "Proximamente_Cerrar", x: 400, y: 720, w: 460, h: 120, theme.Button, "Entendido", fontSize: 56, theme.ButtonText);
        // Left shown on purpose: evento hides it before the first frame.
        return new ComingSoonPanel(panel, close, back);
    }
}

/// <summary>The question the progress reset asks before it wipes anything.</summary>
public sealed record ConfirmationPanel(SceneObject Panel, Button Yes, Button No)
{
    public static ConfirmationPanel Build(SceneObject root, Theme theme, SceneLayout layout)
    {
        var (panel, card) = Ui.Modal(root, "PanelConfirmacion", "¿Borrar todo?", theme, x: 120, y: 600, w: 840, h: 640);
        Wide.Modal(layout, panel, card, theme, 120, 150);
        Ui.Label(card, "Confirmacion_Texto1", "Se perderán los chocolates", x: 420, y: 240, w: 760, h: 60, fontSize: 46, theme.Text);
        Ui.Label(card, "Confirmacion_Texto2", "y todas las mejoras.", x: 420, y: 302, w: 760, h: 60, fontSize: 46, theme.Text);
        var yes = Ui.Button(card, "Confirmar_Si", x: 220, y: 480, w: 320, h: 120, Palette.Accent, "Sí, borrar", fontSize: 52, Palette.TextLight);
        // "No" is this panel's way back.
        var no = Ui.Button(card, "Confirmar_No", x: 620, y: 480, w: 320, h: 120, theme.Button, "No", fontSize: 52, theme.ButtonText);
        panel.SetActive(false);
        return new ConfirmationPanel(panel, yes, no);
    }
}
