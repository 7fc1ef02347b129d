using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Producers;

namespace Chocolatera.Tests.Screens;

/// <summary>What a new player is shown and can do with the keyboard; none of it changes a rule of the game.</summary>
public class FirstMinutesTests
{
    [Fact]
    public void Space_taps_the_chocolate_once_per_press_and_not_through_a_panel()
    {
        var host = new HeadlessHost().Step();
        var counter = host.Behaviour<CrearChocolate>();
        // A held key repeats its down; only the first counts.
        foreach (var e in new[] { PointerEvent.KeyDown(GameKey.Tap), PointerEvent.KeyDown(GameKey.Tap), PointerEvent.KeyDown(GameKey.Tap) })
            host.Game.Enqueue(e);
        host.Step();
        Assert.Equal(1f, counter.Chocolates);
        // The release ends the hold, so the following down counts as a new press and brings the
        // count from 1 to 2, even though all three events share one frame.
        host.Game.Enqueue(PointerEvent.KeyUp(GameKey.Tap));
        host.Game.Enqueue(PointerEvent.KeyDown(GameKey.Tap));
        host.Game.Enqueue(PointerEvent.KeyUp(GameKey.Tap));
        host.Step();
        Assert.Equal(2f, counter.Chocolates);
        Assert.Equal(2f, host.Prefs.GetFloat(SaveKeys.Chocolates, -1));
        Assert.True(host.Scene.Get("Flotante_1").activeSelf);

        // The upgrades panel covers the chocolate: a key reaches no more than the pointer would.
        host.Click("Nav_Mejoras");
        // The same down and up that added a chocolate above must now leave the count at 2.
        host.Game.Enqueue(PointerEvent.KeyDown(GameKey.Tap));
        host.Game.Enqueue(PointerEvent.KeyUp(GameKey.Tap));
        host.Step();
        Assert.Equal(2f, counter.Chocolates);
    }

    [Fact]
    public void Page_and_arrow_keys_scroll_the_open_list()
    {
        var host = new HeadlessHost().Step().Click("Nav_Mejoras");
        var list = host.Scene.Get("ListaMejoras").GetComponent<ScrollView>()!;
        host.Game.Enqueue(PointerEvent.KeyDown(GameKey.PageDown));
        host.Step();
        float page = list.Offset;
        // A loose lower bound: the page only has to be a real jump, and long enough for the line
        // step below to be taken back from it without reaching the top.
        Assert.True(page > 500, $"a page scrolled {page}");
        host.Game.Enqueue(PointerEvent.KeyDown(GameKey.LineUp));
        host.Step();
        Assert.Equal(page - Game.WheelStep, list.Offset);
        // Ten pages queued for a single frame run past the end of the list, so this checks that
        // the offset stops exactly at MaxOffset.
        for (int i = 0; i < 10; i++)
            host.Game.Enqueue(PointerEvent.KeyDown(GameKey.PageDown));
        host.Step();
        Assert.Equal(list.MaxOffset, list.Offset);
    }

    [Fact]
    public void A_rows_batch_buttons_set_only_their_own_kind()
    {
        var host = new HeadlessHost().Step().Click("Nav_Mejoras").Click("Fila_B_x50").Step();
        Assert.Equal(50f, host.Behaviour<B_Worker>().BotNumContrato);
        Assert.Equal(1f, host.Behaviour<T_Worker>().TrabajadoresNumContrato);
        Assert.Equal(1f, host.Behaviour<Galaxy_Worker>().GalaxyNumContrato);
        // 50 x 1000 for the bot row, while the worker row still shows 1 x 100.
        Assert.Equal("x50|50000", host.TextOf("Fila_B_Precio"));
        Assert.Equal("x1|100", host.TextOf("Fila_T_Precio"));
        // The row marks its own size; the top ring waits until every kind shares one again.
        Assert.Equal(host.CentreOf("Fila_B_x50"), host.CentreOf("Fila_B_LoteElegido"));
        Assert.Equal(host.CentreOf("Fila_T_x1"), host.CentreOf("Fila_T_LoteElegido"));
        Assert.False(host.Scene.Get("Lote_Elegido").activeSelf);

        // The top button overrides the size the row chose for itself. All kinds share ten again,
        // so the top ring returns and the row's own ring moves with it.
        host.Click("Lote_x10").Step();
        Assert.Equal(10f, host.Behaviour<B_Worker>().BotNumContrato);
        Assert.Equal(10f, host.Behaviour<Galaxy_Worker>().GalaxyNumContrato);
        Assert.True(host.Scene.Get("Lote_Elegido").activeSelf);
        Assert.Equal(host.CentreOf("Fila_B_x10"), host.CentreOf("Fila_B_LoteElegido"));
    }

    [Fact]
    public void The_hint_shows_until_the_first_tap_of_a_fresh_save()
    {
        var fresh = new HeadlessHost().Step();
        Assert.True(fresh.Scene.Get("Pista").activeSelf);
        fresh.Click("BotonChocolate").Step();
        Assert.False(fresh.Scene.Get("Pista").activeSelf);

        var prefs = new MemoryPreferences();
        prefs.SetFloat(SaveKeys.Trabajadores, 1);
        Assert.False(new HeadlessHost(prefs).Step(2).Scene.Get("Pista").activeSelf);
        // Nothing is stored for it: the save holds the rules' keys and the game's own only.
        var keys = new List<KeyValuePair<string, float>>();
        fresh.Prefs.CopyTo(keys);
        Assert.All(keys, k => Assert.Contains(k.Key, SaveKeys.All.Concat(Chocolatera.Progress.OwnKeys.All)));
    }

    [Theory]
    [InlineData(0f, 0f, "0 por segundo")]
    [InlineData(10f, 0f, "12 por segundo")] // 10 workers add 10 x 2 / 100 a frame, 60 frames a second
    [InlineData(10f, 1f, "18 por segundo")] // and a bot adds 10 / 100 a frame
    [InlineData(1000000f, 0f, "1,2 M por segundo")]
    public void The_chocolates_a_second_are_what_the_producers_add_in_60_frames(float workers, float bots, string text)
    {
        // In the last case a million workers add 20000 a frame, which is 1200000 in 60 frames, and
        // the label shortens that to 1,2 M with a decimal comma.
        var prefs = new MemoryPreferences();
        prefs.SetFloat(SaveKeys.Trabajadores, workers);
        prefs.SetFloat(SaveKeys.Bots, bots);
        var host = new HeadlessHost(prefs).Step(2);
        Assert.Equal(text, host.TextOf("ContadorPorSegundo"));
    }

    [Fact]
    public void The_tab_of_the_open_panel_is_marked()
    {
        var host = new HeadlessHost().Step();
        // Joins the names of all marked tabs, so a match with one name also proves that no other
        // tab is marked.
        string Marked() => string.Join(" ", new[] { "Nav_Mejoras", "Nav_Mundo", "Nav_Pausa", "Nav_Opciones", "Nav_Evento", "Nav_Inicio" }
            .Where(n => host.Scene.Get(n + "_Marca").activeSelf));
        Assert.Equal("Nav_Inicio", Marked());
        host.Click("Nav_Mejoras").Step();
        Assert.Equal("Nav_Mejoras", Marked());
        host.Click("Nav_Pausa").Step();
        Assert.Equal("Nav_Pausa", Marked());
        host.Click("Pausa_Ajustes").Step();
        // Settings opened from the pause panel keep the pause tab marked; the Earth panel below
        // does the same for the world tab.
        Assert.Equal("Nav_Pausa", Marked());
        host.Click("Nav_Mundo").Click("BotonTierra").Step();
        Assert.Equal("Nav_Mundo", Marked());
    }

    /// <summary>What the host lights and shows a hand over: a live button, never a veil or a dimmed button.</summary>
    [Fact]
    public void Only_what_a_press_would_press_counts_as_pressable()
    {
        // An empty link setting leaves its button dimmed.
        var host = new HeadlessHost(links: LinkSettings.Defaults with { Microblog = "" }).Step();
        // Compares references, so the point must yield this very button and not merely some
        // button.
        Assert.Same(host.Scene.Get("BotonChocolate").GetComponent<Button>(), host.Game.PressableAt(540, 960));
        Assert.Null(host.Game.PressableAt(540, 40)); // the sky
        host.Click("Nav_Pausa");
        Assert.Null(host.Game.PressableAt(30, 200)); // the veil
        var (x, y) = host.CentreOf("Pausa_Volver");
        Assert.Same(host.Scene.Get("Pausa_Volver").GetComponent<Button>(), host.Game.PressableAt(x, y));

        host.Click("Nav_Opciones");
        // The centre is taken with the options panel open. The disabled button lies at that point
        // and still yields null, while the web link, whose address is set, is found at its own
        // centre.
        var (lx, ly) = host.CentreOf("Enlace_Microblog");
        Assert.False(host.Scene.Get("Enlace_Microblog").GetComponent<Button>()!.Interactable);
        Assert.Null(host.Game.PressableAt(lx, ly));
        (lx, ly) = host.CentreOf("Enlace_Web");
        Assert.NotNull(host.Game.PressableAt(lx, ly));
    }
}
