using System.Numerics;
using Chocolatera.Platform;

namespace Chocolatera.Scenes;

/// <summary>
/// The landscape layout's regions on its 1920 x 1080 canvas: the island on the left, the tabs
/// along the top of the right side and the open panel under them, beside the island rather than
/// over it, so that the chocolate can be tapped while a panel is open.
/// </summary>
public static class Wide
{
    public static readonly Vector2 Canvas = Layouts.LandscapeCanvas;

    /// <summary>The island's side, from the left edge.</summary>
    public const float IslandWidth = 840f;

    /// <summary>The middle of the island's side.</summary>
    public const float IslandMiddle = IslandWidth / 2;

    /// <summary>The tab bar's height; the tabs are the portrait bar's, drawn at <see cref="TabScale"/>.</summary>
    public const float TabScale = 0.7f;

    public const float TabBarHeight = 148f;

    /// <summary>The pane where panels open: right of the island, under the tabs.</summary>
    public static readonly Vector2 PaneAt = new(IslandWidth, TabBarHeight);

    public static readonly Vector2 PaneSize = new(1920f - IslandWidth, 1080f - TabBarHeight);

    /// <summary>
    /// Puts a modal panel of <see cref="Ui.Modal"/> over the pane instead of the island: the
    /// panel (its veil) covers the pane alone, and its card stands at (x, y) in the pane, at
    /// <paramref name="w"/> x <paramref name="h"/> when given (a shorter card for the wide screen).
    /// </summary>
    public static void Modal(SceneLayout layout, SceneObject panel, SceneObject card, Theme theme, float x, float y, float? w = null, float? h = null)
    {
        layout.Landscape(panel, PaneAt.X, PaneAt.Y, PaneSize.X, PaneSize.Y, shapes: [PaneShade()]);
        Card(layout, card, theme, x, y, w, h);
    }

    /// <summary>A card of <see cref="Ui.Card"/> at (x, y) of its parent, redrawn at a size of its own when given.</summary>
    public static void Card(SceneLayout layout, SceneObject card, Theme theme, float x, float y, float? w = null, float? h = null)
    {
        float cw = w ?? card.Size.X, ch = h ?? card.Size.Y;
        var shapes = new List<Shape>();
        Art.Panel(shapes, cw, ch, theme.Panel);
        Art.Header(shapes, cw, Ui.HeaderHeight, theme.Header);
        layout.Landscape(card, x, y, cw, ch, shapes: shapes);
        if (card.Children.FirstOrDefault(c => c.Name == card.Name + "_Titulo") is { } title)
            layout.Landscape(title, cw / 2, w: cw - 2 * (Ui.HeaderHeight + 10));
    }

    /// <summary>The pane's own shade behind an open panel: light, so the island beside it keeps its colours.</summary>
    public static Shape PaneShade() => Shape.Rect(0, 0, PaneSize.X, PaneSize.Y, Palette.CocoaDark.WithAlpha(70));

    /// <summary>A button redrawn at another size, its caption at another size of text when given.</summary>
    public static void Button(SceneLayout layout, Button button, float x, float y, float w, float h, Rgba fill, float? fontSize = null, float radius = 28)
    {
        var shapes = new List<Shape>();
        Art.ButtonFace(shapes, w, h, fill, radius);
        layout.Landscape(button.Owner!, x, y, w, h, shapes: shapes, fontSize: fontSize);
    }
}
