using System.Numerics;
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Screens;

namespace Chocolatera.Scenes;

/// <summary>
/// Build index 1: the second island, a play area of mint and dark chocolate. Its counter and its
/// producers keep the main island's keys, so the chocolates are the same ones.
/// </summary>
public static class SecondIsland
{
    public const int BuildIndex = 1;

    public static readonly Vector2 ChocolateCentre = PlayArea.ChocolateCentre;

    public static Scene Build(GameServices services)
    {
        var theme = Palette.MintIsland;
        var scene = new Scene("Segunda isla", BuildIndex, theme.Background);
        var root = scene.Root;

        var layout = scene.Placements;
        var backdrop = Ui.Node(root, "Fondo", x: 0, y: 0, w: Scene.CanvasWidth, h: Scene.CanvasHeight, Ui.TopLeft);
        Art.MintIsland(backdrop.Shapes, Scene.CanvasWidth, Scene.CanvasHeight);
        layout.Landscape(backdrop, s => Art.MintIslandWide(s, Wide.Canvas.X, Wide.Canvas.Y, Wide.IslandMiddle), w: Wide.Canvas.X, h: Wide.Canvas.Y);
        var title = Ui.Label(root, "Titulo", "Segunda isla", x: 540, y: 150, w: 900, h: 130, fontSize: 96, theme.Header);
        layout.Landscape(title.Owner!, Wide.IslandMiddle, 72, 780, 110, fontSize: 84);
        var area = PlayArea.Build(root, theme, new Vector2(460, 460), new Vector2(330, 330), (shapes, size) => Art.Truffle(shapes, size.X),
            theme.Secondary, layout);
        var bar = area.Bar;
        var upgrades = area.Upgrades;
        scene.KeyTap = area.Tap;
        var navMejoras = Ui.NavButton(bar, "Nav_Mejoras", x: 0, y: Ui.NavButtonY, w: 320, h: Ui.NavButtonHeight, theme, Icon.Upgrades, "Mejoras");
        var navIsla = Ui.NavButton(bar, "Nav_Isla", x: 0, y: Ui.NavButtonY, w: 320, h: Ui.NavButtonHeight, theme, Icon.House, "Isla principal");
        var navMenu = Ui.NavButton(bar, "Nav_Menu", x: 0, y: Ui.NavButtonY, w: 320, h: Ui.NavButtonHeight, theme, Icon.Menu, "Menú");
        area.LayTabs(layout, [navMejoras, navIsla, navMenu]);
        scene.Tabs = [navMejoras, navIsla, navMenu];
        upgrades.Veil.AddComponent(new Veil(upgrades.BackArrow, hole: upgrades.Panel));

        // This island has no pause panel or progress reset, so the plain Slide brings the panel
        // in; Pausa gives it its back arrow again, which NoUpgrade hid when it was last closed.
        var slide = navMejoras.Owner!.Put(new Slide { PanelUpgrads = upgrades.Panel });
        var arrow = navMejoras.Owner!.Put(new Pausa { Panel = upgrades.Panel, Atrás = upgrades.BackArrowObject });
        var noUpgrade = upgrades.BackArrowObject.Put(new NoUpgrade { PanelMejoras = upgrades.Panel, Flecha = upgrades.BackArrowObject });
        var cambio = bar.Put(new Cambio());

        navMejoras.Does(slide.Desliza).Does(arrow.Clicked);
        navIsla.Call(cambio, nameof(Cambio.change), MainScene.BuildIndex);
        navMenu.Call(cambio, nameof(Cambio.change), MenuScene.BuildIndex);
        upgrades.BackArrow.Does(noUpgrade.Mejoras);
        bool UpgradesOpen() => upgrades.IsOpen;
        area.Hint.Still = UpgradesOpen;

        // The main island's music and effects, at the volumes the player set there.
        var sounds = Sounds.Build(root);
        Sounds.KeepVolumes(root, sounds);
        MainScene.BindSounds(sounds, area);
        LongGame.AddToSecondIsland(root, theme, area, sounds, layout);
        navMejoras.Does(sounds.AbrirPanel.Reproducir);
        upgrades.BackArrow.Does(sounds.CerrarPanel.Reproducir);
        bar.Put(new ActiveTabMarks
        {
            Marks =
            [
                (Ui.TabMark(navMejoras), UpgradesOpen),
                (Ui.TabDot(navMejoras), area.HireWaiting()),
            ],
        });
        return scene;
    }
}
