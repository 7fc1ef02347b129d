using System.Numerics;
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Screens;

namespace Chocolatera.Scenes;

/// <summary>The pieces every scene is put together from: labels, buttons, modal panels.</summary>
public static class Ui
{
    /// <summary>Panels keep above this line; below it the navigation bar stays reachable.</summary>
    public const float NavBarTop = 1710f;

    /// <summary>The navigation bar, from <see cref="NavBarTop"/> to the canvas's bottom edge.</summary>
    public const float NavBarHeight = Scene.CanvasHeight - NavBarTop;

    /// <summary>The navigation buttons' middle, in the bar's coordinates, and their height.</summary>
    public const float NavButtonY = NavBarHeight / 2;
    public const float NavButtonHeight = 178f;

    /// <summary>The size of a card's full-width buttons (continue, menu, travel...).</summary>
    public const float CardButtonWidth = 720f;
    public const float CardButtonHeight = 120f;

    /// <summary>A card's back arrow: its diameter and its distance from the card's left edge.</summary>
    public const float BackArrowDiameter = 100f;
    public const float BackArrowMargin = 20f;

    public static readonly Vector2 TopLeft = Vector2.Zero;

    public static SceneObject Node(SceneObject parent, string name, float x, float y, float w, float h, Vector2? pivot = null)
    {
        var o = new SceneObject(name)
        {
            Position = new Vector3(x, y, 0),
            Size = new Vector2(w, h),
            Pivot = pivot ?? new Vector2(0.5f, 0.5f),
        };
        parent.Add(o);
        return o;
    }

    /// <summary>A text, centred on (x, y) unless a pivot says otherwise.</summary>
    public static TextLabel Label(SceneObject parent, string name, string text, float x, float y, float w, float h,
        float fontSize, Rgba color, TextAlign align = TextAlign.Center, Vector2? pivot = null) =>
        Node(parent, name, x, y, w, h, pivot).AddComponent(new TextLabel(text, fontSize, color, align));

    /// <summary>
    /// A button centred on (x, y), with its press pulse bound first so that it plays whatever the
    /// button's own operations do.
    /// </summary>
    public static Button Button(SceneObject parent, string name, float x, float y, float w, float h, Rgba fill,
        string? text = null, float fontSize = 52, Rgba? textColor = null, float radius = 28)
    {
        var o = Node(parent, name, x, y, w, h);
        Art.ButtonFace(o.Shapes, w, h, fill, radius);
        if (text is not null)
            o.AddComponent(new TextLabel(text, fontSize, textColor ?? Palette.TextLight));
        return Pressable(o);
    }

    /// <summary>A round button with an icon.</summary>
    public static Button RoundButton(SceneObject parent, string name, float x, float y, float diameter, Rgba fill, Icon icon, Rgba ink)
    {
        var o = Node(parent, name, x, y, diameter, diameter);
        Art.RoundFace(o.Shapes, diameter, fill);
        Icons.Draw(o.Shapes, icon, diameter * 0.22f, diameter * 0.2f, diameter * 0.56f, ink);
        return Pressable(o);
    }

    /// <summary>A button of a navigation bar: an icon over a short caption.</summary>
    public static Button NavButton(SceneObject parent, string name, float x, float y, float w, float h, Theme theme, Icon icon, string caption)
    {
        var o = Node(parent, name, x, y, w, h);
        Art.ButtonFace(o.Shapes, w, h, theme.NavButton, 30);
        float s = h * 0.46f;
        Icons.Draw(o.Shapes, icon, (w - s) / 2, h * 0.1f, s, theme.NavIcon);
        Label(o, name + "_Texto", caption, 0, h * 0.28f, w - 12, h * 0.26f, 36, theme.NavIcon);
        return Pressable(o);
    }

    /// <summary>A button with no face of its own: a segment of a track that draws the face.</summary>
    public static Button FlatButton(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = Node(parent, name, x, y, w, h);
        return Pressable(o);
    }

    /// <summary>
    /// The mark that a tab of the navigation bar shows while its panel is open: a gold frame. The
    /// frame is drawn with the tab's own face, below its caption, so that the caption's text is not
    /// cut off from the rest of the frame's text; the returned object stands for it (shown while
    /// the frame is).
    /// </summary>
    public static SceneObject TabMark(Button tab)
    {
        var face = tab.Owner!;
        var mark = Node(face, face.Name + "_Marca", 0, 0, face.Size.X, face.Size.Y);
        float w = face.Size.X, h = face.Size.Y;
        const float t = 5;
        var gold = Palette.Gold.WithAlpha(0);
        int first = face.Shapes.Count;
        face.Shapes.Add(Shape.Rect(-t, -t, w + 2 * t, t, gold, 2));
        face.Shapes.Add(Shape.Rect(-t, h - 2, w + 2 * t, t, gold, 2));
        face.Shapes.Add(Shape.Rect(-t, -t, t, h + 2 * t - 2, gold, 2));
        face.Shapes.Add(Shape.Rect(w, -t, t, h + 2 * t - 2, gold, 2));
        face.Shapes.Add(Shape.Rect(w * 0.3f, h - 16, w * 0.4f, 7, gold, 3.5f));
        mark.AddComponent(new MarkShapes(face, first, face.Shapes.Count - first));
        mark.SetActive(false);
        return mark;
    }

    /// <summary>
    /// A dot at a tab's top right corner that says something waits behind it, drawn with the
    /// tab's face as its frame mark is; the returned object stands for it.
    /// </summary>
    public static SceneObject TabDot(Button tab)
    {
        var face = tab.Owner!;
        var mark = Node(face, face.Name + "_Aviso", 0, 0, face.Size.X, face.Size.Y);
        float x = face.Size.X - 24, y = 24;
        int first = face.Shapes.Count;
        face.Shapes.Add(Shape.Circle(x, y, 19, Palette.Cream.WithAlpha(0)));
        face.Shapes.Add(Shape.Circle(x, y, 14, Palette.Alert.WithAlpha(0)));
        mark.AddComponent(new MarkShapes(face, first, face.Shapes.Count - first));
        mark.SetActive(false);
        return mark;
    }

    private static Button Pressable(SceneObject o)
    {
        o.AddComponent(new Animation());
        var pulse = o.AddComponent(new button_animation());
        return o.AddComponent(new Button()).Does(pulse.Animacion);
    }

    /// <summary>Binds a behaviour's public operation under its class and operation name, for the log.</summary>
    public static Button Does(this Button button, Action operation)
    {
        if (operation.Target is not Behaviour target || !operation.Method.IsPublic)
            throw new SceneDataException($"{button.Owner?.Name}: {operation.Method.Name} is not a public operation of a behaviour");
        return button.On($"{target.GetType().Name}.{operation.Method.Name}", operation);
    }

    /// <summary>A behaviour on an object, with its references filled in by the caller.</summary>
    public static T Put<T>(this SceneObject on, T behaviour) where T : Behaviour => on.AddComponent(behaviour);

    /// <summary>
    /// A panel that covers the island above the navigation bar (in portrait; the landscape
    /// layout puts it over its pane instead): a veil that takes the presses meant for what lies
    /// below, given its back control by the island's panel table, and a card with a header. Returns the whole (what is shown and
    /// hidden) and the card (where the content goes, in its top-left coordinates).
    /// </summary>
    public static (SceneObject Panel, SceneObject Card) Modal(SceneObject parent, string name, string title, Theme theme,
        float x, float y, float w, float h)
    {
        var panel = Node(parent, name, 0, 0, Scene.CanvasWidth, NavBarTop, TopLeft);
        panel.BlocksPointer = true;
        Art.Scrim(panel.Shapes, Scene.CanvasWidth, NavBarTop);
        var card = Card(panel, name + "_Tarjeta", title, theme, x, y, w, h);
        return (panel, card);
    }

    /// <summary>A rounded, shadowed card with a header band and its title.</summary>
    public static SceneObject Card(SceneObject parent, string name, string title, Theme theme, float x, float y, float w, float h)
    {
        var card = Node(parent, name, x, y, w, h, TopLeft);
        card.BlocksPointer = true;
        Art.Panel(card.Shapes, w, h, theme.Panel);
        Art.Header(card.Shapes, w, HeaderHeight, theme.Header);
        Label(card, name + "_Titulo", title, w / 2, HeaderHeight / 2, w - 2 * (HeaderHeight + 10), 100, 80, theme.HeaderText);
        return card;
    }

    public const float HeaderHeight = 130f;

    /// <summary>The back arrow at the left of a card's header.</summary>
    public static Button BackArrow(SceneObject card, string name, Theme theme) =>
        RoundButton(card, name, x: BackArrowMargin + BackArrowDiameter / 2, y: HeaderHeight / 2, diameter: BackArrowDiameter,
            theme.Button, Icon.BackArrow, theme.ButtonText);

    /// <summary>
    /// A link button. An empty setting leaves it disabled (the host draws it dim) and says so in
    /// the log; what a setting holds otherwise is checked when it is pressed.
    /// </summary>
    public static Button LinkButton(Button button, GameServices services, string address, string what)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            button.Interactable = false;
            services.Log.Line($"El enlace de {what} está vacío; su botón queda desactivado");
        }
        return button;
    }
}
