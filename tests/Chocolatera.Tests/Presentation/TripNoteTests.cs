using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Scenes;
using Chocolatera.Screens;
using Chocolatera.Tests.Screens;

namespace Chocolatera.Tests.Presentation;

/// <summary>The world panel and the purchase say that the second island opens for one trip.</summary>
public class TripNoteTests
{
    [Fact]
    public void The_purchase_says_the_unlock_lasts_a_trip_and_the_world_panel_says_so_after_the_return()
    {
        var host = new HeadlessHost(new MemoryPreferences([KeyValuePair.Create(SaveKeys.Chocolates, 10f)])).Step();
        host.ClickPath("Nav_Mundo > Isla22_Dibujo");
        Assert.Equal(MainScene.PurchaseTripText, host.TextOf("Comprar_Viaje"));
        Assert.True(host.Scene.Get("Comprar_Viaje").ActiveInHierarchy);
        Assert.False(host.Scene.Get("Mundo_Viaje").activeSelf, "nothing to say before a trip");

        host.ClickPath("Comprar_Si > Isla22_Dibujo").Step();
        Assert.Equal(SecondIsland.BuildIndex, host.Scene.BuildIndex);
        host.ClickPath("Nav_Isla").Step();
        Assert.Equal(MainScene.BuildIndex, host.Scene.BuildIndex);
        host.ClickPath("Nav_Mundo").Step();
        Assert.True(host.Scene.Get("Mundo_Viaje").ActiveInHierarchy);
        Assert.Equal(TripNote.Text, host.TextOf("Mundo_Viaje"));
        Assert.False(host.Behaviour<Comprar>().comprado); // the rules' own flag, locked again as they say

        // Bought anew, the island is open and the note has nothing left to explain.
        host.ClickPath("Isla22_Dibujo > Comprar_Si").Step();
        Assert.False(host.Scene.Get("Mundo_Viaje").activeSelf);
    }
}
