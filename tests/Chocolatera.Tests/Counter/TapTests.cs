using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Scenes;

namespace Chocolatera.Tests.Counter;

public class TapTests
{
    [Fact]
    public void A_click_on_the_chocolate_adds_one_and_stores_it_at_once()
    {
        var host = new HeadlessHost().Step();
        host.Click(MainScene.ChocolateCentre.X, MainScene.ChocolateCentre.Y);
        Assert.Equal(1f, host.Behaviour<CrearChocolate>().Chocolates);
        Assert.Equal(1f, host.Prefs.GetFloat(SaveKeys.Chocolates, -1));
        host.Step();
        Assert.Equal("1", host.TextOf("ContadorChocolates"));
    }
}
