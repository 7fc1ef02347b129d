using Chocolatera.Platform;
using Chocolatera.Screens;

namespace Chocolatera.Scenes;

/// <summary>The options panel, which holds the three links, and the link buttons the menu shares.</summary>
public sealed record LinksPanel(SceneObject Panel, Button Back)
{
    public static LinksPanel Build(SceneObject root, Theme theme, GameServices services, SceneLayout layout)
    {
        var (options, card) = Ui.Modal(root, "PanelOpciones", "Enlaces", theme, x: 90, y: 300, w: 900, h: 1000);
        Wide.Modal(layout, options, card, theme, 90, 16, 900, 900);
        var back = Ui.BackArrow(card, "Opciones_Volver", theme);
        var title = Ui.Label(card, "Opciones_Enlaces_Titulo", "Síguenos", x: 450, y: 215, w: 700, h: 70, fontSize: 56, theme.TextSoft);
        var links = card.Put(new OpenURL());
        var buttons = Buttons(card, theme, services, links, 450, 350, 160);
        var foot = Ui.Label(card, "Opciones_Pie", "Hecho con mucho chocolate", x: 450, y: 880, w: 760, h: 56, fontSize: 40, theme.TextSoft);
        layout.Landscape(title.Owner!, y: 200).Landscape(foot.Owner!, y: 820);
        for (int i = 0; i < buttons.Count; i++)
            layout.Landscape(buttons[i].Owner!, y: 330 + i * 150);
        // Left shown on purpose: Opciones hides it when the scene loads.
        return new LinksPanel(options, back);
    }

    /// <summary>The three link buttons, one under the other from (x, y).</summary>
    internal static IReadOnlyList<Button> Buttons(SceneObject parent, Theme theme, GameServices services, OpenURL links, float x, float y, float step)
    {
        var l = services.Links;
        (string Name, string Text, Icon Icon, string Address, string What, Action Open)[] all =
        [
            ("Enlace_Microblog", "Microblog", Icon.Bubble, l.Microblog, "la página en el microblog", links.Twitter),
            ("Enlace_Chat", "Comunidad", Icon.Chat, l.ChatInvite, "la invitación al chat", links.Discord),
            ("Enlace_Web", "Página web", Icon.Globe, l.WebSite, "la página web", links.web),
        ];
        var buttons = new List<Button>();
        for (int i = 0; i < all.Length; i++)
        {
            var (name, text, icon, address, what, open) = all[i];
            var b = Ui.Button(parent, name, x: x, y: y + i * step, w: Ui.CardButtonWidth, h: 130, theme.Secondary);
            Icons.Draw(b.Owner!.Shapes, icon, 34, 22, 80, theme.SecondaryText);
            // The caption centred in the room right of the icon, not across the whole button.
            Ui.Label(b.Owner!, name + "_Texto", text, x: 55, y: 0, w: 550, h: 100, fontSize: 56, theme.SecondaryText);
            Ui.LinkButton(b, services, address, what).Does(open);
            buttons.Add(b);
        }
        return buttons;
    }
}
