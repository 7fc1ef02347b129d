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
    Button Tap, FirstTapHint Hint)
{
    /// <summary>The middle of the chocolate button on the canvas.</summary>
    public static readonly Vector2 ChocolateCentre = new(540, 960);

    /// <summary>The chocolate's middle in landscape, on the island's side.</summary>
    public static readonly Vector2 WideChocolateCentre = new(Wide.IslandMiddle, 575);

    /// <summary>
    /// Builds the play area; <paramref name="drawChocolate"/> draws the chocolate at a given size,
    /// <paramref name="chocolateSize"/> in portrait and <paramref name="wideChocolateSize"/> in landscape.
    /// </summary>
    public static PlayArea Build(SceneObject root, Theme theme, Vector2 chocolateSize, Vector2 wideChocolateSize,
        Action<List<Shape>, Vector2> drawChocolate, Rgba barEdge, SceneLayout layout)
    {
        const float mid = Wide.IslandMiddle;
        var caption = Ui.Label(root, "ContadorTexto", "chocolates", x: 540, y: 452, w: 600, h: 64, fontSize: 48, theme.TextSoft);
        var label = Ui.Label(root, "ContadorChocolates", "0", x: 540, y: 560, w: 900, h: 150, fontSize: 120, theme.Text);

        // Clear of the upgrades panel's top edge, text and panel drawn apart would cost a draw call.
        var perSecond = Ui.Label(root, "ContadorPorSegundo", "0 por segundo", x: 540, y: 640, w: 800, h: 50, fontSize: 40, theme.TextSoft);

        var chocolate = Ui.Node(root, "BotonChocolate", x: ChocolateCentre.X, y: ChocolateCentre.Y, w: chocolateSize.X, h: chocolateSize.Y);
        drawChocolate(chocolate.Shapes, chocolateSize);
        var hint = Ui.Label(root, "Pista", "Toca el chocolate", x: 540, y: ChocolateCentre.Y + chocolateSize.Y / 2 + 90, w: 800, h: 80, fontSize: 60, theme.Text);
        layout.Landscape(caption.Owner!, mid, 162, 600, 56, fontSize: 44)
            .Landscape(label.Owner!, mid, 240, 800, 120, fontSize: 110)
            .Landscape(perSecond.Owner!, mid, 320, 760, 46, fontSize: 38)
            .Landscape(chocolate, s => drawChocolate(s, wideChocolateSize), WideChocolateCentre.X, WideChocolateCentre.Y, wideChocolateSize.X, wideChocolateSize.Y)
            .Landscape(hint.Owner!, mid, WideChocolateCentre.Y + wideChocolateSize.Y / 2 + 40, 760, 70, fontSize: 54);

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
        // Landscape: the same bar, smaller, along the top of the pane where the panels open.
        float wideBar = Wide.PaneSize.X / Wide.TabScale;
        layout.Landscape(bar, Wide.PaneAt.X, 0, wideBar, Wide.TabBarHeight / Wide.TabScale, Wide.TabScale,
            [Shape.Rect(0, 0, wideBar, Wide.TabBarHeight / Wide.TabScale, theme.NavBar), Shape.Rect(0, Wide.TabBarHeight / Wide.TabScale - 6, wideBar, 6, barEdge)]);

        // The panel keeps the open position its behaviours remember; its holder carries it beside the island in landscape.
        var holder = Ui.Node(root, "PanelMejoras_Marco", x: 0, y: 0, w: 0, h: 0, Ui.TopLeft);
        var wideHolder = UpgradesPanel.WideHolder(UpgradesPanel.OpenPosition);
        layout.Landscape(holder, wideHolder.X, wideHolder.Y);
        var upgrades = UpgradesPanel.Build(holder, theme, UpgradesPanel.OpenPosition, layout);
        var producers = ProducerSet.Wire(upgrades, counter);
        save.TW = producers.Of<T_Worker>();

        var views = producers.Views;
        root.AddComponent(new PerSecondLabel { Producers = [.. views.Select(v => (v.Kind, v.Count))], Label = perSecond });
        var firstTap = root.AddComponent(new FirstTapHint { Counter = counter, Counts = [.. views.Select(v => v.Count)], Hint = hint.Owner! });
        return new PlayArea(counter, chocolate, bar, upgrades, producers, tap, firstTap);
    }

    /// <summary>
    /// Lays the tabs along the bar, each in an equal share of its width, left to right: a bar
    /// laid out for any number of tabs. In landscape the strip keeps its spacing, centred on the
    /// wider bar.
    /// </summary>
    public void LayTabs(SceneLayout layout, IReadOnlyList<Button> tabs)
    {
        float share = Scene.CanvasWidth / tabs.Count;
        float shift = (Wide.PaneSize.X / Wide.TabScale - Scene.CanvasWidth) / 2;
        float wideY = Wide.TabBarHeight / Wide.TabScale / 2 - 2;
        for (int i = 0; i < tabs.Count; i++)
        {
            var tab = tabs[i].Owner!;
            tab.Position = new Vector3(share * (i + 0.5f), Ui.NavButtonY, 0);
            layout.Landscape(tab, shift + share * (i + 0.5f), wideY);
        }
    }

    /// <summary>The upgrades tab's mark: the panel closed and some hire would buy now.</summary>
    public Func<bool> HireWaiting() =>
        HireMark.Test([.. Producers.Views.Select(v => (v.Kind, v.Count, v.Batch))], Counter, () => Upgrades.IsOpen);
}
