using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Producers;
using Chocolatera.Scenes;

namespace Chocolatera.Tests.Presentation;

/// <summary>The main island's crowds: what the player owns stands on the ground.</summary>
public class IslandFiguresTests
{
    [Fact]
    public void A_kind_appears_with_its_first_unit_with_a_burst_and_gains_a_figure_at_each_tier()
    {
        var host = new HeadlessHost().Step();
        var counter = host.Behaviour<CrearChocolate>();
        var bots = host.Behaviour<B_Worker>();
        Assert.All(ProducerCatalogue.All, k => Assert.Equal(0, IslandView.Standing(host, k.Prefix)));

        counter.Chocolates = 1e6f;
        host.Click("Nav_Mejoras").Click("Fila_B_Contratar").Step(IslandFigures.FlourishFrames);
        Assert.Equal(1f, bots.BotNumero);
        Assert.Equal(1, IslandView.Standing(host, "B"));
        Assert.Equal(0, IslandView.Standing(host, "T"));
        // The greeting waits behind the panel until the island shows again.
        Assert.False(host.Scene.Get("Figuras_B_Destello").ActiveInHierarchy);
        Assert.Equal(0f, host.Scene.Get("Figura_B_0").Scale);
        host.Click("FlechaMejoras").Step();
        Assert.True(host.Scene.Get("Figuras_B_Destello").ActiveInHierarchy, "a new kind is greeted");
        host.Step(IslandFigures.FlourishFrames + 1);
        Assert.False(host.Scene.Get("Figuras_B_Destello").ActiveInHierarchy);
        Assert.Equal(1f, host.Scene.Get("Figura_B_0").Scale);

        // The count as the rules hold it, tier by tier: 9 still one, then one more at 10, 20, 50 and 100.
        (float Count, int Figures)[] tiers = [(9, 1), (10, 2), (19, 2), (20, 3), (50, 4), (99, 4), (100, 5), (1e9f, 5), (0, 0)];
        foreach (var (count, figures) in tiers)
        {
            bots.BotNumero = count;
            host.Step();
            Assert.True(figures == IslandView.Standing(host, "B"), $"{count} bots show {IslandView.Standing(host, "B")} figures, not {figures}");
        }
    }

    [Fact]
    public void Kinds_owned_at_the_start_stand_there_without_a_burst()
    {
        var host = new HeadlessHost(new MemoryPreferences([new(SaveKeys.Galaxy, 20), new(SaveKeys.Trabajadores, 3)])).Step(2);
        Assert.Equal(3, IslandView.Standing(host, "Galaxy"));
        Assert.Equal(1, IslandView.Standing(host, "T"));
        Assert.False(host.Scene.Get("Figuras_Galaxy_Destello").ActiveInHierarchy);
    }

    /// <summary>
    /// Every figure of every kind, at its highest hop and at its burst's widest, keeps off the
    /// chocolate, the count and its lines, every button and the navigation bar.
    /// </summary>
    [Fact]
    public void No_figure_covers_the_chocolate_the_count_or_a_button()
    {
        var prefs = new MemoryPreferences(SaveKeys.GameKeys.Where(k => k != SaveKeys.Chocolates).Select(k => KeyValuePair.Create(k, 1000f)));
        var host = new HeadlessHost(prefs).Step();
        var ground = host.Scene.Get("Figuras");
        // Every crowd has its turn at hopping within this many frames.
        for (int frame = 0; frame < IslandFigures.Cycle * ProducerCatalogue.All.Count; frame++)
        {
            foreach (var f in ground.Children.Where(c => c.ActiveInHierarchy && c.Name.StartsWith("Figura_", StringComparison.Ordinal)))
                foreach (var keep in IslandView.Kept(host))
                    Assert.False(IslandView.Overlap(f.WorldRect, keep.WorldRect), $"{f.Name} at {f.WorldRect} covers {keep.Name} at {keep.WorldRect}");
            host.Step();
        }
        // The bursts may reach behind the chocolate, never over it: the crowds are drawn first.
        var order = host.Game.DrawOrder.ToList();
        Assert.True(order.IndexOf(ground) < order.IndexOf(host.Scene.Get("BotonChocolate")));
        Assert.Equal(ProducerCatalogue.All.Count * IslandFigures.MaxPerKind,
            ground.Children.Count(c => c.ActiveInHierarchy && c.Name.StartsWith("Figura_", StringComparison.Ordinal)));
    }
}
