using Chocolatera.Counter;
using Chocolatera.Producers;

namespace Chocolatera.Presentation;

/// <summary>
/// Whether the upgrades tab wears its mark: some hire button would buy something now, as its own
/// preview works it out (the hire's cascade on copies), while the panel is closed.
/// </summary>
public static class HireMark
{
    /// <summary>Whether a press of any of these producers' hire buttons would buy something with the chocolates given.</summary>
    public static bool SomeHireBuys(IReadOnlyList<(ProducerKind Kind, Func<float> Count, Func<float> Batch)> producers, float chocolates)
    {
        foreach (var (kind, count, batch) in producers)
            if (ProducerRules.Preview(kind, count(), batch(), chocolates).Buys)
                return true;
        return false;
    }

    /// <summary>The mark's test: the panel closed and some hire would buy.</summary>
    public static Func<bool> Test(IReadOnlyList<(ProducerKind, Func<float>, Func<float>)> producers, CrearChocolate counter, Func<bool> panelOpen) =>
        () => !panelOpen() && SomeHireBuys(producers, counter.Chocolates);
}
