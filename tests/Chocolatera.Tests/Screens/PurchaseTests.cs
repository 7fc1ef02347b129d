/*
 * Checks the purchase of the second island: its price of two chocolates, the refusal when they are
 * missing, what the screen shows meanwhile and what survives a change of scene or a restart.
 * OnWorldPanel starts a game with a given balance and opens the world panel, and the tests go on
 * from there by pressing object names. AssertScreen checks that the purchase panel and the island
 * objects are never shown together. The balance is kept in the preferences, while the bought flag
 * lasts only as long as the loaded scene.
 */
using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Scenes;
using Chocolatera.Screens;

namespace Chocolatera.Tests.Screens;

/// <summary>Buying the second island on the world panel, pressed where the player presses.</summary>
public class PurchaseTests
{
    /// <summary>
    /// Compared letter by letter with the text of SinDinero, so it must stay identical to what the
    /// game shows.
    /// </summary>
    private const string NoMoney = "You Don't have enought money";

    /// <summary>What a press on the island picture hides, and the purchase panel it shows.</summary>
    private static readonly string[] IslandScreen = ["Isla1", "Isla22", "BotonEvento", "BotonTierra", "BotonViajar"];

    /// <summary>
    /// The balance goes into the preferences before the host is built, because the scene takes it
    /// from there on loading.
    /// </summary>
    private static HeadlessHost OnWorldPanel(float chocolates) =>
        new HeadlessHost(new MemoryPreferences([KeyValuePair.Create(SaveKeys.Chocolates, chocolates)])).Step().ClickPath("Nav_Mundo");

    /// <summary>
    /// Each of the five objects must be in the opposite state to the panel: all hidden while it is
    /// open, all back once it is closed.
    /// </summary>
    private static void AssertScreen(HeadlessHost host, bool panelOpen)
    {
        Assert.Equal(panelOpen, host.Scene.Get("PanelComprar").activeSelf);
        foreach (var name in IslandScreen)
            Assert.True(host.Scene.Get(name).activeSelf != panelOpen, $"{name} {(panelOpen ? "shows over" : "is missing beside")} the purchase");
    }

    /// <summary>
    /// 1.9999999f is stored as the largest float below two, so that case checks that the price is
    /// compared without rounding. Exactly 2 is enough and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(5f, "", 5f, false, " ", false)] // as loaded: at rest, the message line blank
    [InlineData(2f, "Isla22_Dibujo > Comprar_Si", 0f, true, " ", false)]
    [InlineData(1.9999999f, "Isla22_Dibujo > Comprar_Si", 1.9999999f, false, NoMoney, true)]
    [InlineData(0f, "Isla22_Dibujo > Comprar_Si", 0f, false, NoMoney, true)]
    [InlineData(5f, "Isla22_Dibujo > Comprar_Si", 3f, true, " ", false)]
    [InlineData(5f, "Isla22_Dibujo > Comprar_No", 5f, false, " ", false)]
    [InlineData(5f, "BotonViajar > Comprar_Si", 3f, true, " ", false)] // the travel button asks the same before it is bought
    [InlineData(0f, "Isla22_Dibujo > Comprar_Si > Comprar_No", 0f, false, NoMoney, false)] // the message outlives the panel
    [InlineData(1f, "Isla22_Dibujo > Comprar_Si > Comprar_Si > Comprar_No > Isla22_Dibujo", 1f, false, NoMoney, true)]
    public void The_purchase_pays_two_chocolates_when_they_are_there_and_says_so_when_not(
        float chocolates, string presses, float left, bool bought, string message, bool panelOpen)
    {
        var host = OnWorldPanel(chocolates).ClickPath(presses);

        Assert.Equal(left, host.Behaviour<CrearChocolate>().Chocolates);
        Assert.Equal(bought, host.Behaviour<Comprar>().comprado);
        // At rest the line holds a single space, not an empty text.
        Assert.Equal(message, host.TextOf("SinDinero"));
        // The open panel hides the island picture, so the press further down has to go through
        // Comprar_No first in that case.
        AssertScreen(host, panelOpen);
        // Buying alone does not travel; that takes another press on the picture.
        Assert.Equal(MainScene.BuildIndex, host.Scene.BuildIndex);

        // The island picture travels once it is bought; before that it (re)opens the purchase.
        host.ClickPath(panelOpen ? "Comprar_No > Isla22_Dibujo" : "Isla22_Dibujo").Step();
        Assert.Equal(bought ? SecondIsland.BuildIndex : MainScene.BuildIndex, host.Scene.BuildIndex);
        if (!bought)
            AssertScreen(host, panelOpen: true);
        else
            Assert.Equal(left, host.Prefs.GetFloat(SaveKeys.Chocolates, -1)); // the new island starts from what was paid
    }

    [Fact]
    public void Accepting_again_after_a_purchase_pays_again_and_the_flag_stays()
    {
        // The scene gives the player no way to this: a press that opens the panel on a bought
        // island also travels. The flag is not what stops it.
        var host = OnWorldPanel(5f).ClickPath("Isla22_Dibujo > Comprar_Si");
        // Called directly because a press on the picture would now travel. The balance goes from 5
        // to 3 and then to 1.
        host.Behaviour<Isla2>().Clickiadoo();
        host.Click("Comprar_Si");
        Assert.Equal(1f, host.Behaviour<CrearChocolate>().Chocolates);
        Assert.True(host.Behaviour<Comprar>().comprado);

        host.Behaviour<Isla2>().Clickiadoo();
        host.Click("Comprar_Si");
        // One chocolate is short of the price, so the third try is refused and the balance stays
        // put.
        Assert.Equal(1f, host.Behaviour<CrearChocolate>().Chocolates);
        Assert.Equal(NoMoney, host.TextOf("SinDinero"));
    }

    [Fact]
    public void Back_from_the_second_island_or_after_a_restart_it_is_locked_again_and_the_chocolates_stay_paid()
    {
        var host = OnWorldPanel(5f).ClickPath("Isla22_Dibujo > Comprar_Si > Isla22_Dibujo").Step();
        Assert.Equal(SecondIsland.BuildIndex, host.Scene.BuildIndex);
        host.ClickPath("Nav_Isla").Step();
        Assert.Equal(MainScene.BuildIndex, host.Scene.BuildIndex);

        // The first run is the same game back on the main island, the second a new game on the
        // same preferences, as after a restart. Both must find the 3 chocolates left from 5, and
        // neither may remember the purchase.
        foreach (var run in new[] { host, new HeadlessHost(host.Prefs).Step() })
        {
            Assert.False(run.Behaviour<Comprar>().comprado);
            Assert.Equal(3f, run.Behaviour<CrearChocolate>().Chocolates);
            Assert.Equal("Cerrada (2 chocolates)", run.TextOf("Isla22_Estado"));
            // The picture has to ask for the purchase again instead of travelling.
            run.ClickPath("Nav_Mundo > Isla22_Dibujo").Step();
            Assert.Equal(MainScene.BuildIndex, run.Scene.BuildIndex);
            AssertScreen(run, panelOpen: true);
        }
    }

    [Fact]
    public void A_refused_purchase_leaves_its_message_until_the_scene_loads_again()
    {
        var host = OnWorldPanel(1f).ClickPath("Isla22_Dibujo > Comprar_Si > Comprar_No");
        Assert.Equal(NoMoney, host.TextOf("SinDinero"));

        // Going to the menu and back loads the main scene anew. The step after each of the two
        // presses gives the change of scene a frame to happen.
        host.ClickPath("Nav_Pausa > BotonMenu").Step().ClickPath("BotonJugar").Step();

        Assert.Equal(" ", host.TextOf("SinDinero"));
        AssertScreen(host, panelOpen: false);
    }

    /// <summary>
    /// The fade follows the balance while the panel is open, so it must be worked out again as
    /// chocolates arrive and not only on opening.
    /// </summary>
    [Fact]
    public void The_second_island_looks_locked_until_it_is_bought_and_the_yes_fades_while_it_cannot_be_paid()
    {
        var host = OnWorldPanel(1f).ClickPath("Isla22_Dibujo");
        var yes = host.Scene.Get("Comprar_Si");
        Assert.True(host.Scene.Get("Isla22_Candado").activeSelf);
        Assert.True(yes.GetComponent<FaceFade>()!.Faded);

        // Sets the balance to exactly the price; the fade catches up in the next frame, hence the
        // step before the check.
        host.Behaviour<CrearChocolate>().Chocolates = 2f;
        host.Step();
        Assert.False(yes.GetComponent<FaceFade>()!.Faded);
        host.Click("Comprar_Si").Step();
        Assert.False(host.Scene.Get("Isla22_Candado").activeSelf);
        Assert.Equal("Abierta", host.TextOf("Isla22_Estado"));
    }
}
