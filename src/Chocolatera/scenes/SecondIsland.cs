using System.Numerics;
using Chocolatera.Counter;
using Chocolatera.Platform;
using Chocolatera.Screens;

namespace Chocolatera.Scenes;

/// <summary>
/// Build index 1: the second island, a play area of mint and dark chocolate. Its counter and its
/// producers keep the main island's keys, so the chocolates are the same ones.
/// </summary>
public static class SecondIsland
{
    public const int BuildIndex = 1;

    public static readonly Vector2 ChocolateCentre = new(540, 960);

    public static Scene Build(GameServices services)
    {
        var theme = Palette.MintIsland;
        var scene = new Scene("Segunda isla", BuildIndex, theme.Background);
        var root = scene.Root;

        Art.MintIsland(Ui.Node(root, "Fondo", 0, 0, Scene.CanvasWidth, Scene.CanvasHeight, Ui.TopLeft).Shapes,
            Scene.CanvasWidth, Scene.CanvasHeight);
        Ui.Label(root, "Titulo", "Segunda isla", 540, 150, 900, 130, 96, theme.Header);
        Ui.Label(root, "ContadorTexto", "chocolates", 540, 452, 600, 64, 48, theme.TextSoft);
        var label = Ui.Label(root, "ContadorChocolates", "0", 540, 560, 900, 150, 120, theme.Text);

        var chocolate = Ui.Node(root, "BotonChocolate", ChocolateCentre.X, ChocolateCentre.Y, 460, 460);
        Art.Truffle(chocolate.Shapes, 460);

        var counter = root.AddComponent(new CrearChocolate { ChocolatesDisplay = label });
        var save = root.AddComponent(new Save { CC = counter });
        chocolate.AddComponent(new Animation());
        var anim = chocolate.AddComponent(new button_animation());
        chocolate.AddComponent(new Button())
            .On("CrearChocolate.ClickChocolate", counter.ClickChocolate)
            .On("button_animation.Animacion", anim.Animacion);

        var bar = Ui.Node(root, "BarraNavegacion", 0, Ui.NavBarTop, Scene.CanvasWidth, Scene.CanvasHeight - Ui.NavBarTop, Ui.TopLeft);
        bar.BlocksPointer = true;
        bar.Shapes.Add(Shape.Rect(0, 0, Scene.CanvasWidth, bar.Size.Y, theme.NavBar));
        bar.Shapes.Add(Shape.Rect(0, 0, Scene.CanvasWidth, 6, theme.Secondary));
        var navMejoras = Ui.NavButton(bar, "Nav_Mejoras", 180, 105, 320, 178, theme, Icon.Upgrades, "Mejoras");
        var navIsla = Ui.NavButton(bar, "Nav_Isla", 540, 105, 320, 178, theme, Icon.House, "Isla principal");
        var navMenu = Ui.NavButton(bar, "Nav_Menu", 900, 105, 320, 178, theme, Icon.Menu, "Menú");

        var upgrades = UpgradesPanel.Build(root, theme, UpgradesPanel.OpenPosition);
        var producers = ProducerSet.Wire(upgrades, counter);
        save.TW = producers.T;

        // This island has no pause panel or progress reset, so the plain Slide brings the panel
        // in; Pausa gives it its back arrow again, which NoUpgrade hid when it was last closed.
        var slide = navMejoras.Owner!.Put(new Slide { PanelUpgrads = upgrades.Panel });
        var arrow = navMejoras.Owner!.Put(new Pausa { Panel = upgrades.Panel, Atrás = upgrades.BackArrowObject });
        var noUpgrade = upgrades.BackArrowObject.Put(new NoUpgrade { PanelMejoras = upgrades.Panel, Flecha = upgrades.BackArrowObject });
        var cambio = bar.Put(new Cambio());

        navMejoras.Does(slide.Desliza).Does(arrow.Clicked);
        navIsla.On("Cambio.change(0)", () => cambio.change(MainScene.BuildIndex));
        navMenu.On("Cambio.change(2)", () => cambio.change(MenuScene.BuildIndex));
        upgrades.BackArrow.Does(noUpgrade.Mejoras);
        return scene;
    }
}
