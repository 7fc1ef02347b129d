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
        float chocolates = counter.Chocolates;
        Cascade(kind, ref count, batch, ref chocolates);
        counter.Chocolates = chocolates;
        prefs.SetFloat(kind.Key, count);
    }

    /// <summary>
    /// What a press would buy now, worked out by the very cascade that a press runs, on copies
    /// of the numbers: nothing is changed.
    /// </summary>
    public static HirePreview Preview(ProducerKind kind, float count, float batch, float chocolates)
    {
        float before = count;
        float spent = Cascade(kind, ref count, batch, ref chocolates);
        return new HirePreview((float)(count - before), spent);
    }

    /// <summary>
    /// A press on copies of the numbers, leaving the count and the chocolates as the press would:
    /// for working out what several presses in a row would buy.
    /// </summary>
    public static float PressOn(ProducerKind kind, ref float count, float batch, ref float chocolates) =>
        Cascade(kind, ref count, batch, ref chocolates);

    /// <summary>The hire cascade on the numbers given; returns the sum of the charges paid.</summary>
    private static float Cascade(ProducerKind kind, ref float count, float batch, ref float chocolates)
    {
        float spent = 0f;
        foreach (var step in kind.Steps)
        {
            if (!step.Holds(count))
                continue;
            float charge = (float)(batch * step.Price);
            if (chocolates >= charge)
            {
                count = (float)(batch + count);
                chocolates = (float)(chocolates - charge);
                spent = (float)(spent + charge);
            }
        }
        return spent;
    }
}

/// <summary>What one press of a hire button would buy: the units and the chocolates charged.</summary>
public readonly record struct HirePreview(float Units, float Cost)
{
    /// <summary>Whether the press buys anything at all.</summary>
    public bool Buys => Units > 0f || Cost > 0f;
}
