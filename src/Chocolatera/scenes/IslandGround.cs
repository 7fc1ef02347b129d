using System.Numerics;
using Chocolatera.Platform;
using Chocolatera.Presentation;

namespace Chocolatera.Scenes;

/// <summary>
/// Where the producers stand on the main island: a plot for each kind, on the sand beside and
/// below the chocolate and on the ground in front of the island, clear of the chocolate, the
/// count and the navigation bar.
/// </summary>
public static class IslandGround
{
    /// <summary>A figure's side, and how far apart two figures of a crowd stand.</summary>
    public const float FigureSize = 66f, Spacing = 33f;

    /// <summary>The middle of each kind's plot at the figures' feet, in the order of the upgrades list.</summary>
    public static readonly IReadOnlyList<Vector2> Plots =
    [
        new(190, 1290), new(890, 1290),
        new(430, 1348), new(650, 1348),
        new(124, 1490), new(332, 1490), new(540, 1490), new(748, 1490), new(956, 1490),
        new(124, 1640), new(332, 1640), new(540, 1640), new(748, 1640), new(956, 1640),
    ];

    /// <summary>Where each figure of a crowd stands against its plot's middle: the first in front, two behind, two at the ends.</summary>
    private static readonly Vector2[] Offsets =
    [
        new(0, 0), new(-Spacing, -10), new(Spacing, -10), new(-2 * Spacing, 0), new(2 * Spacing, 0),
    ];

    /// <summary>Figures drawn back row first, so that the front ones stand before them.</summary>
    private static readonly int[] DrawOrder = [1, 2, 0, 3, 4];

    /// <summary>Fills <paramref name="ground"/> with every kind's crowd and puts their behaviour on it.</summary>
    public static IslandFigures Build(SceneObject ground, IReadOnlyList<ProducerView> producers)
    {
        var crowds = new IslandFigures.Crowd[producers.Count];
        for (int k = 0; k < producers.Count; k++)
        {
            var (prefix, icon) = (ProducerCatalogue.All[k].Prefix, ProducerCatalogue.All[k].Icon);
            var plot = Plots[k];
            var burst = Ui.Node(ground, $"Figuras_{prefix}_Destello", x: plot.X, y: plot.Y - FigureSize / 2, w: 240, h: 240);
            Burst(burst.Shapes, 240);
            var figures = new SceneObject[IslandFigures.MaxPerKind];
            var places = new Vector3[IslandFigures.MaxPerKind];
            foreach (int i in DrawOrder)
            {
                places[i] = new Vector3(plot.X + Offsets[i].X, plot.Y + Offsets[i].Y, 0);
                // The pivot at the feet: a figure grows out of the ground.
                var f = Ui.Node(ground, $"Figura_{prefix}_{i}", x: places[i].X, y: places[i].Y, w: FigureSize, h: FigureSize, new Vector2(0.5f, 1f));
                f.Shapes.Add(Shape.Ellipse(FigureSize / 2, FigureSize - 2, FigureSize * 0.36f, 6, Palette.Shadow));
                Icons.Draw(f.Shapes, icon, 0, 0, FigureSize, Palette.Cocoa);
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
            into.Add(Shape.Circle(r + far * MathF.Cos(a), r + far * MathF.Sin(a), i % 2 == 0 ? 9 : 6, c));
        }
    }
}
