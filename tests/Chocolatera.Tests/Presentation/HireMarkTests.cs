using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Producers;

namespace Chocolatera.Tests.Presentation;

/// <summary>The dot on the upgrades tab: shown while the panel is closed and some hire would buy.</summary>
public class HireMarkTests
{
    [Fact]
    public void The_mark_follows_what_the_hire_preview_says_a_press_buys()
    {
        var host = new HeadlessHost().Step();
        var counter = host.Behaviour<CrearChocolate>();
        var workers = host.Behaviour<T_Worker>();
        var mark = host.Scene.Get("Nav_Mejoras_Aviso");

        // (count, batch, chocolates, shown): the cheapest hire is the worker's, at 100 a unit up to a count of 10.
        (float Count, int Batch, float Chocolates, bool Shown)[] cases =
        [
            (0, 1, 99.99f, false),
            (0, 1, 100, true),
            (0, 10, 999, false), // a batch of ten costs ten units' price, and every kind has x10 now
            (0, 10, 1000, true),
            (10, 1, 100, true), // at exactly 10 the count <= 10 step still charges the first price
            (11, 1, 499, false), // past 10 the worker's cheapest step is 500, and a bot's 1000
            (11, 1, 500, true),
        ];
        foreach (var (count, batch, chocolates, shown) in cases)
        {
            host.Click("Nav_Mejoras").Click($"Lote_x{batch}").Click("FlechaMejoras");
            workers.TrabajadorNumero = count;
            counter.Chocolates = chocolates;
            host.Step();
            var preview = ProducerRules.Preview(T_Worker.Kind, count, batch, chocolates);
            Assert.True(shown == mark.activeSelf, $"{count} workers, x{batch}, {chocolates} chocolates: shown {mark.activeSelf} (worker's preview {preview})");
        }

        // Never while the panel is open.
        counter.Chocolates = 1e6f;
        host.Click("Nav_Mejoras").Step();
        Assert.False(mark.activeSelf);
        host.Click("FlechaMejoras").Step();
        Assert.True(mark.activeSelf);
    }
}
