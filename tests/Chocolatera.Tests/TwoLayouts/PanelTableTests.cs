using Chocolatera.Audio;
using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Scenes;
using Chocolatera.Tests.Screens;
using Layout = Chocolatera.Platform.Layout;

namespace Chocolatera.Tests.TwoLayouts;

/// <summary>
/// The island's panel table at work, in both layouts: Escape and a tap on the veil close the
/// panel on top and leave what it was opened from, the tabs' marks follow what is open, and no
/// tab leaves a panel inside the world panel behind.
/// </summary>
public class PanelTableTests
{
    private static HeadlessHost Started(Layout layout) => new HeadlessHost(layout: layout).Step();

    /// <summary>What leads to a panel; what shows after Escape, or a tap on its veil; the tab marked while it is open.</summary>
    public static TheoryData<Layout, string, string, string> Panels()
    {
        (string Path, string After, string Tab)[] rows =
        [
            ("Nav_Mejoras", "", "Nav_Mejoras"),
            ("Nav_Mundo", "", "Nav_Mundo"),
            ("Nav_Mundo > Isla22_Dibujo", "PanelMundo", "Nav_Mundo"),
            ("Nav_Mundo > BotonTierra", "PanelMundo", "Nav_Mundo"),
            ("Nav_Pausa", "", "Nav_Pausa"),
            ("Nav_Pausa > Pausa_Ajustes", "PanelPausa", "Nav_Pausa"),
            ("Nav_Pausa > BotonBorrar", "PanelPausa", "Nav_Pausa"),
            ("Nav_Opciones", "", "Nav_Opciones"),
            ("Nav_Evento", "", "Nav_Evento"),
            ("Nav_Pausa > Pausa_Estadisticas", "PanelPausa", "Nav_Pausa"),
            ("Nav_Pausa > Pausa_Logros", "PanelPausa", "Nav_Pausa"),
            ("Nav_Pausa > Pausa_Exportar", "PanelPausa", "Nav_Pausa"),
        ];
        var data = new TheoryData<Layout, string, string, string>();
        foreach (var layout in new[] { Layout.Portrait, Layout.Landscape })
            foreach (var (path, after, tab) in rows)
                data.Add(layout, path, after, tab);
        return data;
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void Escape_closes_the_panel_on_top_and_leaves_what_it_was_opened_from(Layout layout, string path, string after, string tab)
    {
        var host = Started(layout).ClickPath(path);
        Assert.Equal([tab], MarkedTabs(host));

        host.Key(GameKey.Back);

        AssertAtRest(host, after);
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_tap_on_the_veil_closes_the_panel_on_top_as_escape_does(Layout layout, string path, string after, string tab)
    {
        var host = Started(layout).ClickPath(path);
        Assert.Equal([tab], MarkedTabs(host));
        var veil = host.Game.TopVeil()!;
        var (x, y) = Around(host, veil);

        host.Click(x, y);

        AssertAtRest(host, after);
    }

    [Theory]
    [InlineData(Layout.Portrait)]
    [InlineData(Layout.Landscape)]
    public void Every_tab_leaving_the_world_panel_answers_the_purchase_no_and_puts_the_earth_back(Layout layout)
    {
        foreach (var tab in new[] { "Nav_Mejoras", "Nav_Pausa", "Nav_Opciones", "Nav_Evento", "Nav_Inicio", "Nav_Mundo" })
        {
            foreach (var inner in new[] { "Isla22_Dibujo", "BotonTierra" })
            {
                var host = new HeadlessHost(new MemoryPreferences([KeyValuePair.Create(SaveKeys.Chocolates, 1f)]), layout: layout).Step();
                host.ClickPath($"Nav_Mundo > {inner}");
                if (inner == "Isla22_Dibujo")
                    host.Click("Comprar_Si"); // one chocolate: the message stays on the purchase panel

                host.ClickPath($"{tab} > Nav_Mundo");

                Assert.Equal(["PanelMundo"], View.Open(host));
                Assert.False(host.Scene.Get("PanelComprar").activeSelf, $"{tab} after {inner}");
                Assert.True(host.Scene.Get("Isla1").activeSelf && host.Scene.Get("Isla22").activeSelf && host.Scene.Get("BotonViajar").activeSelf);
                Assert.Equal(MainScene.EarthParked, host.Scene.Get("PanelTierra").Position);
                Assert.False(host.Scene.Get("FlechaTierra").activeSelf);
            }
        }
    }

    /// <summary>
    /// The time away's greeting is a panel of the table too: it marks no tab, the crowds stand
    /// still and the hint waits under it in portrait, Escape closes it, and a number key's tab
    /// closes it before it opens its own panel.
    /// </summary>
    [Theory]
    [InlineData(Layout.Portrait)]
    [InlineData(Layout.Landscape)]
    public void The_greeting_of_the_time_away_is_a_panel_of_the_table(Layout layout)
    {
        HeadlessHost Greeted()
        {
            var host = new HeadlessHost(layout: layout);
            host.Game.Services.Away = new TimeAwayReport(3600, 216000, false, 10f, 5000f);
            host.Step();
            Assert.True(host.Scene.Get(TimeAwayPanel.PanelName).activeSelf);
            return host;
        }

        var host = Greeted();
        Assert.Empty(MarkedTabs(host));
        Assert.Equal(TimeAwayPanel.PanelName, host.Game.TopVeil()!.Owner!.Name);
        Assert.Equal(layout == Layout.Portrait, host.Behaviour<Chocolatera.Presentation.IslandFigures>().Covered());
        host.Key(GameKey.Back);
        Assert.False(host.Scene.Get(TimeAwayPanel.PanelName).activeSelf);
        Assert.Equal(["Nav_Inicio"], MarkedTabs(host));

        host = Greeted();
        host.Key(GameKey.Number3);
        Assert.False(host.Scene.Get(TimeAwayPanel.PanelName).activeSelf);
        Assert.Equal(["PanelPausa"], View.Open(host));
        Assert.Equal(["Nav_Pausa"], MarkedTabs(host));
    }

    [Fact]
    public void The_tabs_stand_in_order_on_the_scene_and_each_opens_its_own_panel()
    {
        var host = Started(Layout.Landscape);
        Assert.Equal(["Nav_Mejoras", "Nav_Mundo", "Nav_Pausa", "Nav_Opciones", "Nav_Evento", "Nav_Inicio"], host.Scene.Tabs.Select(t => t.Owner!.Name));
        Assert.Equal(["Nav_Mejoras", "Nav_Isla", "Nav_Menu"], new HeadlessHost(scene: SecondIsland.BuildIndex).Scene.Tabs.Select(t => t.Owner!.Name));
        string[] opens = ["PanelMejoras", "PanelMundo", "PanelPausa", "PanelOpciones", "PanelProximamente", ""];
        for (int i = 0; i < opens.Length; i++)
        {
            host.Click(host.Scene.Tabs[i].Owner!.Name);
            Assert.Equal(opens[i].Split(' ', StringSplitOptions.RemoveEmptyEntries), View.Open(host));
            Assert.Equal([host.Scene.Tabs[i].Owner!.Name], MarkedTabs(host));
        }
    }

    [Fact]
    public void In_landscape_the_chocolate_takes_taps_beside_every_open_panel()
    {
        foreach (var path in new[] { "Nav_Mejoras", "Nav_Mundo", "Nav_Mundo > BotonTierra", "Nav_Pausa > Pausa_Ajustes", "Nav_Opciones", "Nav_Evento" })
        {
            var host = Started(Layout.Landscape).ClickPath(path);
            var open = View.Open(host);
            float before = host.Behaviour<CrearChocolate>().Chocolates;

            host.Click("BotonChocolate");
            host.Key(GameKey.Tap);

            Assert.Equal(before + 2, host.Behaviour<CrearChocolate>().Chocolates);
            Assert.Equal(open, View.Open(host));
        }
    }

    [Fact]
    public void Switching_layouts_keeps_the_open_panel_its_scroll_the_batch_sizes_the_volumes_and_the_chocolates()
    {
        var host = new HeadlessHost(LayoutTests.FarOn()).Step().ClickPath("Nav_Mejoras > Fila_B_x10 > Nav_Pausa > Pausa_Ajustes");
        host.Behaviour<modificarVolumenDeMusica>().barraDePorcentaje.fillAmount = 0.3f;
        host.ClickPath("Nav_Mejoras").Step(30);
        var list = host.Scene.Get("ListaMejoras").GetComponent<ScrollView>()!;
        list.ScrollBy(3 * (UpgradesPanel.RowHeight + UpgradesPanel.RowGap));
        string TopRow() => host.Scene.Get("ListaMejoras_Contenido").Children
            .First(r => r.WorldRect.Y + r.WorldRect.H / 2 >= host.Scene.Get("ListaMejoras").WorldRect.Y).Name;
        string top = TopRow();
        float chocolates = host.Behaviour<CrearChocolate>().Chocolates;

        foreach (var layout in new[] { Layout.Landscape, Layout.Portrait, Layout.Landscape })
        {
            host.Game.SetLayout(layout);
            host.Step();
            Assert.Equal(Layouts.Canvas(layout), host.Scene.Canvas);
            Assert.Equal(["PanelMejoras"], View.Open(host));
            Assert.True(View.WhollyShown(host.Scene.Get("PanelMejoras")), View.Describe(host.Scene.Get("PanelMejoras")));
            Assert.Equal(top, TopRow());
            Assert.Equal(10f, host.Behaviour<Chocolatera.Producers.B_Worker>().BotNumContrato);
            Assert.Equal(0.3f, host.Behaviour<modificarVolumenDeMusica>().barraDePorcentaje.fillAmount);
            // Production goes on; nothing is lost to the switch.
            Assert.True(host.Behaviour<CrearChocolate>().Chocolates >= chocolates);
            chocolates = host.Behaviour<CrearChocolate>().Chocolates;
        }
        // Scrolled to its end, the list stays at its end both ways.
        list.ScrollBy(1e6f);
        host.Game.SetLayout(Layout.Portrait);
        Assert.Equal(list.MaxOffset, list.Offset);
        host.Game.SetLayout(Layout.Landscape);
        Assert.Equal(list.MaxOffset, list.Offset);
        // The rules' open position is the one they remembered at load, in either layout.
        Assert.Equal(UpgradesPanel.OpenPosition, host.Scene.Get("PanelMejoras").Position);
    }

    /// <summary>
    /// A hire that buys nothing fades its face; across switches the face is the layout's own, so a
    /// compact landscape button is never drawn with the tall portrait face around it.
    /// </summary>
    [Fact]
    public void A_faded_hire_button_keeps_the_face_of_the_layout_it_stands_in()
    {
        // Started wide as the desktop starts it: the scene loaded portrait, laid out wide before its first frame.
        var host = new HeadlessHost(scene: MainScene.BuildIndex);
        host.Game.SetLayout(Layout.Landscape);
        host.Step();
        host.ClickPath("Nav_Mejoras").Step();
        var hire = host.Scene.Get("Fila_T_Contratar");
        foreach (var layout in new[] { Layout.Landscape, Layout.Portrait, Layout.Landscape })
        {
            host.Game.SetLayout(layout);
            host.Step(2);
            foreach (var shape in hire.Shapes)
                Assert.True(shape.A.X >= 0 && shape.A.Y >= 0 && shape.A.X + shape.B.X <= hire.Size.X + 0.01f && shape.A.Y + shape.B.Y <= hire.Size.Y + 0.01f,
                    $"{layout}: a face shape at {shape.A} of {shape.B} outside the {hire.Size} button");
            Assert.True(hire.GetComponent<Chocolatera.Presentation.FaceFade>()!.Faded, "nothing to buy, yet the hire is not faded");
        }
    }

    /// <summary>A layout places only what no behaviour moves: a switch opens no parked panel and moves no batch pill.</summary>
    [Fact]
    public void A_switch_leaves_the_panels_where_the_rules_put_them()
    {
        foreach (var path in new[] { "", "Nav_Mundo", "Nav_Mundo > BotonTierra > FlechaTierra", "Nav_Pausa", "Nav_Mejoras > Fila_T_x50 > FlechaMejoras" })
        {
            var host = Started(Layout.Portrait).ClickPath(path);
            var open = View.Open(host);
            var positions = new[] { "PanelMejoras", "PanelTierra" }.Select(n => host.Scene.Get(n).Position).ToArray();
            foreach (var layout in new[] { Layout.Landscape, Layout.Portrait, Layout.Landscape })
            {
                host.Game.SetLayout(layout);
                host.Step();
                Assert.Equal(open, View.Open(host));
                Assert.Equal(positions, new[] { "PanelMejoras", "PanelTierra" }.Select(n => host.Scene.Get(n).Position));
            }
            host.ClickPath("Nav_Mejoras").Step(20);
            // Each row's pill stands on its own batch size's button, in the layout in force.
            foreach (var kind in new[] { "T", "B" })
                Assert.Equal(host.Scene.Get($"Fila_{kind}_{(path.Contains("x50") && kind == "T" ? "x50" : "x1")}").Position,
                    host.Scene.Get($"Fila_{kind}_LoteElegido").Position);
        }
    }

    [Theory]
    [InlineData(Layout.Portrait)]
    [InlineData(Layout.Landscape)]
    public void A_slider_follows_the_pointer_across_the_bar_as_drawn(Layout layout)
    {
        var host = Started(layout).ClickPath("Nav_Pausa > Pausa_Ajustes");
        var bar = host.Scene.Get("Barra_Musica_Relleno");
        var r = bar.WorldRect;
        foreach (var (at, fill) in new[] { (0f, 0f), (0.25f, 0.25f), (1f, 1f) })
        {
            float x = r.X + at * r.W, y = r.Y + r.H / 2;
            host.Game.Enqueue(PointerEvent.Down(x, y));
            host.Game.Enqueue(PointerEvent.Up(x, y));
            host.Step();
            Assert.Equal(fill, bar.GetComponent<FillImage>()!.fillAmount, 3);
        }
    }

    /// <summary>The panel table asks every frame what is open: in either layout a frame makes no garbage.</summary>
    [Theory]
    [InlineData(Layout.Portrait, "")]
    [InlineData(Layout.Landscape, "")]
    [InlineData(Layout.Landscape, "Nav_Mejoras")]
    [InlineData(Layout.Landscape, "Nav_Mundo > BotonTierra")]
    public void A_frame_allocates_nothing(Layout layout, string path)
    {
        var host = Started(layout).ClickPath(path).Step(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// A new game's hint breathes on the island; beside an open panel in landscape it holds still,
    /// so a panel at rest redraws nothing there either.
    /// </summary>
    [Fact]
    public void Beside_an_open_panel_the_first_tap_hint_holds_still()
    {
        var host = Started(Layout.Landscape).ClickPath("Nav_Mejoras").Step(30);
        var hint = host.Scene.Get("Pista");
        Assert.True(View.Shows(hint));
        float alpha = hint.Alpha;
        for (int i = 0; i < 120; i += 10)
            Assert.Equal(alpha, host.Step(10).Scene.Get("Pista").Alpha);

        host.Click("FlechaMejoras").Step(10);
        Assert.NotEqual(alpha, hint.Alpha);
    }

    private static string[] MarkedTabs(HeadlessHost host) =>
        [.. host.Scene.Tabs.Select(t => t.Owner!).Where(t => t.Find(t.Name + "_Marca")!.activeSelf).Select(t => t.Name)];

    private static void AssertAtRest(HeadlessHost host, string after)
    {
        Assert.Equal(after.Split(' ', StringSplitOptions.RemoveEmptyEntries), View.Open(host));
        Assert.False(host.Scene.Get("PanelComprar").activeSelf);
        Assert.False(host.Scene.Get("PanelConfirmacion").activeSelf);
        Assert.True(host.Scene.Get("BotonBorrar").activeSelf || !host.Scene.Get("PanelPausa").activeSelf);
        Assert.Equal(MainScene.EarthParked, host.Scene.Get("PanelTierra").Position);
    }

    /// <summary>A point on the veil outside what it surrounds, and inside the canvas.</summary>
    private static (float X, float Y) Around(HeadlessHost host, Veil veil)
    {
        var r = veil.Owner!.WorldRect;
        var canvas = host.Scene.Canvas;
        for (float fy = 0.02f; fy < 1; fy += 0.04f)
            for (float fx = 0.02f; fx < 1; fx += 0.04f)
            {
                float x = r.X + fx * r.W, y = r.Y + fy * r.H;
                if (x > 0 && y > 0 && x < canvas.X && y < canvas.Y && host.Game.HitTest(x, y) == veil.Owner && veil.IsOutside(x, y))
                    return (x, y);
            }
        throw new InvalidOperationException($"no free place on {veil.Owner!.Name}");
    }
}
