using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Producers;

/// <summary>
/// What every producer kind does, written once: each kind passes its constants and its own
/// fields. Counts, prices and chocolates stay single precision; the casts keep every step
/// rounded to a float even where the compiler could carry more.
/// </summary>
public static class ProducerRules
{
    /// <summary>
    /// The creation step. The price comes from the scene's count, before the stored count is
    /// loaded, so the first frame shows the scene's tier.
    /// </summary>
    public static void Create(ProducerKind kind, IPreferences prefs, ILog log, ref float count, ref float cost)
    {
        cost = kind.PriceFor(count, cost);
        // A stored count that is not a number would make the chocolates not a number for good.
        count = SaveKeys.ReadCount(prefs, log, kind.Key, count);
    }

    /// <summary>
    /// The per-frame step. The labels are written before the values are recomputed, so the price
    /// and production labels show the previous frame's values.
    /// </summary>
    public static void Frame(
        ProducerKind kind,
        float count,
        ref float cost,
        ref float production,
        float batch,
        TextLabel countLabel,
        TextLabel costLabel,
        TextLabel productionLabel,
        CrearChocolate counter)
    {
        countLabel.SetNumber(count);
        costLabel.SetNumbers("x", batch, "|", (float)(cost * batch));
        productionLabel.SetNumber(production);
        production = (float)(count * kind.Rate);
        counter.Chocolates = (float)(counter.Chocolates + (float)(production / 100f));
        cost = kind.PriceFor(count, cost);
    }

    /// <summary>
    /// A press of the hire button: every step whose test the count passes, cheapest first, buys
    /// one batch if the chocolates pay for it; a step too dear is passed over and the next still
    /// tried. The count is stored whether or not anything was bought.
    /// </summary>
    public static void Hire(ProducerKind kind, IPreferences prefs, ref float count, float batch, CrearChocolate counter)
    {
        foreach (var step in kind.Steps)
        {
            if (!step.Holds(count))
                continue;
            float charge = (float)(batch * step.Price);
            if (counter.Chocolates >= charge)
            {
                count = (float)(batch + count);
                counter.Chocolates = (float)(counter.Chocolates - charge);
            }
        }
        prefs.SetFloat(kind.Key, count);
    }
}
