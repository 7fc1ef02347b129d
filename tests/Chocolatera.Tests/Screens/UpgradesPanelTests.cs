/*
 * Builds a one-scene catalog holding only the upgrades panel, wires two recorders to its rows and
 * checks which calls each press makes. Hire buttons belong to one row, while the batch buttons
 * above the rows speak to every wired producer.
 */
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Scenes;

namespace Chocolatera.Tests.Screens;

public class UpgradesPanelTests
{
    /// <summary>Stands in for a producer: remembers which of its operations the buttons called.</summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> Calls { get; } = [];

        public void Contratar() => Calls.Add(nameof(Contratar));

        public void x1() => Calls.Add(nameof(x1));

        public void x10() => Calls.Add(nameof(x10));

        public void x50() => Calls.Add(nameof(x50));

        public void x100() => Calls.Add(nameof(x100));
    }

    [Fact]
    public void A_producer_wired_onto_its_row_gets_the_presses_of_its_hire_button_and_of_the_batch_buttons()
    {
        // Assigned inside the scene factory, so they can be read only once the host has loaded the
        // scene.
        Recorder bots = null!, others = null!;
        var catalog = new SceneCatalog(() =>
        {
            var scene = new Scene("prueba", 0, Palette.Background);
            var panel = UpgradesPanel.Build(scene.Root, Palette.Main, UpgradesPanel.OpenPosition, scene.Placements);
            bots = new Recorder();
            // The batch actions go in the order of the buttons: Lote_x10 calls the second,
            // Lote_x100 the fourth.
            panel.Wire(panel.Row("B"), bots, bots.Contratar, [bots.x1, bots.x10, bots.x50, bots.x100]);
            others = new Recorder();
            panel.Wire(panel.Row("T"), others, others.Contratar, [others.x1, others.x10, others.x50, others.x100]);
            return scene;
        });
        var host = new HeadlessHost(catalog: catalog).Step();

        host.ClickPath("Lote_x10 > Fila_B_Contratar > Lote_x100");

        Assert.Equal(["x10", "Contratar", "x100"], bots.Calls);
        // Of the three presses only the hire is missing here, as it was made on row B.
        Assert.Equal(["x10", "x100"], others.Calls);
        Assert.Same(bots, host.Scene.Get("Fila_B").GetComponent<Recorder>());
    }
}
