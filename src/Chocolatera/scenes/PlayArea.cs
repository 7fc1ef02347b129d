using System.Numerics;
using Chocolatera.Counter;
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Producers;
using Chocolatera.Screens;

namespace Chocolatera.Scenes;

/// <summary>
/// What every island has: the count above the chocolate, the chocolate that is tapped, the
/// saved-game writer, the navigation bar along the bottom and the upgrades panel with its
/// fourteen producers. Each island adds its own look and its own buttons to the bar.
/// </summary>
public sealed record PlayArea(CrearChocolate Counter, SceneObject Chocolate, SceneObject Bar, UpgradesPanel Upgrades, ProducerSet Producers,
    Button Tap)
{
    /// <summary>The middle of the chocolate button on the canvas.</summary>
    public static readonly Vector2 ChocolateCentre = new(540, 960);

    public static PlayArea Build(SceneObject root, Theme theme, Vector2 chocolateSize, Action<List<Shape>> drawChocolate, Rgba barEdge)
    {
        Ui.Label(root, "ContadorTexto", "chocolates", x: 540, y: 452, w: 600, h: 64, fontSize: 48, theme.TextSoft);
        var label = Ui.Label(root, "ContadorChocolates", "0", x: 540, y: 560, w: 900, h: 150, fontSize: 120, theme.Text);

        // Clear of the upgrades panel's top edge, text and panel drawn apart would cost a draw call.
        var perSecond = Ui.Label(root, "ContadorPorSegundo", "0 por segundo", x: 540, y: 640, w: 800, h: 50, fontSize: 40, theme.TextSoft);

        var chocolate = Ui.Node(root, "BotonChocolate", x: ChocolateCentre.X, y: ChocolateCentre.Y, w: chocolateSize.X, h: chocolateSize.Y);
        drawChocolate(chocolate.Shapes);
        var hint = Ui.Label(root, "Pista", "Toca el chocolate", x: 540, y: ChocolateCentre.Y + chocolateSize.Y / 2 + 90, w: 800, h: 80, fontSize: 60, theme.Text);

        var counter = root.AddComponent(new CrearChocolate { ChocolatesDisplay = label });
        var save = root.AddComponent(new Save { CC = counter });
        chocolate.AddComponent(new Animation());
        var anim = chocolate.AddComponent(new button_animation());
        // The "+1"s fly above the chocolate and everything else of the island.
        var floats = new SceneObject[16];
        for (int i = 0; i < floats.Length; i++)
        {
            floats[i] = Ui.Node(root, "Flotante_" + i, x: 0, y: 0, w: 200, h: 90);
            floats[i].AddComponent(new TextLabel("+1", 72, theme.HeaderText));
        }
        var flying = root.AddComponent(new FloatingNumbers { Numbers = floats });
        // The tap counts when the pointer goes down: a quick tapper's slid release still counts.
        var tap = chocolate.AddComponent(new Button { OnPress = true })
            .Does(counter.ClickChocolate)
            .Does(anim.Animacion)
            .Does(flying.Launch);

        var bar = Ui.Node(root, "BarraNavegacion", x: 0, y: Ui.NavBarTop, w: Scene.CanvasWidth, h: Ui.NavBarHeight, Ui.TopLeft);
        bar.BlocksPointer = true;
        bar.Shapes.Add(Shape.Rect(0, 0, Scene.CanvasWidth, bar.Size.Y, theme.NavBar));
        bar.Shapes.Add(Shape.Rect(0, 0, Scene.CanvasWidth, 6, barEdge));

        var upgrades = UpgradesPanel.Build(root, theme, UpgradesPanel.OpenPosition);
        var producers = ProducerSet.Wire(upgrades, counter);
        save.TW = producers.Of<T_Worker>();

        var views = producers.Views;
        root.AddComponent(new PerSecondLabel { Producers = [.. views.Select(v => (v.Kind, v.Count))], Label = perSecond });
        root.AddComponent(new FirstTapHint { Counter = counter, Counts = [.. views.Select(v => v.Count)], Hint = hint.Owner! });
        return new PlayArea(counter, chocolate, bar, upgrades, producers, tap);
    }

    /// <summary>The upgrades tab's mark: the panel closed and some hire would buy now.</summary>
    public Func<bool> HireWaiting() =>
        HireMark.Test([.. Producers.Views.Select(v => (v.Kind, v.Count, v.Batch))], Counter, () => Upgrades.IsOpen);
}
