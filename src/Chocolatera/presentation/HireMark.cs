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
    public static bool SomeHireBuys((ProducerKind Kind, Func<float> Count, Func<float> Batch)[] producers, float chocolates)
    {
        ArgumentNullException.ThrowIfNull(producers);
        // An array walked by index: asked every frame, it must not allocate.
        for (int i = 0; i < producers.Length; i++)
        {
            var (kind, count, batch) = producers[i];
            if (ProducerRules.Preview(kind, count(), batch(), chocolates).Buys)
                return true;
        }
        return false;
    }

    /// <summary>The mark's test: the panel closed and some hire would buy.</summary>
    public static Func<bool> Test((ProducerKind, Func<float>, Func<float>)[] producers, CrearChocolate counter, Func<bool> panelOpen) =>
        () => !panelOpen() && SomeHireBuys(producers, counter.Chocolates);
}
