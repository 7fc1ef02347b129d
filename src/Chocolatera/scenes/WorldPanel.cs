using System.Numerics;
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Screens;

namespace Chocolatera.Scenes;

/// <summary>
/// The world panel: both islands, the way to the second one and its purchase, and the Earth
/// panel under it.
/// </summary>
public sealed record WorldPanel(
    SceneObject Panel, Button Back, Button EarthButton, SceneObject EarthPanel, SceneObject EarthVeil, SceneObject EarthCard, Button EarthBack,
    SceneObject Isla1, SceneObject Isla22, Button SecondPicture, SceneObject Padlock, TextLabel SecondState,
    Button Travel, Button EventButton, SceneObject PanelComprar, SceneObject PurchaseVeil, Button Yes, Button No, TextLabel SinDinero,
    SceneObject TripNote)
{
    /// <summary>What the purchase panel says of how long the unlock lasts.</summary>
    public const string PurchaseTripText = "Abierta durante el viaje; al volver, se cierra";

    /// <summary>The world card in landscape, in the pane.</summary>
    private static readonly Vector2 WideCardAt = new(30, 6);

    private static readonly Vector2 WideCardSize = new(1020, 920);

    /// <summary>The card's top left in the world panel, portrait.</summary>
    private static readonly Vector2 CardAt = new(60, 110);

    private static readonly Vector2 PurchaseAt = new(60, 180), WidePurchaseAt = new(90, 135);

    public static WorldPanel Build(SceneObject root, Theme theme, SceneLayout layout)
    {
        var (world, card) = Ui.Modal(root, "PanelMundo", "Mundo", theme, x: CardAt.X, y: CardAt.Y, w: 960, h: 1560);
        Wide.Modal(layout, world, card, theme, WideCardAt.X, WideCardAt.Y, WideCardSize.X, WideCardSize.Y);
        var back = Ui.BackArrow(card, "FlechaMundo", theme);

        // Each island with its name and state, so that one switch shows or hides all of it.
        var isla1 = Ui.Node(card, "Isla1", x: 50, y: 190, w: 400, h: 440, Ui.TopLeft);
        var here = Ui.Node(isla1, "Isla1_Dibujo", x: 200, y: 150, w: 380, h: 260);
        Art.IslandPicture(here.Shapes, 380, 260, Palette.Milk, Palette.Sand, truffle: false);
        Ui.Label(isla1, "Isla1_Nombre", "Isla principal", x: 200, y: 330, w: 440, h: 64, fontSize: 50, theme.Text);
        Ui.Label(isla1, "Isla1_Estado", "Estás aquí", x: 200, y: 388, w: 440, h: 54, fontSize: 38, theme.Production);

        var isla22 = Ui.Node(card, "Isla22", x: 510, y: 190, w: 400, h: 440, Ui.TopLeft);
        var second = Ui.Button(isla22, "Isla22_Dibujo", x: 200, y: 150, w: 380, h: 260, theme.Panel, radius: 28);
        second.Owner!.Shapes.Clear();
        Art.IslandPicture(second.Owner!.Shapes, 380, 260, Palette.DarkChocolate, Palette.WhiteChocolate, truffle: true);
        var padlock = Ui.Node(second.Owner!, "Isla22_Candado", x: 0, y: 0, w: 380, h: 260);
        padlock.Shapes.Add(Shape.Rect(0, 0, 380, 260, Palette.CocoaDark.WithAlpha(90), 28));
        Icons.Draw(padlock.Shapes, Icon.Padlock, 140, 80, 100, Palette.Cream);
        Ui.Label(isla22, "Isla22_Nombre", "Segunda isla", x: 200, y: 330, w: 440, h: 64, fontSize: 50, theme.Text);
        // As wide as the gap to the other island allows: "Cerrada (2 chocolates)" at its size.
        var state = Ui.Label(isla22, "Isla22_Estado", "Cerrada", x: 200, y: 388, w: 440, h: 54, fontSize: 38, theme.TextSoft);

        var travel = Ui.Button(card, "BotonViajar", x: 480, y: 720, w: Ui.CardButtonWidth, h: Ui.CardButtonHeight, theme.Button, "Ir a la segunda isla", fontSize: 52, theme.ButtonText);
        var tripNote = Ui.Label(card, "Mundo_Viaje", Presentation.TripNote.Text, x: 480, y: 815, w: 880, h: 50, fontSize: 40, theme.TextSoft);
        var globe = Ui.Node(card, "Mundo_Globo", x: 480, y: 1000, w: 320, h: 320);
        Icons.Draw(globe.Shapes, Icon.Globe, 0, 0, 320, theme.Text);
        var earthButton = Ui.Button(card, "BotonTierra", x: 480, y: 1250, w: Ui.CardButtonWidth, h: 140, theme.Secondary, "Ver la Tierra", fontSize: 60, theme.SecondaryText);
        var eventButton = Ui.Button(card, "BotonEvento", x: 480, y: 1430, w: Ui.CardButtonWidth, h: 110, theme.Secondary, "Eventos", fontSize: 52, theme.SecondaryText);

        // Landscape: the islands side by side at the top, the two ways on under them, no globe.
        layout.Landscape(isla1, 60, 140).Landscape(isla22, 560, 140)
            .Landscape(travel.Owner!, 510, 640)
            .Landscape(tripNote.Owner!, 510, 722, 900)
            .Landscape(globe, x: 0, y: 0, w: 0, h: 0, shapes: []);
        Wide.Button(layout, earthButton, 265, 830, 450, 120, theme.Secondary, fontSize: 48);
        Wide.Button(layout, eventButton, 755, 830, 450, 120, theme.Secondary, fontSize: 48);

        var (buy, veil, yes, no, sinDinero) = BuildPurchase(card, theme, layout);
        var (earthPanel, earthVeil, earthCard, earthBack) = BuildEarth(world, theme, layout);

        world.SetActive(false);
        return new WorldPanel(world, back, earthButton, earthPanel, earthVeil, earthCard, earthBack, isla1, isla22, second, padlock, state,
            travel, eventButton, buy, veil, yes, no, sinDinero, tripNote.Owner!);
    }

    /// <summary>The purchase of the second island, on the world card; it takes the islands' place while it is open.</summary>
    private static (SceneObject Card, SceneObject Veil, Button Yes, Button No, TextLabel SinDinero) BuildPurchase(SceneObject card, Theme theme, SceneLayout layout)
    {
        var buy = Ui.Node(card, "PanelComprar", x: PurchaseAt.X, y: PurchaseAt.Y, w: 840, h: 620, Ui.TopLeft);
        Art.Sunken(buy.Shapes, 840, 620, theme.Panel);
        layout.Landscape(buy, WidePurchaseAt.X, WidePurchaseAt.Y);
        // Its own veil, over all that the world panel's covers: a tap around it, or Escape, answers No.
        var veil = Ui.Node(buy, "PanelComprar_Velo", x: -(CardAt.X + PurchaseAt.X), y: -(CardAt.Y + PurchaseAt.Y), w: Scene.CanvasWidth, h: Ui.NavBarTop, Ui.TopLeft);
        layout.Landscape(veil, -(WideCardAt.X + WidePurchaseAt.X), -(WideCardAt.Y + WidePurchaseAt.Y), Wide.PaneSize.X, Wide.PaneSize.Y);
        Ui.Label(buy, "Comprar_Pregunta", "¿Comprar la segunda isla?", x: 420, y: 90, w: 800, h: 70, fontSize: 58, theme.Text);
        Ui.Label(buy, "Comprar_Precio", $"Cuesta {NumberNotation.Format(Yes_Comprar.Precio)} chocolates", x: 420, y: 160, w: 800, h: 60, fontSize: 46, theme.TextSoft);
        // The rules keep the unlock for as long as the scene lasts: one trip, and then it locks again.
        Ui.Label(buy, "Comprar_Viaje", PurchaseTripText, x: 420, y: 222, w: 800, h: 52, fontSize: 40, theme.TextSoft);
        var lockIcon = Ui.Node(buy, "Comprar_Candado", x: 420, y: 325, w: 110, h: 110);
        Icons.Draw(lockIcon.Shapes, Icon.Padlock, 0, 0, 110, theme.Text);
        var yes = Ui.Button(buy, "Comprar_Si", x: 230, y: 450, w: 320, h: 120, theme.Button, "Sí", fontSize: 56, theme.ButtonText);
        var no = Ui.Button(buy, "Comprar_No", x: 610, y: 450, w: 320, h: 120, theme.Secondary, "No", fontSize: 56, theme.SecondaryText);
        var sinDinero = Ui.Label(buy, "SinDinero", "", x: 420, y: 562, w: 800, h: 56, fontSize: 44, Palette.Accent);
        return (buy, veil, yes, no, sinDinero);
    }

    /// <summary>The Earth panel, under the world panel, parked until its button opens it.</summary>
    private static (SceneObject Panel, SceneObject Veil, SceneObject Card, Button Back) BuildEarth(SceneObject world, Theme theme, SceneLayout layout)
    {
        var open = MainScene.EarthOpen;
        var size = MainScene.EarthSize;
        // The Earth panel hangs from the world panel, whose origin is the canvas's in portrait and
        // the pane's in landscape, so its open position reads in those and it goes away with the
        // world panel. The panel that moves draws only the veil; the card inside it sits in the
        // middle, since the open position itself is fixed.
        var earthPanel = Ui.Node(world, "PanelTierra", x: 0, y: 0, w: size.X, h: size.Y, Ui.TopLeft);
        float left = (Scene.CanvasWidth - size.X) / 2;
        // A veil over the world panel behind it, so the Earth reads as the one thing open; it
        // takes every press around the card, which would otherwise reach the world panel.
        earthPanel.Shapes.Add(Shape.Rect(-open.X, -open.Y, Scene.CanvasWidth, Ui.NavBarTop, Palette.Shadow));
        layout.Landscape(earthPanel, w: Wide.PaneSize.X - open.X, h: Wide.PaneSize.Y - open.Y,
            shapes: [Shape.Rect(-open.X, -open.Y, Wide.PaneSize.X, Wide.PaneSize.Y, Palette.Shadow)]);
        var earthVeil = Ui.Node(earthPanel, "PanelTierra_Velo", x: -open.X, y: -open.Y, w: Scene.CanvasWidth, h: Ui.NavBarTop, Ui.TopLeft);
        layout.Landscape(earthVeil, w: Wide.PaneSize.X, h: Wide.PaneSize.Y);
        var earthCard = Ui.Card(earthPanel, "PanelTierra_Tarjeta", "Tierra", theme, x: left - open.X, y: 0, w: size.X, h: size.Y);
        Wide.Card(layout, earthCard, theme, WideCardAt.X - open.X, WideCardAt.Y - open.Y, WideCardSize.X, WideCardSize.Y);
        earthPanel.Position = MainScene.EarthParked;
        var earthBack = Ui.BackArrow(earthCard, "FlechaTierra", theme);
        float mid = size.X / 2, wideMid = WideCardSize.X / 2;
        var bigGlobe = Ui.Node(earthCard, "Tierra_Globo", x: mid, y: 520, w: 480, h: 480);
        Icons.Draw(bigGlobe.Shapes, Icon.Globe, 0, 0, 480, theme.Text);
        layout.Landscape(bigGlobe, s => Icons.Draw(s, Icon.Globe, 0, 0, 360, theme.Text), wideMid, 390, 360, 360);
        var t1 = Ui.Label(earthCard, "Tierra_Texto1", "Chocolate para", x: mid, y: 880, w: 700, h: 70, fontSize: 60, theme.Text);
        var t2 = Ui.Label(earthCard, "Tierra_Texto2", "todo el planeta", x: mid, y: 956, w: 700, h: 70, fontSize: 60, theme.Text);
        var t3 = Ui.Label(earthCard, "Tierra_Texto3", "Cada mejora llega más lejos.", x: mid, y: 1070, w: 700, h: 56, fontSize: 44, theme.TextSoft);
        layout.Landscape(t1.Owner!, wideMid, 650).Landscape(t2.Owner!, wideMid, 724).Landscape(t3.Owner!, wideMid, 820);
        return (earthPanel, earthVeil, earthCard, earthBack);
    }
}
