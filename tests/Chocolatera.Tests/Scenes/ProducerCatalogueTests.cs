/*
 * Compares the producer catalogue with the tests' own KindInfo table as ordered sequences, so a
 * swapped, missing or extra entry fails just as a wrong key or rate does.
 */
using Chocolatera.Scenes;
using Chocolatera.Tests.Producers;

namespace Chocolatera.Tests.Scenes;

public sealed class ProducerCatalogueTests
{
    [Fact]
    public void The_catalogue_lists_the_fourteen_classes_cheapest_first_each_with_its_rules_key_and_rate()
    {
        Assert.Equal(KindInfo.All.Select(k => (k.Type, k.Key, k.Rate)),
            ProducerCatalogue.All.Select(e => (e.Type, e.Key, e.Rules.Rate)));
        // Equal counts mean Distinct dropped nothing, so no two entries share a prefix.
        Assert.Equal(ProducerCatalogue.All.Count, ProducerCatalogue.All.Select(e => e.Prefix).Distinct().Count());
        Assert.Equal(ProducerCatalogue.All.Count, ProducerCatalogue.All.Select(e => e.Icon).Distinct().Count());
    }
}
