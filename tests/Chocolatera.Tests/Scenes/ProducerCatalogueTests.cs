/*
 * Holds the game's producer catalogue to KindInfo.All, pair by pair in order, so an entry added,
 * dropped or moved on one side alone fails.
 */
using Chocolatera.Scenes;
using Chocolatera.Tests.Producers;

namespace Chocolatera.Tests.Scenes;

public sealed class ProducerCatalogueTests
{
    [Fact]
    public void The_catalogue_lists_the_rules_classes_cheapest_first_each_with_its_rules_key_and_rate()
    {
        Assert.Equal(KindInfo.All.Select(k => (k.Type, k.Key, k.Rate)),
            ProducerCatalogue.Game.Select(e => (e.Type, e.Key, e.Rules.Rate)));
        // Scene objects are looked up by names built from the prefix, so two kinds sharing one
        // would be mixed up.
        Assert.Equal(ProducerCatalogue.Game.Count, ProducerCatalogue.Game.Select(e => e.Prefix).Distinct().Count());
        Assert.Equal(ProducerCatalogue.Game.Count, ProducerCatalogue.Game.Select(e => e.Icon).Distinct().Count());
        // Compares references: a copy with equal entries would fail.
        Assert.Same(ProducerCatalogue.Game, ProducerCatalogue.All);
    }
}
