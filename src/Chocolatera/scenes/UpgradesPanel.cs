using System.Numerics;
using Chocolatera.Platform;

namespace Chocolatera.Scenes;

/// <summary>
/// The upgrades panel: a header with its back arrow, the four batch buttons and a scrolling list
/// of one row per producer kind. The producers themselves are put on the rows afterwards, with
/// <see cref="Wire{T}"/>.
/// </summary>
public sealed class UpgradesPanel
{
    public const float Width = 1020f;
    public const float Height = 1000f;
    public const float RowWidth = 980f;
    public const float RowHeight = 160f;
    public const float RowGap = 12f;

    /// <summary>Where the panel opens: below the chocolate count, above the navigation bar.</summary>
    public static readonly Vector3 OpenPosition = new(30, 680, 0);

    /// <summary>The kinds in the order of the list, cheapest first.</summary>
    public static readonly IReadOnlyList<(string Prefix, string Name, Icon Icon)> Kinds =
    [
        ("T", "Trabajadores", Icon.Worker),
        ("B", "Bots", Icon.Robot),
        ("M", "Mangas", Icon.PipingBag),
        ("F", "Fábrica", Icon.Factory),
        ("R", "Cohetes", Icon.Rocket),
        ("Mine", "Minas", Icon.MineCart),
        ("Lab", "Laboratorios", Icon.Flask),
        ("Sat", "Satélites", Icon.Satellite),
        ("Ovni", "Ovnis", Icon.Ufo),
        ("ADN", "ADN", Icon.Dna),
        ("Pir", "Pirámides", Icon.Pyramid),
        ("Temp", "Máquinas del tiempo", Icon.Hourglass),
        ("Alien", "Alienígenas", Icon.Alien),
        ("Galaxy", "Galaxias", Icon.Galaxy),
    ];

    /// <summary>The batch sizes of the batch buttons, left to right.</summary>
    public static readonly IReadOnlyList<string> Batches = ["x1", "x10", "x50", "x100"];

    private readonly List<ProducerRow> _rows = [];
    private readonly List<Button> _batchButtons = [];

    private UpgradesPanel(SceneObject panel, Button backArrow, ScrollView list)
    {
        Panel = panel;
        BackArrow = backArrow;
        List = list;
    }

    /// <summary>The panel itself: the object that is moved in and out.</summary>
    public SceneObject Panel { get; }

    public Button BackArrow { get; }

    public SceneObject BackArrowObject => BackArrow.Owner!;

    /// <summary>x1, x10, x50, x100.</summary>
    public IReadOnlyList<Button> BatchButtons => _batchButtons;

    public ScrollView List { get; }

    public IReadOnlyList<ProducerRow> Rows => _rows;

    public ProducerRow Row(string prefix) =>
        _rows.Find(r => r.Prefix == prefix) ?? throw new KeyNotFoundException($"no producer row '{prefix}'");

    /// <summary>
    /// Puts a producer on its row: the behaviour goes on the row's object, its hire operation on
    /// the row's hire button and its batch-size operations on the four batch buttons.
    /// </summary>
    public T Wire<T>(ProducerRow row, T producer, string hire) where T : Behaviour
    {
        row.Row.AddComponent(producer);
        row.Hire.Call(producer, hire);
        for (int i = 0; i < Batches.Count; i++)
            _batchButtons[i].Call(producer, Batches[i]);
        return producer;
    }

    /// <summary>Builds the panel under <paramref name="parent"/>, standing at its open position.</summary>
    public static UpgradesPanel Build(SceneObject parent, Theme theme, Vector3 position)
    {
        var panel = new SceneObject("PanelMejoras")
        {
            Position = position,
            Size = new Vector2(Width, Height),
            Pivot = Ui.TopLeft,
            BlocksPointer = true,
        };
        parent.Add(panel);
        Art.Panel(panel.Shapes, Width, Height, theme.Panel);
        Art.Header(panel.Shapes, Width, Ui.HeaderHeight, theme.Header);
        Ui.Label(panel, "PanelMejoras_Titulo", "Mejoras", x: Width / 2, y: Ui.HeaderHeight / 2, w: 600, h: 100, fontSize: 84, theme.HeaderText);
        var back = Ui.BackArrow(panel, "FlechaMejoras", theme);

        const float listTop = Ui.HeaderHeight + 128;
        var viewport = Ui.Node(panel, "ListaMejoras", x: 20, y: listTop, w: RowWidth, h: Height - listTop - 20, Ui.TopLeft);
        float contentHeight = Kinds.Count * (RowHeight + RowGap) - RowGap;
        var content = Ui.Node(viewport, "ListaMejoras_Contenido", x: 0, y: 0, w: RowWidth, h: contentHeight, Ui.TopLeft);
        var list = viewport.AddComponent(new ScrollView(content) { ContentHeight = contentHeight });

        var result = new UpgradesPanel(panel, back, list);

        // The batch buttons sit in one row between the header and the list.
        const float bw = 222, bh = 96, gap = 24;
        float bx = (Width - (4 * bw + 3 * gap)) / 2 + bw / 2;
        // A ring behind the batch last chosen; every island starts at one unit a batch.
        const float ring = 14;
        var chosen = Ui.Node(panel, "Lote_Elegido", x: bx, y: Ui.HeaderHeight + 62, w: bw + ring, h: bh + ring);
        chosen.Shapes.Add(Shape.Rect(0, 0, bw + ring, bh + ring, theme.Button, 28 + ring / 2));
        for (int i = 0; i < Batches.Count; i++)
        {
            float x = bx + i * (bw + gap);
            var b = Ui.Button(panel, "Lote_" + Batches[i], x: x, y: Ui.HeaderHeight + 62, w: bw, h: bh,
                theme.Secondary, Batches[i], fontSize: 52, theme.SecondaryText);
            b.On("Lote_Elegido.Mover", () => chosen.Position = new Vector3(x, Ui.HeaderHeight + 62, 0));
            result._batchButtons.Add(b);
        }

        for (int i = 0; i < Kinds.Count; i++)
            result._rows.Add(BuildRow(content, i, Kinds[i], theme));
        return result;
    }

    private static ProducerRow BuildRow(SceneObject content, int index, (string Prefix, string Name, Icon Icon) kind, Theme theme)
    {
        string id = "Fila_" + kind.Prefix;
        var row = Ui.Node(content, id, x: 0, y: index * (RowHeight + RowGap), w: RowWidth, h: RowHeight, Ui.TopLeft);
        row.Shapes.Add(Shape.Rect(0, 5, RowWidth, RowHeight - 5, theme.Row.Darker(0.1f), 26));
        row.Shapes.Add(Shape.Rect(0, 0, RowWidth, RowHeight - 5, theme.Row, 26));

        var icon = Ui.Node(row, id + "_Icono", x: 86, y: RowHeight / 2, w: 132, h: 132);
        icon.Shapes.Add(Shape.Circle(66, 66, 64, theme.IconBack));
        Icons.Draw(icon.Shapes, kind.Icon, 16, 16, 100, theme.Text);

        var left = new Vector2(0, 0.5f);
        Ui.Label(row, id + "_Nombre", kind.Name, x: 172, y: 46, w: 420, h: 66, fontSize: 50, theme.Text, TextAlign.Left, left);

        var unitsBadge = Ui.Node(row, id + "_Insignia", x: 672, y: 46, w: 132, h: 60);
        unitsBadge.Shapes.Add(Shape.Rect(0, 0, 132, 60, theme.Badge, 30));
        var units = Ui.Label(unitsBadge, id + "_Unidades", "0", x: 0, y: 0, w: 116, h: 56, fontSize: 46, theme.HeaderText);

        // A small bar before the price, a small arrow before the production.
        row.Shapes.Add(Shape.Rect(172, 96, 30, 34, Palette.Cocoa, 6));
        row.Shapes.Add(Shape.Rect(177, 101, 20, 11, Palette.Milk, 3));
        row.Shapes.Add(Shape.Rect(177, 115, 20, 11, Palette.Milk, 3));
        var price = Ui.Label(row, id + "_Precio", "", x: 212, y: 113, w: 250, h: 54, fontSize: 40, theme.TextSoft, TextAlign.Left, left);

        row.Shapes.Add(Shape.Triangle(new Vector2(478, 100), new Vector2(462, 118), new Vector2(494, 118), theme.Production));
        row.Shapes.Add(Shape.Rect(472, 116, 12, 14, theme.Production, 2));
        var production = Ui.Label(row, id + "_Produccion", "0", x: 504, y: 113, w: 236, h: 54, fontSize: 40, theme.Production, TextAlign.Left, left);

        var hire = Ui.Button(row, id + "_Contratar", x: 866, y: RowHeight / 2, w: 212, h: 112, theme.Button, "Contratar", fontSize: 38, theme.ButtonText);
        return new ProducerRow(kind.Prefix, kind.Name, kind.Icon, row, units, price, production, hire);
    }
}

/// <summary>One producer's row: where its labels are and which button hires it.</summary>
public sealed record ProducerRow(
    string Prefix,
    string DisplayName,
    Icon Icon,
    SceneObject Row,
    TextLabel Units,
    TextLabel Price,
    TextLabel Production,
    Button Hire);
