/*
 * Checks which panels stand open after the navigation buttons, the buttons inside panels and the
 * operations behind them. Most tests start from a host that has run its first frame, press by
 * object name with Click or ClickPath, and read the outcome with View.Open. Some panels open and
 * close by moving to and from a far position instead of being switched off, so positions are
 * checked as well as active flags. Other tests skip the pointer: they call operations directly,
 * inspect what is bound to a button, or build a small scene of their own.
 */
using System.Numerics;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Scenes;
using Chocolatera.Screens;

namespace Chocolatera.Tests.Screens;

public class NavigationTests
{
    /// <summary>
    /// The one step matters: the coming-soon panel is still active after loading and is hidden only
    /// in the first frame.
    /// </summary>
    private static HeadlessHost Started(int scene = 0) => new HeadlessHost(scene: scene).Step();

    /// <summary>Every panel of the main island open at once, the Earth panel too.</summary>
    private static void OpenEverything(HeadlessHost host)
    {
        // Being active is not enough for the upgrades and Earth panels, which rest far off the
        // screen, so the two lines after the loop move them to their open places. The closing
        // check proves the setup before a test relies on it.
        foreach (var name in View.Panels)
            host.Scene.Get(name).SetActive(true);
        // The open place is the one the behaviour noted when the scene loaded, before it parked
        // the panel.
        host.Scene.Get("PanelMejoras").Position = host.Behaviour<Mejoras>().ResoulucionMejoras;
        host.Scene.Get("PanelTierra").Position = MainScene.EarthOpen;
        Assert.Equal(View.Panels, View.Open(host));
    }

    /// <summary>
    /// Starting with every panel open is the hardest case: the button must still be reachable
    /// beneath them and must close all the panels that are not its own.
    /// </summary>
    [Theory]
    [InlineData("Nav_Mejoras", "PanelMejoras")]
    [InlineData("Nav_Mundo", "PanelMundo")] // the world panel itself: the Earth panel inside it closes
    [InlineData("Nav_Pausa", "PanelPausa")]
    [InlineData("Nav_Opciones", "PanelOpciones")]
    [InlineData("Nav_Evento", "PanelProximamente")]
    [InlineData("Nav_Inicio", "")]
    public void A_nav_button_pressed_where_it_stands_leaves_only_its_own_panel_open(string button, string open)
    {
        var host = Started();
        OpenEverything(host);

        host.Click(button);

        Assert.Equal(open.Split(' ', StringSplitOptions.RemoveEmptyEntries), View.Open(host));
        // The pulse has to play even for Nav_Inicio, which ends with nothing open.
        Assert.True(host.Scene.Get(button).GetComponent<Animation>()!.isPlaying);
    }

    /// <summary>
    /// A path is a chain of presses made in turn, and the last column lists what remains open,
    /// outer panel first. Nav_Mundo &gt; BotonTierra &gt; FlechaTierra, for example, closes only
    /// the Earth panel and leaves PanelMundo. The paths that open the same panel twice show that
    /// closing it leaves it fit to open again.
    /// </summary>
    [Theory]
    [InlineData(0, "Nav_Mundo > BotonTierra", "PanelMundo PanelTierra")]
    [InlineData(0, "Nav_Mundo > BotonTierra > FlechaTierra", "PanelMundo")]
    [InlineData(0, "Nav_Mundo > FlechaMundo", "")]
    [InlineData(0, "Nav_Mundo > BotonEvento", "PanelProximamente")]
    [InlineData(0, "Nav_Mundo > Isla22_Dibujo > Comprar_No > FlechaMundo", "")]
    [InlineData(0, "Nav_Mejoras > FlechaMejoras > Nav_Mejoras > FlechaMejoras", "")]
    [InlineData(0, "Nav_Pausa > Pausa_Continuar", "")]
    [InlineData(0, "Nav_Pausa > Pausa_Ajustes", "PanelPausa PanelAjustes")]
    [InlineData(0, "Nav_Pausa > Pausa_Ajustes > Ajustes_Volver", "PanelPausa")]
    [InlineData(0, "Nav_Pausa > Pausa_Ajustes > Ajustes_Volver > Pausa_Continuar", "")]
    [InlineData(0, "Nav_Pausa > Pausa_Ajustes > Nav_Pausa", "PanelPausa")]
    [InlineData(0, "Nav_Pausa > Pausa_Ajustes > Nav_Inicio", "")]
    [InlineData(0, "Nav_Pausa > Pausa_Ajustes > Nav_Mejoras", "PanelMejoras")]
    [InlineData(0, "Nav_Opciones > Opciones_Volver", "")]
    [InlineData(0, "Nav_Evento > Proximamente_Cerrar", "")]
    [InlineData(1, "Nav_Mejoras", "PanelMejoras")]
    [InlineData(1, "Nav_Mejoras > FlechaMejoras > Nav_Mejoras > FlechaMejoras", "")]
    public void The_buttons_inside_the_panels_open_and_close_what_they_say(int scene, string path, string open)
    {
        var host = Started(scene).ClickPath(path);
        Assert.Equal(open.Split(' ', StringSplitOptions.RemoveEmptyEntries), View.Open(host));
    }

    /// <summary>
    /// The panel is opened and closed by its position, while its arrow is switched on and off. The
    /// two must change together, or the arrow would remain without its panel.
    /// </summary>
    [Fact]
    public void The_earth_panel_opens_at_its_fixed_place_and_its_arrow_parks_it_at_1000()
    {
        var host = Started().ClickPath("Nav_Mundo > BotonTierra");
        var earth = host.Scene.Get("PanelTierra");
        Assert.Equal(new Vector3(240, 440, 0), earth.Position);
        Assert.True(host.Scene.Get("FlechaTierra").activeSelf);

        host.Click("FlechaTierra");
        Assert.Equal(new Vector3(1000, 1000, 1000), earth.Position);
        Assert.False(host.Scene.Get("FlechaTierra").activeSelf);
    }

    /// <summary>
    /// The tabs get there by different operations: Nav_Inicio and Nav_Mundo run NoPausa.Clicked,
    /// Nav_Mejoras and Nav_Pausa run NoSettings.Clickedd. The same three objects must be restored
    /// by either way.
    /// </summary>
    [Theory]
    [InlineData("Nav_Inicio")]
    [InlineData("Nav_Mundo")]
    [InlineData("Nav_Mejoras")]
    [InlineData("Nav_Pausa")]
    public void Leaving_by_a_nav_button_puts_a_pending_reset_confirmation_to_rest(string button)
    {
        var host = Started().ClickPath("Nav_Pausa");
        // What the progress reset's delete button does.
        host.Scene.Get("PanelConfirmacion").SetActive(true);
        // These two are hidden while the confirmation is up, so a tab that closed only the
        // confirmation would leave the pause panel without them.
        host.Scene.Get("BotonBorrar").SetActive(false);
        host.Scene.Get("BotonMenu").SetActive(false);

        host.Click(button);

        Assert.False(host.Scene.Get("PanelConfirmacion").activeSelf);
        Assert.True(host.Scene.Get("BotonBorrar").activeSelf);
        Assert.True(host.Scene.Get("BotonMenu").activeSelf);
    }

    /// <summary>
    /// Calls the operations directly, without the others that a tab runs around them, to pin down
    /// what each one does alone.
    /// </summary>
    [Fact]
    public void Options_then_home_leaves_options_hidden_and_pausing_hides_the_world()
    {
        var host = Started();
        host.Behaviour<Opciones>().Optionss();
        // Homee hides the options, which is why the options tab must run it before Optionss: the
        // other way round, the tab would close the panel it had just opened.
        host.Behaviour<Home>().Homee();
        Assert.False(host.Scene.Get("PanelOpciones").activeSelf);

        host.Behaviour<Mundo>().ClicarMundo();
        // Pausado itself has to hide the world here, since no closing operation ran before it.
        host.Behaviour<Pausar>().Pausado();
        Assert.False(host.Scene.Get("PanelMundo").activeSelf);
        Assert.True(host.Scene.Get("PanelPausa").activeSelf);
    }

    [Fact]
    public void Loading_parks_the_upgrades_panel_and_hides_the_options_then_the_first_frame_hides_coming_soon()
    {
        // Deliberately not stepped, so the checks up to the first Step see what loading alone
        // does.
        var host = new HeadlessHost();
        var mejoras = host.Behaviour<Mejoras>();
        Assert.Equal(UpgradesPanel.OpenPosition, mejoras.ResoulucionMejoras);
        // The panel is parked far away, and its open place is kept in ResoulucionMejoras. Opening
        // it later depends on that value having been read before the move.
        Assert.Equal(new Vector3(10000, 10000, 10000), host.Scene.Get("PanelMejoras").Position);
        Assert.False(host.Scene.Get("PanelOpciones").activeSelf);
        Assert.True(host.Scene.Get("PanelProximamente").activeSelf);

        host.Step();
        Assert.False(host.Scene.Get("PanelProximamente").activeSelf);

        var second = new HeadlessHost(scene: SecondIsland.BuildIndex);
        Assert.Equal(UpgradesPanel.OpenPosition, second.Behaviour<Slide>().Resoulucionslide);
        // The second island parks its panel at another height, 100 instead of 10000, and keeps the
        // open place in Slide.
        Assert.Equal(new Vector3(10000, 100, 10000), second.Scene.Get("PanelMejoras").Position);
    }

    /// <summary>
    /// Checks that an exception inside a button's operation is logged without ending the game, and
    /// that the steps already done are not undone.
    /// </summary>
    [Fact]
    public void An_empty_reference_stops_an_operation_at_its_step_and_the_game_logs_it()
    {
        // A catalogue with one handmade scene, holding just the objects Homee needs except the one
        // left out on purpose.
        var catalog = new SceneCatalog(() =>
        {
            var scene = new Scene("prueba", 0, Palette.Background);
            SceneObject Plain(string name) => scene.Root.Add(new SceneObject(name));
            var confirmation = Plain("confirmacion");
            var delete = Plain("borrar");
            var menu = Plain("menu");
            var settings = Plain("ajustes");
            // Both begin hidden, so finding them active later proves that the steps before the
            // failure ran.
            delete.SetActive(false);
            menu.SetActive(false);
            var button = Ui.Button(scene.Root, "casa", 540, 960, 300, 120, Palette.Caramel);
            var home = button.Owner!.Put(new Home
            {
                PanelDelChocolates = confirmation,
                DelButton = delete,
                MenuButton = menu,
                Settingsobj = settings,
                // No upgrades panel: step 4 has nothing to move.
            });
            // Bound to the button instead of called by the test, so that the exception passes
            // through the game's own handling of a press.
            button.Does(home.Homee);
            return scene;
        });
        var host = new HeadlessHost(catalog: catalog).Step();

        host.Click("casa");

        Assert.Contains(host.Log.Lines, l => l.Contains("Home.Homee") && l.Contains(nameof(NullReferenceException)));
        Assert.False(host.Scene.Get("confirmacion").activeSelf);
        Assert.True(host.Scene.Get("borrar").activeSelf);
        Assert.True(host.Scene.Get("menu").activeSelf);
        // It was active from the start and still is: the operation ended at the missing panel and
        // went no further.
        Assert.True(host.Scene.Get("ajustes").activeSelf);
    }

    /// <summary>
    /// A row scrolled out of the list still has a position, so the hit test must refuse it there
    /// until the list has moved.
    /// </summary>
    [Fact]
    public void The_last_producer_row_can_be_pressed_only_once_the_list_is_scrolled_to_it()
    {
        var host = Started().ClickPath("Nav_Mejoras");
        var hire = host.Scene.Get("Fila_Galaxy_Contratar");
        var (x, y) = host.CentreOf("Fila_Galaxy_Contratar");
        Assert.NotSame(hire, host.Game.HitTest(x, y));

        var (lx, ly) = host.CentreOf("ListaMejoras");
        // The scroll is sent over the centre of the list, and its amount is large enough to bring
        // the last row into view in one frame.
        host.Game.Enqueue(PointerEvent.Scroll(lx, ly, -100));
        host.Step();

        (x, y) = host.CentreOf("Fila_Galaxy_Contratar");
        // The centre was read again because scrolling moved the row; the earlier coordinates no
        // longer point at it.
        Assert.Same(hire, host.Game.HitTest(x, y));
        host.Click(x, y);
        Assert.True(hire.GetComponent<Animation>()!.isPlaying);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_button_plays_its_own_press_pulse(int scene)
    {
        var host = new HeadlessHost(scene: scene);
        var all = new List<SceneObject>();
        host.Scene.Root.Walk(all);
        var buttons = all.Where(o => o.GetComponent<Button>() is not null).ToList();
        // Without this, a scene in which no button was found would pass with nothing checked.
        Assert.NotEmpty(buttons);
        // A button fails if it lacks the animation, lacks the pulse, or has the pulse operation
        // bound to another object's component. The last case would animate the wrong button, hence
        // the comparison of the target.
        var without = buttons.Where(o =>
            o.GetComponent<Animation>() is null
            || o.GetComponent<button_animation>() is not { } pulse
            || !o.GetComponent<Button>()!.Operations.Any(op => op.Name == "button_animation.Animacion" && op.Call.Target == pulse));
        // Comparing names instead of a count makes a failure say which buttons are at fault.
        Assert.Empty(without.Select(o => o.Name));
    }

    /// <summary>
    /// A tab's press runs its operations in an order that matters (what is closed first decides
    /// what stays shown), then the sound of opening or closing. Every tab first closes the
    /// purchase and the Earth panels inside the world panel, then the panels opened over Ajustes
    /// and the greeting of the time away.
    /// </summary>
    [Theory]
    [InlineData("Nav_Mejoras", "NoComprar.NotComprar earthNO.VolverAtras_Tierra StatisticsView.Cerrar MilestonesView.Cerrar SaveCarry.Cancelar TimeAwayNotice.Cerrar NoSettings.Clickedd Mejoras.Mejorar", "abrir_panel")]
    [InlineData("Nav_Mundo", "NoComprar.NotComprar earthNO.VolverAtras_Tierra StatisticsView.Cerrar MilestonesView.Cerrar SaveCarry.Cancelar TimeAwayNotice.Cerrar NoPausa.Clicked Mundo.ClicarMundo", "abrir_panel")]
    [InlineData("Nav_Pausa", "NoComprar.NotComprar earthNO.VolverAtras_Tierra StatisticsView.Cerrar MilestonesView.Cerrar SaveCarry.Cancelar TimeAwayNotice.Cerrar NoSettings.Clickedd NoUpgrade.Mejoras Pausar.Pausado", "abrir_panel")]
    [InlineData("Nav_Opciones", "NoComprar.NotComprar earthNO.VolverAtras_Tierra StatisticsView.Cerrar MilestonesView.Cerrar SaveCarry.Cancelar TimeAwayNotice.Cerrar NoPausa.Clicked Home.Homee Opciones.Optionss", "abrir_panel")]
    [InlineData("Nav_Evento", "NoComprar.NotComprar earthNO.VolverAtras_Tierra StatisticsView.Cerrar MilestonesView.Cerrar SaveCarry.Cancelar TimeAwayNotice.Cerrar NoPausa.Clicked Home.Homee evento.Evento", "abrir_panel")]
    [InlineData("Nav_Inicio", "NoComprar.NotComprar earthNO.VolverAtras_Tierra StatisticsView.Cerrar MilestonesView.Cerrar SaveCarry.Cancelar TimeAwayNotice.Cerrar NoPausa.Clicked Home.Homee", "cerrar_panel")]
    public void A_tab_runs_its_pulse_then_its_operations_in_order_then_its_sound(string tab, string operations, string sound)
    {
        // Reads the bound operations without pressing, so the order is checked on its own,
        // whatever the operations do.
        var bound = Started().Scene.Get(tab).GetComponent<Button>()!.Operations;

        Assert.Equal(["button_animation.Animacion", .. operations.Split(' '), "Sonido.Reproducir"], bound.Select(op => op.Name));
        // The sound is the last operation, and its target is the component that holds the clip.
        // Nav_Inicio opens nothing, so it alone expects the closing sound.
        Assert.Equal(sound, ((Chocolatera.Audio.Sonido)bound[^1].Call.Target!).clip.Name);
    }
}
