using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Scenes;
using Chocolatera.Tests.Screens;

namespace Chocolatera.Tests.Progress;

/// <summary>"Máx", the top's and a row's own, against pressing x1 and then the hire button again and again, on the real scene.</summary>
public class MaxHireTests
{
    /// <summary>What a press of a button does: its operations, in the order bound.</summary>
    private static void Press(HeadlessHost host, string name)
    {
        foreach (var (_, call) in host.Scene.Get(name).GetComponent<Button>()!.Operations)
            call();
    }

    public static TheoryData<int, float, float, bool> Edges()
    {
        var data = new TheoryData<int, float, float, bool>();
        foreach (bool rowOwn in new[] { false, true })
            for (int k = 0; k < ProducerCatalogue.All.Count; k++)
            {
                var ladder = ProducerCatalogue.All[k].Rules.Ladder;
                data.Add(k, 0f, ladder[0] * 10.5f, rowOwn);     // the count <= 10 step, then the count >= 10 one at 10
                data.Add(k, 9f, ladder[0] + ladder[1], rowOwn);  // one at 9 to 10, where both steps apply, exactly paid
                data.Add(k, 95f, ladder[10] * 30f, rowOwn);      // across the last ladder tier
                data.Add(k, 999f, ladder[10] * 400f, rowOwn);    // up to the count >= 1000 step, where there is one
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(Edges))]
    public void Max_buys_what_pressing_x1_again_and_again_buys(int kind, float count, float chocolates, bool rowOwn)
    {
        var entry = ProducerCatalogue.All[kind];
        var save = new[] { KeyValuePair.Create(SaveKeys.Chocolates, chocolates), KeyValuePair.Create(entry.Key, count) };
        string row = $"Fila_{entry.Prefix}";

        var max = new HeadlessHost(new MemoryPreferences(save)).Step();
        max.Click("Nav_Mejoras");
        Press(max, rowOwn ? $"{row}_Max" : MaxBuy.ButtonName);
        max.Step(2);
        var preview = MaxHire.Preview(entry.Rules, count, max.Behaviour<CrearChocolate>().Chocolates);
        max.Audio.Events.Clear();
        Press(max, $"{row}_Contratar");
        max.Step();

        var byHand = new HeadlessHost(new MemoryPreferences(save)).Step();
        byHand.Click("Nav_Mejoras");
        Press(byHand, $"{row}_x1");
        byHand.Step(2);
        var counter = byHand.Behaviour<CrearChocolate>();
        var view = byHand.Scene.Get(row).GetComponent<UpgradeRowView>()!;
        int presses = 0;
        for (float before = float.NaN; presses < MaxHire.MostPresses && view.Count() != before; presses++)
        {
            before = view.Count();
            Press(byHand, $"{row}_Contratar");
        }
        byHand.Step();

        float got = max.Scene.Get(row).GetComponent<UpgradeRowView>()!.Count();
        Assert.Equal(view.Count(), got);
        Assert.Equal(counter.Chocolates, max.Behaviour<CrearChocolate>().Chocolates);
        Assert.Equal(view.Count(), count + preview.Units);
        Assert.Equal(got, byHand.Prefs.GetFloat(entry.Key, -1f));
        // One press of Máx, one sound (a milestone it reached has its own, apart).
        Assert.Single(max.Audio.Events, e => e.What == "play" && e.Source.Owner?.Name != "Sonido_logro");
    }

    [Fact]
    public void Max_is_chosen_at_the_top_says_what_it_buys_and_any_batch_button_ends_it()
    {
        var host = new HeadlessHost(new MemoryPreferences([KeyValuePair.Create(SaveKeys.Chocolates, 1000f)])).Step();
        host.ClickPath($"Nav_Mejoras > Lote_x10 > {MaxBuy.ButtonName}").Step();
        var choice = host.Behaviour<MaxChoice>();
        Assert.True(choice.On);
        Assert.True(host.Scene.Get(MaxBuy.ButtonName + "_Elegido").activeSelf);
        // Ten at 100, the count <= 10 step pressed ten times over; then at 10 the dearer one cannot pay.
        Assert.Equal("+10", host.TextOf("Fila_T_Vista")[..3]);
        host.Click("Fila_T_Contratar").Step();
        Assert.Equal(10f, host.Prefs.GetFloat(SaveKeys.Trabajadores, -1f));
        host.Click("Lote_x50").Step();
        Assert.False(choice.On);
        Assert.False(host.Scene.Get(MaxBuy.ButtonName + "_Elegido").activeSelf);
    }

    [Fact]
    public void A_rows_own_max_is_that_rows_alone_and_its_own_batch_buttons_end_it()
    {
        var host = new HeadlessHost(new MemoryPreferences([KeyValuePair.Create(SaveKeys.Chocolates, 1000f)])).Step();
        host.ClickPath("Nav_Mejoras > Lote_x10 > Fila_T_Max").Step();
        var choice = host.Behaviour<MaxChoice>();
        Assert.True(choice.OnRow(0));
        Assert.False(choice.OnRow(1));
        // Only the top's choice lights the top's frame; the row's pill stands on its own Máx.
        Assert.False(host.Scene.Get(MaxBuy.ButtonName + "_Elegido").activeSelf);
        Assert.False(host.Scene.Get("Lote_Elegido").activeSelf);
        Assert.Equal(host.Scene.Get("Fila_T_Max").Position, host.Scene.Get("Fila_T_LoteElegido").Position);
        Assert.Equal(host.Scene.Get("Fila_B_x10").Position, host.Scene.Get("Fila_B_LoteElegido").Position);
        Assert.Equal("+10", host.TextOf("Fila_T_Vista")[..3]);
        host.Click("Fila_T_Contratar").Step();
        Assert.Equal(10f, host.Prefs.GetFloat(SaveKeys.Trabajadores, -1f));

        // The top's Máx, then one row's own batch size: that row leaves Máx, the others keep it.
        host.Click(MaxBuy.ButtonName).Click("Fila_B_x50").Step();
        Assert.False(choice.OnRow(1));
        Assert.True(choice.OnRow(0) && choice.OnRow(2));
        Assert.False(host.Scene.Get(MaxBuy.ButtonName + "_Elegido").activeSelf);
        Assert.Equal(host.Scene.Get("Fila_B_x50").Position, host.Scene.Get("Fila_B_LoteElegido").Position);
        host.Click("Fila_T_x1").Step();
        Assert.False(choice.OnRow(0));
        host.Click("Lote_x10").Step();
        Assert.True(host.Scene.Get("Lote_Elegido").activeSelf);
    }
}
