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
/// The "Máx" choices of an upgrades panel, the one at the top and each row's own: chosen at the
/// top, it presses every row's x1 (as the x1 at the top does), chosen on a row that row's x1; then
/// that row's hire button goes on pressing while a press buys a unit. A batch button at the top
/// ends every row's, a row's own batch button that row's. The hire's sound stays one a press,
/// bound before these presses.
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

    private bool[]? _rows;

    private bool[] Rows => _rows ??= new bool[Kinds.Length];

    /// <summary>Whether every row buys Máx, as the top's choice leaves them: the top's frame is lit.</summary>
    public bool On
    {
        get
        {
            var rows = Rows;
            for (int i = 0; i < rows.Length; i++)
                if (!rows[i])
                    return false;
            return rows.Length > 0;
        }
    }

    public bool OnRow(int row) => Rows[row];

    public bool AnyRow() => Array.IndexOf(Rows, true) >= 0;

    private void OnFrame() => Lit.SetActive(On);

    public void Elegir()
    {
        for (int row = 0; row < X1.Length; row++)
            ElegirFila(row);
    }

    public void ElegirFila(int row)
    {
        X1[row]();
        Rows[row] = true;
    }

    public void Dejar() => Array.Clear(Rows);

    public void DejarFila(int row) => Rows[row] = false;

    /// <summary>Bound after a row's hire: the press already made counts as the first of Máx's.</summary>
    public void Seguir(int row)
    {
        if (Rows[row])
            MaxHire.Press(Kinds[row], Hire[row], Counts[row], Batches[row], Counter, pressed: 1);
    }
}
