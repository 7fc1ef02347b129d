using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Scenes;
using Chocolatera.Tests.Screens;

namespace Chocolatera.Tests.Progress;

/// <summary>"Máx" against pressing x1 and then the hire button again and again, on the real scene.</summary>
public class MaxHireTests
{
    /// <summary>What a press of a button does: its operations, in the order bound.</summary>
    private static void Press(HeadlessHost host, string name)
    {
        foreach (var (_, call) in host.Scene.Get(name).GetComponent<Button>()!.Operations)
            call();
    }

    public static TheoryData<int, float, float> Edges()
    {
        var data = new TheoryData<int, float, float>();
        for (int k = 0; k < ProducerCatalogue.All.Count; k++)
        {
            var ladder = ProducerCatalogue.All[k].Rules.Ladder;
            data.Add(k, 0f, ladder[0] * 10.5f);     // the count <= 10 step, then the count >= 10 one at 10
            data.Add(k, 9f, ladder[0] + ladder[1]);  // one at 9 to 10, where both steps apply, exactly paid
            data.Add(k, 95f, ladder[10] * 30f);      // across the last ladder tier
            data.Add(k, 999f, ladder[10] * 400f);    // up to the count >= 1000 step, where there is one
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Edges))]
    public void Max_buys_what_pressing_x1_again_and_again_buys(int kind, float count, float chocolates)
    {
        var entry = ProducerCatalogue.All[kind];
        var save = new[] { KeyValuePair.Create(SaveKeys.Chocolates, chocolates), KeyValuePair.Create(entry.Key, count) };
        string row = $"Fila_{entry.Prefix}";

        var max = new HeadlessHost(new MemoryPreferences(save)).Step();
        max.Click("Nav_Mejoras");
        Press(max, MaxBuy.ButtonName);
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
}
