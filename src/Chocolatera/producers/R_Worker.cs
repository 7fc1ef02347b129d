/*
 * Holds one producer's count, price, production and batch size, lends them to ProducerRules to be
 * loaded, shown and recomputed, and earns into and pays from the counter in CB.
 */
using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Producers;

/// <summary>Rockets: five hundred chocolates a unit.</summary>
public sealed class R_Worker : Behaviour
{
    public float rocketNumero;
    public float rocketCost;
    public float rocketCPS;
    public float rocketNumContrato;
    public TextLabel rocketDisp = null!;
    public TextLabel rocketCostDisp = null!;
    public TextLabel rocketCPSDisp = null!;
    public CrearChocolate CB = null!;

    /// <summary>
    /// Must stay above Kind: static fields are initialised in textual order, so Kind would
    /// otherwise be built from a null ladder.
    /// </summary>
    private static readonly float[] Ladder =
    [
        100000f, 200000f, 300000f, 400000f, 500000f, 600000f,
        700000f, 800000f, 900000f, 950000f, 1000000f,
    ];

    /// <summary>
    /// The ladder's tier steps alone make up the cascade here, with no extra step past 1000 units
    /// as T_Worker has.
    /// </summary>
    internal static readonly ProducerKind Kind = new(
        nameof(R_Worker), SaveKeys.Cohetes, 500f, Ladder,
        ProducerKind.TierSteps(Ladder));

    private void OnCreate() => ProducerRules.Create(Kind, PlayerPrefs, Services.Log, ref rocketNumero, ref rocketCost);

    private void OnFrame() => ProducerRules.Frame(
        Kind, rocketNumero, ref rocketCost, ref rocketCPS, rocketNumContrato, rocketDisp, rocketCostDisp, rocketCPSDisp, CB);

    public void ContratarTrabajador() => ProducerRules.Hire(Kind, PlayerPrefs, ref rocketNumero, rocketNumContrato, CB);

    public void x1() => rocketNumContrato = 1f;

    public void x10() => rocketNumContrato = 10f;

    public void x50() => rocketNumContrato = 50f;

    public void x100() => rocketNumContrato = 100f;
}
