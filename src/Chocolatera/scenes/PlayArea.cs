using System.Numerics;
using Chocolatera.Counter;
using Chocolatera.Platform;
using Chocolatera.Screens;

namespace Chocolatera.Scenes;

/// <summary>
/// What every island has: the count above the chocolate, the chocolate that is tapped, the
/// saved-game writer, the navigation bar along the bottom and the upgrades panel with its
/// fourteen producers. Each island adds its own look and its own buttons to the bar.
/// </summary>
public sealed record PlayArea(CrearChocolate Counter, SceneObject Chocolate, SceneObject Bar, UpgradesPanel Upgrades, ProducerSet Producers)
{
    /// <summary>The middle of the chocolate button on the canvas.</summary>
    public static readonly Vector2 ChocolateCentre = new(540, 960);

    public static PlayArea Build(SceneObject root, Theme theme, Vector2 chocolateSize, Action<List<Shape>> drawChocolate, Rgba barEdge)
    {
        Ui.Label(root, "ContadorTexto", "chocolates", x: 540, y: 452, w: 600, h: 64, fontSize: 48, theme.TextSoft);
        var label = Ui.Label(root, "ContadorChocolates", "0", x: 540, y: 560, w: 900, h: 150, fontSize: 120, theme.Text);

        var chocolate = Ui.Node(root, "BotonChocolate", x: ChocolateCentre.X, y: ChocolateCentre.Y, w: chocolateSize.X, h: chocolateSize.Y);
        drawChocolate(chocolate.Shapes);

        var counter = root.AddComponent(new CrearChocolate { ChocolatesDisplay = label });
        var save = root.AddComponent(new Save { CC = counter });
        chocolate.AddComponent(new Animation());
        var anim = chocolate.AddComponent(new button_animation());
        chocolate.AddComponent(new Button())
            .On("CrearChocolate.ClickChocolate", counter.ClickChocolate)
            .On("button_animation.Animacion", anim.Animacion);

        var bar = Ui.Node(root, "BarraNavegacion", x: 0, y: Ui.NavBarTop, w: Scene.CanvasWidth, h: Ui.NavBarHeight, Ui.TopLeft);
        bar.BlocksPointer = true;
        bar.Shapes.Add(Shape.Rect(0, 0, Scene.CanvasWidth, bar.Size.Y, theme.NavBar));
        bar.Shapes.Add(Shape.Rect(0, 0, Scene.CanvasWidth, 6, barEdge));

        var upgrades = UpgradesPanel.Build(root, theme, UpgradesPanel.OpenPosition);
        var producers = ProducerSet.Wire(upgrades, counter);
        save.TW = producers.T;
        return new PlayArea(counter, chocolate, bar, upgrades, producers);
    }
}
