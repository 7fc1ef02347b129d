/*
 * Exercises the deletion of progress behind the pause panel's confirmation: accepting, refusing,
 * repeating, failing halfway and walking away from it. Playing prepares a well advanced game, and
 * the tests press through Nav_Pausa and BotonBorrar to reach Confirmar_Si or Confirmar_No. Results
 * are read in three places that change at different moments: the stored keys, the live producer
 * behaviours and the row labels. Frame counts therefore matter, and some checks are made before a
 * further step on purpose. State turns the game into text, so that two hosts or two moments can be
 * compared at once.
 */
using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Producers;
using Chocolatera.Scenes;
using Chocolatera.Screens;
using Chocolatera.Tests.Producers;

namespace Chocolatera.Tests.Screens;

/// <summary>Wiping the progress from the pause panel, through its confirmation.</summary>
public class ResetTests
{
    private const float Owned = 37f;
    /// <summary>
    /// Has a fraction, so a count that was rounded on its way through the store would show in
    /// State.
    /// </summary>
    private const float Chocolates = 1234.5678f;
    /// <summary>
    /// Two different values, so that swapping the volumes would be noticed.
    /// </summary>
    private const float Music = 0.3f, Effects = 0.7f;

    /// <summary>Every producer owned, a fractional count, both volumes set, the batch size at 10.</summary>
    private static HeadlessHost Playing()
    {
        var prefs = new MemoryPreferences();
        foreach (var key in SaveKeys.GameKeys)
            prefs.SetFloat(key, Owned);
        // Set after the loop, so this value stands even if the loop wrote the same key.
        prefs.SetFloat(SaveKeys.Chocolates, Chocolates);
        prefs.SetFloat(SaveKeys.MusicVolume, Music);
        prefs.SetFloat(SaveKeys.EffectsVolume, Effects);
        // The batch size is reached by pressing its button, not by a stored key. The last step
        // lets prices and labels catch up with it.
        return new HeadlessHost(prefs).Step().ClickPath("Nav_Mejoras > Lote_x10").Step();
    }

    /// <summary>
    /// Evaluated lazily: each enumeration looks the behaviours up again in the scene the host has
    /// at that moment.
    /// </summary>
    private static IEnumerable<ProducerHandle> Producers(HeadlessHost host) =>
        KindInfo.All.Select(k => new ProducerHandle(k, FindBehaviour(host, k.Type)));

    /// <summary>
    /// Matches the exact type, so a subclass does not count, and throws unless the scene holds
    /// exactly one such behaviour.
    /// </summary>
    private static Behaviour FindBehaviour(HeadlessHost host, Type type)
    {
        var all = new List<SceneObject>();
        host.Scene.Root.Walk(all);
        return all.SelectMany(o => o.Components).OfType<Behaviour>().Single(b => b.GetType() == type);
    }

    /// <summary>
    /// Links a producer kind to the prefix in its row's object names by their shared type; labels
    /// are then found as "Fila_" + prefix + "_Precio" and the like.
    /// </summary>
    private static string Prefix(KindInfo kind) =>
        ProducerCatalogue.All.Single(e => e.Type == kind.Type).Prefix;

    /// <summary>Everything of the game that a reset may or may not touch, as text to compare.</summary>
    private static string State(HeadlessHost host)
    {
        // The "R" format round-trips a float, so values that differ in the last bit also give
        // different text.
        var lines = new List<string> { $"chocolates {host.Behaviour<CrearChocolate>().Chocolates:R}" };
        // A missing key is written as "absent", which keeps it apart from a key stored with 0.
        foreach (var key in SaveKeys.All)
            lines.Add($"{key} {(host.Prefs.HasKey(key) ? host.Prefs.GetFloat(key, 0).ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "absent")}");
        foreach (var p in Producers(host))
        {
            string row = "Fila_" + Prefix(p.Kind);
            lines.Add($"{p.Kind.Name} count {p.Count:R} cost {p.Cost:R} cps {p.CPS:R} batch {p.Batch:R} "
                + $"{host.TextOf(row + "_Unidades")} {host.TextOf(row + "_Precio")} {host.TextOf(row + "_Produccion")}");
        }
        return string.Join("\n", lines);
    }

    [Fact]
    public void Confirming_wipes_the_fifteen_game_keys_and_counts_and_keeps_the_volumes_and_batch_sizes()
    {
        var host = Playing().ClickPath("Nav_Pausa > BotonBorrar");
        Assert.True(host.Scene.Get("PanelConfirmacion").activeSelf);
        Assert.False(host.Scene.Get("BotonBorrar").activeSelf);
        Assert.False(host.Scene.Get("BotonMenu").activeSelf);
        // Costs are copied out as a finished dictionary before the press, because the producers
        // change in place and could not supply the old cost later.
        var before = Producers(host).ToDictionary(p => p.Kind.Name, p => (p.Cost, p.Batch));
        long saves = host.Prefs.SaveRequests;

        // What the press left, before any frame step ran after it.
        string[]? keysRightAfter = null;
        // The probe joins the button's own listeners and looks at the store during the press.
        // Checking after Click would be too late, since by then the chocolate key has been written
        // again.
        host.Scene.Get("Confirmar_Si").GetComponent<Button>()!.On("probe", () =>
            keysRightAfter = [.. SaveKeys.All.Where(host.Prefs.HasKey)]);
        host.Click("Confirmar_Si");

        Assert.Equal<string[]>([SaveKeys.MusicVolume, SaveKeys.EffectsVolume], keysRightAfter!);
        // One save request for the whole reset, not one per deleted key.
        Assert.Equal(saves + 1, host.Prefs.SaveRequests);
        Assert.Equal(Music, host.Prefs.GetFloat(SaveKeys.MusicVolume, -1));
        Assert.Equal(Effects, host.Prefs.GetFloat(SaveKeys.EffectsVolume, -1));
        // The writer's step of the same frame stored the count again, and nothing grew it.
        Assert.Equal(0f, host.Prefs.GetFloat(SaveKeys.Chocolates, -1));
        Assert.Equal(0f, host.Behaviour<CrearChocolate>().Chocolates);
        Assert.All(Producers(host), p =>
        {
            // The count is gone while the batch size keeps the 10 that Playing chose, so the reset
            // does not return to a batch of 1.
            Assert.Equal(0f, p.Count);
            Assert.Equal(10f, p.Batch);
            Assert.False(host.Prefs.HasKey(p.Kind.Key), p.Kind.Key);
            // Units show 0 at once; price and production trail by the frame the producer needs.
            Assert.Equal("0", host.TextOf($"Fila_{Prefix(p.Kind)}_Unidades"));
            Assert.NotEqual(before[p.Kind.Name].Cost, p.Cost);
        });
        foreach (var name in new[] { "PanelPausa", "PanelConfirmacion", "PanelOpciones", "BotonBorrar" })
            Assert.False(host.Scene.Get(name).activeSelf, name);
        Assert.True(host.Scene.Get("BotonMenu").activeSelf);

        // One frame later the labels read as in a new game at the same batch size.
        host.Step();
        // The yardstick is a new game on an empty store, brought to the same batch size, because
        // prices depend on the batch. Both hosts list producers in KindInfo.All order, which makes
        // the Zip below pair like with like.
        var fresh = new HeadlessHost().Step().ClickPath("Nav_Mejoras > Lote_x10").Step(2);
        Assert.All(Producers(host).Zip(Producers(fresh)), pair => Assert.Equal(pair.Second.Cost, pair.First.Cost));
        foreach (var prefix in ProducerCatalogue.All.Select(e => e.Prefix))
        {
            Assert.Equal(fresh.TextOf($"Fila_{prefix}_Precio"), host.TextOf($"Fila_{prefix}_Precio"));
            Assert.Equal("0", host.TextOf($"Fila_{prefix}_Produccion"));
        }
        Assert.Equal(0f, host.Behaviour<CrearChocolate>().Chocolates);
        Assert.Equal("0", host.TextOf("ContadorChocolates"));

        // The pause panel brings the delete button back; the reset itself did not.
        host.Click("Nav_Pausa");
        Assert.True(host.Scene.Get("BotonBorrar").activeSelf);

        // A restart finds nothing of the old progress.
        var again = new HeadlessHost(host.Prefs).Step(2);
        // The new host shares the old one's preferences, so a leftover key would come back as a
        // count here.
        Assert.Equal(0f, again.Behaviour<CrearChocolate>().Chocolates);
        Assert.All(Producers(again), p => Assert.Equal(0f, p.Count));
    }

    [Fact]
    public void Refusing_changes_nothing_but_the_confirmation_and_its_two_buttons()
    {
        var refused = Playing().ClickPath("Nav_Pausa > BotonBorrar");
        // Takes a step in place of the extra press on BotonBorrar, and another below in place of
        // Confirmar_No, so both games have run equally many frames and their growing counts can be
        // compared.
        var untouched = Playing().ClickPath("Nav_Pausa").Step();
        long saves = refused.Prefs.SaveRequests;

        refused.Click("Confirmar_No");
        untouched.Step();

        Assert.Equal(State(untouched), State(refused));
        // Refusing must not even ask for a save.
        Assert.Equal(saves, refused.Prefs.SaveRequests);
        Assert.False(refused.Scene.Get("PanelConfirmacion").activeSelf);
        Assert.True(refused.Scene.Get("BotonBorrar").activeSelf);
        Assert.True(refused.Scene.Get("BotonMenu").activeSelf);
        Assert.True(refused.Scene.Get("PanelPausa").activeSelf);
    }

    [Fact]
    public void A_second_reset_in_a_row_changes_nothing_further()
    {
        var host = Playing().ClickPath("Nav_Pausa > BotonBorrar > Confirmar_Si").Step(3);
        // Taken three frames after the first reset, when the trailing price and production labels
        // have settled; otherwise the comparison would catch them still changing.
        string once = State(host);

        host.ClickPath("Nav_Pausa > BotonBorrar > Confirmar_Si").Step();

        Assert.Equal(once, State(host));
    }

    [Fact]
    public void An_island_bought_before_the_reset_stays_bought()
    {
        // The 1234.5678 chocolates from Playing easily cover the price of 2, so the purchase
        // succeeds.
        var host = Playing().ClickPath("Nav_Mundo > Isla22_Dibujo > Comprar_Si");
        Assert.True(host.Behaviour<Comprar>().comprado);

        host.ClickPath("Nav_Pausa > BotonBorrar > Confirmar_Si");

        // The bought flag lives in the loaded scene and is not among the things the reset clears,
        // so the next press on the picture still travels.
        Assert.True(host.Behaviour<Comprar>().comprado);
        host.ClickPath("Nav_Mundo > Isla22_Dibujo").Step();
        Assert.Equal(SecondIsland.BuildIndex, host.Scene.BuildIndex);
    }

    [Fact]
    public void A_reset_that_meets_an_empty_reference_stops_there_is_logged_and_still_saves_what_it_did()
    {
        var host = Playing().ClickPath("Nav_Pausa > BotonBorrar");
        // Breaks the reset midway: the handler throws when it uses this reference, after it has
        // already done part of its work.
        host.Behaviour<YesBoton>().GGW = null!;
        host.Scene.Get("PanelOpciones").SetActive(true); // what the last step would hide
        long saves = host.Prefs.SaveRequests;

        host.Click("Confirmar_Si");

        Assert.Contains(host.Log.Lines, l => l.Contains("YesBoton.yesboton") && l.Contains(nameof(NullReferenceException)));
        // Its key went first; the count and the last step, hiding the options, did not happen.
        Assert.False(host.Prefs.HasKey(SaveKeys.Galaxy));
        // Galaxy still has its 37 units though its key is gone, while Alien is already at 0. The
        // reset therefore works through the producers one after another, and nothing is rolled
        // back.
        Assert.Equal(Owned, host.Behaviour<Galaxy_Worker>().GalaxyNumero);
        Assert.Equal(0f, host.Behaviour<Alien_Worker>().AlienNumero);
        Assert.True(host.Scene.Get("PanelOpciones").activeSelf);
        // The save is requested despite the exception, so the keys deleted so far stay deleted.
        Assert.Equal(saves + 1, host.Prefs.SaveRequests);
    }

    [Theory]
    [InlineData("Nav_Mejoras")]
    [InlineData("Nav_Mundo")]
    [InlineData("Nav_Pausa")]
    [InlineData("Nav_Opciones")]
    [InlineData("Nav_Evento")]
    [InlineData("Nav_Inicio")]
    public void Leaving_an_open_confirmation_by_the_nav_bar_puts_it_to_rest_and_wipes_nothing(string button)
    {
        // Leaves the confirmation open, with BotonBorrar and BotonMenu hidden; the navigation
        // press has to bring the menu button back.
        var host = Playing().ClickPath("Nav_Pausa > BotonBorrar");

        host.Click(button);

        Assert.False(host.Scene.Get("PanelConfirmacion").activeSelf);
        Assert.True(host.Scene.Get("BotonMenu").activeSelf);
        // One key stands for the stored progress: it still holds 37, so leaving did not count as a
        // yes.
        Assert.Equal(Owned, host.Prefs.GetFloat(SaveKeys.Galaxy, -1));
        // Opening the pause panel again shows it with its delete button, whichever way it was left.
        host.Click("Nav_Pausa");
        Assert.True(host.Scene.Get("BotonBorrar").activeSelf);
        Assert.False(host.Scene.Get("PanelConfirmacion").activeSelf);
    }
}
