/*
 * Checks where the movable panels stand after loading, opening and closing, in the scenes with
 * index 0 and 1. The tests start a HeadlessHost, step it once, drive it by button presses or by
 * calling behaviour methods directly, and then compare scene object positions. SharedPanel builds
 * a small scene of its own in which two behaviours hold the same panel, to show that load order
 * decides which position each of them remembers. The table Moves feeds the last test, which runs
 * its operations by name through Invoke.
 */
using System.Numerics;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Scenes;
using Chocolatera.Screens;

namespace Chocolatera.Tests.Screens;

public class PanelPositionTests
{
    [Theory]
    [InlineData(0, "Nav_Mejoras > Nav_Mejoras")]
    [InlineData(0, "Nav_Mejoras > FlechaMejoras > Nav_Mejoras")]
    [InlineData(1, "Nav_Mejoras > Nav_Mejoras")]
    [InlineData(1, "Nav_Mejoras > FlechaMejoras > Nav_Mejoras")]
    public void The_upgrades_panel_opens_wholly_on_screen_in_one_place_however_often_it_is_opened(int scene, string path)
    {
        // The reference position comes from a host of its own with a single press, so the longer
        // path below cannot influence the value it is compared with.
        var first = new HeadlessHost(scene: scene).Step().ClickPath("Nav_Mejoras");
        var opened = first.Scene.Get("PanelMejoras").Position;

        var host = new HeadlessHost(scene: scene).Step().ClickPath(path);
        var panel = host.Scene.Get("PanelMejoras");
        Assert.True(View.WhollyShown(panel), View.Describe(panel));
        Assert.True(panel.WorldRect.Y + panel.WorldRect.H <= Ui.NavBarTop, View.Describe(panel));
        // Exact equality, so a position that drifted by any amount with repeated opening would
        // fail.
        Assert.Equal(opened, panel.Position);
    }

    /// <summary>Mejoras and Slide on one panel, loaded in the order given.</summary>
    private static HeadlessHost SharedPanel(bool mejorasFirst)
    {
        var catalog = new SceneCatalog(() =>
        {
            var scene = new Scene("prueba", 0, Palette.Background);
            SceneObject Plain(string name) => scene.Root.Add(new SceneObject(name));
            var panel = Plain("panel");
            panel.Position = new Vector3(100, 200, 0);
            // The two carriers join the root in a fixed order and mejorasFirst only picks which
            // behaviour sits on which, so the order in the tree is what differs between the two
            // cases.
            var first = Plain("primero");
            var second = Plain("segundo");
            var mejoras = new Mejoras
            {
                FlechaAtrás = Plain("flecha"),
                PanelUpgradees = panel,
                PanelPausa = Plain("pausa"),
                PanelAjustes = Plain("ajustes"),
                MenuButton = Plain("menu"),
                DelButton = Plain("borrar"),
                PanelDelChocolates = Plain("confirmacion"),
                PanelWorld = Plain("mundo"),
                PanelCommingSoon = Plain("pronto"),
            };
            // Slide gets the same panel object as Mejoras, not a twin, so where one parks it is
            // where the other finds it.
            var slide = new Slide { PanelUpgrads = panel };
            (mejorasFirst ? first : second).Put(mejoras);
            (mejorasFirst ? second : first).Put(slide);
            return scene;
        });
        return new HeadlessHost(catalog: catalog).Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Given_one_panel_the_behaviour_loaded_second_remembers_the_first_ones_parking(bool mejorasFirst)
    {
        var host = SharedPanel(mejorasFirst);
        var panel = host.Scene.Get("panel");
        var scenePosition = new Vector3(100, 200, 0);

        host.Behaviour<Mejoras>().Mejorar();
        var afterMejorar = panel.Position;
        host.Behaviour<Slide>().Desliza();
        var afterDesliza = panel.Position;

        if (mejorasFirst)
        {
            Assert.Equal(scenePosition, afterMejorar);
            // Mejoras had already moved the panel away when Slide read its position, so Slide's
            // opening puts it at (10000, 10000, 10000) instead of (100, 200, 0).
            Assert.Equal(new Vector3(10000, 10000, 10000), afterDesliza);
        }
        else
        {
            // The mirrored case: Mejoras brings back the place where Slide had parked the panel,
            // which differs from its own parking in Y, 100 against 10000.
            Assert.Equal(new Vector3(10000, 100, 10000), afterMejorar);
            Assert.Equal(scenePosition, afterDesliza);
        }
    }

    /// <summary>
    /// Columns: scene index, operation as Type.Method, panel judged, and whether it must be in
    /// view. A row without an operation judges the place the panel has right after loading.
    /// </summary>
    public static TheoryData<int, string, string, bool> Moves => new()
    {
        { 0, "", "PanelMejoras", false },
        { 0, "", "PanelTierra", false },
        { 0, "Mejoras.Mejorar", "PanelMejoras", true },
        { 0, "NoUpgrade.Mejoras", "PanelMejoras", false },
        { 0, "Home.Homee", "PanelMejoras", false },
        { 0, "Mundo.ClicarMundo", "PanelMejoras", false },
        { 0, "Earth.AbrirMundo", "PanelTierra", true },
        { 0, "earthNO.VolverAtras_Tierra", "PanelTierra", false },
        { 1, "", "PanelMejoras", false },
        { 1, "Slide.Desliza", "PanelMejoras", true },
        { 1, "NoUpgrade.Mejoras", "PanelMejoras", false },
    };

    /// <summary>
    /// Every position a movable panel is given, by the scene or by an operation, either shows the
    /// whole panel on the canvas or none of it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void A_movable_panel_is_either_wholly_in_view_or_wholly_out_of_it(int scene, string operation, string panel, bool inView)
    {
        var host = new HeadlessHost(scene: scene).Step();
        // Open the panel first, so that a closing operation has something to move.
        if (!inView && operation.Length > 0)
            Invoke(host, panel == "PanelTierra" ? "Earth.AbrirMundo" : scene == 0 ? "Mejoras.Mejorar" : "Slide.Desliza");
        // In a closing row this is the second call: "Home.Homee" runs after "Mejoras.Mejorar", so
        // a closing method that did nothing would leave the panel in view and fail.
        if (operation.Length > 0)
            Invoke(host, operation);

        var o = host.Scene.Get(panel);
        // The Earth panel is seen through the world panel, so judge it with the world panel shown.
        host.Scene.Find("PanelMundo")?.SetActive(true);
        if (inView)
        {
            Assert.True(View.WhollyShown(o), View.Describe(o));
            // and leaves the navigation bar free to press
            Assert.True(o.WorldRect.Y + o.WorldRect.H <= Ui.NavBarTop, View.Describe(o));
        }
        else
            Assert.True(View.WhollyHidden(o), View.Describe(o));
    }

    /// <summary>
    /// Calls a public parameterless method directly, bypassing the buttons and without a frame step
    /// afterwards, so the caller sees what the method itself did.
    /// </summary>
    private static void Invoke(HeadlessHost host, string operation)
    {
        var (type, method) = (operation.Split('.')[0], operation.Split('.')[1]);
        var all = new List<SceneObject>();
        host.Scene.Root.Walk(all);
        // Single also guards the table: a type name that matches no behaviour in the scene, or two
        // of them, throws here.
        var behaviour = all.SelectMany(o => o.Components).OfType<Behaviour>().Single(b => b.GetType().Name == type);
        behaviour.GetType().GetMethod(method)!.Invoke(behaviour, null);
    }
}
