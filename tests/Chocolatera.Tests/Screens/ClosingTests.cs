using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Producers;

namespace Chocolatera.Tests.Screens;

/// <summary>Every panel closes the same ways: its back control, a tap on its veil, and Escape.</summary>
public class ClosingTests
{
    public static TheoryData<int, string, string> Panels => new()
    {
        { 0, "Nav_Mejoras", "" },
        { 0, "Nav_Mundo", "" },
        { 0, "Nav_Mundo > BotonTierra", "PanelMundo" }, // only the Earth panel on top closes
        { 0, "Nav_Pausa", "" },
        { 0, "Nav_Opciones", "" },
        { 0, "Nav_Evento", "" },
        { 1, "Nav_Mejoras", "" },
    };

    /// <summary>
    /// The veil is tapped where the world panel's back arrow lies, so a press that went through
    /// the Earth panel's veil would close the world panel as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Panels))]
    public void A_tap_on_the_veil_presses_the_panels_own_back_control_and_nothing_beneath(int scene, string open, string after)
    {
        var host = new HeadlessHost(scene: scene).Step().ClickPath(open);
        var counter = host.Behaviour<CrearChocolate>();
        var (x, y) = scene == 0 ? host.CentreOf("FlechaMundo") : (130f, 175f);
        Assert.NotEmpty(View.Open(host));

        host.Click(x, y);
        Assert.Equal(after, string.Join(" ", View.Open(host)));
        Assert.Equal(0f, counter.Chocolates);
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void Escape_presses_the_back_control_of_the_panel_on_top(int scene, string open, string after)
    {
        var host = new HeadlessHost(scene: scene).Step().ClickPath(open);
        host.Game.Enqueue(PointerEvent.KeyDown(GameKey.Back));
        host.Step();
        Assert.Equal(after, string.Join(" ", View.Open(host)));
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Error"));
    }

    [Fact]
    public void A_press_on_a_card_is_the_cards_and_Escape_with_nothing_open_does_nothing()
    {
        var host = new HeadlessHost().Step().ClickPath("Nav_Mundo > BotonTierra");
        host.Click("Tierra_Texto3");
        Assert.Equal("PanelMundo PanelTierra", string.Join(" ", View.Open(host)));

        var bare = new HeadlessHost().Step();
        bare.Game.Enqueue(PointerEvent.KeyDown(GameKey.Back));
        bare.Step();
        Assert.Empty(View.Open(bare));
        Assert.Equal(0, bare.Shell.QuitRequests);
    }
}
