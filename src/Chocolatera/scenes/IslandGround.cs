using System.Numerics;
using Chocolatera.Platform;
using Chocolatera.Presentation;

namespace Chocolatera.Scenes;

/// <summary>
/// Where the producers stand on the main island: a plot for each kind, on the sand beside and
/// below the chocolate and in two rows on the ground in front of the island, clear of the
/// chocolate, the count and the navigation bar. However many kinds there are, each gets a plot:
/// past ten in the front rows, their crowds stand closer and smaller.
/// </summary>
public static class IslandGround
{
    /// <summary>A figure's side at full size, and how far apart two figures of such a crowd stand.</summary>
    public const float FigureSize = 66f, Spacing = 33f;

    /// <summary>One kind's plot: the middle of its crowd at the figures' feet, and its figures' side.</summary>
    public readonly record struct Plot(Vector2 Feet, float Figure);

    /// <summary>The first plots, in the upgrades list's order: two beside the chocolate, two below it.</summary>
    private static readonly Vector2[] NearChocolate = [new(190, 1290), new(890, 1290), new(430, 1348), new(650, 1348)];

    /// <summary>The front rows' feet, and how far across the ground they reach.</summary>
    private static readonly float[] Rows = [1490, 1640];
    private const float RowLeft = 20, RowRight = 1060;

    /// <summary>A front row holds this many full-size crowds; more stand closer, at a smaller size.</summary>
    private const int FullRow = 5;

    /// <summary>Each kind's plot, in the order of the upgrades list.</summary>
    public static IReadOnlyList<Plot> PlotsFor(int kinds)
    {
        var plots = new List<Plot>(kinds);
        for (int k = 0; k < Math.Min(kinds, NearChocolate.Length); k++)
            plots.Add(new Plot(NearChocolate[k], FigureSize));
        int rest = kinds - plots.Count;
        int perRow = Math.Max(FullRow, (rest + Rows.Length - 1) / Rows.Length);
        float slot = (RowRight - RowLeft) / perRow;
        float figure = FigureSize * FullRow / perRow;
        for (int i = 0; i < rest; i++)
            plots.Add(new Plot(new Vector2(RowLeft + slot * (i % perRow + 0.5f), Rows[i / perRow]), figure));
        return plots;
    }

    /// <summary>Where each figure of a crowd stands against its plot's middle, at full size: the first in front, two behind, two at the ends.</summary>
    private static readonly Vector2[] Offsets =
    [
        new(0, 0), new(-Spacing, -10), new(Spacing, -10), new(-2 * Spacing, 0), new(2 * Spacing, 0),
    ];

    /// <summary>Figures drawn back row first, so that the front ones stand before them.</summary>
    private static readonly int[] DrawOrder = [1, 2, 0, 3, 4];

    /// <summary>A new kind's burst of sparkles at full size.</summary>
    private const float BurstSize = 240f;

    /// <summary>Fills <paramref name="ground"/> with every kind's crowd and puts their behaviour on it.</summary>
    public static IslandFigures Build(SceneObject ground, IReadOnlyList<ProducerView> producers)
    {
        var plots = PlotsFor(producers.Count);
        var crowds = new IslandFigures.Crowd[producers.Count];
        for (int k = 0; k < producers.Count; k++)
        {
            var (prefix, icon) = (producers[k].Entry.Prefix, producers[k].Entry.Icon);
            var (feet, size) = plots[k];
            float scale = size / FigureSize, burstSize = BurstSize * scale;
            var burst = Ui.Node(ground, $"Figuras_{prefix}_Destello", x: feet.X, y: feet.Y - size / 2, w: burstSize, h: burstSize);
            Burst(burst.Shapes, burstSize);
            var figures = new SceneObject[IslandFigures.MaxPerKind];
            var places = new Vector3[IslandFigures.MaxPerKind];
            foreach (int i in DrawOrder)
            {
                places[i] = new Vector3(feet + Offsets[i] * scale, 0);
                // The pivot at the feet: a figure grows out of the ground.
                var f = Ui.Node(ground, $"Figura_{prefix}_{i}", x: places[i].X, y: places[i].Y, w: size, h: size, new Vector2(0.5f, 1f));
                f.Shapes.Add(Shape.Ellipse(size / 2, size - 2, size * 0.36f, 6 * scale, Palette.Shadow));
                Icons.Draw(f.Shapes, icon, 0, 0, size, Palette.Cocoa);
                f.SetActive(false);
                figures[i] = f;
            }
            crowds[k] = new IslandFigures.Crowd(producers[k].Kind, producers[k].Count, figures, places, burst);
        }
        return ground.Put(new IslandFigures { Crowds = crowds });
    }

    /// <summary>A ring of sparkles that greets a new kind, filling d x d.</summary>
    private static void Burst(List<Shape> into, float d)
    {
        float r = d / 2;
        into.Add(Shape.Ring(r, r, r * 0.62f, r * 0.7f, Palette.Gold.WithAlpha(150)));
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10;
            float far = i % 2 == 0 ? r * 0.9f : r * 0.78f;
            var c = i % 2 == 0 ? Palette.Gold : Palette.Cream;
            into.Add(Shape.Circle(r + far * MathF.Cos(a), r + far * MathF.Sin(a), (i % 2 == 0 ? 9 : 6) * d / BurstSize, c));
        }
    }
}
