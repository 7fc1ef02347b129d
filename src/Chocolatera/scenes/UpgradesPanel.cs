using System.Numerics;
using Chocolatera.Platform;
using Chocolatera.Presentation;

namespace Chocolatera.Scenes;

/// <summary>
/// The upgrades panel: a header with its back arrow, four batch buttons for every kind at once and
/// a scrolling list of one row per producer kind, each with its own four. The producers themselves are put on the rows afterwards, with
/// <see cref="Wire"/>.
/// </summary>
public sealed class UpgradesPanel
{
    public const float Width = 1020f;
    public const float Height = 1000f;
    public const float RowWidth = 980f;
    public const float RowHeight = 250f;
    public const float RowGap = 12f;

    /// <summary>Where the panel opens: below the chocolate count, above the navigation bar.</summary>
    public static readonly Vector3 OpenPosition = new(30, 680, 0);

    /// <summary>The landscape panel: as wide, shorter, with compact rows so that seven and more show at once.</summary>
    public const float WideHeight = 920f;
    public const float WideRowHeight = 106f;
    public const float WideRowGap = 6f;
    public const float WideHeader = 110f;

    /// <summary>The batch buttons in the landscape header, with room for a fifth at the end (Máx).</summary>
    public const float WideBatchWidth = 116f, WideBatchHeight = 76f;

    // Wide enough that a caption's reach stops short of the next button's face, which would
    // otherwise draw it apart: a draw call more for each.
    private const float WideBatchGap = 12f;

    /// <summary>The middle of the landscape header's i-th button from the left, the fifth the last.</summary>
    public static float WideBatchX(int i) =>
        Width - 20 - 5 * WideBatchWidth - 4 * WideBatchGap + WideBatchWidth / 2 + i * (WideBatchWidth + WideBatchGap);

    /// <summary>Where the panel stands in the landscape pane, in the pane's coordinates.</summary>
    public static readonly Vector2 WideInPane = new(30, 6);

    /// <summary>
    /// Where the panel's holder stands in landscape: the panel keeps the open position its
    /// behaviours remember, and the holder carries it into the pane beside the island.
    /// </summary>
    public static Vector2 WideHolder(Vector3 open) => Wide.PaneAt + WideInPane - new Vector2(open.X, open.Y);

    /// <summary>The batch sizes of the batch buttons, left to right.</summary>
    public static readonly IReadOnlyList<string> Batches = ["x1", "x10", "x50", "x100"];

    private readonly List<ProducerRow> _rows = [];
    private readonly List<Button> _batchButtons = [];

    private UpgradesPanel(SceneObject panel, Button backArrow, ScrollView list, Theme theme)
    {
        Theme = theme;
        Panel = panel;
        BackArrow = backArrow;
        List = list;
    }

    public Theme Theme { get; }

    /// <summary>The panel itself: the object that is moved in and out.</summary>
    public SceneObject Panel { get; }

    /// <summary>Whether the panel stands in view: it is shown and hidden by moving it.</summary>
    public bool IsOpen => Panel.InDepthRange && Panel.Position.X < Scene.CanvasWidth;

    public Button BackArrow { get; }

    /// <summary>What takes the presses around the panel: the island's panel table gives it its back control.</summary>
    public SceneObject Veil { get; private init; } = null!;

    public SceneObject BackArrowObject => BackArrow.Owner!;

    /// <summary>x1, x10, x50, x100.</summary>
    public IReadOnlyList<Button> BatchButtons => _batchButtons;

    public ScrollView List { get; }

    public IReadOnlyList<ProducerRow> Rows => _rows;

    public ProducerRow Row(string prefix) =>
        _rows.Find(r => r.Prefix == prefix) ?? throw new KeyNotFoundException($"no producer row '{prefix}'");

    /// <summary>
    /// Puts a producer on its row: the behaviour goes on the row's object, its hire operation on
    /// the row's hire button, its batch-size operations on the row's own four batch buttons and
    /// on the four at the top, which set every kind at once.
    /// </summary>
    public void Wire(ProducerRow row, Behaviour producer, Action hire, Action[] batches)
    {
        row.Row.AddComponent(producer);
        row.Hire.Does(hire);
        for (int i = 0; i < Batches.Count; i++)
        {
            row.Batches[i].Does(batches[i]);
            _batchButtons[i].Does(batches[i]);
        }
    }

    /// <summary>Builds the panel under <paramref name="parent"/>, standing at its open position.</summary>
    public static UpgradesPanel Build(SceneObject parent, Theme theme, Vector3 position, SceneLayout layout)
    {
        var panel = new SceneObject("PanelMejoras")
        {
            Position = position,
            Size = new Vector2(Width, Height),
            Pivot = Ui.TopLeft,
            BlocksPointer = true,
        };
        parent.Add(panel);
        // A light veil around the panel: the count above stays readable.
        panel.Shapes.Add(Shape.Rect(-position.X, -position.Y, Scene.CanvasWidth, Ui.NavBarTop, Palette.CocoaDark.WithAlpha(60)));
        Art.Panel(panel.Shapes, Width, Height, theme.Panel);
        Art.Header(panel.Shapes, Width, Ui.HeaderHeight, theme.Header);
        var veil = Ui.Node(panel, "PanelMejoras_Velo", x: -position.X, y: -position.Y, w: Scene.CanvasWidth, h: Ui.NavBarTop, Ui.TopLeft);
        var title = Ui.Label(panel, "PanelMejoras_Titulo", "Mejoras", x: Width / 2, y: Ui.HeaderHeight / 2, w: 600, h: 100, fontSize: 84, theme.HeaderText);
        var back = Ui.BackArrow(panel, "FlechaMejoras", theme);

        // Landscape: no veil over the island, only the pane's shade; the title shares the header with the batch buttons.
        var wideShapes = new List<Shape> { Shape.Rect(-WideInPane.X, -WideInPane.Y, Wide.PaneSize.X, Wide.PaneSize.Y, Palette.CocoaDark.WithAlpha(70)) };
        Art.Panel(wideShapes, Width, WideHeight, theme.Panel);
        Art.Header(wideShapes, Width, WideHeader, theme.Header);
        layout.Landscape(panel, h: WideHeight, shapes: wideShapes)
            .Landscape(veil, -WideInPane.X, -WideInPane.Y, Wide.PaneSize.X, Wide.PaneSize.Y)
            .Landscape(title.Owner!, 245, WideHeader / 2, 220, 80, fontSize: 52)
            .Landscape(back.Owner!, y: WideHeader / 2);

        const float listTop = Ui.HeaderHeight + 128;
        var viewport = Ui.Node(panel, "ListaMejoras", x: 20, y: listTop, w: RowWidth, h: Height - listTop - 20, Ui.TopLeft);
        float contentHeight = ProducerCatalogue.All.Count * (RowHeight + RowGap) - RowGap;
        var content = Ui.Node(viewport, "ListaMejoras_Contenido", x: 0, y: 0, w: RowWidth, h: contentHeight, Ui.TopLeft);
        var list = viewport.AddComponent(new ScrollView(content) { ContentHeight = contentHeight });
        float viewportHeight = viewport.Size.Y;
        const float wideListTop = WideHeader + 12;
        const float wideViewport = WideHeight - wideListTop - 12;
        float wideContent = ProducerCatalogue.All.Count * (WideRowHeight + WideRowGap) - WideRowGap;
        layout.Landscape(viewport, y: wideListTop, h: wideViewport).Landscape(content, h: wideContent);
        // The list keeps its place across a switch: the same row stays at the top, and a list
        // scrolled to its end stays at its end.
        layout.OnSwitch((from, to) =>
        {
            float pitchFrom = from == Layout.Landscape ? WideRowHeight + WideRowGap : RowHeight + RowGap;
            float pitchTo = to == Layout.Landscape ? WideRowHeight + WideRowGap : RowHeight + RowGap;
            // What the end was before: the placements have already given the viewport its new height.
            float endFrom = from == Layout.Landscape ? wideContent - wideViewport : contentHeight - viewportHeight;
            bool atEnd = endFrom > 0 && list.Offset >= endFrom - 1;
            float offset = list.Offset * pitchTo / pitchFrom;
            list.ContentHeight = to == Layout.Landscape ? wideContent : contentHeight;
            list.ScrollTo(atEnd ? list.MaxOffset : offset);
        });

        var result = new UpgradesPanel(panel, back, list, theme) { Veil = veil };

        // The batch buttons at the top set every kind at once; each row has its own four too.
        const float bw = 222, bh = 96, gap = 24;
        float bx = (Width - (4 * bw + 3 * gap)) / 2 + bw / 2;
        // A ring behind the batch that every kind has, hidden while the kinds differ.
        const float ring = 14;
        var chosen = Ui.Node(panel, "Lote_Elegido", x: bx, y: Ui.HeaderHeight + 62, w: bw + ring, h: bh + ring);
        chosen.Shapes.Add(Shape.Rect(0, 0, bw + ring, bh + ring, theme.Header, 28 + ring / 2));
        // Landscape: smaller, in the header's right part.
        const float wbw = WideBatchWidth, wbh = WideBatchHeight;
        layout.Landscape(chosen, [Shape.Rect(0, 0, wbw + ring, wbh + ring, theme.Header, 28 + ring / 2)], w: wbw + ring, h: wbh + ring);
        for (int i = 0; i < Batches.Count; i++)
        {
            float x = bx + i * (bw + gap);
            var b = Ui.Button(panel, "Lote_" + Batches[i], x: x, y: Ui.HeaderHeight + 62, w: bw, h: bh,
                theme.Secondary, Batches[i], fontSize: 52, theme.SecondaryText);
            Wide.Button(layout, b, WideBatchX(i), WideHeader / 2, wbw, wbh, theme.Secondary, fontSize: 44);
            result._batchButtons.Add(b);
        }
        result.Chosen = chosen;

        for (int i = 0; i < ProducerCatalogue.All.Count; i++)
            result._rows.Add(BuildRow(content, i, ProducerCatalogue.All[i], theme, layout));

        // A thin bar beside the list says that it scrolls, and how far.
        var track = Ui.Node(panel, "ListaMejoras_Barra", x: Width - 12, y: listTop, w: 8, h: viewport.Size.Y, Ui.TopLeft);
        track.Shapes.Add(Shape.Rect(0, 0, 8, viewport.Size.Y, theme.Row.Darker(0.08f), 4));
        var thumb = Ui.Node(track, "ListaMejoras_Barra_Cursor", x: 0, y: 0, w: 8, h: 80, Ui.TopLeft);
        thumb.Shapes.Add(Shape.Rect(0, 0, 8, 80, theme.TextSoft.WithAlpha(170), 4));
        track.Put(new ListScrollBar { Viewport = list, Thumb = thumb });
        float wideTrack = WideHeight - wideListTop - 12;
        layout.Landscape(track, [Shape.Rect(0, 0, 8, wideTrack, theme.Row.Darker(0.08f), 4)], y: wideListTop, h: wideTrack);
        return result;
    }

    /// <summary>The ring of the top batch buttons: it stands on the one whose size every kind has.</summary>
    public SceneObject Chosen { get; private set; } = null!;

    private static ProducerRow BuildRow(SceneObject content, int index, ProducerEntry kind, Theme theme, SceneLayout layout)
    {
        string id = "Fila_" + kind.Prefix;
        var row = Ui.Node(content, id, x: 0, y: index * (RowHeight + RowGap), w: RowWidth, h: RowHeight, Ui.TopLeft);
        row.Shapes.Add(Shape.Rect(0, 5, RowWidth, RowHeight - 5, theme.Row.Darker(0.1f), 26));
        row.Shapes.Add(Shape.Rect(0, 0, RowWidth, RowHeight - 5, theme.Row, 26));

        var icon = Ui.Node(row, id + "_Icono", x: 86, y: 100, w: 132, h: 132);
        icon.Shapes.Add(Shape.Circle(66, 66, 64, theme.IconBack));
        Icons.Draw(icon.Shapes, kind.Icon, 16, 16, 100, theme.Text);

        // The units badge sits on the icon and widens with the count, up to the icon column.
        var unitsBadge = Ui.Node(row, id + "_Insignia", x: 86, y: 178, w: BadgeMin, h: 50);
        unitsBadge.Shapes.Add(Shape.Rect(0, 0, BadgeMin, 50, theme.Badge, 25));
        var units = Ui.Label(unitsBadge, id + "_Unidades", "0", x: 0, y: 0, w: BadgeMin - 16, h: 46, fontSize: 40, theme.HeaderText);

        var left = new Vector2(0, 0.5f);
        Ui.Label(row, id + "_Nombre", kind.Name, x: 172, y: 40, w: 568, h: 62, fontSize: 46, theme.Text, TextAlign.Left, left);

        // A small bar before the price, a small arrow before the production.
        row.Shapes.Add(Shape.Rect(172, 82, 30, 34, Palette.Cocoa, 6));
        row.Shapes.Add(Shape.Rect(177, 87, 20, 11, Palette.Milk, 3));
        row.Shapes.Add(Shape.Rect(177, 101, 20, 11, Palette.Milk, 3));
        // Room for the widest the rules write: a price at the top of the ladder ("x1|8.999999E+11"), a production past 1E+10.
        var price = Ui.Label(row, id + "_Precio", "", x: 212, y: 99, w: 256, h: 50, fontSize: 32, theme.TextSoft, TextAlign.Left, left);

        row.Shapes.Add(Shape.Triangle(new Vector2(494, 84), new Vector2(478, 102), new Vector2(510, 102), theme.Production));
        row.Shapes.Add(Shape.Rect(488, 100, 12, 14, theme.Production, 2));
        // Clear of the hire button with the text's margin: a text that a later shape would touch is drawn apart, a draw call more.
        var production = Ui.Label(row, id + "_Produccion", "0", x: 518, y: 99, w: 226, h: 50, fontSize: 32, theme.Production, TextAlign.Left, left);

        // This kind's own batch sizes and its own Máx: a segmented track with a pill behind the choice in force.
        const float segW = 114, segH = 52, segTop = 132, trackW = 5 * segW;
        var track = Ui.Node(row, id + "_Lotes", x: 172, y: segTop, w: trackW, h: segH, Ui.TopLeft);
        track.Shapes.Add(Shape.Rect(0, 0, trackW, segH, theme.Row.Darker(0.12f), segH / 2));
        var pill = Ui.Node(track, id + "_LoteElegido", x: segW / 2, y: segH / 2, w: segW - 6, h: segH - 6);
        pill.Shapes.Add(Shape.Rect(0, 0, segW - 6, segH - 6, theme.Secondary, (segH - 6) / 2));
        var batches = new Button[Batches.Count];
        var captions = new TextLabel[Batches.Count];
        for (int i = 0; i < Batches.Count; i++)
        {
            batches[i] = Ui.FlatButton(track, $"{id}_{Batches[i]}", segW / 2 + i * segW, segH / 2, segW, segH);
            captions[i] = batches[i].Owner!.AddComponent(new TextLabel(Batches[i], 34, theme.TextSoft));
        }
        var max = Ui.FlatButton(track, id + "_Max", segW / 2 + Batches.Count * segW, segH / 2, segW, segH);
        var maxCaption = max.Owner!.AddComponent(new TextLabel("Máx", 34, theme.TextSoft));

        // What the kind makes a second, one unit and all of them, under the rules' own figures.
        var perSecond = Ui.Label(row, id + "_PorSegundo", "", x: 172, y: 216, w: trackW, h: 46, fontSize: 34, theme.Production, TextAlign.Left, left);

        // The hire button says what one press buys now, and for how much.
        var hire = Ui.Button(row, id + "_Contratar", x: 866, y: RowHeight / 2 - 2, w: 212, h: 176, theme.Button);
        // The caption and preview stand in a frame of their own, which the compact row scales.
        var words = Ui.Node(hire.Owner!, id + "_Contratar_Letras", x: 0, y: 0, w: 212, h: 176);
        var caption = Ui.Label(words, id + "_Contratar_Texto", "Contratar", x: 0, y: -52, w: 196, h: 44, fontSize: 34, theme.ButtonText);
        var preview = Ui.Label(words, id + "_Vista", "", x: 0, y: 22, w: 196, h: 100, fontSize: 38, theme.ButtonText);
        Compact(layout, theme, kind, row, icon, unitsBadge, price.Owner!, production.Owner!, track, pill, [.. batches, max], perSecond.Owner!, hire, words);
        return new ProducerRow(kind.Prefix, kind.Name, kind.Icon, row, units, price, production, hire, batches, captions, pill,
            caption, preview, unitsBadge, perSecond, max, maxCaption);
    }

    private const float BadgeMin = UpgradeRowView.BadgeMin;

    /// <summary>
    /// The row in landscape, a strip of <see cref="WideRowHeight"/> in three lines: the name and
    /// the production, the price and the batch sizes, the per-second figures; the hire button at
    /// the right.
    /// </summary>
    private static void Compact(SceneLayout layout, Theme theme, ProducerEntry kind, SceneObject row, SceneObject icon, SceneObject badge,
        SceneObject price, SceneObject production, SceneObject track, SceneObject pill, Button[] batches, SceneObject perSecond,
        Button hire, SceneObject words)
    {
        // Each line's texts, with their margins, clear of the next line's shapes: a text that a
        // later shape touches is drawn apart, a draw call more.
        const float h = WideRowHeight, first = 21, second = 56, third = 88;
        int index = row.Parent!.Children.Count - 1;
        var shapes = new List<Shape>
        {
            Shape.Rect(0, 4, RowWidth, h - 4, theme.Row.Darker(0.1f), 22),
            Shape.Rect(0, 0, RowWidth, h - 4, theme.Row, 22),
            Shape.Rect(142, second - 14, 24, 28, Palette.Cocoa, 5),
            Shape.Rect(146, second - 10, 16, 10, Palette.Milk, 3),
            Shape.Rect(146, second + 1, 16, 9, Palette.Milk, 3),
            Shape.Triangle(new Vector2(574, first - 13), new Vector2(561, first + 2), new Vector2(587, first + 2), theme.Production),
            Shape.Rect(568, first, 12, 12, theme.Production, 2),
        };
        layout.Landscape(row, y: index * (h + WideRowGap), h: h, shapes: shapes);
        var iconShapes = new List<Shape> { Shape.Circle(38, 38, 37, theme.IconBack) };
        Icons.Draw(iconShapes, kind.Icon, 9, 9, 58, theme.Text);
        layout.Landscape(icon, iconShapes, 70, 42, 76, 76);
        layout.Landscape(badge, 70, 86, scale: 0.7f);
        var name = row.Children.First(c => c.Name.EndsWith("_Nombre", StringComparison.Ordinal));
        layout.Landscape(name, 142, first, 380, 34, fontSize: 30);
        layout.Landscape(production, 596, first, 262, 32, fontSize: 26);
        layout.Landscape(price, 174, second, 346, 32, fontSize: 26);
        // The row's own batch sizes, then its own Máx.
        const float segW = 66, segH = 30;
        float trackW = batches.Length * segW;
        layout.Landscape(track, [Shape.Rect(0, 0, trackW, segH, theme.Row.Darker(0.12f), segH / 2)], 530, second - segH / 2, trackW, segH);
        // The pill's place is the row view's: it stands on the batch in force.
        layout.Landscape(pill, [Shape.Rect(0, 0, segW - 6, segH - 6, theme.Secondary, (segH - 6) / 2)], w: segW - 6, h: segH - 6);
        for (int i = 0; i < batches.Length; i++)
            layout.Landscape(batches[i].Owner!, segW / 2 + i * segW, segH / 2, segW, segH, fontSize: 24);
        layout.Landscape(perSecond, 142, third, 716, 30, fontSize: 24);
        var face = new List<Shape>();
        Art.ButtonFace(face, 108, 96, theme.Button, 22);
        layout.Landscape(hire.Owner!, 920, h / 2 - 1, 108, 96, shapes: face);
        layout.Landscape(words, scale: 0.62f);
    }
}

/// <summary>One producer's row: where its labels are, which button hires it, and its own batch sizes and Máx.</summary>
public sealed record ProducerRow(
    string Prefix,
    string DisplayName,
    Icon Icon,
    SceneObject Row,
    TextLabel Units,
    TextLabel Price,
    TextLabel Production,
    Button Hire,
    IReadOnlyList<Button> Batches,
    IReadOnlyList<TextLabel> BatchCaptions,
    SceneObject BatchPill,
    TextLabel HireCaption,
    TextLabel Preview,
    SceneObject Badge,
    TextLabel PerSecond,
    Button Max,
    TextLabel MaxCaption);
