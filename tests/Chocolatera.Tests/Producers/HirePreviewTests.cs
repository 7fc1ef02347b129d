using System.Reflection;
using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Presentation;
using Chocolatera.Producers;

namespace Chocolatera.Tests.Producers;

/// <summary>What a hire button says a press will buy, against what the press then buys.</summary>
public class HirePreviewTests
{
    private static ProducerKind KindOf(KindInfo info) =>
        (ProducerKind)info.Type.GetField("Kind", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;

    /// <summary>
    /// Every kind, over counts at and around the tiers, every batch size, and chocolates from none
    /// to far more than a batch: the preview, worked out before the press, names exactly the units
    /// the press then buys, and buys something exactly when the press changes the count or the
    /// chocolates; the chocolates fall by what it said.
    /// </summary>
    [Fact]
    public void The_preview_names_what_the_press_then_buys()
    {
        var scene = new ProducerScene();
        var host = scene.Start().Step();
        float[] counts = [0, 1, 9, 10, 11, 25, 49, 99, 100, 250, 990, 999, 1000, float.NaN];
        float[] batches = [1, 10, 50, 100];
        float[] multiples = [0, 0.99f, 1, 1.5f, 5, 6, 60, 777, 1e4f, 1e6f, 1e8f];
        int cases = 0, buying = 0;
        foreach (var info in KindInfo.All)
        {
            var kind = KindOf(info);
            var producer = scene[info.Name];
            foreach (float count in counts)
            {
                foreach (float batch in batches)
                {
                    foreach (float k in multiples)
                    {
                        float chocolates = (float)(k * kind.Ladder[0]);
                        producer.Count = count;
                        producer.Batch = batch;
                        scene.Counter.Chocolates = chocolates;
                        var preview = ProducerRules.Preview(kind, count, batch, chocolates);
                        Assert.Equal(count, producer.Count); // the preview changed nothing
                        Assert.Equal(chocolates, scene.Counter.Chocolates);

                        host.Click(ProducerScene.HireButton(info.Name));
                        var (countAfter, chocolatesAfter) = scene.LastPress!.Value;

                        string what = $"{info.Name} count {count} batch {batch} chocolates {chocolates}";
                        bool changed = !countAfter.Equals(count) || chocolatesAfter != chocolates;
                        Assert.True(preview.Buys == changed, $"{what}: preview {preview}, press left {countAfter} and {chocolatesAfter}");
                        if (!float.IsNaN(count))
                            Assert.True((float)(countAfter - count) == preview.Units, $"{what}: preview {preview}, press bought {countAfter - count}");
                        double fell = (double)chocolates - chocolatesAfter;
                        Assert.True(Math.Abs(fell - preview.Cost) <= 1e-6 * Math.Max(1, chocolates), $"{what}: preview cost {preview.Cost}, fell by {fell}");
                        cases++;
                        buying += preview.Buys ? 1 : 0;
                    }
                }
            }
        }
        // The table reaches both sides of every kind's steps.
        Assert.True(buying > cases / 4 && buying < cases * 3 / 4, $"{buying} of {cases} presses bought");
    }

    /// <summary>The fade follows the preview: the faults were presses that bought at a cheaper step than the price shown.</summary>
    [Theory]
    [InlineData(25f, 1f, 600f, "+1\n500", false)] // the price label reads x1|1500; the count >= 10 step still buys
    [InlineData(10f, 1f, 150f, "+1\n100", false)] // the label reads x1|500; the count <= 10 step buys
    [InlineData(10f, 1f, 600f, "+2\n600", false)]
    [InlineData(9f, 10f, 6000f, "+20\n6000", false)]
    [InlineData(0f, 1f, 99f, "+1\n100", true)] // faded, still showing its price
    [InlineData(95f, 1f, 1000000f, "+10\n57500", false)]
    [InlineData(0f, 100f, 1e7f, "+1100\n5,76 M", false)] // from 0 a batch of 100 carries the count through every tier
    public void A_hire_button_shows_what_a_press_buys_and_fades_only_when_it_buys_nothing(
        float count, float batch, float chocolates, string preview, bool faded)
    {
        var host = new HeadlessHost().Step();
        var worker = host.Behaviour<T_Worker>();
        worker.TrabajadorNumero = count;
        worker.TrabajadoresNumContrato = batch;
        host.Behaviour<CrearChocolate>().Chocolates = chocolates;
        host.Click("Nav_Mejoras").Step();

        Assert.Equal(preview, host.TextOf("Fila_T_Vista"));
        Assert.Equal(faded, host.Scene.Get("Fila_T_Contratar").GetComponent<FaceFade>()!.Faded);
    }

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(99999f, "99999")]
    [InlineData(100000f, "100 K")]
    [InlineData(574000f, "574 K")]
    [InlineData(123456f, "124 K")] // rounded up: never a promise below the charge
    [InlineData(1500000f, "1,5 M")]
    [InlineData(1.01e9f, "1,01 B")]
    [InlineData(7e13f, "70 T")]
    [InlineData(2e15f, "2e15")]
    public void Prices_are_short_and_never_below_the_charge(float price, string text)
    {
        Span<char> buffer = stackalloc char[40];
        int n = NumberNotation.WritePrice(price, buffer);
        Assert.Equal(text, new string(buffer[..n]));
    }
}
