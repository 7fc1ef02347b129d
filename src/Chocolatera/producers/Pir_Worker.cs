/*
 * Holds one producer's state and routes creation, frames and hires to ProducerRules. A hire
 * changes PirNumero through its ref, and the next frame works from the new count to bring price
 * and output up to date.
 */
using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Producers;

/// <summary>Pyramids: seven million chocolates a unit.</summary>
public sealed class Pir_Worker : Behaviour
{
    public float PirNumero;
    public float PirCost;
    public float PirCPS;
    public float PirNumContrato;
    public TextLabel PirDisp = null!;
    public TextLabel PirCostDisp = null!;
    public TextLabel PirCPSDisp = null!;
    public CrearChocolate CB = null!;

    /// <summary>
    /// A count of exactly 10 passes both the at-most-10 row and the from-10 row, and the later one
    /// wins in PriceFor, so the price is 4e10 and not 1e10. A NaN count passes neither.
    /// </summary>
    private static readonly float[] Ladder =
    [
        1e10f, 4e10f, 7e10f, 1e11f, 3e11f, 8e11f,
        9e11f, 1e12f, 2e12f, 4e12f, 7e12f,
    ];

    // Pir_Worker and Temp_Worker charge the same past 1000 units, though their ladders differ tenfold.
    internal static readonly ProducerKind Kind = new(
        nameof(Pir_Worker), SaveKeys.Pir, 7000000f, Ladder,
        [.. ProducerKind.TierSteps(Ladder), CascadeStep.From(1000f, 7e18f)]);

    private void OnCreate() => ProducerRules.Create(Kind, PlayerPrefs, Services.Log, ref PirNumero, ref PirCost);

    private void OnFrame() => ProducerRules.Frame(
        Kind, PirNumero, ref PirCost, ref PirCPS, PirNumContrato, PirDisp, PirCostDisp, PirCPSDisp, CB);

    public void ContratarPir() => ProducerRules.Hire(Kind, PlayerPrefs, ref PirNumero, PirNumContrato, CB);

    public void x1() => PirNumContrato = 1f;

    public void x10() => PirNumContrato = 10f;

    public void x50() => PirNumContrato = 50f;

    public void x100() => PirNumContrato = 100f;
}
