/*
 * Drives the game without a window by queuing key events and checks where the focus lands, which
 * panels open and what gets counted, played or saved. A test builds a host, steps it once, opens a
 * panel by clicking if it needs one, then sends keys through Key and reads the result with
 * Focused. Orders holds the expected reading order of each place, and Pressable works out the same
 * set of controls without using the focus, so the two can be checked against each other. Each test
 * owns its hosts; the static tables are only read.
 */
using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Scenes;

namespace Chocolatera.Tests.Screens;

/// <summary>Every control within reach of the keyboard: Tab, the arrows, Enter and Space, the number keys.</summary>
public class KeyboardTests
{
    /// <summary>
    /// Row names in catalogue order. The tests take Kinds[0] as the top row of the list and
    /// Kinds[^1] as the bottom one, so the panel has to lay its rows out in this order.
    /// </summary>
    private static readonly string[] Kinds = [.. ProducerCatalogue.All.Select(k => "Fila_" + k.Prefix)];

    /// <summary>
    /// Built from the catalogue and the batch list, so a new producer or batch size extends the
    /// expected order by itself. Each row gives its batch buttons first, then _Max, then
    /// _Contratar, such as Fila_Galaxy_x1 through to Fila_Galaxy_Contratar.
    /// </summary>
    private static string[] UpgradesOrder() =>
    [
        "FlechaMejoras", MaxBuy.ButtonName, .. UpgradesPanel.Batches.Select(b => "Lote_" + b),
        .. Kinds.SelectMany(row => UpgradesPanel.Batches.Select(b => $"{row}_{b}").Append(row + "_Max").Append(row + "_Contratar")),
    ];

    /// <summary>Each place of each scene and the reading order of its controls: top to bottom, each row left to right.</summary>
    public static TheoryData<int, string, string> Orders => new()
    {
        { 0, "", "BotonChocolate Nav_Mejoras Nav_Mundo Nav_Pausa Nav_Opciones Nav_Evento Nav_Inicio" },
        { 0, "Nav_Mejoras", string.Join(' ', UpgradesOrder()) },
        { 0, "Nav_Mundo", "FlechaMundo Isla22_Dibujo BotonViajar BotonTierra BotonEvento" },
        { 0, "Nav_Mundo > BotonTierra", "FlechaTierra" },
        { 0, "Nav_Mundo > Isla22_Dibujo", "Comprar_Si Comprar_No" },
        { 0, "Nav_Pausa", "Pausa_Volver Pausa_Continuar BotonMenu Pausa_Salir Pausa_Ajustes Pausa_Ausencia Pausa_Estadisticas Pausa_Logros Pausa_Exportar Pausa_Importar BotonBorrar" },
        { 0, "Nav_Pausa > Pausa_Ajustes", "Ajustes_Volver Barra_Musica Ajustes_Musica_ON Ajustes_Musica_OFF Barra_Efectos Ajustes_Efectos_ON Ajustes_Efectos_OFF" },
        { 0, "Nav_Pausa > BotonBorrar", "Confirmar_Si Confirmar_No" },
        { 0, "Nav_Opciones", "Opciones_Volver Enlace_Microblog Enlace_Chat Enlace_Web" },
        { 0, "Nav_Evento", "Proximamente_Volver Proximamente_Cerrar" },
        { 1, "", "BotonChocolate Nav_Mejoras Nav_Isla Nav_Menu" },
        { 1, "Nav_Mejoras", string.Join(' ', UpgradesOrder()) },
        { 2, "", "BotonJugar Enlace_Microblog Enlace_Chat Enlace_Web BotonSalir" },
    };

    /// <summary>
    /// Queues the down and the up together and steps once, so three presses take three frames. It
    /// returns the same host so that a call can be nested in Focused.
    /// </summary>
    private static HeadlessHost Key(HeadlessHost host, GameKey key, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            host.Game.Enqueue(PointerEvent.KeyDown(key));
            host.Game.Enqueue(PointerEvent.KeyUp(key));
            host.Step();
        }
        return host;
    }

    /// <summary>
    /// Null as long as nothing has the focus; a test comparing it with a name then fails instead of
    /// throwing.
    /// </summary>
    private static string? Focused(HeadlessHost host) => host.Game.Focused?.Name;

    /// <summary>The objects a pointer can press or drag within the panel on top, found without the focus's help.</summary>
    private static HashSet<string> Pressable(HeadlessHost host, SceneObject scope)
    {
        // Walk gathers the whole subtree; the filter below then keeps what is shown, or merely
        // scrolled away, and has either an interactable button or a drag area. The drag areas
        // bring in the sliders, which Tab also has to reach.
        var all = new List<SceneObject>();
        scope.Walk(all);
        return [.. all.Where(o => (View.Shows(o) || InShownList(o))
            && (o.GetComponent<Button>() is { Interactable: true } || o.GetComponent<DragArea>() is not null)).Select(o => o.Name)];
    }

    /// <summary>In a list that is shown, though scrolled out of its viewport.</summary>
    private static bool InShownList(SceneObject o)
    {
        // The nearest scrolling ancestor decides. The search starts at the parent, so a list does
        // not count as lying inside itself.
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p.GetComponent<ScrollView>() is not null)
                return o.ActiveInHierarchy && View.Shows(p);
        return false;
    }

    /// <summary>
    /// The panel is opened by pointer, and the first Tab must then land on its first control. An
    /// empty path stands for the bare scene with no panel open.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void Tab_goes_through_every_control_of_the_panel_on_top_in_reading_order_and_wraps(int scene, string open, string order)
    {
        var host = new HeadlessHost(scene: scene).Step().ClickPath(open);
        string[] expected = order.Split(' ');
        var seen = new List<string?>();
        // One press more than there are controls, to see the wrap: seven names take eight presses,
        // the eighth back on the first. A panel with a single control must give that name twice.
        for (int i = 0; i <= expected.Length; i++)
            seen.Add(Focused(Key(host, GameKey.Next)));

        Assert.Equal([.. expected, expected[0]], seen);
        // The topmost veil limits what can be reached: its hole if it has one, otherwise the
        // object that owns it. With no veil the whole scene counts.
        var scope = host.Game.TopVeil() is { } veil ? veil.Hole ?? veil.Owner! : host.Scene.Root;
        // Catches what the order alone cannot: a control that a pointer can press but that both
        // Tab and the table leave out.
        Assert.Equal(Pressable(host, scope).Order(), expected.Order());

        // Shift+Tab walks the same way back, wrapping from the first to the last.
        Assert.Equal(expected[^1], Focused(Key(host, GameKey.Previous)));
        // The index is held at zero for a panel with one control, where stepping back stays on it.
        // With seven controls this is index 5, the last but one.
        Assert.Equal(expected[Math.Max(0, expected.Length - 2)], Focused(Key(host, GameKey.Previous)));
    }

    /// <summary>
    /// Hiding the ring and forgetting the focus are different things: after the click the ring is
    /// gone, yet the place is remembered for the next Tab.
    /// </summary>
    [Fact]
    public void The_ring_stands_around_the_focused_control_and_a_pointer_press_hides_it_until_a_key_again()
    {
        var host = new HeadlessHost().Step();
        var ring = host.Scene.Get("Foco");
        Assert.False(ring.ActiveInHierarchy);

        // Three presses from nothing: BotonChocolate, Nav_Mejoras, Nav_Mundo.
        Key(host, GameKey.Next, 3);
        var control = host.Scene.Get("Nav_Mundo").WorldRect;
        var r = ring.WorldRect;
        Assert.True(ring.ActiveInHierarchy);
        // Strict on all four sides, so the ring must leave a margin and not merely coincide with
        // the control.
        Assert.True(r.X < control.X && r.Y < control.Y && r.X + r.W > control.X + control.W && r.Y + r.H > control.Y + control.H);

        // A click elsewhere hides it, and Space taps the chocolate again, not the focused tab.
        host.Click(20, 300);
        Assert.False(host.Game.FocusShown);
        Assert.False(ring.ActiveInHierarchy);
        Key(host, GameKey.Tap);
        // Exactly one: the click at the edge added nothing, and Space went to the chocolate
        // although Nav_Mundo was the last focus.
        Assert.Equal(1f, host.Behaviour<CrearChocolate>().Chocolates);
        Assert.Empty(View.Open(host));

        // The next Tab goes on from where the focus was.
        Assert.Equal("Nav_Pausa", Focused(Key(host, GameKey.Next)));
        Assert.True(ring.ActiveInHierarchy);
    }

    /// <summary>
    /// The number is how many Tabs reach the tab. The chocolate takes the first, so the first tab
    /// needs two.
    /// </summary>
    [Theory]
    [InlineData("Nav_Mejoras", 2)]
    [InlineData("Nav_Mundo", 3)]
    [InlineData("Nav_Pausa", 4)]
    [InlineData("Nav_Opciones", 5)]
    [InlineData("Nav_Evento", 6)]
    [InlineData("Nav_Inicio", 7)]
    public void Enter_on_a_tab_does_what_a_click_does_operations_pulse_and_sound(string tab, int tabs)
    {
        // Two separate games, one clicked and one keyed, so their panels and sounds can be
        // compared from the same start.
        var clicked = new HeadlessHost().Step().Click(tab);
        var keyed = Key(new HeadlessHost().Step(), GameKey.Next, tabs);
        Assert.Equal(tab, Focused(keyed));
        Key(keyed, GameKey.Tap);

        Assert.Equal(View.Open(clicked), View.Open(keyed));
        // Compares the whole sequence of sounds, so one made by moving the focus would also break
        // the match.
        Assert.Equal(clicked.Audio.Events.Select(e => (e.What, e.Source.clip?.Name)), keyed.Audio.Events.Select(e => (e.What, e.Source.clip?.Name)));
        Assert.True(keyed.Scene.Get(tab).GetComponent<Animation>()!.isPlaying);
        // The key that presses the tab must not tap the chocolate as well.
        Assert.Equal(0f, keyed.Behaviour<CrearChocolate>().Chocolates);
    }

    [Fact]
    public void Space_taps_the_chocolate_when_the_focus_is_on_it_and_presses_what_the_focus_is_on_otherwise()
    {
        var host = Key(new HeadlessHost().Step(), GameKey.Next);
        Assert.Equal("BotonChocolate", Focused(host));
        Key(host, GameKey.Tap, 3);
        Assert.Equal(3f, host.Behaviour<CrearChocolate>().Chocolates);

        Key(host, GameKey.Next);
        Key(host, GameKey.Tap);
        Assert.Equal(["PanelMejoras"], View.Open(host));
        Assert.Equal(3f, host.Behaviour<CrearChocolate>().Chocolates);
    }

    /// <summary>
    /// Each level hands the focus back to the control that opened it, so two Backs retrace world,
    /// then Earth, in reverse.
    /// </summary>
    [Fact]
    public void A_panel_opened_from_the_keys_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        var host = Key(new HeadlessHost().Step(), GameKey.Next, 3);
        Key(host, GameKey.Tap);
        Assert.Equal("FlechaMundo", Focused(host));
        // FlechaMundo already has the focus, so three Tabs pass Isla22_Dibujo and BotonViajar and
        // stop on BotonTierra.
        Key(host, GameKey.Next, 3);
        Assert.Equal("BotonTierra", Focused(host));
        Key(host, GameKey.Tap);
        Assert.Equal("FlechaTierra", Focused(host));

        // Only the down event is sent: Back acts on the press and closes one level, leaving the
        // world panel open.
        host.Game.Enqueue(PointerEvent.KeyDown(GameKey.Back));
        host.Step();
        Assert.Equal("BotonTierra", Focused(host));
        host.Game.Enqueue(PointerEvent.KeyDown(GameKey.Back));
        host.Step();
        Assert.Empty(View.Open(host));
        Assert.Equal("Nav_Mundo", Focused(host));
    }

    [Fact]
    public void Arrows_move_along_a_row_and_between_rows_and_the_list_scrolls_to_keep_the_focus_in_view()
    {
        // Enough chocolates that the price cannot stop the hire made further down.
        var prefs = new MemoryPreferences([KeyValuePair.Create(SaveKeys.Chocolates, 1e20f)]);
        var host = new HeadlessHost(prefs).Step().Click("Nav_Mejoras");
        Assert.Equal("FlechaMejoras", Focused(Key(host, GameKey.Next)));

        Assert.Equal("Lote_x1", Focused(Key(host, GameKey.LineDown)));
        Assert.Equal("Lote_x10", Focused(Key(host, GameKey.Right)));
        // Only the row is checked, because the column reached depends on where the controls stand.
        // Five Lefts then reach x1 from any of the six columns, since a row does not wrap.
        Assert.StartsWith(Kinds[0] + "_", Focused(Key(host, GameKey.LineDown)));
        Key(host, GameKey.Left, 5);
        Assert.Equal(Kinds[0] + "_x1", Focused(host));
        Assert.Equal(Kinds[0] + "_Max", Focused(Key(host, GameKey.Right, 4)));
        // One Right more than needed: the focus stays on the last control of the row.
        Assert.Equal(Kinds[0] + "_Contratar", Focused(Key(host, GameKey.Right, 2)));

        // Down to the last row: the list follows.
        var list = host.Scene.Get("ListaMejoras");
        // More presses than rows remain, so the extra ones must leave the focus on the last row,
        // in the same column.
        Key(host, GameKey.LineDown, Kinds.Length + 2);
        Assert.Equal(Kinds[^1] + "_Contratar", Focused(host));
        var v = list.WorldRect;
        var f = host.Game.Focused!.WorldRect;
        Assert.True(list.GetComponent<ScrollView>()!.Offset > 0);
        // Only the vertical extent matters, as the list scrolls up and down. The whole control
        // must fit, not just its centre.
        Assert.True(f.Y >= v.Y && f.Y + f.H <= v.Y + v.H, $"{f} outside {v}");

        // A hire bought with the keys alone, and a batch size chosen with them.
        float before = host.Prefs.GetFloat(ProducerCatalogue.All[^1].Key, 0);
        // From _Contratar four steps left pass _Max and the two largest batches and stop on _x10;
        // four steps right return to the hire button.
        Key(host, GameKey.Left, 4);
        Assert.Equal(Kinds[^1] + "_x10", Focused(host));
        Key(host, GameKey.Tap);
        Key(host, GameKey.Right, 4);
        Key(host, GameKey.Tap);
        Assert.True(host.Prefs.GetFloat(ProducerCatalogue.All[^1].Key, 0) > before);

        // Up again to the top: the first row back in view.
        Key(host, GameKey.LineUp, Kinds.Length + 2);
        // The top row has two controls, and the column the focus comes up in decides which one it
        // meets, so either is accepted.
        Assert.Contains(Focused(host), new[] { "FlechaMejoras", MaxBuy.ButtonName });
        Assert.Equal(0f, list.GetComponent<ScrollView>()!.Offset);
    }

    /// <summary>
    /// The expected figures follow from starting at 50% for music and 75% for effects. Three Lefts
    /// take 50 to 35; nine Rights would take 75 to 120 and must stop at 100.
    /// </summary>
    [Theory]
    [InlineData("Barra_Musica", "Ajustes_Musica_Porcentaje", GameKey.Right, 1, "55%")]
    [InlineData("Barra_Musica", "Ajustes_Musica_Porcentaje", GameKey.Left, 3, "35%")]
    [InlineData("Barra_Efectos", "Ajustes_Efectos_Porcentaje", GameKey.Right, 1, "80%")]
    [InlineData("Barra_Efectos", "Ajustes_Efectos_Porcentaje", GameKey.Right, 9, "100%")]
    [InlineData("Barra_Efectos", "Ajustes_Efectos_Porcentaje", GameKey.Left, 2, "65%")]
    public void Left_and_Right_move_a_focused_slider_by_five_percent_through_its_own_drag(string bar, string label, GameKey key, int times, string shown)
    {
        var host = new HeadlessHost().Step().ClickPath("Nav_Pausa > Pausa_Ajustes");
        // Relies on Tab wrapping through the panel: the loop ends only because the bar is one of
        // its stops.
        while (Focused(host) != bar)
            Key(host, GameKey.Next);
        Key(host, key, times);
        host.Step();

        Assert.Equal(shown, host.TextOf(label));
        Assert.Equal(bar, Focused(host));
        // The keys work through a drag, which must be released afterwards or the pointer would
        // seem to be still down.
        Assert.False(host.Game.Services.Pointer.PrimaryHeld);
        string saved = bar == "Barra_Musica" ? SaveKeys.MusicVolume : SaveKeys.EffectsVolume;
        // The label and the saved value must agree: 55% is stored as 0.55. The default of -1 makes
        // a value that was never saved fail.
        Assert.Equal(float.Parse(shown.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture) / 100, host.Prefs.GetFloat(saved, -1), 3);
    }

    [Theory]
    [InlineData(0, GameKey.Number1, "PanelMejoras")]
    [InlineData(0, GameKey.Number2, "PanelMundo")]
    [InlineData(0, GameKey.Number3, "PanelPausa")]
    [InlineData(0, GameKey.Number4, "PanelOpciones")]
    [InlineData(0, GameKey.Number5, "PanelProximamente")]
    [InlineData(0, GameKey.Number6, "")]
    [InlineData(0, GameKey.Number7, "PanelMundo")] // no seventh tab: nothing changes
    [InlineData(1, GameKey.Number1, "PanelMejoras")]
    public void The_number_keys_press_the_tabs_in_order(int scene, GameKey key, string open)
    {
        var host = new HeadlessHost(scene: scene).Step();
        // Starts with a panel open, so that a key which closed or replaced it would show.
        if (key == GameKey.Number7)
            host.Click("Nav_Mundo");
        Key(host, key);
        // Dropping empty entries turns an empty expectation into an empty array; a plain split
        // would give one empty name and never match.
        Assert.Equal(open.Split(' ', StringSplitOptions.RemoveEmptyEntries), View.Open(host));
    }
}
