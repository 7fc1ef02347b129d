using Chocolatera.Counter;
using Chocolatera.Platform;
using Chocolatera.Producers;

namespace Chocolatera.Presentation;

/// <summary>
/// "Máx": as many units as the chocolates pay for, bought by pressing the row's own operations
/// as its buttons do (x1, then the hire button again and again, all in one frame), so that the
/// prices, tiers and cascade are exactly the rules'. It stops when the next press would buy no
/// unit, or after <see cref="MostPresses"/>, which no count a float can still raise reaches in
/// practice but keeps a frame short.
/// </summary>
public static class MaxHire
{
    public const int MostPresses = 1000;

    /// <summary>
    /// Presses hire while a press would buy a unit, up to <see cref="MostPresses"/> with the
    /// <paramref name="pressed"/> already made; returns the presses made here.
    /// </summary>
    public static int Press(ProducerKind kind, Action hire, Func<float> count, Func<float> batch, CrearChocolate counter, int pressed = 0)
    {
        int presses = 0;
        while (pressed + presses < MostPresses && ProducerRules.Preview(kind, count(), batch(), counter.Chocolates).Units > 0f)
        {
            hire();
            presses++;
        }
        return presses;
    }

    /// <summary>What a press of Máx would buy now, worked out by the same presses on copies of the numbers.</summary>
    public static HirePreview Preview(ProducerKind kind, float count, float chocolates)
    {
        float before = count, spent = 0f;
        for (int presses = 0; presses < MostPresses; presses++)
        {
            float was = count;
            float next = count, left = chocolates;
            float cost = ProducerRules.PressOn(kind, ref next, 1f, ref left);
            if (!(next > was))
                break;
            (count, chocolates) = (next, left);
            spent = (float)(spent + cost);
        }
        return new HirePreview((float)(count - before), spent);
    }
}

/// <summary>
/// The "Máx" choice of an upgrades panel: chosen, it presses every row's x1 (as the x1 at the top
/// does) and each hire button's press goes on pressing while a press buys a unit; any batch
/// button chosen after it ends it. The hire's sound stays one a press, bound before these presses.
/// </summary>
public sealed class MaxChoice : Behaviour
{
    public ProducerKind[] Kinds = [];
    public Action[] X1 = [];
    public Action[] Hire = [];
    public Func<float>[] Counts = [];
    public Func<float>[] Batches = [];
    public CrearChocolate Counter = null!;
    public SceneObject Lit = null!;

    public bool On { get; private set; }

    private void OnFrame() => Lit.SetActive(On);

    public void Elegir()
    {
        foreach (var x1 in X1)
            x1();
        On = true;
    }

    public void Dejar() => On = false;

    /// <summary>Bound after a row's hire: the press already made counts as the first of Máx's.</summary>
    public void Seguir(int row)
    {
        if (On)
            MaxHire.Press(Kinds[row], Hire[row], Counts[row], Batches[row], Counter, pressed: 1);
    }
}
